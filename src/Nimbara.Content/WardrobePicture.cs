using System.Text.Json;

namespace Nimbara;

/// <summary>What every wardrobe and face picture carries: its identity, price and the picture itself.</summary>
public abstract class WardrobePicture
{
    /// <summary>The item's identifier; bought items are recorded by it.</summary>
    public string ID = "";
    /// <summary>The device path of the downloaded picture, set by the story loader.</summary>
    public string makeUpImage = "";
    private CachedTexture _image;
    public string AssetPath_Image = "";
    public string MakeUpName = "";
    /// <summary>The price in gems (0 is free).</summary>
    public int MakeupCost;

    /// <summary>The picture from the device cache, kept once loaded; null while it is not downloaded.</summary>
    public IDisposable? MakeUpPicture => _image.Get(makeUpImage);

    /// <summary>Destroys the loaded picture at once and forgets it.</summary>
    public virtual void UnloadTextures() => _image.Unload();

    /// <summary>Reads "ID", "AssetPath_Image", "MakeUpName" and "MakeupCost".</summary>
    protected void ReadPicture(JsonElement node)
    {
        ContentJson.RequireObject(node);
        ID = ContentJson.Text(node, "ID");
        AssetPath_Image = ContentJson.Text(node, "AssetPath_Image");
        MakeUpName = ContentJson.Text(node, "MakeUpName");
        MakeupCost = ContentJson.Int(node, "MakeupCost");
    }
}
