using System.Text.Json;

namespace Nimbara.Content.Tests;

internal static class ContentTestJson
{
    /// <summary>Parses JSON written with single quotes (easier to read in tables) into a detached element.</summary>
    public static JsonElement El(string json)
    {
        using var doc = JsonDocument.Parse(json.Replace('\'', '"'));
        return doc.RootElement.Clone();
    }

    public static T Read<T>(string json) where T : IContentRecord, new()
    {
        var r = new T();
        r.Deserialize(El(json));
        return r;
    }
}
