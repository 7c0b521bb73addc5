using System.Text.Json;

namespace Nimbara;

/// <summary>One sound of a story; sounds are addressed by their position in the story's list.</summary>
public sealed class GameSoundsData : IContentRecord
{
    public string ID = "";
    public string SoundName = "";
    /// <summary>The loaded sound, set by the story loader once the file is on the device; the records only keep and release it.</summary>
    public IDisposable? loadedSound;
    public string assetPath_audio = "";

    public void Deserialize(JsonElement node)
    {
        ContentJson.RequireObject(node);
        ID = ContentJson.Text(node, "ID");
        SoundName = ContentJson.Text(node, "SoundName");
        assetPath_audio = ContentJson.Text(node, "assetPath_audio");
    }
}
