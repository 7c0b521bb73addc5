using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;
using Nimbara.Game.Tests.Player;
using Nimbara.Server;

namespace Nimbara.Game.Tests.Backend;

/// <summary>
/// The real backend client in the headless host against the real server on loopback: register, grant and spend,
/// lose the server, spend offline, get it back, and see the balances converge with every change applied once.
/// </summary>
[Collection(GameServicesCollection.Name)]
public sealed class ServerIntegrationTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nimbara-client-" + Guid.NewGuid().ToString("N"));
    private ServerHost? _server;
    private HeadlessHost _host = null!;
    private LossyHttp _http = null!;
    private NetHttpClient _net = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "content"));
        _server = await StartServer(0);
    }

    public async Task DisposeAsync()
    {
        foreach (var root in _host?.Runtime.PersistentScene.Roots.ToArray() ?? []) root.Destroy();
        EngineRuntime.Current = null;
        _net?.Dispose();
        if (_server is not null) await _server.DisposeAsync();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private async Task<ServerHost> StartServer(int port)
    {
        var server = new ServerHost(new ServerOptions
        {
            ContentFolder = Path.Combine(_folder, "content"),
            DataFolder = Path.Combine(_folder, "data"),
            Port = port,
            GenerateSamples = false,
        });
        await server.StartAsync();
        return server;
    }

    /// <summary>Runs frames (with a little real time for the sockets) until the condition holds.</summary>
    private void RunUntil(Func<bool> condition, string what)
    {
        var limit = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < limit, "timed out waiting for " + what);
            _host.Runtime.Tick(0.05);
            Thread.Sleep(1);
        }
    }

    private int ServerGems()
    {
        int? gems = null;
        APIManager.Instance!.GetPlayerData((ok, record) => gems = ok ? record!.g : -1);
        RunUntil(() => gems is not null, "the server's balance");
        return gems!.Value;
    }

    private void Report(string source, int amount)
    {
        PlayerData.Gems += amount;
        GameEventsManager.UpdateDataOnServer?.Invoke(source, ShopType.GEMS, amount, 0);
    }

    [Fact]
    public async Task Balances_converge_with_every_change_applied_once_through_an_outage_and_a_lost_answer()
    {
        var runtime = new EngineRuntime();
        _net = new NetHttpClient(runtime);
        _http = new LossyHttp(_net);
        runtime.Platform = new TestPlatform(_http).Install().Services;
        _host = new HeadlessHost(runtime);
        EngineRuntime.Current = _host.Runtime;
        BackendSettings.Current = BackendSettings.ForSite(_server!.SiteRoot);

        var api = _host.Runtime.PersistentScene.CreateRoot("APIManager").AddComponent<APIManager>();
        RunUntil(() => api.IsReady && api.HasConnectivity, "registration and the first probe");
        Assert.Equal((30, 3), (PlayerData.Gems, PlayerData.Keys));
        Assert.NotEqual("", PlayerToken.Current);

        Report("WHEEL", 10);
        Report("DECISION", -5);
        RunUntil(() => _http.InFlight == 0, "the two reports");
        Assert.Equal(35, PlayerData.Gems);

        // The server goes away: a spend is kept locally and queued.
        var port = _server.Port;
        await _server.StopAsync();
        await _server.DisposeAsync();
        _server = null;
        Report("DECISION", -4);
        RunUntil(() => api.FailedTransactions.Count == 1, "the failed report to be queued");
        Assert.Equal(31, PlayerData.Gems);

        // It comes back on the same address; the queue drains once the checker sees it again.
        _server = await StartServer(port);
        RunUntil(() => api.FailedTransactions.Count == 0 && api.HasConnectivity && _http.InFlight == 0, "the queue to drain");
        Assert.Equal(31, PlayerData.Gems);
        Assert.Equal(31, ServerGems());

        // A report the server applies but whose answer is lost is re-sent with its id and not applied again.
        _http.LoseNextAnswerOf = "updateGems";
        Report("DECISION", -2);
        RunUntil(() => api.FailedTransactions.Count == 1, "the report whose answer was lost to be queued");
        RunUntil(() => api.FailedTransactions.Count == 0 && _http.InFlight == 0, "the re-send");
        Assert.Equal(29, PlayerData.Gems);
        Assert.Equal(29, ServerGems());
        Assert.Equal(2, _http.Sent.Count(s => s.Contains(_http.LostTxn!, StringComparison.Ordinal)));

        // More than the balance is refused for good: nothing is queued and the server's balance is taken back.
        Report("DECISION", -100);
        RunUntil(() => _http.InFlight == 0, "the refused report");
        Assert.Empty(api.FailedTransactions);
        Assert.Equal(29, PlayerData.Gems);
        Assert.Equal(29, ServerGems());
    }

    /// <summary>The real web client, able to drop one answer after the server has handled the request.</summary>
    private sealed class LossyHttp(IHttpClient inner) : IHttpClient
    {
        public string? LoseNextAnswerOf { get; set; }
        public string? LostTxn { get; private set; }
        public int InFlight { get; private set; }
        public List<string> Sent { get; } = [];

        public bool IsNetworkReachable => inner.IsNetworkReachable;

        public void Send(HttpRequest request, Action<HttpResponse> onDone)
        {
            var form = string.Join("&", request.Form?.Select(p => p.Key + "=" + p.Value) ?? []);
            Sent.Add(request.Url + " " + form);
            var lose = LoseNextAnswerOf is { } path && request.Url.EndsWith("/" + path, StringComparison.Ordinal);
            if (lose)
            {
                LoseNextAnswerOf = null;
                LostTxn = request.Form!.Single(p => p.Key == ApiRoutes.TransactionIdField).Value;
            }
            InFlight++;
            inner.Send(request, response =>
            {
                InFlight--;
                onDone(lose ? HttpResponse.Failure(HttpOutcome.ConnectionError) : response);
            });
        }
    }
}
