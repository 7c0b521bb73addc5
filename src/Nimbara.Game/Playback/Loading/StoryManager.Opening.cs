using System.Collections;
using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara;

// The pictures the story shows the moment it opens are decoded off the frame loop before it opens.
public sealed partial class StoryManager
{
    /// <summary>How long the opening waits for its pictures before it opens anyway (seconds).</summary>
    private const float OpeningPictureWait = 3f;

    private readonly Dictionary<string, ITexture> _opening = new(StringComparer.Ordinal);

    /// <summary>A record's picture: one decoded ahead for the opening when there is one, else read now.</summary>
    private ITexture? LoadPicture(string devicePath) =>
        _opening.Remove(devicePath, out var early) ? early : _pictures?.Load(devicePath);

    /// <summary>Decodes the background of the scene the player resumes in and the main character's saved look.</summary>
    private IEnumerator DecodeOpeningPictures(EpisodeData episode, int episodeIndex)
    {
        if (!GameServices.IsReady || episode.allSceneData.Count == 0) yield break;
        var saved = PlayerData.GetStoryProgress(storyID);
        var sceneIndex = saved.episodeNum == episodeIndex ? Math.Clamp(saved.sceneNum, 0, episode.allSceneData.Count - 1) : 0;
        var paths = new List<string> { episode.allSceneData[sceneIndex].background_staticTexture };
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
        foreach (var path in paths.Where(p => !string.IsNullOrEmpty(p)).Distinct())
        {
            if (_opening.ContainsKey(path)) continue;
            waiting++;
            Utils.GetTextureAtAsync(path, true, texture =>
            {
                waiting--;
                if (texture is null) return;
                if (IsDestroyed || _opening.ContainsKey(path)) texture.Dispose();
                else _opening[path] = texture;
            });
        }
        var until = Now + OpeningPictureWait;
        while (waiting > 0 && Now < until) yield return null;
    }

    private static MakeUpData? At(List<MakeUpData> list, int index) => index >= 0 && index < list.Count ? list[index] : null;
}
