using System.Text.Json;
using Nimbara.APIData;

namespace Nimbara;

/// <summary>
/// Where the backend lives: the API root, the content root, the site root and the connectivity probe addresses.
/// Read from a settings file or the command line, never written into the code; by default every address points at
/// one backend on loopback and the probes at its own health address.
/// </summary>
public sealed class BackendSettings
{
    public const int ProbeCount = 5;

    /// <summary>Scheme, host, the 11-character segment and "/api/"; operation paths follow it directly.</summary>
    public string ApiRoot { get; init; } = "";

    /// <summary>Ends with "FileUpload/uploads/".</summary>
    public string ContentRoot { get; init; } = "";

    /// <summary>The site's base address, without a trailing "/".</summary>
    public string SiteRoot { get; init; } = "";

    /// <summary>Five addresses expected to answer whenever the device is online.</summary>
    public IReadOnlyList<string> ProbeUrls { get; init; } = [];

    /// <summary>Where every analytics event is also posted as it happens ("…/realtime/stream"); empty: nowhere.</summary>
    public string RealtimeStream { get; init; } = "";

    /// <summary>The settings the game uses; the host sets them before the backend client starts.</summary>
    public static BackendSettings Current { get; set; } = ForSite("http://127.0.0.1:5080");

    /// <summary>Every address of one backend at <paramref name="siteRoot"/> (for example "http://127.0.0.1:5080").</summary>
    public static BackendSettings ForSite(string siteRoot)
    {
        var site = siteRoot.TrimEnd('/');
        return new BackendSettings
        {
            ApiRoot = site + ApiRoutes.ApiPath,
            ContentRoot = site + ApiRoutes.ContentPath,
            SiteRoot = site,
            ProbeUrls = DefaultProbes(site),
        };
    }

    private static string[] DefaultProbes(string site) => Enumerable.Repeat(site + ApiRoutes.HealthPath, ProbeCount).ToArray();

    /// <summary>
    /// Reads a settings file: a JSON object with "apiRoot", "contentRoot", "siteRoot" (or just "siteRoot"), an
    /// optional "probes" array and an optional "realtimeStream" address. Missing addresses are derived from the site
    /// root; the realtime stream has none unless one is given.
    /// </summary>
    public static BackendSettings FromJson(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        string? Text(string name) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        List<string>? probes = null;
        if (root.TryGetProperty("probes", out var p) && p.ValueKind == JsonValueKind.Array)
            probes = p.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.String).Select(e => e.GetString()!).ToList();
        var settings = Combine(Text("siteRoot"), Text("apiRoot"), Text("contentRoot"), probes);
        return Text("realtimeStream") is { Length: > 0 } stream ? new BackendSettings
        {
            ApiRoot = settings.ApiRoot, ContentRoot = settings.ContentRoot, SiteRoot = settings.SiteRoot, ProbeUrls = settings.ProbeUrls, RealtimeStream = stream,
        } : settings;
    }

    /// <summary>
    /// Reads "--server URL" (or "--site URL"), "--api URL", "--content-root URL" and repeated "--probe URL" from the
    /// command line ("--name=value" also works); null when none is given.
    /// </summary>
    public static BackendSettings? FromArgs(IReadOnlyList<string> args)
    {
        string? site = null, api = null, content = null;
        List<string>? probes = null;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string? value = null;
            var eq = name.IndexOf('=');
            if (name.StartsWith("--", StringComparison.Ordinal) && eq > 0) (name, value) = (name[..eq], name[(eq + 1)..]);
            string Value() => value ?? (i + 1 < args.Count ? args[++i] : throw new FormatException($"{name} needs an address."));
            switch (name)
            {
                case "--server" or "--site": site = Value(); break;
                case "--api": api = Value(); break;
                case "--content-root": content = Value(); break;
                case "--probe": (probes ??= []).Add(Value()); break;
            }
        }
        return site is null && api is null && content is null && probes is null ? null : Combine(site, api, content, probes);
    }

    private static BackendSettings Combine(string? site, string? api, string? content, List<string>? probes)
    {
        if (site is null && api is not null)
        {
            // The site is the API root without its path.
            var uri = new Uri(api);
            site = uri.GetLeftPart(UriPartial.Authority);
        }
        if (site is null) throw new FormatException("The backend settings name neither a site root nor an API root.");
        var defaults = ForSite(site);
        return new BackendSettings
        {
            ApiRoot = WithSlash(api ?? defaults.ApiRoot),
            ContentRoot = WithSlash(content ?? defaults.ContentRoot),
            SiteRoot = defaults.SiteRoot,
            ProbeUrls = probes is { Count: > 0 } ? Fill(probes) : defaults.ProbeUrls,
        };
    }

    // The checker walks five entries; a shorter list is repeated so every position has an address.
    private static string[] Fill(List<string> probes) => Enumerable.Range(0, ProbeCount).Select(i => probes[i % probes.Count]).ToArray();

    private static string WithSlash(string url) => url.EndsWith('/') ? url : url + "/";
}
