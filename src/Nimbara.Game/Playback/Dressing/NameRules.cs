using System.Globalization;

namespace Nimbara;

/// <summary>
/// What the name field takes and how a typed name is kept: letters of every alphabet with their accents and marks,
/// spaces, apostrophes, hyphens and dots; on saving, characters outside the basic plane (emoji) go, spaces around
/// the name go and runs of spaces inside it become one, at most 32 characters stay, and the first letter is made
/// upper-case.
/// </summary>
public static class NameRules
{
    public const int MaxLength = 32;

    /// <summary>Whether a typed character may go into the field.</summary>
    public static bool Accepts(char ch) =>
        char.IsLetter(ch) || ch is ' ' or '\'' or '-' or '.' || char.IsSurrogate(ch)
        || CharUnicodeInfo.GetUnicodeCategory(ch) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark
            or UnicodeCategory.EnclosingMark;

    /// <summary>The name as it is saved; spaces between words are one space each (a refused character leaves no gap).</summary>
    public static string Clean(string typed)
    {
        var kept = string.Join(' ', new string(typed.Where(c => !char.IsSurrogate(c)).ToArray())
            .Split(' ', StringSplitOptions.RemoveEmptyEntries));
        if (kept.Length > MaxLength) kept = kept[..MaxLength].TrimEnd();
        if (kept.Length == 0) return "";
        var culture = CultureInfo.GetCultureInfo("en-US");
        return kept.Length == 1 ? kept.ToUpper(culture) : char.ToUpper(kept[0], culture) + kept[1..];
    }
}
