using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;
using Microsoft.Net.Http.Headers;
using Nimbara.APIData;

namespace Nimbara.Server.Content;

/// <summary>
/// The static addresses: the content root (stories, episodes, pictures, sounds, translations) from
/// "&lt;content&gt;/uploads", profile pictures from the data folder, and the site root (version, onboarding) from
/// "&lt;content&gt;/site". Answers carry ETag and Last-Modified and answer conditional requests with 304.
/// </summary>
internal static class StaticContent
{
    public static void Use(WebApplication app, string contentFolder, string dataFolder, List<IDisposable> owned)
    {
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".txt"] = "text/plain; charset=utf-8";
        types.Mappings[".json"] = "application/json; charset=utf-8";

        Serve(app, ApiRoutes.ContentPath.TrimEnd('/'), Path.Combine(contentFolder, "uploads"), types, owned, liveEditions: true);
        Serve(app, ApiRoutes.ProfilePicturePath.TrimEnd('/'), Path.Combine(dataFolder, "dp"), types, owned);
        Serve(app, "", Path.Combine(contentFolder, "site"), types, owned);
    }

    private static void Serve(WebApplication app, string requestPath, string folder, IContentTypeProvider types, List<IDisposable> owned,
        bool liveEditions = false)
    {
        var contained = new ContainedFileProvider(folder);
        owned.Add(contained);
        IFileProvider provider = liveEditions ? new LiveEditionFileProvider(contained, folder) : contained;
        app.UseStaticFiles(new StaticFileOptions
        {
            RequestPath = requestPath,
            FileProvider = provider,
            ContentTypeProvider = types,
            // Operators put any kind of asset in the folder; what is there is what the game asked for.
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            OnPrepareResponse = ctx =>
            {
                // Edited files must reach the game: it may keep a copy but has to ask again (and gets 304 when unchanged).
                ctx.Context.Response.Headers[HeaderNames.CacheControl] = "no-cache";
            },
        });
    }
}
