namespace Nimbara.Engine.Hosting;

/// <summary>
/// Writes a file so that readers (and a restart after a crash) see either the old contents or the new ones, never
/// a mix: the bytes go to a temporary file beside the target, are flushed to disk, and the temporary file is then
/// renamed over the target.
/// </summary>
public static class AtomicFile
{
    /// <summary>Temporary files end with this; a crash can leave one behind, and it is never read.</summary>
    public const string TempSuffix = ".tmp";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        // A name of our own per write, so two writers never share a temporary file.
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
