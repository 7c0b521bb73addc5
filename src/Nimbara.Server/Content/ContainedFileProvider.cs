using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace Nimbara.Server.Content;

/// <summary>
/// A folder served as static files that never hands out anything outside it or hidden in it: besides the physical
/// provider's own refusal of rooted and "..", every folder and file on the way is looked at with links resolved. A
/// name starting with "." at any depth (".git", ".well-known", ".env"), whether asked for or reached through a link,
/// is refused, and so is a link leading out of the root. A link to a file inside the root is served as the file it
/// leads to, whole.
/// </summary>
internal sealed class ContainedFileProvider : IFileProvider, IDisposable
{
    private const int MaxLinks = 40;
    private readonly string _root;
    private readonly PhysicalFileProvider _inner;

    public ContainedFileProvider(string root)
    {
        Directory.CreateDirectory(root);
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        _inner = new PhysicalFileProvider(_root, ExclusionFilters.Sensitive);
    }

    public IFileInfo GetFileInfo(string subpath)
    {
        if (HasHiddenName(subpath))
        {
            return new NotFoundFileInfo(subpath);
        }

        var info = _inner.GetFileInfo(subpath);
        if (!info.Exists || info.IsDirectory || info.PhysicalPath is not { } path || RealPath(path) is not { } real)
        {
            return new NotFoundFileInfo(subpath);
        }

        // The physical provider describes a link by the link itself (its length is that of the target's name), so
        // a linked file is described by its target.
        return real == Path.GetFullPath(path) ? info : new PhysicalFileInfo(new FileInfo(real));
    }

    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    /// <summary>The file's path with every link on the way resolved, or null when it leaves the root or passes a hidden name.</summary>
    private string? RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        if (!Under(full))
        {
            return null;
        }

        var current = _root;
        var links = 0;
        foreach (var name in full[(_root.Length + 1)..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, name);
            FileSystemInfo entry = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (entry.LinkTarget is not null)
            {
                if (++links > MaxLinks || entry.ResolveLinkTarget(returnFinalTarget: true) is not { } target)
                {
                    return null;
                }

                current = Path.GetFullPath(target.FullName);
            }

            if (!Under(current) || HasHiddenName(current[_root.Length..]))
            {
                return null;
            }
        }

        return current;
    }

    private static bool HasHiddenName(string relative) =>
        relative.Split('/', '\\').Any(name => name.StartsWith('.') || name.StartsWith("Live>.", StringComparison.Ordinal));

    private bool Under(string full) =>
        full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    public void Dispose() => _inner.Dispose();
}
