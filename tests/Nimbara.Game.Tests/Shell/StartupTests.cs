/*
 * Runs the whole start-up of the game against a real server on loopback and checks where it ends:
 * home, a story, the update panel or a popup. Every test sets up the StartupHarness, calls
 * StartGame and then runs frames until a condition holds, because answers arrive over sockets at
 * no fixed frame. Calling StartGame again acts as a restart: the runtime and web client are new,
 * while the store, the cache folder and the server carry over. Failures are staged through Answer,
 * which replaces the server's reply for chosen paths.
 */
using Nimbara.APIData;
using Nimbara.StoryKit.Generation.Stories;

namespace Nimbara.Game.Tests.Shell;

/// <summary>The game starting up against the real server with the sample library, from the loading screen to home.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class StartupTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each one has its own store,
    /// cache and server data; the generated library is shared.
    /// </summary>
    private readonly StartupHarness _h = new();

    public Task InitializeAsync() => _h.StartServerAsync();

    public async Task DisposeAsync() => await _h.DisposeAsync();

    /// <summary>
    /// Taken from the generator, so the expected ids follow the library when stories are added to
    /// it.
    /// </summary>
    private static readonly string[] SampleStories = [.. Nimbara.StoryKit.Generation.SampleLibrary.Stories().Select(s => s.Id)];

    [Fact]
    public void A_first_start_fills_the_library_with_its_pictures_on_a_bar_that_only_moves_on_and_a_second_start_downloads_no_picture_again()
    {
        _h.StartGame();
        _h.RunUntilHome();

        var app = _h.App;
        Assert.Equal(SampleStories.Order(), app.allStories.Keys.Order());
        Assert.True(app.allLoadingDone && app.isInitializationDone && app.isServerTimeSet);
        Assert.Equal(DateTimeKind.Utc, app.ServerTime.Kind);
        Assert.Equal("1.0", _h.Loading!.VersionShown);
        var shown = _h.Loading.ProgressShown;
        // The list equals its sorted copy when no value is lower than the one before it: 0.2, 0.5,
        // 0.5 passes, 0.2, 0.5, 0.4 does not.
        Assert.Equal(shown.Order(), shown);
        Assert.InRange(shown[^1], 0.99f, 1f);
        foreach (var id in SampleStories)
        {
            Assert.True(File.Exists(Path.Combine(_h.Cache, id, "cover", "home_mid.png")), id + " cover");
            Assert.True(StoryData.TryParseMoment(_h.Store.GetString(StoryData.HomeThumbKeyPrefix + id), out _), id + " cover stamp");
            Assert.True(_h.Store.HasKey(StoryData.LoadingKeyPrefix + id), id + " loading stamp");
            Assert.NotNull(StoryManager.Stories.Get(id));
        }
        Assert.True(Translations.IsDocument(_h.Store.GetString(AppData.LocaleKey)));
        Assert.Equal(1, PlayerData.GameOpenCount);
        // Reaching home does not guarantee that these two have arrived, so they are waited for
        // separately.
        _h.RunUntil(() => app.storyDisclaimer is not null && app.allStorySettings is not null, "the disclaimer and chapter settings");
        Assert.True(app.HasDisclaimer(LanternKeeper.Id));
        Assert.True(app.GetChapterSettings(StarlightAtelier.Id, "e3").IsLocked() || app.GetChapterSettings(StarlightAtelier.Id, "ep3").IsLocked());

        // The restart makes a new ScriptedHttp with an empty path list, so the count of .png
        // requests below covers the second start alone.
        _h.StartGame();
        _h.RunUntilHome();
        Assert.Equal(0, _h.Http.Count(".png"));
        Assert.Equal(2, PlayerData.GameOpenCount);
        Assert.Equal(SampleStories.Length, _h.App.allStories.Count);
    }

    [Fact]
    public void A_first_start_goes_from_the_loading_screen_into_the_default_story_and_the_next_start_stays_home()
    {
        // Must be set before StartGame, which reads it when it registers the home scene. The bare
        // marker scene would have no story icons to check.
        _h.RealHome = true;
        _h.StartGame();
        _h.RunUntil(() => _h.Host.Runtime.ActiveScene?.Name == StoryScreen.SceneName, "the default story");
        Assert.Equal(StarlightAtelier.Id, StoryManager.storyID);
        Assert.False(PlayerData.IsFirstOpen);
        // The condition also does work: on each pass it taps the next button if it is showing,
        // which moves the story on until a progress record exists.
        _h.RunUntil(() =>
        {
            if (_h.Host.IsActive("NextButton")) _h.Host.Tap("NextButton");
            return PlayerData.HasStoryProgressData(StarlightAtelier.Id);
        }, "the reading position to be kept");

        _h.StartGame();
        _h.RunUntilHome();
        // Gives a late jump into the story time to happen before the scene is checked.
        _h.RunFor(0.3);
        Assert.Equal(ShellScenes.Home, _h.Host.Runtime.ActiveScene?.Name);
        // The story read is the home page's story too: it is no longer marked new.
        var icons = _h.Host.Runtime.FindComponents<StoryIcon>().Where(i => i.storyID == StarlightAtelier.Id).ToList();
        // Assert.All passes on an empty list, so this makes sure there is something to check.
        Assert.NotEmpty(icons);
        Assert.All(icons, i => Assert.False(i.newFlag.ActiveSelf));
    }

    /// <summary>
    /// German is taken over as it is, while Italian falls back to English. The "?" passed to
    /// Translations.Get is the fallback text, so a missing key would fail the comparison.
    /// </summary>
    [Theory]
    [InlineData("German", "German", "Speichern")]
    [InlineData("Italian", "English", "Save")]
    public void A_new_player_gets_the_device_language_when_the_game_has_it_else_English(string device, string language, string save)
    {
        _h.Device.SystemLanguage = device;
        _h.StartGame();
        _h.RunUntilHome();
        Assert.Equal(language, PlayerData.Language);
        Assert.Equal(save, Translations.Get("Txt.Save", "?"));
    }

    [Fact]
    public void A_published_version_ahead_of_the_game_stops_at_the_update_panel()
    {
        // One step above the 1.0 that the loading screen shows, which is enough to stop the start.
        _h.Answer = path => path.EndsWith("/version.json", StringComparison.Ordinal) ? ScriptedHttp.Text("""{"android":"1.0.1"}""") : null;
        _h.StartGame();
        _h.RunUntil(() => _h.Loading!.UpdatePanelShown, "the update panel");
        // Keeps running after the panel appears, so that a start-up which carried on behind it
        // would be caught by the checks on home and the story lists.
        _h.RunFor(0.5);
        Assert.Equal("update", _h.App.StoppedAt);
        Assert.Equal(0, _h.HomeOpened);
        Assert.Equal(0, _h.Http.Count("/getStoryLists"));
    }

    [Fact]
    public void A_settings_list_that_cannot_be_had_shows_the_popup_that_quits()
    {
        _h.Answer = path => path.EndsWith("/getGameSettings", StringComparison.Ordinal) ? ScriptedHttp.Refused : null;
        _h.StartGame();
        _h.RunUntil(() => _h.OpenPopups.Count > 0, "the popup");
        var popup = _h.OpenPopups.Single();
        Assert.Equal((AppData.SettingsFailureTitle, AppData.SettingsFailureText, "Close"), (popup.Title, popup.Description, popup.SingleButtonText));
        // The popup comes after five requests for the settings, all refused here without reaching
        // the server.
        Assert.Equal(5, _h.Http.Count("/getGameSettings"));
        popup.PressCloseButton();
        Assert.Equal(1, _h.Device.QuitCount);
        Assert.Equal(0, _h.HomeOpened);
    }

    [Fact]
    public void Lists_that_fail_offer_Retry_and_pressing_it_twice_runs_one_sync_that_reaches_home()
    {
        var failLists = true;
        // Answer is looked up at every request, so changing it later affects the game already
        // running, without a restart.
        _h.Answer = path => failLists && path.EndsWith("/getStoryLists", StringComparison.Ordinal) ? ScriptedHttp.Refused : null;
        _h.StartGame();
        _h.RunUntil(() => _h.OpenPopups.Count > 0, "the Retry popup");
        var popup = _h.OpenPopups.Single();
        Assert.Equal((AppData.NoStoriesTitle, "Retry", false), (popup.Title, popup.SingleButtonText, popup.CloseButtonShown));
        Assert.Equal(1, _h.App.SyncsStarted);

        // An empty answer is no better than none.
        _h.Answer = path => path.EndsWith("/getStoryLists", StringComparison.Ordinal) ? ScriptedHttp.Text("""{"lists":[]}""") : null;
        popup.PressSingleButton();
        _h.RunUntil(() => _h.OpenPopups.Count > 0, "the Retry popup again");
        Assert.Equal(2, _h.App.SyncsStarted);

        failLists = false;
        _h.Answer = _ => null;
        popup = _h.OpenPopups.Single();
        popup.PressSingleButton();
        // Stands in for the second press while the first sync is under way. The count of syncs
        // must go from 2 to 3, not to 4.
        _h.App.DownloadStories(null);
        _h.RunUntilHome();
        Assert.Equal(3, _h.App.SyncsStarted);
        Assert.Equal(1, _h.HomeOpened);
        Assert.Empty(_h.OpenPopups);
    }

    [Fact]
    public void A_backend_that_is_behind_does_not_overwrite_local_progress_and_one_that_is_ahead_moves_it_on()
    {
        _h.StartGame();
        _h.RunUntilHome();
        var api = APIManager.Instance!;
        api.UpdatePlayerProgress(new APIData.ReadingPosition(StarlightAtelier.Id, "", 0, "", 1, "", 2, "", ""));
        api.UpdatePlayerProgress(new APIData.ReadingPosition(MoonlightBakery.Id, "", 1, "", 2, "", 3, "", ""));
        var answered = false;
        // Asks the backend again on each pass until it returns both records, since the restart
        // below proves nothing unless they are stored there.
        _h.RunUntil(() =>
        {
            if (!answered) api.GetStoryProgress(p => answered = p.storyProgress.Count == 2, null);
            return answered;
        }, "the backend to hold both");

        // Written after the backend has its copy and before the restart that merges the two. This
        // story is ahead locally, episode 1 against 0. The next is behind, 0 against 1, although
        // its scene 4 is higher than the backend's 2: the episode decides first.
        PlayerData.SaveStory(StarlightAtelier.Id, new StoryProgress { episodeNum = 1, sceneNum = 0, dialogueNum = 3, highestEpisodeNum = 1 });
        PlayerData.SaveStory(MoonlightBakery.Id, new StoryProgress { episodeNum = 0, sceneNum = 4, dialogueNum = 0 });
        _h.StartGame();
        _h.RunUntilHome();

        var kept = PlayerData.GetStoryProgress(StarlightAtelier.Id);
        Assert.Equal((1, 0, 3, 1), (kept.episodeNum, kept.sceneNum, kept.dialogueNum, kept.highestEpisodeNum));
        var moved = PlayerData.GetStoryProgress(MoonlightBakery.Id);
        Assert.Equal((1, 2, 3), (moved.episodeNum, moved.sceneNum, moved.dialogueNum));
    }

    [Fact]
    public void Translations_that_do_not_read_are_never_kept_and_a_stored_copy_that_does_not_read_is_dropped()
    {
        // JSON cut off in the middle of an entry, used both as a server answer and as a stored
        // copy.
        const string broken = "{\"translations\": [ {\"key\": ";
        _h.Answer = path => path.EndsWith("/locale.json", StringComparison.Ordinal) ? ScriptedHttp.Text(broken) : null;
        _h.StartGame();
        _h.RunUntilHome();
        Assert.False(_h.Store.HasKey(AppData.LocaleKey));

        _h.Answer = _ => null;
        // Plants the unreadable copy directly in the store, which the next start finds; the server
        // answers normally again by then.
        _h.Store.SetString(AppData.LocaleKey, broken);
        _h.StartGame();
        _h.RunUntilHome();
        // Home may open before the new translations are stored, so the replacement is waited for.
        _h.RunUntil(() => Translations.IsDocument(_h.Store.GetString(AppData.LocaleKey)), "the published translations");
        Assert.Equal("Speichern", Translations.Get("Txt.Save", "?", "German"));
    }

    [Fact]
    public void A_story_asked_for_by_the_host_opens_after_start_up_in_place_of_home()
    {
        // Options are handed to the start-up scene inside StartGame, so they have to be set before
        // it.
        _h.Options = new StartupOptions { StoryToOpen = MoonlightBakery.Id };
        _h.StartGame();
        _h.RunUntil(() => _h.Host.Runtime.ActiveScene?.Name == StoryScreen.SceneName, "the story screen");
        Assert.Equal(0, _h.HomeOpened);
        Assert.Equal(MoonlightBakery.Id, StoryManager.storyID);
        // Opening the story this way also puts it at the front of the recently played list.
        Assert.Equal(MoonlightBakery.Id, PlayerData.LastPlayedStories[0]);
    }
}
