/*
 * Plays the introduction with documents of different shapes and checks how its pictures are
 * cached. Serve or a custom Answer has to be set before StartGame, because the document and
 * pictures are requested during the start. The tests then wait on OnBoardingScreen.Instance, tap
 * through pages, reward and home, and compare the screen, the request counts and the files in the
 * cache folder.
 */
using Nimbara.Engine.Platform;
using Nimbara.Game.Tests.Shell;

namespace Nimbara.Game.Tests.Onboarding;

/// <summary>The introduction as other documents shape it, and its pictures' cache, on the real server and web client.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class OnboardingDocumentTests : IAsyncLifetime
{
    private readonly StartupHarness _h = new() { RealHome = true, Options = new StartupOptions { Onboarding = new GameOnboarding() } };

    public Task InitializeAsync() => _h.StartServerAsync();

    public async Task DisposeAsync() => await _h.DisposeAsync();

    /// <summary>
    /// Usable only while the introduction is on screen; the waits test Instance for null
    /// themselves.
    /// </summary>
    private OnBoardingScreen Screen => OnBoardingScreen.Instance!;

    /// <summary>
    /// Replaces just the introduction's document; null leaves a request to the real server.
    /// </summary>
    private void Serve(string document) =>
        _h.Answer = path => path.EndsWith("obv3.json", StringComparison.Ordinal) ? ScriptedHttp.Text(document) : null;

    [Fact]
    public void Two_pages_without_a_question_lead_to_the_reward_and_then_home_with_no_story_chosen_and_idling_shows_the_hand()
    {
        // The document has neither categories nor a showChoice entry, so the reward follows the
        // last page directly. Only the second page names a background.
        Serve("""
            {"isAllowed":true,"texts":{"en":{"dialogues":[{"txt":"One","bg":""},{"txt":"Two","bg":"page2.png"}]}}}
            """);
        _h.StartGame();
        _h.RunUntil(() => OnBoardingScreen.Instance is { NextActive: true } s && s.narration.ShownText == "One", "page 1");
        Assert.False(Screen.hand.ActiveInHierarchy);
        // Half a second beyond the idle limit, so the check does not sit on the boundary.
        _h.Host.Advance(OnBoardingScreen.IdleHintSeconds + 0.5);
        Assert.True(Screen.hand.ActiveInHierarchy, "the hand after ten seconds without a touch");
        Assert.True(_h.Host.Tap("NextButton"));
        Assert.False(Screen.hand.ActiveInHierarchy, "a touch hides the hand");
        _h.RunUntil(() => Screen.NextActive && Screen.narration.ShownText == "Two", "page 2");
        // Page 2 names a picture, so the layer now in use must have received its texture.
        Assert.NotNull(Screen.bgLayers[Screen.currentImgIndex].Texture);
        Assert.True(_h.Host.Tap("NextButton"));
        _h.RunUntil(() => Screen.rewardPopup.ActiveInHierarchy, "the reward popup");
        Assert.False(Screen.categoryPanel.Node.ActiveInHierarchy);
        _h.Host.Advance(0.4);
        Assert.True(_h.Host.Tap("CollectButton"));
        _h.RunUntilHome();
        Assert.Equal("", PlayerData.DefaultStoryWithCategory);
        // Waiting on after the arrival shows that home is not left again for a story.
        _h.RunFor(0.5);
        Assert.Equal(ShellScenes.Home, _h.Host.Runtime.ActiveScene?.Name);
    }

    [Fact]
    public void The_settings_screen_plays_the_introduction_again_over_home_and_home_stays()
    {
        Serve("""
            {"isAllowed":true,"texts":{"en":{"dialogues":[{"txt":"One","bg":""}]}}}
            """);
        _h.StartGame();
        _h.RunUntil(() => OnBoardingScreen.Instance is { NextActive: true } s && s.narration.ShownText == "One", "page 1");
        Assert.True(_h.Host.Tap("NextButton"));
        _h.RunUntil(() => Screen.rewardPopup.ActiveInHierarchy, "the reward popup");
        _h.Host.Advance(0.4);
        Assert.True(_h.Host.Tap("CollectButton"));
        _h.RunUntilHome();
        // The first screen must be gone before the replay; otherwise the later wait for page 1
        // could be met by the old instance.
        _h.RunUntil(() => OnBoardingScreen.Instance is null, "the first introduction gone");

        Settings.Show();
        _h.Host.Advance(0.5);
        Assert.True(_h.Host.Tap("IntroductionButton"));
        _h.RunUntil(() => OnBoardingScreen.Instance is { NextActive: true } s && s.narration.ShownText == "One", "page 1 again");
        // Starting the introduction closes the settings screen that launched it.
        Assert.False(Settings.Instance!.IsOpen);
        Assert.True(_h.Host.Tap("NextButton"));
        _h.RunUntil(() => Screen.rewardPopup.ActiveInHierarchy, "the reward popup again");
        _h.Host.Advance(0.4);
        Assert.True(_h.Host.Tap("CollectButton"));
        _h.RunUntil(() => OnBoardingScreen.Instance is null, "the introduction removed");
        // The replay runs over home, so collecting the reward only removes the introduction and
        // the active scene stays.
        Assert.Equal(ShellScenes.Home, _h.Host.Runtime.ActiveScene?.Name);
    }

    [Fact]
    public void A_player_whose_language_entry_is_empty_reads_the_english_set_and_without_pages_the_question_comes_first()
    {
        // The device language has to be set before the start, which takes the player's language
        // from it.
        _h.Device.SystemLanguage = "Portuguese";
        Serve("""
            {"isAllowed":true,"showChoice":true,"texts":{
              "pt":{"dialogues":[],"categoryTxt":"","catOptions":[]},
              "en":{"categoryTxt":"Which?","catOptions":[{"cat":"Mystery","story":"lantern-keeper"}]}}}
            """);
        _h.StartGame();
        // Both conditions are needed: the option has to exist, and the panel must have finished
        // building its list.
        _h.RunUntil(() => OnBoardingScreen.Instance is { categoryPanel.allOptions.Count: 1, categoryPanel.isCreatingOptions: false }, "the question");
        Assert.Equal("Portuguese", PlayerData.Language);
        Assert.Equal("Which?", Screen.categoryPanel.ShownText);
        // The Portuguese entry exists but is empty, so the English one is used. That one has no
        // dialogues, so the narration stays hidden.
        Assert.False(Screen.narration.IsVisible);
    }

    [Fact]
    public void Pictures_are_kept_only_once_they_decode_and_a_damaged_cached_copy_is_fetched_again()
    {
        var damagedOnce = true;
        _h.Answer = path =>
        {
            // The flag lets only the first request for this picture fail; it gets a web page in
            // place of an image, and the next request passes to the server.
            if (!path.EndsWith("/img/page1_mid.png", StringComparison.Ordinal) || !damagedOnce) return null;
            damagedOnce = false;
            return ScriptedHttp.Text("<html>busy</html>");
        };
        _h.StartGame();
        _h.RunUntil(() => OnBoardingScreen.Instance is { disclaimerPanel.IsVisible: true }, "the introduction");
        var page1 = Path.Combine(_h.Cache, "OnBoard", "page1_mid.png");
        // One request brought the unusable answer and the second the picture, so the bad bytes
        // were not kept as the cached file.
        Assert.Equal(2, _h.Http.Count("/img/page1_mid.png"));
        Assert.True(PictureCheck.IsComplete(File.ReadAllBytes(page1)));

        // The next start reads the cache (the document is no newer than the player's last look); a copy that no
        // longer decodes is downloaded again, a good one is not.
        _h.Store.SetString(OnBoardingScreen.SeenAtKey, "2026-12-20T00:00:00Z");
        _h.Store.SetInt(PlayerKeys.FirstOpen, 1);
        var page2 = Path.Combine(_h.Cache, "OnBoard", "page2_mid.png");
        // Keeping the first 100 bytes leaves a file that exists and still begins like a picture,
        // so finding it is not enough; it has to be checked as a whole.
        File.WriteAllBytes(page2, File.ReadAllBytes(page2)[..100]);
        _h.StartGame();
        _h.RunUntil(() => OnBoardingScreen.Instance is { disclaimerPanel.IsVisible: true }, "the introduction again");
        // The restarted game counts its own requests.
        Assert.Equal(0, _h.Http.Count("/img/page1_mid.png"));
        Assert.Equal(1, _h.Http.Count("/img/page2_mid.png"));
        // The download must also have replaced the shortened file on disk.
        Assert.True(PictureCheck.IsComplete(File.ReadAllBytes(page2)));
    }

    /// <summary>
    /// "_mid" goes in before the last extension only, so "a.b.png" becomes "a.b_mid.png", and
    /// subfolders are kept. Paths that are empty, rooted or climb out give null: "a/../../b.png"
    /// enters one folder but leaves two.
    /// </summary>
    [Theory]
    [InlineData("page1.png", "OnBoard/page1_mid.png")]
    [InlineData("sub/dir/a.b.png", "OnBoard/sub/dir/a.b_mid.png")]
    [InlineData("../settings.json", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("a/../../b.png", null)]
    [InlineData("", null)]
    public void A_picture_path_from_the_document_is_kept_inside_the_introductions_folder(string path, string? expected)
    {
        _h.StartGame();
        Assert.Equal(expected, OnboardingPictures.CachePath(path));
    }
}
