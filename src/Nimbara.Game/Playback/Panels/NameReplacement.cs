namespace Nimbara;

/// <summary>Puts the player's chosen name for the main character into the texts of a story.</summary>
public static class NameReplacement
{
    /// <summary>
    /// Replaces every occurrence of <paramref name="characterName"/>, in any letter case, by
    /// <paramref name="playerName"/> exactly as typed. Both names are plain text, never patterns.
    /// </summary>
    public static string Apply(string text, string? characterName, string? playerName)
    {
        if (string.IsNullOrEmpty(text) || string.IsNullOrEmpty(characterName) || playerName is null) return text;
        return text.Replace(characterName, playerName, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Replaces <paramref name="oldName"/> by <paramref name="newName"/> exactly (letter case counts).</summary>
    public static string ApplyExact(string text, string? oldName, string? newName)
    {
        if (string.IsNullOrEmpty(text) || string.IsNullOrEmpty(oldName) || newName is null) return text;
        return text.Replace(oldName, newName, StringComparison.Ordinal);
    }
}
