namespace Nimbara;

/// <summary>Which item of a wardrobe or expression list a stage shows.</summary>
public static class WardrobeIndex
{
    /// <summary>
    /// A secondary speaker's dress or expression: a text that is not a number is 0; an explicit negative number
    /// asks for the scene's default (<paramref name="sceneDefault"/>); a position outside the list falls back to 0.
    /// </summary>
    public static int Secondary(string? indexText, int count, Func<int> sceneDefault)
    {
        var i = StoryNumbers.ParseOr(indexText);
        if (i < 0) i = sceneDefault();
        return i < 0 || i >= count ? 0 : i;
    }

    /// <summary>A position clamped the forgiving way: negative counts as 0, beyond the list gives the first; -1 for an empty list.</summary>
    public static int FirstOrDefault(int index, int count)
    {
        if (count <= 0) return -1;
        if (index < 0 || index >= count) return 0;
        return index;
    }

    /// <summary>The main character's expression for a line: a text that is not a number, or a negative one, is 0.</summary>
    public static int MainMood(string? moodText) => Math.Max(0, StoryNumbers.ParseOr(moodText));
}
