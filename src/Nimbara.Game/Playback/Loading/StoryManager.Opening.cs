using System.Collections;
using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara;

// The pictures the story shows the moment it opens are decoded off the frame loop before it opens.
public sealed partial class StoryManager
{
    /// <summary>How long the opening waits for its pictures before it opens anyway (seconds).</summary>
    private const float OpeningPictureWait = 3f;

    /// <summary>Pictures decoded ahead, by path; one per record that will ask (two records may name the same file).</summary>
    private readonly Dictionary<string, Queue<ITexture>> _opening = new(StringComparer.Ordinal);

    /// <summary>A record's picture: one decoded ahead for the opening when there is one, else read now.</summary>
    private ITexture? LoadPicture(string devicePath)
    {
        if (!_opening.TryGetValue(devicePath, out var early)) return _pictures?.Load(devicePath);
        var texture = early.Dequeue();
        if (early.Count == 0) _opening.Remove(devicePath);
        return texture;
    }

    private void ReleaseOpeningPictures()
    {
        foreach (var queue in _opening.Values)
            foreach (var texture in queue) texture.Dispose();
        _opening.Clear();
    }

    /// <summary>Decodes the background of the scene the player resumes in, the main character's saved look, and for a new story the dressing room's picture.</summary>
    private IEnumerator DecodeOpeningPictures(EpisodeData episode, int episodeIndex)
    {
        if (!GameServices.IsReady || episode.allSceneData.Count == 0) yield break;
        var saved = PlayerData.GetStoryProgress(storyID);
        var sceneIndex = saved.episodeNum == episodeIndex ? Math.Clamp(saved.sceneNum, 0, episode.allSceneData.Count - 1) : 0;
        var paths = new List<string> { episode.allSceneData[sceneIndex].background_staticTexture };
        // A story read for the first time opens in the dressing room, over the episode's dressing-room picture.
        if (!PlayerData.HasStoryProgressData(storyID) || saved is { episodeNum: 0, sceneNum: 0, dialogueNum: 0 }) paths.Add(episode.makeupBGTexture);
        if (storyData.characterDatas.FirstOrDefault(c => c.isMainChar) is { } main)
        {
            var look = PlayerData.GetCharacter(storyID);
            var body = At(main.BodyTintData, look.bodyTint);
            paths.Add(body?.makeUpImage ?? "");
            if (body is { connectedData.Count: > 0 }) paths.Add(body.connectedData[0].makeUpImage);
            paths.Add(At(main.DressData, look.dress)?.makeUpImage ?? "");
            paths.Add(At(main.HairData, look.hair)?.makeUpImage ?? "");
            paths.Add(At(main.AccessoriesData, look.accessory)?.makeUpImage ?? "");
        }
        var waiting = 0;
        ReleaseOpeningPictures();
        foreach (var path in paths.Where(p => !string.IsNullOrEmpty(p)))
        {
            waiting++;
            Utils.GetTextureAtAsync(path, true, texture =>
            {
                waiting--;
                if (texture is null) return;
                if (IsDestroyed) texture.Dispose();
                else if (_opening.TryGetValue(path, out var queue)) queue.Enqueue(texture);
                else _opening[path] = new Queue<ITexture>([texture]);
            });
        }
        var until = Now + OpeningPictureWait;
        while (waiting > 0 && Now < until) yield return null;
    }

    private static MakeUpData? At(List<MakeUpData> list, int index) => index >= 0 && index < list.Count ? list[index] : null;
}
