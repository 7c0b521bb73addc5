/*
 * Ints and strings share one dictionary, so a key holds one value of either type, the last one
 * set; saving only raises a counter.
 */
using Nimbara.Engine.Platform;

namespace Nimbara.Engine.Hosting;

/// <summary>A key-value store held in memory, for tests and tools. <see cref="SaveCount"/> tells how often it was flushed.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }
    /// <summary>
    /// A live view, not a copy: later writes and deletes show through it.
    /// </summary>
    public IReadOnlyDictionary<string, object> Values => _values;

    /// <summary>
    /// A value of the other type counts as missing: after SetString("a", "5"), GetInt("a", 3)
    /// returns 3.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public void Save() => SaveCount++;
}
