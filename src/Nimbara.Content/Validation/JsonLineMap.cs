using System.Text;
using System.Text.Json;

namespace Nimbara.StoryKit.Validation;

/// <summary>
/// The line on which each value of a JSON document starts, by JSON path (written as the content readers write
/// paths), so a finding can point an author at the line to edit. A path to an absent key takes the line of the
/// nearest value above it.
/// </summary>
public sealed class JsonLineMap
{
    private readonly Dictionary<string, int> _lines = new(StringComparer.Ordinal);

    public JsonLineMap(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var lineStarts = new List<long> { 0 };
        for (var i = 0; i < bytes.Length; i++) if (bytes[i] == '\n') lineStarts.Add(i + 1);
        try { Walk(bytes, lineStarts); }
        // A document that is not JSON, or holds a key that is not text, keeps the lines read so far.
        catch (Exception e) when (e is JsonException or InvalidOperationException) { }
    }

    private void Walk(byte[] bytes, List<long> lineStarts)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        // Each open container: its path and, for an array, the index of the next element.
        var stack = new Stack<(string Path, bool IsArray, int Next)>();
        string? pendingKey = null;
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.PropertyName)
            {
                pendingKey = reader.GetString();
                continue;
            }
            if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray)
            {
                stack.Pop();
                continue;
            }
            string path;
            if (stack.Count == 0) path = "$";
            else
            {
                var top = stack.Pop();
                if (top.IsArray)
                {
                    path = top.Path + "[" + top.Next + "]";
                    top.Next++;
                }
                else path = top.Path + ContentFormatException.KeySegment(pendingKey ?? "");
                stack.Push(top);
            }
            _lines.TryAdd(path, LineOf(reader.TokenStartIndex, lineStarts));
            if (reader.TokenType == JsonTokenType.StartObject) stack.Push((path, false, 0));
            else if (reader.TokenType == JsonTokenType.StartArray) stack.Push((path, true, 0));
        }
    }

    private static int LineOf(long offset, List<long> lineStarts)
    {
        var i = lineStarts.BinarySearch(offset);
        return (i >= 0 ? i : ~i - 1) + 1;
    }

    /// <summary>The 1-based line of the value at <paramref name="path"/>, or of its nearest ancestor.</summary>
    public int? LineOf(string path)
    {
        while (true)
        {
            if (_lines.TryGetValue(path, out var line)) return line;
            var cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
            if (cut <= 0) return null;
            path = path[..cut];
        }
    }
}
