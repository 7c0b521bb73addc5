namespace Nimbara;

/// <summary>One look of a secondary main character, chosen by the player.</summary>
public sealed class Varient
{
    public List<MakeUpData> DressData = [];
    public List<MakeUpData> FacialExpressionData = [];
}
