using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;
using Nimbara.Game.Tests.Player;

namespace Nimbara.Game.Tests.Backend;

/// <summary>
/// A running engine with the backend client on a scripted transport and a manual clock. Registration answers
/// success for player 7 unless the test's handler says otherwise.
/// </summary>
internal sealed class BackendHarness : IDisposable
{
    public const string Site = "http://127.0.0.1:9";
    public const string RegistrationAnswer = "{\"status\":\"success\",\"id\":7,\"gems\":20,\"keys\":3,\"code\":\"INV7\",\"tester\":false,\"name\":\"Ann\",\"bio\":\"hi\",\"cover\":2,\"country\":\"DE\",\"token\":\"tok-7\"}";

    public FakeHttp Http { get; } = new();
    public TestPlatform Platform { get; }
    public EngineRuntime Runtime { get; }
    public APIManager Api { get; private set; } = null!;
    public List<string> Popups { get; } = [];

    public BackendHarness(MemoryKeyValueStore? store = null, MemoryFileStore? files = null, Func<HttpRequest, HttpResponse?>? handler = null, bool start = true,
        Func<IHttpClient, TestPlatform>? platform = null)
    {
        Platform = (platform?.Invoke(Http) ?? new TestPlatform(Http, store, files)).Install();
        Runtime = new EngineRuntime(Platform.Services);
        EngineRuntime.Current = Runtime;
        Http.Runtime = Runtime;
        Http.Handler = handler ?? DefaultHandler;
        BackendSettings.Current = BackendSettings.ForSite(Site);
        if (start) StartClient();
    }

    /// <summary>Answers registration with player 7 and every other request with "{}".</summary>
    public static HttpResponse? DefaultHandler(HttpRequest request) =>
        FakeHttp.PathOf(request) == "registerPlayer" ? FakeHttp.Ok(RegistrationAnswer) : FakeHttp.Ok("{}");

    /// <summary>Makes this harness's services and engine the current ones again (after another harness ran).</summary>
    public void Activate()
    {
        Nimbara.Platform.GameServices.Services = Platform.Services;
        EngineRuntime.Current = Runtime;
    }

    public void StartClient()
    {
        var node = Runtime.PersistentScene.CreateRoot("APIManager");
        Api = node.AddComponent<APIManager>();
        Runtime.Tick(0);
    }

    /// <summary>Moves the manual clock on in frames of 50 ms.</summary>
    public void Advance(double seconds)
    {
        var frames = (int)Math.Round(seconds / 0.05);
        for (var i = 0; i < frames; i++) Runtime.Tick(0.05);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Runtime.Tick(0);
    }

    public GenericPopup? PopupLayer => GenericPopup.Instance is { IsDestroyed: false } p && p.Runtime == Runtime ? p : null;

    public IReadOnlyList<Popup> OpenPopups => PopupLayer?.AllPopups ?? [];

    /// <summary>Stops the client the way a quit does: its objects go, its stores stay.</summary>
    public void StopClient()
    {
        foreach (var root in Runtime.PersistentScene.Roots.ToArray()) root.Destroy();
    }

    public void Dispose()
    {
        StopClient();
        if (EngineRuntime.Current == Runtime) EngineRuntime.Current = null;
    }

    public static List<string> Names(HttpRequest r) => r.Form!.Select(p => p.Key).ToList();

    public static string Field(HttpRequest r, string name) => r.Form!.Single(p => p.Key == name).Value;
}
