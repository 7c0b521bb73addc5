using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nimbara;

/// <summary>A document that could not be read: which one, where in it, and why.</summary>
public sealed record ContentError(string Document, string Path, string Reason, string? Decision = null)
{
    public string Message => Document + ": " + Path + (string.IsNullOrEmpty(Decision) ? "" : $" (decision \"{Decision}\")") + ": " + Reason;

    public override string ToString() => Message;
}

/// <summary>
/// Reads story and episode documents from text. Nothing escapes as an exception: a document that is not JSON,
/// or holds a value of the wrong kind, comes back as a <see cref="ContentError"/> naming the document and the
/// JSON path, and the caller keeps what it had.
/// </summary>
public static class StoryDocuments
{
    /// <summary>Authors' editors leave comments and trailing commas; both are harmless.</summary>
    public static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static string StoryDocumentName(string storyId) => storyId + "/Story.txt";
    public static string EpisodeDocumentName(string storyId, string episodeId) => storyId + "/" + episodeId + "/Data.txt";

    public static bool TryReadStory(string text, string documentName, out StoryData story, out ContentError? error) =>
        TryReadStory(text, documentName, ContentContext.CurrentStore(), ContentContext.CurrentServerTime(), out story, out error);

    public static bool TryReadStory(string text, string documentName, StoredMoments? store, DateTime? serverTime,
        out StoryData story, out ContentError? error)
    {
        var s = new StoryData();
        var ok = TryRead(text, documentName, root => s.Deserialize(root, store, serverTime), out error);
        story = ok ? s : new StoryData();
        return ok;
    }

    /// <summary>Reads an episode document; a decision without its question or an answer without its text fails the whole episode.</summary>
    public static bool TryReadEpisode(string text, string documentName, out EpisodeData episode, out ContentError? error)
    {
        var e = new EpisodeData();
        var ok = TryRead(text, documentName, root => e.Deserialize(root), out error);
        episode = ok ? e : new EpisodeData();
        return ok;
    }

    /// <summary>Parses <paramref name="text"/> and hands its root to <paramref name="read"/>, turning every failure into an error.</summary>
    public static bool TryRead(string text, string documentName, Action<JsonElement> read, out ContentError? error)
    {
        error = null;
        // Bytes that were not UTF-8 reach the game as stand-in characters once decoded; the tools refuse them before.
        if (JsonEscapes.FindStandIn(text) is { } standIn)
        {
            error = new ContentError(documentName, "$", $"not valid UTF-8 (line {standIn.Line}, position {standIn.Position}): " +
                "the document holds a stand-in character (U+FFFD) where its bytes could not be read as text");
            return false;
        }
        if (JsonEscapes.FindLoneSurrogate(text) is { } bad)
        {
            error = new ContentError(documentName, "$", $"not valid JSON (line {bad.Line}, position {bad.Position}): " +
                "the escape \\u" + bad.Escape + " stands for half of a character pair without its other half");
            return false;
        }
        try
        {
            // A byte-order mark left by an editor is not part of the document.
            using var doc = JsonDocument.Parse(text.AsMemory().TrimStart('\uFEFF'), Options);
            read(doc.RootElement);
            return true;
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" (line {line + 1}, position {(e.BytePositionInLine ?? 0) + 1})" : "";
            error = new ContentError(documentName, "$", "not valid JSON" + where + ": " + JsonReason(e.Message));
        }
        catch (ContentFormatException e)
        {
            error = new ContentError(documentName, e.Path, e.Reason, e.Decision);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            error = new ContentError(documentName, "$", "could not be read: " + e.Message);
        }
        return false;
    }

    /// <summary>The reader's own words without the location it appends (reported apart).</summary>
    private static string JsonReason(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim();
    }

    /// <summary>Reads a record from a <see cref="JsonNode"/> tree (for callers that built or edited one).</summary>
    public static void Deserialize(this IContentRecord record, JsonNode? node)
    {
        using var doc = JsonDocument.Parse(node?.ToJsonString() ?? "null", Options);
        record.Deserialize(doc.RootElement);
    }
}
