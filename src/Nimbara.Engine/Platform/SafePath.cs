namespace Nimbara.Engine.Platform;

/// <summary>
/// Joins paths that come from outside (story ids, episode ids, item names, asset paths) under a folder, refusing any
/// that would leave it.
/// </summary>
public static class SafePath
{
    /// <summary>
    /// Normalises a relative path to '/'-separated segments. Refuses rooted paths, drive letters, "..", and
    /// empty or control-character segments with <see cref="UnsafePathException"/>.
    /// </summary>
    public static string Normalize(string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        var p = relativePath.Replace('\\', '/');
        if (p.StartsWith('/') || (p.Length >= 2 && p[1] == ':')) throw new UnsafePathException(relativePath);
        var parts = new List<string>();
        foreach (var seg in p.Split('/'))
        {
            if (seg.Length == 0 || seg == ".") continue;
            if (seg == ".." || seg.Any(char.IsControl)) throw new UnsafePathException(relativePath);
            parts.Add(seg);
        }
        if (parts.Count == 0) throw new UnsafePathException(relativePath);
        return string.Join('/', parts);
    }

    /// <summary>The absolute path of <paramref name="relativePath"/> under <paramref name="root"/>, or an exception when it would leave it.</summary>
    public static string Combine(string root, string relativePath)
    {
        var full = Path.GetFullPath(Path.Combine(root, Normalize(relativePath)));
        var rootFull = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootFull, StringComparison.Ordinal)) throw new UnsafePathException(relativePath);
        return full;
    }

    public static bool TryCombine(string root, string relativePath, out string fullPath)
    {
        try { fullPath = Combine(root, relativePath); return true; }
        catch (UnsafePathException) { fullPath = ""; return false; }
    }
}
