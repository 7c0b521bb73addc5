namespace Nimbara;

/// <summary>
/// What one episode needs downloaded: its sounds, the characters who speak in it, the item pictures it shows, and
/// how many steps the loading bar is divided into.
/// </summary>
public static class EpisodeAssets
{
    /// <summary>
    /// The indexes of the story sounds the episode uses, in order, without repeats. A small-memory device keeps only
    /// the episode's own sounds; without them the scenes' default sounds; without those, the story's first sound.
    /// </summary>
    public static List<int> Sounds(StoryData story, EpisodeData episode, bool smallMemory)
    {
        var list = new List<int>();
        void Add(int i)
        {
            if (i >= 0 && !list.Contains(i)) list.Add(i);
        }
        if (ContentJson.TryParseInt(episode.defaultSound, out var first)) Add(first);
        if (!string.IsNullOrEmpty(episode.assetPath_audio))
            Add(story.audioClips.FindIndex(s => s.assetPath_audio.Contains(episode.assetPath_audio, StringComparison.Ordinal)));
        if (smallMemory && list.Count > 0) return list;
        foreach (var scene in episode.allSceneData)
        {
            Add(scene.defaultSound);
            if (smallMemory) continue;
            foreach (var line in scene.allDialogueData)
                if (ContentJson.TryParseInt(line.Sound_ID, out var s)) Add(s);
        }
        if (smallMemory && list.Count == 0 && story.audioClips.Count > 0) list.Add(0);
        return list;
    }

    /// <summary>The speakers of the episode's non-narrator lines, as whole numbers, without repeats.</summary>
    public static List<int> Characters(EpisodeData episode)
    {
        var list = new List<int>();
        foreach (var scene in episode.allSceneData)
            foreach (var line in scene.allDialogueData)
                if (!line.isNarrator && ContentJson.TryParseInt(line.Speaker_ID, out var id) && !list.Contains(id)) list.Add(id);
        return list;
    }

    /// <summary>Every item the episode shows or offers, in order of appearance, without repeats.</summary>
    public static List<string> Items(EpisodeData episode)
    {
        var list = new List<string>();
        foreach (var scene in episode.allSceneData)
            foreach (var line in scene.allDialogueData)
            {
                if (!string.IsNullOrEmpty(line.itemToShow) && !list.Contains(line.itemToShow)) list.Add(line.itemToShow);
                foreach (var choice in line.itemChoices)
                    if (!string.IsNullOrEmpty(choice.id) && !list.Contains(choice.id)) list.Add(choice.id);
            }
        return list;
    }

    /// <summary>How many steps the asset phases of the bar are divided into (a little more than are ever taken).</summary>
    public static int Count(StoryData story, EpisodeData episode, List<int> sounds, List<int> characters, List<string> items)
    {
        var count = sounds.Count;
        foreach (var id in characters)
        {
            if (id < 0 || id >= story.characterDatas.Count) continue;
            var c = story.characterDatas[id];
            count += c.DressData.Count + c.BodyTintData.Count + c.FacialExpressionData.Count + c.HairData.Count + c.AccessoriesData.Count;
            count += c.FacialExpressionNames?.Length ?? 0;
        }
        foreach (var scene in episode.allSceneData)
        {
            count += 2;
            if (!string.IsNullOrEmpty(scene.assetpath_staticTexture)) count++;
            count += scene.allDialogueData.Count(d => !string.IsNullOrEmpty(d.assetpath_spriteAnim));
            count += scene.allDMQs.Count(d => !string.IsNullOrEmpty(d.assetpath_spriteAnim));
        }
        return count + items.Count + 2;
    }
}
