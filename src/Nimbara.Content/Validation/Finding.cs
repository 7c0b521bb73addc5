namespace Nimbara.StoryKit.Validation;

/// <summary>
/// One thing the game does not provide for: where it is (document relative to the uploads folder, line, JSON path)
/// and what is wrong. <see cref="Unreadable"/> marks a document the game cannot read at all.
/// </summary>
public sealed record Finding(string Document, string Path, string Message, bool Unreadable = false)
{
    /// <summary>The 1-based line of the value in its document, when known.</summary>
    public int? Line { get; init; }

    public override string ToString() =>
        Document + (Line is { } l ? ":" + l : "") + ": " + Path + ": " + Message + (Unreadable ? " [unreadable]" : "");
}
