/*
 * Checks three parts of episode loading: the progress bar, the lists of sounds, speakers and items
 * drawn from an episode, and the test for whole picture files. The bar test steps a headless host
 * frame by frame, because the drawn value follows its target over time. The list tests fill story
 * and episode objects by hand and compare results in order, so a changed order fails just as a
 * missing entry does. The picture tests encode a tiny image and cut it short to get broken files.
 */
using Nimbara.Engine;
using Nimbara.Engine.Hosting;

namespace Nimbara.Game.Tests.Playback.Loading;

public sealed class LoadingScreenAndCountsTests
{
    /// <summary>
    /// Frames last 0.1 s, so two bars a second is 0.2 a frame. One frame after the target becomes
    /// 0.625 the bar is drawn at 0.2, but the text already gives the target: 62.5 rounded to even
    /// is 62%.
    /// </summary>
    [Fact]
    public void The_bar_glides_two_bars_a_second_is_capped_at_full_and_rounds_the_percentage_to_even()
    {
        var host = new HeadlessHost(new EngineRuntime(), 0.1f);
        EpisodeLoadingScreen screen = null!;
        host.Runtime.RegisterScene("t", s => screen = EpisodeLoadingScreen.Build(s.CreateCanvas("C")));
        host.LoadScene("t");
        screen.Show();
        host.RunFrames(1);
        screen.JumpProgressTo(0);
        Assert.Equal("0.00%", screen.loadingProgressTxt.Content);

        screen.Progress = 0.625f;
        host.RunFrames(1);
        Assert.Equal(0.2f, screen.DrawnProgress, 3);
        Assert.Equal("62%", screen.loadingProgressTxt.Content);
        Assert.Equal(0.2f * screen.width, screen.fillRt.SizeDelta.X, 2);

        // The target is capped at 1 as soon as it is set. From 0.2 the bar needs four frames to
        // fill, so ten prove that it stops at full.
        screen.Progress = 3f;
        Assert.Equal(1f, screen.Progress);
        host.RunFrames(10);
        Assert.Equal(1f, screen.DrawnProgress);
        Assert.Equal("100%", screen.loadingProgressTxt.Content);
        Assert.Equal(screen.width, screen.pointerRt.AnchoredPosition.X, 2);
    }

    public static TheoryData<bool, int[]> SoundCases => new()
    {
        // Large memory: the episode's own sounds, then every scene default and line sound, no repeats.
        { false, [2, 0, 1, 3] },
        // Small memory: only the episode's own sounds once there are any.
        { true, [2, 0] },
    };

    [Theory, MemberData(nameof(SoundCases))]
    public void An_episodes_sounds_follow_the_memory_rules(bool small, int[] expected)
    {
        // Default sound "2" gives 2 and "rain" matches the first clip, 0. With large memory the
        // scene adds 1 and its lines add 3; "x" brings nothing new and "0" is already listed.
        var story = new StoryData();
        foreach (var p in new[] { "a/rain.mp3", "a/theme.mp3", "a/bell.mp3", "a/door.mp3" }) story.audioClips.Add(new GameSoundsData { assetPath_audio = p });
        var episode = new EpisodeData { defaultSound = "2", assetPath_audio = "rain" };
        var scene = new SceneData { defaultSound = 1 };
        scene.allDialogueData.Add(new DialogueData { Sound_ID = "3" });
        scene.allDialogueData.Add(new DialogueData { Sound_ID = "x" });
        scene.allDialogueData.Add(new DialogueData { Sound_ID = "0" });
        episode.allSceneData.Add(scene);
        Assert.Equal(expected, EpisodeAssets.Sounds(story, episode, small));
    }

    [Fact]
    public void A_small_device_with_no_episode_or_scene_sound_takes_the_first_story_sound()
    {
        var story = new StoryData();
        story.audioClips.Add(new GameSoundsData { assetPath_audio = "a/x.mp3" });
        var episode = new EpisodeData();
        episode.allSceneData.Add(new SceneData());
        Assert.Equal([0], EpisodeAssets.Sounds(story, episode, smallMemory: true));
    }

    [Fact]
    public void Speakers_and_items_are_counted_once_in_order_of_appearance()
    {
        // The first line gives speaker 2 and the fourth gives 1; the narrator's line and "one" add
        // nobody. The shown item "ring" comes before the choices, so the later "ring" is a repeat
        // and "rose" is second.
        var scene = new SceneData();
        scene.allDialogueData.Add(new DialogueData { Speaker_ID = "2", itemToShow = "ring" });
        scene.allDialogueData.Add(new DialogueData { Speaker_ID = "0", isNarrator = true });
        scene.allDialogueData.Add(new DialogueData { Speaker_ID = "one" });
        var line = new DialogueData { Speaker_ID = "1" };
        line.itemChoices.Add(new DialogueData.ItemChoice { id = "rose" });
        line.itemChoices.Add(new DialogueData.ItemChoice { id = "ring" });
        scene.allDialogueData.Add(line);
        scene.allDialogueData.Add(new DialogueData { Speaker_ID = "2" });
        var episode = new EpisodeData();
        episode.allSceneData.Add(scene);
        Assert.Equal([2, 1], EpisodeAssets.Characters(episode));
        Assert.Equal(["ring", "rose"], EpisodeAssets.Items(episode));
    }
}

public sealed class PictureCheckTests
{
    /// <summary>
    /// 3 by 2 pixels at four bytes each take the 24 bytes.
    /// </summary>
    private static readonly byte[] Png = new Nimbara.Engine.Hosting.ManagedPictureService((_, n) => new FakeTexture(n), a => a())
        .Encode(new Nimbara.Engine.Platform.PixelImage(3, 2, new byte[24]), Nimbara.Engine.Platform.PictureFormat.Png);
    private static readonly byte[] Jpeg = new Nimbara.Engine.Hosting.ManagedPictureService((_, n) => new FakeTexture(n), a => a())
        .Encode(new Nimbara.Engine.Platform.PixelImage(3, 2, new byte[24]), Nimbara.Engine.Platform.PictureFormat.Jpeg);

    /// <summary>
    /// The cut pictures keep their opening bytes, so a check that looked at the file header alone
    /// would fail here.
    /// </summary>
    public static TheoryData<string, byte[], bool> Cases => new()
    {
        { "whole PNG", Png, true },
        { "PNG cut short", Png[..^5], false },
        { "whole JPEG", Jpeg, true },
        { "JPEG cut short", Jpeg[..(Jpeg.Length / 2)], false },
        { "an error page", "<html>Not found</html>"u8.ToArray(), false },
        { "nothing", [], false },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Only_whole_pictures_are_kept(string what, byte[] bytes, bool whole) => Assert.True(PictureCheck.IsComplete(bytes) == whole, what);
}
