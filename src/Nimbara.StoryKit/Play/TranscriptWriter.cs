/*
 * Serialises each shown entry as one line of JSON on the given TextWriter. Each call to Write
 * fills a buffer of its own and then sends the finished text with a single WriteLine, so nothing
 * carries over between entries. The TextWriter stays the caller's: it is neither flushed nor
 * disposed here, and PlayCommand flushes it after the run.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Nimbara.StoryKit.Play;

/// <summary>Writes one JSON object per entry shown, one per line.</summary>
public sealed class TranscriptWriter(TextWriter output)
{
    /// <summary>
    /// Relaxed escaping leaves accented letters and quotes like ' readable; line breaks in a text
    /// are still escaped, which keeps each entry on one line.
    /// </summary>
    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public void Write(ShownEntry e)
    {
        using var buffer = new MemoryStream();
        // This inner block must end before the buffer is read, because disposing the
        // Utf8JsonWriter flushes its pending bytes into the stream.
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartObject();
            w.WriteNumber("episode", e.Episode);
            w.WriteNumber("scene", e.Scene);
            w.WriteNumber("entry", e.Entry);
            w.WriteString("kind", e.Kind);
            if (e.Speaker is not null) w.WriteString("speaker", e.Speaker);
            w.WriteString("text", e.Text);
            if (e.Options is { } options)
            {
                // Item choices name their items by id; decision answers by their text.
                var key = e.Kind == "itemChoice" ? "id" : "text";
                w.WriteStartArray("options");
                foreach (var o in options)
                {
                    w.WriteStartObject();
                    w.WriteString(key, o.Text);
                    w.WriteNumber("cost", o.Cost);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            if (e.Chosen is { } chosen) w.WriteNumber("chosen", chosen);
            w.WriteEndObject();
        }
        output.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }
}
