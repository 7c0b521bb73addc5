using System.Text;

namespace Nimbara.StoryKit.Generation;

/// <summary>Writes generated files under one folder; safe to call from several threads at once.</summary>
public sealed class LibraryOutput(string root)
{
    private long _files;
    private long _bytes;

    public string Root { get; } = Path.GetFullPath(root);

    public long FileCount => Interlocked.Read(ref _files);

    public long ByteCount => Interlocked.Read(ref _bytes);

    public void Write(string relativePath, byte[] bytes)
    {
        var path = Path.GetFullPath(Path.Combine(Root, relativePath));
        if (!path.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"path leaves the output folder: {relativePath}");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Written beside and renamed, so a reader (the server) never sees half a file.
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
        Interlocked.Increment(ref _files);
        Interlocked.Add(ref _bytes, bytes.Length);
    }

    public void WriteText(string relativePath, string text) => Write(relativePath, Encoding.UTF8.GetBytes(text));
}
