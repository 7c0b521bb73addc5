namespace Nimbara;

/// <summary>
/// Which background sound plays, as positions in the story's sound list (-1: none). Kept apart from the
/// components so the rules can be read and checked on their own.
/// </summary>
public static class SoundChoice
{
    /// <summary>A device with less than this much memory plays one sound per episode and no line sounds.</summary>
    public const int LowMemoryLimitMb = 3000;

    public static bool IsLowMemory(int memoryMb) => memoryMb < LowMemoryLimitMb;

    /// <summary>The scene's own sound: its default when it lies inside the list.</summary>
    public static int SceneSound(int sceneDefaultSound, int soundCount) =>
        soundCount > 0 && sceneDefaultSound >= 0 && sceneDefaultSound < soundCount ? sceneDefaultSound : -1;

    /// <summary>
    /// The one sound of an episode on a small-memory device: the episode's default sound, else the first story sound
    /// whose path contains the episode's audio path, else the first scene default that is 0 or more, else 0.
    /// </summary>
    public static int EpisodeSound(string? episodeDefaultSound, string? episodeAudioPath,
        IReadOnlyList<string?> soundPaths, IEnumerable<int> sceneDefaultSounds)
    {
        var count = soundPaths.Count;
        if (count == 0) return -1;
        var p = -1;
        if (!string.IsNullOrEmpty(episodeDefaultSound))
        {
            p = StoryNumbers.ParseOr(episodeDefaultSound);
            if (p >= 0) return p < count ? p : -1;
        }
        if (!string.IsNullOrEmpty(episodeAudioPath))
        {
            p = -1;
            for (var i = 0; i < count; i++)
                if (soundPaths[i] is { } path && path.Contains(episodeAudioPath, StringComparison.Ordinal)) { p = i; break; }
        }
        if (p < 0)
        {
            p = 0;
            foreach (var s in sceneDefaultSounds) if (s >= 0) { p = s; break; }
        }
        return p < count ? p : -1;
    }

    /// <summary>
    /// The dressing room's sound on a device with enough memory: the episode's default sound; null means "play the
    /// scene's sound instead" (a negative default); -1 means nothing.
    /// </summary>
    public static int? DressingRoomSound(string? episodeDefaultSound, int soundCount)
    {
        if (string.IsNullOrEmpty(episodeDefaultSound)) return -1;
        var p = StoryNumbers.ParseOr(episodeDefaultSound);
        if (p < 0) return null;
        return p < soundCount ? p : -1;
    }

    /// <summary>A line's or decision's own sound position, when it lies inside the list.</summary>
    public static int LineSound(int position, int soundCount) => position >= 0 && position < soundCount ? position : -1;
}
