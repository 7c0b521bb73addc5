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

    /// <summary>From a tile to the story: the sheet's Play or Continue, then the preview card's.</summary>
    public void PlayFromTile(string storyID)
    {
        Assert.True(Host.Tap("Story_" + storyID));
        Host.Advance(0.4);
        Assert.True(Host.Tap(ShownButton("StoryInfo/Sheet")));
        Host.Advance(0.4);
        Assert.True(Host.Tap(ShownButton("StoryPreview/Card")));
        Host.Advance(0.1);
    }

    /// <summary>The Play or Continue button that is shown under a panel.</summary>
    public Node ShownButton(string panel) => ShownButton(Host, panel);

    public static Node ShownButton(HeadlessHost host, string panel) =>
        host.Get(panel + "/PlayButton") is { ActiveSelf: true } play ? play : host.Get(panel + "/ContinueButton");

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
    public override void LoadStory(string storyID)
    {
        Opened.Add(storyID);
        Asked.Add("load " + storyID);
    }
    public override void ReloadServerSettings() => SettingsReloads++;

    public override void ShowSupportPopup(bool newOnly, Action? onDone)
    {
        Asked.Add(newOnly ? "support-new" : "support");
        if (!newOnly) SupportDone = onDone;
        else onDone?.Invoke();
    }

    // The backend and the screens of the sheet and the card, as a test sets them.
    public StoryMeta? Meta { get; set; } = new() { likes = 41, comments = 12345 };
    public int LikeStatus { get; set; }
    /// <summary>Likes sent and not yet answered: the test answers each (true: the backend took it).</summary>
    public Queue<(int Like, Action<bool> Answer)> Likes { get; } = new();
    public Dictionary<string, ChapterSettings> Chapters { get; } = [];
    public DateTime Now { get; set; } = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
    public Action? Unlock { get; private set; }
    public bool Finished { get; set; }
    public bool Tester { get; set; }
    public List<string> Downloads { get; } = [];

    public override void FetchStoryMeta(string storyID, Action<StoryMeta?> onDone) => onDone(Meta);
    public override void FetchLikeStatus(string storyID, Action<int> onDone) => onDone(LikeStatus);
    public override void LikeStory(string storyID, int like, Action<bool> onDone) => Likes.Enqueue((like, onDone));
    public override ChapterSettings GetChapterSettings(string storyID, string chapterID) => Chapters.GetValueOrDefault(chapterID) ?? new ChapterSettings();
    public override DateTime ServerTime => Now;
    public override bool IsStoryFinished(string storyID) => Finished;
    public override bool TesterEditions => Tester;

    public override void ShowChapterUnlock(string storyID, ChapterSettings cs, DateTime unlockAt, Action onUnlocked)
    {
        Asked.Add("unlock " + storyID);
        Unlock = onUnlocked;
    }

    public override void UnlockChapter(string storyID, int episode) => Asked.Add($"unlocked {storyID} {episode}");
    public override void ShowStoryFinished(Action onClose) => Asked.Add("finished");
    public override void OpenComments(string storyID) => Asked.Add("comments " + storyID);

    public override void DownloadStoryData(string storyID, Action<StoryData> onSuccess, Action<string> onError)
    {
        Downloads.Add(storyID);
        onError("error: No network");
    }

    public override void OpenRewards() => Asked.Add("rewards");
    /// <summary>The game's own screens (or its notice for one not built yet), in place of recording.</summary>
    public bool Notices { get; set; }

    public override void OpenProfile(Action onClose)
    {
        if (Notices) base.OpenProfile(onClose);
        else Asked.Add("profile");
    }

    public override void OpenSettings(Action onClose)
    {
        if (Notices) base.OpenSettings(onClose);
        else Asked.Add("settings");
    }
}
