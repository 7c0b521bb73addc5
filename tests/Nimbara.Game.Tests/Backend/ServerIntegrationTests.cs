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

    /// <summary>The client on the real web client (with an answer it can lose) in a headless host, registered and probing.</summary>
    private APIManager StartClient(IPictureService? pictures = null)
    {
        var runtime = new EngineRuntime();
        _net = new NetHttpClient(runtime);
        _http = new LossyHttp(_net);
        runtime.Platform = new TestPlatform(_http, pictures: pictures).Install().Services;
        _host = new HeadlessHost(runtime);
        EngineRuntime.Current = _host.Runtime;
        BackendSettings.Current = BackendSettings.ForSite(_server!.SiteRoot);
        var api = _host.Runtime.PersistentScene.CreateRoot("APIManager").AddComponent<APIManager>();
        RunUntil(() => api.IsReady && api.HasConnectivity, "registration and the first probe");
        return api;
    }

    /// <summary>Starts one call and runs until every request it made has been answered.</summary>
    private void Do(Action call)
    {
        call();
        RunUntil(() => _http.InFlight == 0, "the answers");
    }

    [Fact]
    public void Every_operation_is_understood_by_the_server_and_what_is_stored_reads_back()
    {
        var api = StartClient(new ManagedPictureService((_, _) => throw new NotSupportedException(), a => a()));
        PlayerData.FacebookID = "fb-contract";
        PlayerData.Name = "Ann Lee";
        var results = new List<string>();
        void Note(string what) => results.Add(what);

        Do(() =>
        {
            api.UpdatePlayerProgress(new APIData.ReadingPosition("s1", "Story", 1, "Ep", 2, "Sc", 3, "Q?", "A!"));
            api.UpdateCharData("s1", 1, 2, 3, 4);
            api.SaveDressingInfo("s1", new CharacterSettings { name = "Mia", dress = 2 });
            api.PreserveDressingInfo("s1", new CharacterSettings { name = "Mia", hair = 1 });
            api.SavePurchasedDressingItem("s1", "d9");
            api.UnlockChapter("s1", 1, () => Note("unlocked"));
            // Understood, and refused: the story is not on this server, so it has no answer to pay for.
            api.SavePaidOption("s1", "o1", 1, 2, Guid.NewGuid().ToString("D"), reply => Note("paid " + reply));
            api.LikeStory("s1", 1, () => Note("liked"));
            api.AddComment("s1", "Lovely story", ok => Note("commented " + ok));
            api.SendContactMessage("Hello support", "s1", ok => Note("contact " + ok));
            api.LogEvent("SHOP_OPEN", "1", ok => Note("event " + ok));
            api.LogLoadingTime(LoadingType.HOME, 2.25, "", 0, ok => Note("loading " + ok));
            api.UpdatePlayerData([new("p_bio", "hi"), new("first_name", "Ann")], () => Note("fields"), e => Note("fields " + e));
            api.RecordEvent("SHOP_OPEN", AnalyticsType.CUSTOM, true);
            api.SendEventCounts();
            api.MarkMessagesRead();
            api.UpdatePlayerInfo(r => Note("info " + r.status), e => Note("info " + e));
            api.UploadPhotos(new PixelImage(8, 8, new byte[8 * 8 * 4]), new PixelImage(4, 4, new byte[4 * 4 * 4]), ok => Note("photo " + ok));
            api.UpdateAmounts("WHEEL", ShopType.KEYS, 1, 0, ok => Note("amounts " + ok));
            api.IssueLinkCode(c => Note("link code"), e => Note("link code " + e));
            // Understood, and refused: nobody this player invited has read a chapter.
            api.ClaimInviteChapterReward(ok => Note("claimed " + ok), e => Note("claim " + e));
            api.InitOnBoarding();
            api.UpdateOnBoarding(OnBoardingType.choice, "romance");
            api.OnBoardingDone();
        });
        RunUntil(() => api.OnBoardingQueueLength == 0, "the onboarding report");
        Do(() =>
        {
            api.GetPurchasedOptions("s1", 1, t => Note("options " + t));
            api.FetchLikeStatus("s1", n => Note("like " + n));
            api.FetchStoryMeta("s1", m => Note($"meta {m.likes} {m.comments}"));
            api.LoadAllComments("s1", c => Note("comments " + string.Join("|", c?.comment_data.Select(x => x.cmnt_txt) ?? [])));
            api.GetMyMessages(m => Note("messages " + m.messages.Count), e => Note("messages " + e));
            api.GetStoryProgress(p => Note("progress " + string.Join("|", p.storyProgress.Select(x => $"{x.storyID}:{x.episodeNum}/{x.sceneNum}/{x.dialogueNum} {x.dressing.name}"))), e => Note("progress " + e));
            api.GetServerTime(t => Note("time " + t.Kind), e => Note("time " + e));
            api.GetLists(_ => Note("lists"), () => Note("no lists"));
            // The content folder holds no documents: each is understood and answered "not published".
            api.GetAllSettings(_ => Note("settings"), e => Note("settings " + e));
            api.GetLocalNotifications(_ => Note("notes"), () => Note("no notes"));
            api.LoadDisclaimer(_ => Note("disclaimer"), e => Note("disclaimer " + e));
            api.GetStorySettings(_ => Note("story settings"), e => Note("story settings " + e));
            api.GetPlayerData(ok => Note("balances " + ok));
            api.FetchStoryLikesAndComments("s1", c => Note("likes " + c.likes));
        });
        RunUntil(() => _http.InFlight == 0, "the onboarding report's answer");

        // Every operation of the catalogue went out from the client's own builders and was read by the server's
        // readers, which read only the catalogue's fields (a reader reading another would have failed with a 500).
        var root = BackendSettings.Current.ApiRoot;
        var sent = _http.Sent.Where(s => s.StartsWith(root, StringComparison.Ordinal)).Select(s => s[root.Length..].Split('?', ' ')[0]).ToHashSet();
        Assert.Equal(ApiOperations.All.Select(o => o.Path).Order(), sent.Order());

        Assert.DoesNotContain(api.ErrorLogs.logs, l => l.code is 400 or 401 or 500);
        Assert.Subset(new HashSet<string>(results), new HashSet<string>
        {
            "unlocked", "paid Refused", "liked", "commented True", "contact True", "event True", "loading True", "fields",
            "info success", "photo True", "options ", "like 1", "meta 1 1", "comments Lovely story", "progress s1:1/2/3 Mia", "time Utc",
            "amounts True", "link code", "claim error: ProtocolError", "balances True", "likes 1",
        });
    }

    [Fact]
    public async Task Balances_converge_with_every_change_applied_once_through_an_outage_and_a_lost_answer()
    {
        var api = StartClient();
        Assert.Equal((30, 3), (PlayerData.Gems, PlayerData.Keys));
        Assert.NotEqual("", PlayerToken.Current);

        Do(() =>
        {
            Report("WHEEL", 10);
            Report("DECISION", -5);
        });
        Assert.Equal(35, PlayerData.Gems);

        // The server goes away: a spend is kept locally and queued.
        var port = _server!.Port;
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
