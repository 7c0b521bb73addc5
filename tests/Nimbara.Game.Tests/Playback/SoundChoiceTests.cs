namespace Nimbara.Game.Tests.Playback;

public class SoundChoiceTests
{
    private static readonly string[] FiveSounds = ["music/a.mp3", "music/b.mp3", "music/ep2_theme.mp3", "music/d.mp3", "music/e.mp3"];

    [Theory]
    [InlineData("3", "", new[] { 1 }, 3)]                 // the episode's own sound wins
    [InlineData("", "ep2_theme", new[] { 1 }, 2)]         // else the sound whose path holds the episode's audio path
    [InlineData("", "nothing", new[] { -1, 4, 2 }, 4)]    // else the first scene default that is 0 or more
    [InlineData("", "", new[] { -1, -1 }, 0)]             // else the first sound
    [InlineData("-1", "ep2_theme", new[] { 4 }, 2)]       // a negative default falls through to the path
    [InlineData("9", "", new[] { 1 }, -1)]                // beyond the list plays nothing
    [InlineData("x", "", new[] { 1 }, 0)]                 // a default that is not a number reads as 0
    public void Episode_sound_on_a_small_memory_device(string def, string path, int[] scenes, int expected) =>
        Assert.Equal(expected, SoundChoice.EpisodeSound(def, path, FiveSounds, scenes));

    [Fact]
    public void A_story_without_sounds_plays_nothing() =>
        Assert.Equal(-1, SoundChoice.EpisodeSound("0", "", [], [0]));

    [Theory]
    [InlineData(7, 5, -1)]
    [InlineData(4, 5, 4)]
    [InlineData(-1, 5, -1)]
    public void Scene_sound_only_inside_the_list(int def, int count, int expected) =>
        Assert.Equal(expected, SoundChoice.SceneSound(def, count));

    [Theory]
    [InlineData("", -1)]
    [InlineData("2", 2)]
    [InlineData("8", -1)]
    [InlineData("-1", null)]
    public void Dressing_room_sound(string def, int? expected) =>
        Assert.Equal(expected, SoundChoice.DressingRoomSound(def, 5));

    [Fact]
    public void Low_memory_is_below_3000_megabytes()
    {
        Assert.True(SoundChoice.IsLowMemory(2048));
        Assert.False(SoundChoice.IsLowMemory(3000));
    }
}
