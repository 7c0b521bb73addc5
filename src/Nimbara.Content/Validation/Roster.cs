namespace Nimbara.StoryKit.Validation;

/// <summary>How many dresses, expressions and other wardrobe items each character of a story offers.</summary>
internal sealed class Roster(StoryData story)
{
    public int Count => story.characterDatas.Count;

    public CharacterData? Main => Count > 0 ? story.characterDatas[0] : null;

    public string Name(int c) => c >= 0 && c < Count ? $"\"{story.characterDatas[c].charName}\"" : "";

    /// <summary>Dresses of character <paramref name="c"/>; for a secondary main character, those every variant has.</summary>
    public int Dresses(int c)
    {
        var ch = story.characterDatas[c];
        if (ch.isSecondaryMain) return ch.varients is { Count: > 0 } v ? v.Min(x => x.DressData.Count) : 0;
        return ch.DressData.Count;
    }

    /// <summary>
    /// Expressions of character <paramref name="c"/>: for the main character, the faces every skin tone has among
    /// those fetched (one per expression name); for a secondary main character, those every variant has.
    /// </summary>
    public int Expressions(int c)
    {
        var ch = story.characterDatas[c];
        if (c == 0 && ch.BodyTintData.Count > 0)
            return Math.Min(ch.FacialExpressionNames.Length, ch.BodyTintData.Min(b => b.connectedData.Count));
        if (ch.isSecondaryMain) return ch.varients is { Count: > 0 } v ? v.Min(x => x.FacialExpressionData.Count) : 0;
        return ch.FacialExpressionData.Count;
    }
}
