using System.Globalization;

namespace Nimbara;

/// <summary>
/// How story documents' number texts are read during play: a text that is not a whole number counts as the
/// given fallback (content writes numbers as digit texts, and authors leave many of them empty).
/// </summary>
public static class StoryNumbers
{
    public static bool TryParse(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>The number in <paramref name="text"/>, or <paramref name="fallback"/> when it is not one.</summary>
    public static int ParseOr(string? text, int fallback = 0) => TryParse(text, out var v) ? v : fallback;

    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
