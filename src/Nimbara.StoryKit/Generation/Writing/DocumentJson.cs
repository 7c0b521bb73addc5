using System.Text.Encodings.Web;
using System.Text.Json;
using Nimbara.StoryKit.Generation.Model;

namespace Nimbara.StoryKit.Generation.Writing;

/// <summary>
/// Writes one JSON document with fixed writer settings (indented, readable accents, "\n" line ends), so the same
/// content gives the same bytes on every run and every machine.
/// </summary>
public static class DocumentJson
{
    private static readonly JsonWriterOptions Options = new()
    {
        Indented = true,
        IndentSize = 2,
        NewLine = "\n",
        // Documents are files for authors and the game, never HTML: keep accents and quotes readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Write(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, Options))
            body(writer);
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    /// <summary>Writes a language map {"English": …, "French": …}.</summary>
    public static void WriteLoc(this Utf8JsonWriter w, string name, Loc text)
    {
        w.WriteStartObject(name);
        foreach (var (lang, value) in text.Entries)
            w.WriteString(lang, value);
        w.WriteEndObject();
    }

    public static void WriteArray<T>(this Utf8JsonWriter w, string name, IEnumerable<T> items, Action<Utf8JsonWriter, T> each)
    {
        w.WriteStartArray(name);
        foreach (var item in items)
            each(w, item);
        w.WriteEndArray();
    }

    public static void WriteStrings(this Utf8JsonWriter w, string name, IEnumerable<string> items) =>
        w.WriteArray(name, items, static (x, s) => x.WriteStringValue(s));
}
