namespace Nimbara;

/// <summary>One answer of a decision or item choice as offered: its text (or item id) and its price in gems.</summary>
public sealed record ShownOption(string Text, int Cost);

/// <summary>
/// One entry as the player saw it: where it stands, its kind ("narration", "main", "decision" …), the speaker's name
/// as shown (absent for narration), the text after name replacement, and for choices the answers and the one taken.
/// </summary>
public sealed record ShownEntry(int Episode, int Scene, int Entry, string Kind, string? Speaker, string Text,
    IReadOnlyList<ShownOption>? Options = null, int? Chosen = null, string? Item = null);
