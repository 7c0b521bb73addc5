using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;
using Nimbara.APIData;
using Nimbara.Server.Api;
using Nimbara.Server.Api.Endpoints;
using Nimbara.Server.Content;
using Nimbara.Server.Photos;
using Nimbara.Server.Storage;

namespace Nimbara.Server;

/// <summary>
/// The backend and content server as a library: start it in-process (port 0 takes a free loopback port), read its
/// three roots, stop it. The executable is a thin shell around it.
/// </summary>
public sealed class ServerHost : IAsyncDisposable
{
    private readonly ServerOptions _options;
    private readonly List<IDisposable> _owned = [];
    private WebApplication? _app;
    private IGameStore? _store;

    public ServerHost(ServerOptions options) => _options = options;

    /// <summary>Base address without a trailing "/", for example http://127.0.0.1:5000.</summary>
    public string SiteRoot { get; private set; } = "";

    public string ApiRoot => SiteRoot + ApiRoutes.ApiPath;

    public string ContentRoot => SiteRoot + ApiRoutes.ContentPath;

    public int Port { get; private set; }

    public int SchemaVersion => _store?.SchemaVersion ?? 0;

    internal IGameStore Store => _store ?? throw new InvalidOperationException("the server has not started");

    public async Task StartAsync(CancellationToken cancel = default)
    {
        if (_app is not null)
        {
            throw new InvalidOperationException("the server is already started");
        }

        var content = _options.ResolvedContentFolder;
        var data = _options.ResolvedDataFolder;
        Directory.CreateDirectory(data);
        _store = OpenStore(_options, data);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory, ApplicationName = "nimbara-server" });
        ConfigureLogging(builder.Logging, _options.JsonLogs);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = _options.MaxFormBytes;
            if (string.IsNullOrEmpty(_options.Urls))
            {
                kestrel.Listen(IPAddress.Loopback, _options.Port);
            }
        });
        if (!string.IsNullOrEmpty(_options.Urls))
        {
            builder.WebHost.UseUrls(_options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        }

        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueCountLimit = 256;
            // The body limit bounds every value already; each field has its own limit where it is read.
            f.ValueLengthLimit = Math.Max(_options.MaxFormBytes, 4096);
            f.MultipartBodyLengthLimit = 3L * _options.MaxPhotoBytes + 64 * 1024;
        });
        builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, HostOwnedLifetime>();
        // Stopping waits this long for requests in flight, then cuts them: a stop never hangs on a slow client.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = _options.ShutdownTimeout);
        builder.Services.AddSingleton(_options);
        builder.Services.AddSingleton(_store);
        builder.Services.AddSingleton(sp => new TokenGuard(_store, _options.Clock));
        builder.Services.AddSingleton(sp => new ApiDocuments(content, sp.GetRequiredService<ILogger<ApiDocuments>>()));
        builder.Services.AddSingleton(new ProfilePictures(data, _options));
        builder.Services.AddSingleton<ApiServices>();
        builder.Services.AddSingleton<PushStream>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<PushStream>());
        var prices = new AnswerPrices(content);
        _owned.Add(prices);
        builder.Services.AddSingleton(prices);

        var app = builder.Build();
        app.UseMiddleware<RequestGuard>();
        app.MapGet(ApiRoutes.HealthPath, () => Results.Text("OK"));
        var api = app.MapGroup(ApiRoutes.ApiPath.TrimEnd('/'));
        PlayerEndpoints.Map(api);
        CurrencyEndpoints.Map(api);
        StoryEndpoints.Map(api);
        CommunityEndpoints.Map(api);
        ReportEndpoints.Map(api);
        DocumentEndpoints.Map(api);
        PushStream.Map(api);
        // Looked at before serving makes the folders.
        var servesLibrary = Directory.Exists(Path.Combine(content, "uploads"));
        StaticContent.Use(app, content, data, _owned);

        await app.StartAsync(cancel).ConfigureAwait(false);
        _app = app;

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var uri = new Uri(address.Replace("://+", "://127.0.0.1", StringComparison.Ordinal).Replace("://*", "://127.0.0.1", StringComparison.Ordinal).Replace("://[::]", "://127.0.0.1", StringComparison.Ordinal));
        Port = uri.Port;
        SiteRoot = $"{uri.Scheme}://{uri.Host}:{uri.Port}";
        app.Logger.LogInformation("Serving {Content} with data in {Data} on {Site} ({Storage}, schema {Version})",
            content, data, SiteRoot, _options.PostgresConnectionString is null ? "SQLite" : "PostgreSQL", _store.SchemaVersion);
        if (!servesLibrary)
        {
            // The server only serves a library; an operator pointed at the wrong folder should hear why nothing is there.
            app.Logger.LogWarning("The content folder {Content} has no uploads/ folder: no story is served (storykit generate writes the sample library)", content);
        }
    }

    /// <summary>Stops taking requests, lets those in flight finish, then closes the store (pending writes are committed).</summary>
    public async Task StopAsync(CancellationToken cancel = default)
    {
        if (_app is { } app)
        {
            _app = null;
            await app.StopAsync(cancel).ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
        }

        if (_store is { } store)
        {
            _store = null;
            await store.DisposeAsync().ConfigureAwait(false);
        }

        foreach (var owned in _owned)
        {
            owned.Dispose();
        }

        _owned.Clear();
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    internal static IGameStore OpenStore(ServerOptions options, string dataFolder, int? upTo = null) =>
        string.IsNullOrEmpty(options.PostgresConnectionString)
            ? SqlGameStore.OpenSqlite(Path.Combine(dataFolder, "nimbara.db"), upTo)
            : SqlGameStore.OpenPostgres(options.PostgresConnectionString, upTo);

    private static void ConfigureLogging(ILoggingBuilder logging, bool json)
    {
        logging.ClearProviders();
        // Logs go to standard error: standard output carries only the three roots, for scripts to read.
        logging.AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
        if (json)
        {
            logging.AddJsonConsole();
        }
        else
        {
            logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
        }

        logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Warning);
    }
}
