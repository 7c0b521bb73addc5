/*
 * Runs a server inside the test process on its own storage and sends it requests. StartAsync
 * prepares the folder and database, applies the caller's options, starts the host, and then builds
 * the client from the address the host reports. RegisterAsync and PostAsync build on SendAsync, as
 * GetAsync does, and SendAsync adds the token. To restart on the same data, a test sets
 * KeepStorage, disposes this instance and passes Folder and PostgresConnectionString to the next
 * StartAsync.
 */
using System.Net;
using System.Text.Json;
using Nimbara.APIData;

namespace Nimbara.Server.Tests.Support;

/// <summary>A server on a free loopback port over a temp folder (SQLite file, or a fresh PostgreSQL database), with a client.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly string? _postgres;

    private TestServer(string folder, ServerHost host, string? postgres, ServerOptions options)
    {
        Folder = folder;
        Host = host;
        _postgres = postgres;
        Options = options;
        // With the closing slash, a relative path is added after the whole of SiteRoot instead of
        // replacing its last segment. A path with a leading slash would drop any path in SiteRoot,
        // so the request methods trim it.
        Http = new HttpClient { BaseAddress = new Uri(host.SiteRoot + "/") };
    }

    public string Folder { get; }
    public ServerHost Host { get; }
    public ServerOptions Options { get; }
    public HttpClient Http { get; }

    /// <summary>Keep the folder and the database at dispose, for a test that starts the server again on them.</summary>
    public bool KeepStorage { get; set; }
    public string? PostgresConnectionString => _postgres;
    public string ContentFolder => Path.Combine(Folder, "content");
    public string DataFolder => Path.Combine(Folder, "data");

    public static async Task<TestServer> StartAsync(Backend backend, Action<ServerOptions>? configure = null, string? folder = null, string? postgres = null)
    {
        folder ??= Directory.CreateTempSubdirectory("nimbara-server-test-").FullName;
        // Existing content is left as it is, so a restart keeps its changes and a test can prepare
        // a folder of its own.
        if (!Directory.Exists(Path.Combine(folder, "content")))
        {
            ContentFixture.Write(Path.Combine(folder, "content"));
        }

        if (backend == Backend.Postgres)
        {
            // A connection string from the caller is reused, which is how a restart finds its
            // earlier data.
            postgres ??= await PostgresDatabases.CreateAsync();
        }

        var options = new ServerOptions
        {
            ContentFolder = Path.Combine(folder, "content"),
            DataFolder = Path.Combine(folder, "data"),
            PostgresConnectionString = postgres,
        };
        // Runs after the defaults are set, so it can override them. ContentFolder and DataFolder
        // on this class are built from Folder and do not follow a change made here.
        configure?.Invoke(options);
        var host = new ServerHost(options);
        await host.StartAsync();
        return new TestServer(folder, host, postgres, options);
    }

    public async Task<AppInit> RegisterAsync(string? uiid = null)
    {
        // A random uiid stands for a new device on each call. Passing the same uiid twice
        // registers the same device again.
        var (status, body) = await PostAsync("registerPlayer", null, ("uiid", uiid ?? Guid.NewGuid().ToString("N")), ("device_name", "test pc"), ("platform", "Linux"), ("gems", "0"), ("ver", "1.0"));
        Assert.Equal(HttpStatusCode.OK, status);
        return Read<AppInit>(body);
    }

    /// <summary>POSTs a form to an operation, with "app" last as the game sends it.</summary>
    public async Task<(HttpStatusCode Status, string Body)> PostAsync(string operation, string? token, params (string Name, string Value)[] fields)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, ApiRoutes.ApiPath.TrimStart('/') + operation)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value)).Append(KeyValuePair.Create(ApiRoutes.AppField, ApiRoutes.AppCode))),
        };
        return await SendAsync(request, token);
    }

    public async Task<(HttpStatusCode Status, string Body)> GetAsync(string pathAndQuery, string? token = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, pathAndQuery.TrimStart('/'));
        return await SendAsync(request, token);
    }

    public async Task<(HttpStatusCode Status, string Body)> SendAsync(HttpRequestMessage request, string? token)
    {
        // Null sends no token header at all, which is a different case from sending a wrong token.
        if (token is not null)
        {
            request.Headers.Add(ApiRoutes.TokenHeader, token);
        }

        using var response = await Http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// A body of the JSON literal null deserializes to null and ends in the exception here, while
    /// malformed JSON throws a JsonException.
    /// </summary>
    public static T Read<T>(string body) where T : class =>
        JsonSerializer.Deserialize<T>(body, WireJson.Options) ?? throw new InvalidOperationException("empty answer: " + body);

    public static string NewTxn() => Guid.NewGuid().ToString("D");

    public async ValueTask DisposeAsync()
    {
        // The client and the host go first, so that the server no longer uses the database and
        // files when they are removed.
        Http.Dispose();
        await Host.DisposeAsync();
        if (KeepStorage)
        {
            return;
        }

        // This also holds for a connection string the caller passed in, so the last server without
        // KeepStorage drops the database.
        if (_postgres is not null)
        {
            await PostgresDatabases.DropAsync(_postgres);
        }

        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A temp folder left behind is harmless.
        }
    }
}
