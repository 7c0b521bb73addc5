namespace Nimbara;

/// <summary>How a typed name is stored on the server: the first word, and the rest as the last name.</summary>
public static class ProfileName
{
    /// <summary>
    /// Splits at runs of spaces (and tabs), so "Ann  Marie Lee" is ("Ann", "Marie Lee") and no piece is empty; one word
    /// has an empty last name.
    /// </summary>
    public static (string First, string Last) Split(string name)
    {
        var words = (name ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return words.Length == 0 ? ("", "") : (words[0], string.Join(' ', words.Skip(1)));
    }
}
