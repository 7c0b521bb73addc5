using Nimbara.Engine;
using Nimbara.StoryKit.Generation.Stories;

namespace Nimbara.Game.Tests.Shell;

/// <summary>
/// The info sheet, the preview card and the settings screen of the game's own home page against the real server
/// with the sample library: likes counted by the server, a refused like taken back, Play into the story, the
/// tester's editions, and the language changed from the settings screen.
/// </summary>
[Collection(GameServicesCollection.Name)]
public sealed class StoryInfoServerTests : IAsyncLifetime
{
    private readonly StartupHarness _h = new() { RealHome = true };

    public Task InitializeAsync() => _h.StartServerAsync();

    public async Task DisposeAsync()
    {
        APIManager.IsTester = false;
        StoryManager.IsAlphaMode = false;
        await _h.DisposeAsync();
    }

    private string ActiveScene => _h.Host.Runtime.ActiveScene?.Name ?? "";

    /// <summary>A first start (into the default story), then a second one to the home page.</summary>
    private void ToHome()
    {
        _h.StartGame();
        _h.RunUntil(() => ActiveScene == StoryScreen.SceneName, "the default story");
        _h.StartGame();
        _h.RunUntil(() => HomePage.Instance is { IsSetUp: true }, "the home page set up");
        _h.Host.RunFrames(2);
    }

    private StoryInfo OpenSheet()
    {
        // The first row on the page, whatever the language, holds the flagship story.
        var tile = HomePage.Instance!.content.Children.Select(n => n.GetComponent<StoryList>()).OfType<StoryList>()
            .First(r => r.Node.ActiveSelf).Icons.Single(i => i.storyID == StarlightAtelier.Id);
        Assert.True(_h.Host.Tap(tile.Node));
        _h.RunUntil(() => StoryInfo.Instance!.likeCountsTxt.Node.ActiveSelf, "the likes from the server");
        _h.Host.Advance(0.4);
        return StoryInfo.Instance!;
    }

    private void CloseSheet()
    {
        _h.Host.Key(Engine.Input.Key.Escape);
        _h.Host.Advance(0.4);
    }

    private Engine.Node Shown(string panel) => HomeFixture.ShownButton(_h.Host, panel);

    [Fact]
    public void The_sheet_shows_the_server_likes_a_like_is_counted_there_a_refused_one_is_taken_back_and_Play_enters_the_story()
    {
        ToHome();
        var sheet = OpenSheet();
        Assert.Equal("0", sheet.likeCountsTxt.Content);

        // Refused: the heart and the count go back once the answer comes.
        _h.Answer = path => path.EndsWith("/mark-like", StringComparison.Ordinal) ? ScriptedHttp.Refused : null;
        Assert.True(_h.Host.Tap("StoryInfo/Sheet/LikeButton"));
        _h.RunUntil(() => sheet.likeBtn.Interactable, "the refused like's answer");
        Assert.Equal("0", sheet.likeCountsTxt.Content);
        Assert.False(sheet.HasLiked);

        _h.Answer = _ => null;
        Assert.True(_h.Host.Tap("StoryInfo/Sheet/LikeButton"));
        _h.RunUntil(() => sheet.likeBtn.Interactable, "the like's answer");
        Assert.True(sheet.HasLiked);

        // Shown again, the sheet asks the server, which counted the like.
        CloseSheet();
        sheet = OpenSheet();
        Assert.Equal("1", sheet.likeCountsTxt.Content);
        _h.RunUntil(() => sheet.HasLiked, "the like status");

        Assert.True(_h.Host.Tap(Shown("StoryInfo/Sheet")));
        _h.Host.Advance(0.4);
        var chapters = StoryManager.Stories.Get(StarlightAtelier.Id)!.allEpisodeIDs.Count;
        Assert.Equal($"Chapter 1/{chapters}", StoryPreview.Instance!.progressTxt.Content);
        Assert.True(_h.Host.Tap(Shown("StoryPreview/Card")));
        _h.RunUntil(() => ActiveScene == StoryScreen.SceneName && StoryManager.Instance is { EpisodesStarted: > 0 }, "the story");
        Assert.Equal(StarlightAtelier.Id, AppData.StoryKey(StoryManager.storyID));
    }

