using Nimbara.APIData;

namespace Nimbara;

/// <summary>
/// What the backend's record of a story may change in the local one. The backend hears of progress after the
/// player made it, and a report can be lost, so it never moves the player backwards: its position is taken only when
/// it is further on, and the chapter counters keep the larger value (a lost report must neither pay a chapter's
/// reward twice nor ask for a wait already served).
/// </summary>
public static class ProgressMerge
{
    /// <summary>Changes <paramref name="local"/> by the backend's entry; true when anything changed.</summary>
    public static bool Apply(StoryProgress local, StoryProgressData backend)
    {
        var changed = false;
        if (IsFurther(backend, local))
        {
            local.episodeNum = backend.episodeNum;
            local.sceneNum = backend.sceneNum;
            local.dialogueNum = backend.dialogueNum;
            changed = true;
        }
        if (backend.highestChapterNum > local.highestEpisodeNum)
        {
            local.highestEpisodeNum = backend.highestChapterNum;
            changed = true;
        }
        if (backend.highestChapterClaimed > local.highestEpisodeClaimed)
        {
            local.highestEpisodeClaimed = backend.highestChapterClaimed;
            changed = true;
        }
        return changed;
    }

    private static bool IsFurther(StoryProgressData b, StoryProgress l) =>
        (b.episodeNum, b.sceneNum, b.dialogueNum).CompareTo((l.episodeNum, l.sceneNum, l.dialogueNum)) > 0;

    /// <summary>
    /// An outfit record with every choice at its default says nothing the player chose (a backend that never heard
    /// of the story answers so); it must not replace a chosen one.
    /// </summary>
    public static bool IsUnset(CharacterSettings? c) =>
        c is null || (c.name.Length == 0 && c.bodyTint == 0 && c.dress == 0 && c.hair == 0 && c.accessory == 0);
}
