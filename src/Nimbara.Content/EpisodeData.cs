using System.Text.Json;

namespace Nimbara;

/// <summary>An episode (chapter) as its "Data.txt" describes it.</summary>
public sealed class EpisodeData : Data, IContentRecord
{
    public string EpisodeName = "";
    public string EpisodeGist = "";
    public bool IsLive;
    public string assetpath_MakeupBG = "";
    /// <summary>A path (or fragment) naming the episode's own sound among the story's sounds.</summary>
    public string assetPath_audio = "";
    /// <summary>The position of the episode's own sound as digits; empty or negative uses the scene sounds.</summary>
    public string defaultSound = "";
    /// <summary>The device path of the downloaded dressing-room background, set by the story loader.</summary>
    public string makeupBGTexture = "";
    private CachedTexture _makeupBG;
    public List<SceneData> allSceneData = [];
    public bool allAssetsDownloaded;

    /// <summary>The dressing-room background from the device cache, kept once loaded.</summary>
    public IDisposable? MakeupBGPicture => _makeupBG.Get(makeupBGTexture);

    public void Deserialize(JsonElement node)
    {
        ContentJson.RequireObject(node);
        ID = ContentJson.Text(node, "ID");
        EpisodeName = ContentJson.Text(node, "EpisodeName");
        EpisodeGist = ContentJson.Text(node, "EpisodeGist");
        IsLive = ContentJson.Flag(node, "IsLive");
        assetpath_MakeupBG = ContentJson.Text(node, "assetpath_MakeupBG");
        assetPath_audio = ContentJson.Text(node, "assetPath_audio");
        defaultSound = ContentJson.Text(node, "defaultSound");
        allSceneData = [];
        ContentJson.Records(node, "allSceneData", allSceneData);
    }

    /// <summary>Releases the dressing-room background.</summary>
    public void UnloadTextures() => _makeupBG.Unload();
}
