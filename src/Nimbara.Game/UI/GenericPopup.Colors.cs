namespace Nimbara;

/// <summary>The button colour a caller asks for; the box looks the same whatever is passed.</summary>
public enum Colors
{
    Pink = 0,
    Blue = 1,
    Orange = 2,
}
