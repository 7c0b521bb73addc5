using System.Text.Json;
using Nimbara.Engine.Platform;

namespace Nimbara;

/// <summary>A picture attached to a wardrobe item; for the main character's skin tones, one face.</summary>
public sealed class ConnectedData : IContentRecord
{
    public string ID = "";
    /// <summary>The device path of the downloaded picture, set by the story loader.</summary>
    public string makeUpImage = "";
    private CachedTexture _image;
    public string AssetPath_Image = "";
    public string MakeUpName = "";
    public int MakeupCost;

    /// <summary>The picture from the device cache, kept once loaded; null while it is not downloaded.</summary>
    public ITexture? MakeUpImage => _image.Get(makeUpImage);

    public void UnloadTextures() => _image.Unload();

    public void Deserialize(JsonElement node)
    {
        ContentJson.RequireObject(node);
        ID = ContentJson.Text(node, "ID");
        AssetPath_Image = ContentJson.Text(node, "AssetPath_Image");
        MakeUpName = ContentJson.Text(node, "MakeUpName");
        MakeupCost = ContentJson.Int(node, "MakeupCost");
    }
}