    [Fact]
    public void A_chapter_waiting_on_its_timer_opens_the_unlock_popup_and_paid_there_it_counts_as_reached_before_the_story_loads()
    {
        ToHome();
        // The third chapter of the first story waits a minute and a half, or a key.
        var progress = PlayerData.GetStoryProgress(StarlightAtelier.Id);
        progress.episodeNum = 2;
        progress.sceneNum = progress.dialogueNum = 0;
        progress.highestEpisodeNum = 1;
        progress.SetChapterCompleteTime(_h.App.ServerTime);
        PlayerData.SaveStory(StarlightAtelier.Id, progress);
        var keys = PlayerData.Keys;
        Assert.True(keys >= 1);

        OpenSheet();
        Assert.True(_h.Host.Tap(Shown("StoryInfo/Sheet")));
        _h.Host.Advance(0.4);
        Assert.Equal("Chapter 2/3", StoryPreview.Instance!.progressTxt.Content);
        Assert.True(_h.Host.Tap(Shown("StoryPreview/Card")));
        _h.Host.Advance(0.4);
        Assert.True(ChapterUnlockPopup.Instance.IsShown);
        Assert.Equal(ShellScenes.Home, ActiveScene);

        var reported = _h.Http.Count("/unlockChapter");
        Assert.True(_h.Host.Tap("KeyContinueButton"));
        _h.RunUntil(() => ActiveScene == StoryScreen.SceneName && StoryManager.Instance is { EpisodesStarted: > 0 }, "the story at its third chapter");
        Assert.Equal(keys - 1, PlayerData.Keys);
        Assert.True(_h.Http.Count("/unlockChapter") > reported);
        var saved = PlayerData.GetStoryProgress(StarlightAtelier.Id);
        Assert.Equal((2, 2), (saved.episodeNum, saved.highestEpisodeNum));
        Assert.False(saved.HasTimeToUnlock());
    }

    [Theory]
    [InlineData("Button1", "/" + StarlightAtelier.Id + "/Story.txt")]
    [InlineData("Button2", "/Live>" + StarlightAtelier.Id + "/Story.txt")]
    public void A_tester_choice_asks_for_the_chosen_editions_document(string button, string document)
    {
        ToHome();
        APIManager.IsTester = true;
        PlayerData.AlphaEnabled = true;
        OpenSheet();
        Assert.True(_h.Host.Tap(Shown("StoryInfo/Sheet")));
        _h.Host.Advance(0.4);
        Assert.True(_h.Host.Tap(Shown("StoryPreview/Card")));
        _h.Host.Advance(0.4);
        var before = _h.Http.Count(document);
        Assert.True(_h.Host.Tap(button));
        _h.RunUntil(() => _h.Http.Count(document) > before, "the edition's document");
        _h.RunUntil(() => ActiveScene == StoryScreen.SceneName, "the story");
        Assert.Equal(button == "Button1", StoryManager.IsAlphaMode);
    }

    [Fact]
    public async Task Previous_from_English_turns_home_and_the_story_to_French_and_closing_sends_the_language()
    {
        ToHome();
        Assert.True(_h.Host.Tap("Footer/Settings"));
        _h.Host.Advance(0.5);
        Assert.True(_h.Host.Tap("LanguageSelector/PreviousButton"));
        Assert.Equal("French", PlayerData.Language);
        _h.Host.RunFrames(2);
        // A row the library names by its own key, in French.
        Assert.Contains("Nouveautés", HomePage.Instance!.content.Children.Select(n => n.GetComponent<StoryList>())
            .OfType<StoryList>().Select(r => r.titleTxt.Content));
        // The footer and the slider's button follow at once, without the page being built again.
        var slider = HomePage.Instance.slider;
        var (shown, word) = slider.playBtn.ActiveSelf ? ("PlayButton", "Jouer") : ("ContinueButton", "Continuer");
        Assert.Equal(("Accueil", "Cadeaux", word), (_h.Host.TextOf("Footer/Home/Label"), _h.Host.TextOf("Footer/Rewards/Label"),
            _h.Host.TextOf("Slider/" + shown + "/Label")));

        // The outside pages open in the browser, and the site has them.
        Assert.True(_h.Host.Tap("PrivacyButton"));
        var page = Assert.Single(_h.Device.OpenedUrls);
        using (var http = new HttpClient())
            Assert.Contains("Privacy Policy", await http.GetStringAsync(new Uri(page)), StringComparison.Ordinal);

        var sent = _h.Http.Count("/updatePlayerData");
        Assert.True(_h.Host.Tap("SettingsScreen/Panel/CloseButton"));
        _h.RunUntil(() => _h.Http.Count("/updatePlayerData") > sent, "the language sent");
        _h.Host.Advance(0.5);

        // The story's top bar has the settings button; back to English there, the line follows once confirmed.
        OpenSheet();
        Assert.True(_h.Host.Tap(Shown("StoryInfo/Sheet")));
        _h.Host.Advance(0.4);
        Assert.True(_h.Host.Tap(Shown("StoryPreview/Card")));
        _h.RunUntil(() => ActiveScene == StoryScreen.SceneName && StoryManager.Instance is { EpisodesStarted: > 0 }, "the story");
        _h.Host.Advance(2);
        var french = _h.Host.VisibleTexts().ToList();
        Assert.True(_h.Host.Tap("SettingsButton"));
        _h.Host.Advance(0.5);
        Assert.True(_h.Host.Tap("LanguageSelector/NextButton"));
        Assert.Equal("English", PlayerData.Language);
        Assert.True(_h.Host.Tap("SettingsScreen/Panel/CloseButton"));
        _h.Host.Advance(0.5);
        Assert.NotEqual(french, _h.Host.VisibleTexts().ToList());
    }
}
