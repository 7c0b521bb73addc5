using Nimbara.StoryKit.Generation.Stories;

namespace Nimbara.Game.Tests.Shell;

/// <summary>
/// The game's own home page after start-up against the real server with the sample library: rows, badges and
/// "My Stories" once a story was read, a story opened from a row and left again, and the tester panel.
/// </summary>
[Collection(GameServicesCollection.Name)]
public sealed class HomeStartupTests : IAsyncLifetime
{
    private readonly StartupHarness _h = new() { RealHome = true };

    public Task InitializeAsync() => _h.StartServerAsync();

    public async Task DisposeAsync() => await _h.DisposeAsync();

    private string ActiveScene => _h.Host.Runtime.ActiveScene?.Name ?? "";

    private void StartToHome()
    {
        _h.StartGame();
        _h.RunUntil(() => HomePage.Instance is { IsSetUp: true }, "the home page set up");
        _h.Host.RunFrames(2);
    }

    private List<string> RowTitles() =>
        [.. HomePage.Instance!.content.Children.Where(n => n.ActiveSelf).Select(n => n.GetComponent<StoryList>()?.titleTxt.Content).OfType<string>()];

    /// <summary>Scrolls the page, slowly enough to stop where it is let go, until the tile is in the middle of it.</summary>
    private void ScrollTo(Engine.Node tile)
    {
        for (var i = 0; i < 10; i++)
        {
            var off = _h.Host.ScreenRect("Scroll").Center.Y - _h.Host.ScreenRect(tile).Center.Y;
            if (Math.Abs(off) < 200) return;
            _h.Host.Drag("Scroll", new System.Numerics.Vector2(0, Math.Clamp(off, -1200, 1200)), seconds: 1.5f, steps: 30);
            _h.Host.Advance(1);
        }
    }

    /// <summary>A tap on a tile, then Play or Continue on the info sheet and on the preview card.</summary>
    private void PlayFrom(Engine.Node tile)
    {
        ScrollTo(tile);
        Assert.True(_h.Host.Tap(tile));
        _h.Host.Advance(0.4);
        Assert.True(_h.Host.Tap(Shown("StoryInfo/Sheet")));
        _h.Host.Advance(0.4);
        Assert.True(_h.Host.Tap(Shown("StoryPreview/Card")));
    }

    private Engine.Node Shown(string panel) => HomeFixture.ShownButton(_h.Host, panel);

    private StoryList Row(string title) => HomePage.Instance!.content.Children.Select(n => n.GetComponent<StoryList>())
        .OfType<StoryList>().Single(r => r.titleTxt.Content == title);

    [Fact]
    public void A_second_start_reaches_home_with_the_rows_in_order_and_a_story_opened_from_a_row_comes_back_home()
    {
        // The first start reads the library's default story.
        _h.StartGame();
        _h.RunUntil(() => ActiveScene == StoryScreen.SceneName, "the default story");

        StartToHome();

        // The server's lists from the last to the first, "My Stories" right after the recommended row.
        Assert.Equal(["Trending", "Recommended", "My Stories", "New Arrivals", "Love Stories", "Mystery and Magic", "All Stories"], RowTitles());
        Assert.Equal(StarlightAtelier.Id, string.Concat(Row("My Stories").Icons.Select(i => i.storyID)));
        Assert.Equal("1,2,3,4,5,6", HomeFixture.Badges(Row("Trending")));
        Assert.Equal([StarlightAtelier.Id, SummerTides.Id, LanternKeeper.Id, NightTrain.Id, TheUnderstudy.Id, StarCartographer.Id],
            Row("Trending").Icons.Select(i => i.storyID));
        Assert.True(Row("Recommended").hotIconGo.ActiveSelf);
        Assert.Equal("-,-,-,-,-", HomeFixture.Badges(Row("Recommended")));
        Assert.Equal([StarlightAtelier.Id], HomePage.Instance!.slider.storySlides.Select(s => s.Id));
        Assert.Equal("The Moonlight Bake...", Row("Recommended").Icons.Single(i => i.storyID == MoonlightBakery.Id).nameTxt.Content);

        // Down the page to a lower row, then a tap on a tile there.
        PlayFrom(Row("Recommended").Icons.Single(i => i.storyID == PaperHearts.Id).Node);
        _h.RunUntil(() => ActiveScene == StoryScreen.SceneName && StoryManager.Instance is { EpisodesStarted: > 0 }, "the story from the row");
        Assert.Equal(PaperHearts.Id, AppData.StoryKey(StoryManager.storyID));

        StoryPlayer.Instance!.BackToHomePage();
        _h.RunUntil(() => ActiveScene == ShellScenes.Home && HomePage.Instance is { IsSetUp: true }, "home again");
        _h.Host.RunFrames(2);
        Assert.Equal([PaperHearts.Id, StarlightAtelier.Id], Row("My Stories").Icons.Select(i => i.storyID));
        Assert.Equal(2, HomePage.reachCount - _reachBefore);
    }

    private readonly int _reachBefore = HomePage.reachCount;

    [Fact]
    public async Task The_tester_panel_is_there_only_once_the_operator_makes_the_player_a_tester()
    {
        _h.StartGame();
        _h.RunUntil(() => ActiveScene == StoryScreen.SceneName && StoryManager.Instance is { EpisodesStarted: > 0 }, "the default story");
        Assert.Null(_h.Host.Find("TesterPanel"));
        var player = APIManager.Instance!.PlayerID;

        // The operator's command line, on the store the running server uses.
        var id = player.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(0, await Nimbara.Server.Program.Main(["--content", StartupHarness.LibraryFolder, "--data", Path.Combine(_h.Folder, "data"), "tester", id, "on"]));

        StartToHome();
        Assert.True(PlayerData.IsTester);
        PlayFrom(Row("My Stories").Icons[0].Node);
        _h.RunUntil(() => ActiveScene == StoryScreen.SceneName && StoryManager.Instance is { EpisodesStarted: > 0 }, "the story");
        Assert.NotNull(_h.Host.Find("TesterPanel")?.GetComponent<TesterPanel>());
    }
}
