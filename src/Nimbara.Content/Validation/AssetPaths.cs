namespace Nimbara.StoryKit.Validation;

/// <summary>
/// Which asset paths the game's file cache accepts. The same rule as the game's own path check (which lives with
/// the engine, out of reach of this library); a test holds the two together.
/// </summary>
public static class AssetPaths
{
    /// <summary>
    /// The path as '/'-separated segments, or null when the game refuses it: rooted paths, drive letters, "..", and
    /// control characters, or nothing left once empty and "." segments are dropped.
    /// </summary>
    public static string? Normalize(string relativePath)
    {
        var p = relativePath.Replace('\\', '/');
        if (p.StartsWith('/') || (p.Length >= 2 && p[1] == ':')) return null;
        var parts = new List<string>();
        foreach (var seg in p.Split('/'))
        {
            if (seg.Length == 0 || seg == ".") continue;
            if (seg == ".." || seg.Any(char.IsControl)) return null;
            parts.Add(seg);
        }
        return parts.Count == 0 ? null : string.Join('/', parts);
    }
}
