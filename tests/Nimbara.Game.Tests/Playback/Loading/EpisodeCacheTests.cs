/*
 * Opens stories through the loader against a real server and checks what is requested, what lands
 * in the cache folder and what the player gets. The harness writes the content, records request
 * paths and can make chosen ones fail; StartGame acts as a restart that keeps the cache but begins
 * with a new recorder and manager. Open waits until an episode has started, so tests in which none
 * can start load the scene themselves and wait for an error. Failures of single assets are listed
 * in FailedAssets while the episode still starts; failures of documents stop it.
 */
namespace Nimbara.Game.Tests.Playback.Loading;

/// <summary>Opening episodes against the real server: the cache fills, is used again, and bad assets never stop play.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class EpisodeCacheTests
{
    /// <summary>
    /// Cache files carry this quality suffix on the default test device, while paths in the story
    /// data stay without it: "s1/ava/dress0.png" is stored as "s1/ava/dress0_mid.png".
    /// </summary>
    private static readonly string Mid = "_mid.png";

    [Fact]
    public async Task A_fresh_open_fills_the_cache_and_a_second_open_downloads_nothing()
    {
        await using var h = new LoaderHarness(LoaderHarness.TwoEpisodes());
        await h.StartAsync();
        var m = h.Open();

        Assert.Empty(m.FailedAssets);
        // The document is read on opening and once more as the episode's download starts.
        Assert.Equal(2, h.Http.Count("/Live>s1/e1/Data.txt"));
        Assert.Equal(0, h.Http.Count("/Live>s1/e2/Data.txt"));
        // Main character's wardrobe, Maya's (she speaks), both of Leo's looks, both scene backgrounds and the sounds.
        foreach (var asset in new[] { "s1/ava/dress0", "s1/ava/face2", "s1/maya/face1", "s1/leo/v1face1", "s1/bg/e0s1" })
            Assert.True(File.Exists(Path.Combine(h.Cache, asset + Mid)), asset);
        // The server offers both qualities, so a missing low file shows that just the chosen one
        // was fetched.
        Assert.False(File.Exists(Path.Combine(h.Cache, "s1/ava/dress0_low.png")));
        // This background belongs to the second episode, which must not be loaded ahead.
        Assert.False(File.Exists(Path.Combine(h.Cache, "s1/bg/e1s0" + Mid)));
        Assert.True(File.Exists(Path.Combine(h.Cache, "s1/sounds/s1.mp3")));
        Assert.NotNull(m.storyData.audioClips[1].audioClip);
        Assert.Equal("s1/ava/dress0.png", m.storyData.characterDatas[0].DressData[0].makeUpImage);
        Assert.Equal("s1/bg/e0s0.png", m.storyData.episodeDatas[0].allSceneData[0].background_staticTexture);
        Assert.InRange(h.Http.MostInFlight, 1, 40);

        // The restart keeps the cache folder but replaces the recorder, so what is counted below
        // belongs to the second game.
        h.StartGame();
        h.Http.Urls.Clear();
        var again = h.Open();
        Assert.Equal(0, again.AssetRequests);
        // Documents are requested again even with a full cache; the pictures and sounds are not.
        Assert.Equal(["/FileUpload/uploads/Live>s1/Story.txt", "/FileUpload/uploads/Live>s1/e1/Data.txt", "/FileUpload/uploads/Live>s1/e1/Data.txt"],
            h.Http.Urls.ToArray());
        Assert.NotNull(again.storyPlayer!.sceneBackgroundImg.Texture);
    }

    [Fact]
    public async Task A_missing_picture_is_tried_four_times_reported_and_the_story_plays_on()
    {
        await using var h = new LoaderHarness(LoaderHarness.TwoEpisodes());
        // Leaves the picture out in both qualities, so the server itself answers with an error,
        // unlike Fail, which stops a request before it is sent.
        await h.StartAsync(leaveOut: a => a == "s1/ava/hair1.png");
        var m = h.Open();

        // One first try and three repeats; the recorder logs each of them.
        Assert.Equal(4, h.Http.Count("/s1/ava/hair1" + Mid));
        Assert.Equal(["s1/ava/hair1.png: ProtocolError"], m.FailedAssets);
        Assert.Equal(1, m.EpisodesStarted);
        Assert.False(File.Exists(Path.Combine(h.Cache, "s1/ava/hair1" + Mid)));
    }

    [Fact]
    public async Task A_failing_sound_leaves_no_cache_file_and_is_asked_for_again_next_time()
    {
        await using var h = new LoaderHarness(LoaderHarness.TwoEpisodes());
        await h.StartAsync();
        // Applies to this game's recorder only; the failing request is still logged, but ends in a
        // connection error.
        h.Http.Fail = p => p.EndsWith("/s1.mp3", StringComparison.Ordinal);
        var m = h.Open();
        Assert.Null(m.storyData.audioClips[1].audioClip);
        Assert.NotNull(m.storyData.audioClips[0].audioClip);
        Assert.False(File.Exists(Path.Combine(h.Cache, "s1/sounds/s1.mp3")));

        h.StartGame();
        h.Open();
        // The new recorder has an empty log and no Fail rule, so the single request is the second
        // game's, and it succeeds.
        Assert.Equal(1, h.Http.Count("/s1.mp3"));
        Assert.True(File.Exists(Path.Combine(h.Cache, "s1/sounds/s1.mp3")));
    }

    [Theory]
    [InlineData("../../outside.png")]
    [InlineData("s1/../../outside.png")]
    [InlineData("/etc/outside.png")]
    public async Task An_asset_path_that_leaves_the_cache_is_refused_without_a_request(string path)
    {
        var story = LoaderHarness.TwoEpisodes();
        // Changes the second scene of the first episode, so the path is met while loading an
        // episode that must still start.
        story.Episodes[0][1]["assetpath_staticTexture"] = path;
        await using var h = new LoaderHarness(story);
        await h.StartAsync();
        var m = h.Open();

        Assert.Contains(m.FailedAssets, f => f.StartsWith(path, StringComparison.Ordinal) && f.Contains("refused", StringComparison.Ordinal));
        Assert.DoesNotContain(h.Http.Urls, u => u.Contains("outside", StringComparison.Ordinal));
        // This is where "s1/../../outside.png" would land: up from s1 to the cache folder, then up
        // again to the harness folder.
        Assert.False(File.Exists(Path.Combine(h.Folder, "outside_mid.png")));
        Assert.Equal(1, m.EpisodesStarted);
    }

    [Theory]
    [InlineData("../s1")]
    [InlineData("a/b")]
    public async Task A_story_id_that_leaves_the_cache_opens_nothing_and_shows_the_error(string id)
    {
        await using var h = new LoaderHarness(LoaderHarness.TwoEpisodes());
        await h.StartAsync();
        h.StartGame();
        StoryManager.storyID = id;
        // Open would time out here, because no episode ever starts; a few frames suffice, as the
        // refusal needs no answer from the server.
        h.Host.LoadScene(StoryScreen.SceneName);
        h.Host.RunFrames(5);
        Assert.Empty(h.Http.Urls);
        Assert.Equal(0, h.Manager!.EpisodesStarted);
        Assert.Contains(h.Manager.FailedAssets, f => f.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Opening_a_later_episode_fetches_only_its_document_and_keeps_placeholders_before_it()
    {
        await using var h = new LoaderHarness(LoaderHarness.TwoEpisodes());
        await h.StartAsync();
        // episodeNum counts from zero, so 1 means the document "e2".
        PlayerData.SaveStory(TestStory.Id, new StoryProgress { episodeNum = 1 });
        var m = h.Open();

        Assert.Equal(0, h.Http.Count("/Live>s1/e1/Data.txt"));
        Assert.Equal(2, h.Http.Count("/Live>s1/e2/Data.txt"));
        Assert.Equal(["e1", "e2"], m.storyData.episodeDatas.Select(e => e.ID));
        // The skipped episode keeps its place with no scenes, so that an episode's number still
        // works as its index in the list.
        Assert.Empty(m.storyData.episodeDatas[0].allSceneData);
        Assert.True(File.Exists(Path.Combine(h.Cache, "s1/bg/e1s0" + Mid)));
    }

    [Fact]
    public async Task Moving_to_the_next_episode_releases_the_pictures_of_earlier_ones_and_keeps_their_files()
    {
        await using var h = new LoaderHarness(LoaderHarness.TwoEpisodes());
        await h.StartAsync();
        var m = h.Open();
        var first = m.storyData.episodeDatas[0].allSceneData[0];
        // Held in a variable because the scene drops its own reference on release, and the test
        // must still see the object disposed.
        var picture = first.BackgroudStaticTextue;
        Assert.NotNull(picture);

        PlayerData.SaveStory(TestStory.Id, new StoryProgress { episodeNum = 1 });
        m.DownloadEpisode(1, null, cleanPrev: true, loadingTimeOffset: 0);
        h.RunUntil(() => m.EpisodesStarted == 2, "the second episode");
        Assert.True(picture!.IsDisposed);
        // Has to be checked before BackgroudStaticTextue is read below, since that property
        // supplies a picture again.
        Assert.Null(first.GetTextureDirectly);
        Assert.True(File.Exists(Path.Combine(h.Cache, "s1/bg/e0s0" + Mid)));
        Assert.NotNull(first.BackgroudStaticTextue);
    }

    [Fact]
    public async Task Never_more_than_six_sounds_are_downloaded_at_once()
    {
        var story = LoaderHarness.TwoEpisodes();
        var sounds = story.StoryDocument["audioClips"]!.AsArray();
        var lines = new List<System.Text.Json.Nodes.JsonObject>();
        // Fills the list up to twelve sounds and gives each added one a line in the first episode,
        // because sounds without a line are not loaded.
        for (var i = sounds.Count; i < 12; i++)
        {
            var path = $"{TestStory.Id}/sounds/s{i}.mp3";
            sounds.Add(new System.Text.Json.Nodes.JsonObject { ["ID"] = "a" + i, ["assetPath_audio"] = path });
            story.Assets.Add(path);
            // A copy for the lambda: the loop variable is shared between rounds, so a lambda run
            // later would see its final value.
            var n = i;
            lines.Add(TestStory.Line("Sound " + n, edit: l => l["Sound_ID"] = n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        story.Scene(0, [.. lines]);
        await using var h = new LoaderHarness(story);
        await h.StartAsync();
        var m = h.Open();
        // Sound 2 is used by no line of the first episode, so it is not loaded.
        Assert.Equal(11, m.storyData.audioClips.Count(s => s.audioClip is not null));
        Assert.Null(m.storyData.audioClips[2].audioClip);
        // The lower bound proves that downloads do overlap; without it, loading one by one would
        // pass as well.
        Assert.InRange(h.Http.MostSoundsInFlight, 2, 6);
    }

    [Fact]
    public async Task An_episode_document_that_cannot_be_had_shows_the_error_and_opens_nothing()
    {
        await using var h = new LoaderHarness(LoaderHarness.TwoEpisodes());
        await h.StartAsync();
        // Matches episode documents but not Story.txt, so the story itself opens and the failure
        // comes at the episode.
        h.Http.Fail = p => p.EndsWith("/Data.txt", StringComparison.Ordinal);
        StoryManager.storyID = TestStory.Id;
        h.Host.LoadScene(StoryScreen.SceneName);
        h.RunUntil(() => h.Services.Calls.Contains("Message Error [Okay]"), "the error message");
        Assert.Equal(4, h.Http.Count("/Live>s1/e1/Data.txt"));
        Assert.Equal(0, h.Manager!.EpisodesStarted);
        // The report counts episodes from zero, so EP: 0 belongs to the document "e1".
        Assert.Contains(h.Services.Reports, r => r.Name == "Error" && r.Values["Error"] == "Story Load: s1, EP: 0");
    }

    [Fact]
    public async Task A_saved_episode_beyond_the_story_shows_the_error_and_leaves_the_recent_list()
    {
        await using var h = new LoaderHarness(LoaderHarness.TwoEpisodes());
        await h.StartAsync();
        PlayerData.AddToLastPlayed(TestStory.Id);
        // With two episodes the valid numbers are 0 and 1; 5 is rejected from the story document
        // alone, before any episode document is requested.
        PlayerData.SaveStory(TestStory.Id, new StoryProgress { episodeNum = 5 });
        StoryManager.storyID = TestStory.Id;
        h.Host.LoadScene(StoryScreen.SceneName);
        h.RunUntil(() => h.Services.Calls.Contains("Message Error [Okay]"), "the error message");
        Assert.DoesNotContain(TestStory.Id, PlayerData.LastPlayedStories);
        Assert.Equal(0, h.Http.Count("/Data.txt"));
    }

    /// <summary>
    /// The prefix is added once and removed for testers, so an id gives the same folder with or
    /// without it.
    /// </summary>
    [Theory]
    [InlineData("s1", false, "Live>s1")]
    [InlineData("Live>s1", false, "Live>s1")]
    [InlineData("Live>s1", true, "s1")]
    [InlineData("s1", true, "s1")]
    public void Players_read_the_published_edition_and_testers_the_working_copy(string id, bool alpha, string folder)
    {
        // The mode is static and would leak into other tests, so it is put back even when the
        // assertion fails.
        var before = StoryManager.IsAlphaMode;
        try
        {
            StoryManager.IsAlphaMode = alpha;
            Assert.Equal(folder, StoryManager.StoryFolder(id));
        }
        finally { StoryManager.IsAlphaMode = before; }
    }

    /// <summary>
    /// 3000 and 2999 pin the limit for line sounds, with 3000 still included. The switch to low
    /// pictures is only shown to lie above 3000 and no higher than 8000.
    /// </summary>
    [Theory]
    [InlineData(8000, "_mid", true)]
    [InlineData(3000, "_low", true)]
    [InlineData(2999, "_low", false)]
    public async Task Memory_chooses_the_picture_quality_and_a_small_device_loads_only_the_scene_sounds(int memoryMb, string quality, bool lineSounds)
    {
        await using var h = new LoaderHarness(LoaderHarness.TwoEpisodes());
        // Set before StartAsync, so the first game already sees this memory size when it chooses
        // what to load.
        h.Device.MemorySizeMb = memoryMb;
        await h.StartAsync();
        var m = h.Open();
        Assert.True(File.Exists(Path.Combine(h.Cache, "s1/bg/e0s0" + quality + ".png")));
        Assert.False(File.Exists(Path.Combine(h.Cache, "s1/bg/e0s0" + (quality == "_low" ? "_mid" : "_low") + ".png")));
        Assert.NotNull(m.storyData.audioClips[0].audioClip);
        // Sound 1 is named by a line and depends on memory; sound 0 is loaded in all three cases.
        Assert.Equal(lineSounds, m.storyData.audioClips[1].audioClip is not null);
    }
}
