using Nimbara.Engine;
using Nimbara.Server;
using Nimbara.StoryKit.Generation;

namespace Nimbara.Desktop;

/// <summary>
/// With no backend address configured the game hosts its own server in-process on a free loopback port, serving the
/// sample library, so a fresh machine plays with nothing else running. The library and the server's data sit in
/// folders beside the game's data folder; where they are is logged.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    private readonly ServerHost _host;

    private EmbeddedServer(ServerHost host) => _host = host;

    public string SiteRoot => _host.SiteRoot;

    /// <summary>Whether the player named a backend (--server, or the settings file in the data folder).</summary>
    public static bool BackendConfigured(DesktopOptions options, string dataDir) =>
        options.ServerUrl is not null || File.Exists(Path.Combine(dataDir, BackendChoice.SettingsFile));

    /// <summary>The folder beside the game's data folder with this suffix ("nimbara" gives "nimbara-server").</summary>
    public static string Beside(string dataDir, string suffix)
    {
        var full = Path.GetFullPath(dataDir).TrimEnd(Path.DirectorySeparatorChar);
        return full + "-" + suffix;
    }

    /// <summary>
    /// Starts the server and points the game at it when no backend is configured (nothing otherwise, nothing for
    /// the author's preview, which reads its folder directly, and nothing for a window scene named with --scene: the
    /// test card, the toolkit demo and the benchmark's scene talk to no backend). Null when it is not needed or could
    /// not start; the game then uses the backend it was given.
    /// </summary>
    public static EmbeddedServer? StartIfNeeded(DesktopOptions options, string dataDir)
    {
        if (BackendConfigured(options, dataDir) || options.ContentDir is not null || options.Scene is not null) return null;
        var content = Beside(dataDir, "samples");
        var data = Beside(dataDir, "server");
        try
        {
            // The first run writes the whole library, which takes some seconds: say so before the window appears.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            if (SampleLibrary.EnsureGenerated(content, Console.Out))
                Console.WriteLine($"nimbara: sample library generated in {content} ({clock.Elapsed.TotalSeconds:F1} s)");
            var host = new ServerHost(new ServerOptions { ContentFolder = content, DataFolder = data, Port = 0 });
            // Start-up waits for it: the first screen already asks the backend for content.
            host.StartAsync().GetAwaiter().GetResult();
            BackendSettings.Current = BackendSettings.ForSite(host.SiteRoot);
            var where = $"nimbara: embedded server at {host.SiteRoot} (content {content}, data {data})";
            EngineLog.Info(where);
            Console.WriteLine(where);
            return new EmbeddedServer(host);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or TimeoutException
                                     or System.Net.Sockets.SocketException)
        {
            EngineLog.Error($"The embedded server could not start ({e.Message}); the default backend is used.");
            return null;
        }
    }

    public void Dispose() => _host.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
