using System.Text.Json;
using System.Text.Json.Nodes;
using Nimbara.Engine.Platform;

namespace Nimbara.Engine.Hosting;

/// <summary>
/// The key-value settings store kept in one JSON file (integers as numbers, texts as strings). Changes stay in
/// memory until <see cref="Save"/>, which replaces the file atomically (and, when the disk refuses, logs it and
/// tries again at the next save). A file that cannot be read is moved aside
/// (kept for inspection) and the store starts empty, so one bad byte never stops the game from starting.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    private readonly string _path;
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    public FileKeyValueStore(string path)
    {
        _path = Path.GetFullPath(path);
        Load();
    }

    public string FilePath => _path;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) { _values[key] = value; _dirty = true; }
    public void SetString(string key, string value) { ArgumentNullException.ThrowIfNull(value); _values[key] = value; _dirty = true; }
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }
    public void DeleteAll() { if (_values.Count > 0) _dirty = true; _values.Clear(); }

    public void Save()
    {
        if (!_dirty && File.Exists(_path)) return;
        var doc = new JsonObject();
        foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            doc[key] = value is int i ? JsonValue.Create(i) : JsonValue.Create((string)value);
        try
        {
            AtomicFile.WriteAllBytes(_path, JsonSerializer.SerializeToUtf8Bytes(doc, new JsonSerializerOptions { WriteIndented = true }));
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk: the file keeps its last good contents, the values stay in memory, and the
            // next save tries again. The game goes on either way.
            EngineLog.Warning($"The settings could not be saved to {_path}: {e.Message}");
        }
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(_path)) as JsonObject ?? throw new JsonException("not a JSON object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonValue v) continue;
                if (v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i)) _values[key] = i;
                else if (v.GetValueKind() == JsonValueKind.String) _values[key] = v.GetValue<string>();
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException)
        {
            var aside = $"{_path}.unreadable-{Guid.NewGuid():N}";
            EngineLog.Warning($"The settings file {_path} could not be read ({e.Message}); it was moved to {aside} and the settings start empty.");
            _values.Clear();
            try { File.Move(_path, aside); } catch (IOException) { }
        }
    }
}
