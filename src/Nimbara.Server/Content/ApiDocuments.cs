using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Nimbara.Server.Content;

/// <summary>
/// The documents served by GET operations, read from "&lt;content&gt;/api/&lt;operation&gt;.json" so an operator changes
/// the game by editing a file. A file is read again when its time or size changes; a file that is not valid JSON is
/// logged and not served, so a half-saved edit never reaches the game.
/// </summary>
internal sealed class ApiDocuments(string contentFolder, ILogger<ApiDocuments> log)
{
    private readonly string _folder = Path.Combine(contentFolder, "api");
    private readonly ConcurrentDictionary<string, (DateTime Stamp, long Length, string? Text)> _cache = new();

    public string? Read(string operation)
    {
        // Names come from the catalogue, never from the request; the check keeps it that way.
        if (operation.Contains('/') || operation.Contains('\\') || operation.Contains(".."))
        {
            return null;
        }

        var file = new FileInfo(Path.Combine(_folder, operation + ".json"));
        if (!file.Exists)
        {
            return null;
        }

        if (_cache.TryGetValue(operation, out var cached) && cached.Stamp == file.LastWriteTimeUtc && cached.Length == file.Length)
        {
            return cached.Text;
        }

        string? text;
        try
        {
            text = File.ReadAllText(file.FullName);
            using var _ = JsonDocument.Parse(text);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            log.LogError("Document {Document} cannot be served: {Reason}", file.FullName, e.Message);
            text = null;
        }

        _cache[operation] = (file.LastWriteTimeUtc, file.Length, text);
        return text;
    }
}
