namespace Nimbara;

/// <summary>The kind of notice a narrator line shows (its "dType").</summary>
public enum NoticeType
{
    NONE = 0,
    IMPORTANT = 1,
    DISCLAIMER = 2,
}
