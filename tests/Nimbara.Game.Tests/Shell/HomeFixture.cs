using System.Text.Json.Nodes;
using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Game.Tests.Player;

namespace Nimbara.Game.Tests.Shell;

/// <summary>
/// A home page in the headless host over a small library written in code: stories "a" to "e" with three chapters
/// each, lists built by the test, and services that record what the page asks for instead of leaving it.
/// </summary>
internal sealed class HomeFixture : IDisposable
{
    public TestPlatform Platform { get; } = new TestPlatform().Install();
    public HeadlessHost Host { get; }
    public StoryLibrary Library { get; } = new();
    public StoryLists Lists { get; } = new() { lists = [] };
    public RecordingHomeServices Services { get; }

    public HomeFixture(bool firstOpen = false)
    {
        Host = new HeadlessHost(Platform.Services);
        EngineRuntime.Current = Host.Runtime;
        PlayerData.IsFirstOpen = firstOpen;
        HomePage.reachCount = 0;
        HomePage.tooltipShown = false;
        foreach (var id in new[] { "a", "b", "c", "d", "e" }) AddStory(id, "Story " + id.ToUpperInvariant());
        Services = new RecordingHomeServices(Lists, Library);
        HomeScreen.RegisterScene(Host.Runtime, () => Services);
    }

    public void AddStory(string id, string name, string gist = "A gist.", int chapters = 3)
    {
        var doc = new JsonObject
        {
            ["ID"] = id,
            ["isLive"] = true,
            ["storyName"] = new JsonObject { ["English"] = name, ["German"] = name + " (de)" },
            ["storyGist"] = new JsonObject { ["English"] = gist },
            ["allEpisodeIDs"] = new JsonArray(Enumerable.Range(1, chapters).Select(i => (JsonNode)JsonValue.Create("e" + i)).ToArray()),
            ["assetPath_mobile_homeScreen"] = id + "/cover/home.png",
            ["assetPath_mobile_loadingScreen"] = id + "/cover/loading.png",
        };
        Assert.True(Library.AddStory(id, doc.ToJsonString()), string.Join("; ", Library.Errors));
    }

    /// <summary>A server list; <paramref name="lang"/> gives every story of it those languages.</summary>
    public void AddList(string title, string ids, string key = "", params string[] lang) =>
        Lists.lists!.Add(new StoryLists.StoryList
        {
            title = title,
            t_key = key,
            stories = [.. ids.Select(c => new StoryLists.StoryItem { id = c.ToString(), lang = lang.Length == 0 ? null : [.. lang] })],
        });

    public HomePage Open()
    {
        Host.LoadScene(HomeScreen.SceneName);
        Host.RunFrames(3);
        return HomePage.Instance!;
    }

    /// <summary>The rows on screen from the top: their titles and their tiles' story ids.</summary>
    public List<(string Title, string Stories)> Rows() =>
        [.. HomePage.Instance!.content.Children.Where(n => n.ActiveSelf).Select(n => n.GetComponent<StoryList>()).OfType<StoryList>()
            .Select(r => (r.titleTxt.Content, string.Concat(r.Icons.Select(i => i.storyID))))];

    /// <summary>The rank badges shown on a row's tiles ("-" for a tile without one).</summary>
    public static string Badges(StoryList row) =>
        string.Join(",", row.Icons.Select(i => i.numberImg.Node.ActiveSelf ? i.numberImg.Content : "-"));

    public StoryList Row(string title) => HomePage.Instance!.content.Children.Select(n => n.GetComponent<StoryList>())
        .OfType<StoryList>().Single(r => r.titleTxt.Content == title);

    public string Slides() => string.Concat(HomePage.Instance!.slider.storySlides.Select(s => s.Id));

    public void Dispose()
    {
        foreach (var root in Host.Runtime.PersistentScene.Roots.ToArray()) root.Destroy();
        if (EngineRuntime.Current == Host.Runtime) EngineRuntime.Current = null;
    }
}

/// <summary>Home services that remember the stories opened and the screens asked for.</summary>
internal sealed class RecordingHomeServices(StoryLists lists, StoryLibrary library) : HomeServices
{
    public override StoryLists? StoryLists => lists;
    public override StoryData? GetStory(string storyID) => library.Get(AppData.StoryKey(storyID));
    public List<string> Opened { get; } = [];
    public List<string> Asked { get; } = [];
    public int SettingsReloads { get; private set; }
    public string Disclaimed { get; set; } = "";
    public List<string> Limited { get; } = [];
    public Action? SupportDone { get; private set; }

    public override IReadOnlyList<string> LimitedStories => Limited;
    public override bool HasDisclaimer(string storyID) => Disclaimed.Length > 0 && storyID == Disclaimed;
    public override string DisclaimerText => "Take care.";
    public override void LoadStory(string storyID) => Opened.Add(storyID);
    public override void ReloadServerSettings() => SettingsReloads++;

    public override void ShowSupportPopup(bool newOnly, Action? onDone)
    {
        Asked.Add(newOnly ? "support-new" : "support");
        if (!newOnly) SupportDone = onDone;
        else onDone?.Invoke();
    }

    public override void OpenRewards() => Asked.Add("rewards");
    public override void OpenProfile(Action onClose) => Asked.Add("profile");
    /// <summary>The game's own answer for screens not built yet, in place of recording.</summary>
    public bool Notices { get; set; }

    public override void OpenSettings(Action onClose)
    {
        if (Notices) base.OpenSettings(onClose);
        else Asked.Add("settings");
    }
}
