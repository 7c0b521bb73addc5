using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace Nimbara.Server.Content;

/// <summary>
/// A folder served as static files that never hands out anything outside it: besides the physical provider's own
/// refusal of rooted and "..", a file or folder on the way that is a link pointing out of the root is refused too.
/// Hidden and system files are never served.
/// </summary>
internal sealed class ContainedFileProvider : IFileProvider, IDisposable
{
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
        var info = _inner.GetFileInfo(subpath);
        return info.Exists && info.PhysicalPath is { } path && IsInside(path) ? info : new NotFoundFileInfo(subpath);
    }

    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    /// <summary>True when the path, with every link on the way resolved, stays under the root.</summary>
    internal bool IsInside(string path)
    {
        var full = Path.GetFullPath(path);
        if (!Under(full))
        {
            return false;
        }

        // Walk from the file up to the root; any link met must land inside the root as well.
        for (var current = full; current.Length > _root.Length; current = Path.GetDirectoryName(current)!)
        {
            FileSystemInfo entry = File.Exists(current) ? new FileInfo(current) : new DirectoryInfo(current);
            if (entry.LinkTarget is not null)
            {
                var target = entry.ResolveLinkTarget(returnFinalTarget: true);
                if (target is null || !Under(Path.GetFullPath(target.FullName)))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private bool Under(string full) =>
        full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    public void Dispose() => _inner.Dispose();
}
