namespace Nimbara.StoryKit.Validation;

/// <summary>
/// One thing the game does not provide for: where it is (document relative to the uploads folder, line, JSON path)
/// and what is wrong. <see cref="Unreadable"/> marks a document the game cannot read at all; <see cref="Warning"/>
/// something readers never meet (content no path reaches), worth a look but no fault.
/// </summary>
public sealed record Finding(string Document, string Path, string Message, bool Unreadable = false)
{
    /// <summary>The 1-based line of the value in its document, when known.</summary>
    public int? Line { get; init; }

    public bool Warning { get; init; }

    /// <summary>A reader who meets it cannot finish the story: play stops, is stuck, or goes round for ever.</summary>
    public bool StopsPlay { get; init; }

    public override string ToString() =>
        Document + (Line is { } l ? ":" + l : "") + ": " + Path + ": " + Message + (Unreadable ? " [unreadable]" : Warning ? " [warning]" : "");
}
