using System.Text;
using Nimbara.Engine.Platform;

namespace Nimbara.Engine.Hosting;

/// <summary>
/// Files under the persistent data folder on disk. Every path is joined with <see cref="SafePath"/>, so a name that
/// came from the network cannot reach outside the folder; writes go through <see cref="AtomicFile"/>.
/// </summary>
public sealed class DiskFileStore : IFileStore
{
    public DiskFileStore(string rootPath)
    {
        RootPath = Path.GetFullPath(rootPath);
        Directory.CreateDirectory(RootPath);
    }

    public string RootPath { get; }

    private string Full(string relativePath) => SafePath.Combine(RootPath, relativePath);

    public bool Exists(string relativePath)
    {
        var p = Full(relativePath);
        return File.Exists(p) || Directory.Exists(p);
    }

    public byte[] ReadAllBytes(string relativePath) => File.ReadAllBytes(Full(relativePath));
    public string ReadAllText(string relativePath) => File.ReadAllText(Full(relativePath), Encoding.UTF8);
    public void WriteAllBytes(string relativePath, byte[] data) => AtomicFile.WriteAllBytes(Full(relativePath), data);
    public void WriteAllText(string relativePath, string text) => WriteAllBytes(relativePath, Encoding.UTF8.GetBytes(text));

    /// <summary>Deletes a file; a missing one is not an error.</summary>
    public void Delete(string relativePath)
    {
        var p = Full(relativePath);
        if (File.Exists(p)) File.Delete(p);
    }

    public void CreateDirectory(string relativePath) => Directory.CreateDirectory(Full(relativePath));

    public void Move(string fromRelativePath, string toRelativePath)
    {
        var from = Full(fromRelativePath);
        var to = Full(toRelativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Move(from, to, overwrite: true);
    }
}
