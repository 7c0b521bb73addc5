/*
 * Checks that a sound channel takes its volume from the static PlayerData.SoundsEnabled while its
 * node lives, and stops listening once the node is destroyed.
 */
using Nimbara.Engine;
using Nimbara.Game.Tests.Player;

namespace Nimbara.Game.Tests.Playback;

/// <summary>The story's sound channel and the player's sound setting, which the settings screen sets.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class SoundSettingTests
{
    [Fact]
    public void The_channel_follows_the_sound_setting_while_it_plays_and_lets_go_of_it_with_its_screen()
    {
        new TestPlatform().Install();
        var (sounds, audio) = SoundsManagerTests.Channel();
        sounds.PlaySound(new SoundsManagerTests.Clip("music"));
        PlayerData.SoundsEnabled = false;
        Assert.Equal(0f, audio.Voices[0].Volume);
        PlayerData.SoundsEnabled = true;
        Assert.Equal(1f, audio.Voices[0].Volume);
        sounds.Node.Destroy();
        PlayerData.SoundsEnabled = false;
        // The channel last heard "on", so a destroyed channel that still listened would now be
        // muted.
        Assert.False(sounds.IsMuted);
        // The setting is static, so it is switched back on for whatever runs next.
        PlayerData.SoundsEnabled = true;
    }
}
