/*
 * Keeps file contents in a dictionary and created directories in a separate set, both keyed by the
 * path that SafePath.Normalize returns. Text calls go through the byte calls as UTF-8, so both
 * kinds of access see the same entries.
 */
using Nimbara.Engine.Platform;

namespace Nimbara.Engine.Hosting;

/// <summary>Files held in memory, for tests and tools, with the same path rules as the real store.</summary>
public sealed class MemoryFileStore : IFileStore
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled by CreateDirectory alone; writing or moving a file adds no parent here.
    /// </summary>
    private readonly HashSet<string> _dirs = new(StringComparer.Ordinal);

    public string RootPath => "/memory";
    public IReadOnlyDictionary<string, byte[]> Files => _files;

    public bool Exists(string relativePath) { var p = SafePath.Normalize(relativePath); return _files.ContainsKey(p) || _dirs.Contains(p); }
    /// <summary>
    /// Returns a copy, so a caller changing the array leaves the stored file as it was.
    /// </summary>
    public byte[] ReadAllBytes(string relativePath) =>
        _files.TryGetValue(SafePath.Normalize(relativePath), out var b) ? b.ToArray() : throw new FileNotFoundException(relativePath);
    public string ReadAllText(string relativePath) => System.Text.Encoding.UTF8.GetString(ReadAllBytes(relativePath));
    /// <summary>
    /// Copies the input, so later changes to the caller's buffer don't reach the store.
    /// </summary>
    public void WriteAllBytes(string relativePath, byte[] data) => _files[SafePath.Normalize(relativePath)] = data.ToArray();
    public void WriteAllText(string relativePath, string text) => WriteAllBytes(relativePath, System.Text.Encoding.UTF8.GetBytes(text));
    public void Delete(string relativePath) => _files.Remove(SafePath.Normalize(relativePath));
    public void CreateDirectory(string relativePath) => _dirs.Add(SafePath.Normalize(relativePath));

    public void Move(string fromRelativePath, string toRelativePath)
    {
        var from = SafePath.Normalize(fromRelativePath);
        // A missing source throws before the destination is touched; an existing destination is
        // replaced.
        if (!_files.Remove(from, out var data)) throw new FileNotFoundException(fromRelativePath);
        _files[SafePath.Normalize(toRelativePath)] = data;
    }
}
