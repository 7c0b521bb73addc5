using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Primitives;

namespace Nimbara.Server.Content;

/// <summary>
/// The game asks for a story's published edition under a folder named "Live&gt;" + the story id, and testers ask
/// for the working copy under the plain id. An operator who keeps a separate published edition puts it in the
/// "Live&gt;" folder; while that folder does not exist the published edition is the working copy, so a library
/// with one folder a story serves both. The choice is made per story folder, never per file, so the two editions
/// are never mixed.
/// </summary>
internal sealed class LiveEditionFileProvider(IFileProvider inner, string root) : IFileProvider
{
    private const string LivePrefix = "Live>";

    public IFileInfo GetFileInfo(string subpath)
    {
        var trimmed = subpath.TrimStart('/');
        if (!trimmed.StartsWith(LivePrefix, StringComparison.Ordinal)) return inner.GetFileInfo(subpath);
        var slash = trimmed.IndexOf('/');
        var liveFolder = slash < 0 ? trimmed : trimmed[..slash];
        var hasLiveEdition = liveFolder.Length > LivePrefix.Length && liveFolder.IndexOfAny(['\\', '\0']) < 0
            && Directory.Exists(Path.Combine(root, liveFolder));
        return inner.GetFileInfo(hasLiveEdition ? subpath : "/" + trimmed[LivePrefix.Length..]);
    }

    public IDirectoryContents GetDirectoryContents(string subpath) => inner.GetDirectoryContents(subpath);

    public IChangeToken Watch(string filter) => inner.Watch(filter);
}
