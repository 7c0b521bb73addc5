using System.Text.Json;
using Nimbara.Engine.Platform;

namespace Nimbara;

/// <summary>One wardrobe or expression picture of a character.</summary>
public sealed class MakeUpData : IContentRecord
{
    /// <summary>The item's identifier; bought items are recorded by it.</summary>
    public string ID = "";
    /// <summary>The device path of the downloaded picture, set by the story loader.</summary>
    public string makeUpImage = "";
    private CachedTexture _image;
    public string AssetPath_Image = "";
    public string MakeUpName = "";
    /// <summary>The current price in gems (0 is free); a dressing room may change it for one visit.</summary>
    public int MakeupCost;
    private int _originalCost;
    public List<ConnectedData> connectedData = [];
    public Dictionary<string, string> locale = [];
    /// <summary>Whether the item is offered at all.</summary>
    public bool isEnabled = true;
    /// <summary>Whether the item is offered in the current dressing-room visit.</summary>
    public bool isAvailable = true;

    /// <summary>The price the document gives.</summary>
    public int originalCost => _originalCost;

    public ITexture? MakeUpImage => _image.Get(makeUpImage);

    public string GetName(string lang) => CharacterData.LocalisedName(locale, lang, MakeUpName);

    /// <summary>Undoes a dressing room's changes: the document's price and availability.</summary>
    public void ResetValues()
    {
        MakeupCost = _originalCost;
        isAvailable = isEnabled;
    }

    /// <summary>Releases the picture and those of the connected pictures.</summary>
    public void UnloadTextures()
    {
        _image.Unload();
        foreach (var c in connectedData) c.UnloadTextures();
    }

    public void Deserialize(JsonElement node)
    {
        ContentJson.RequireObject(node);
        ID = ContentJson.Text(node, "ID");
        AssetPath_Image = ContentJson.Text(node, "AssetPath_Image");
        MakeUpName = ContentJson.Text(node, "MakeUpName");
        MakeupCost = _originalCost = ContentJson.Int(node, "MakeupCost");
        connectedData = [];
        ContentJson.Records(node, "connectedData", connectedData);
        CharacterData.ReadLocale(node, locale);
        isEnabled = isAvailable = !ContentJson.Has(node, "isEnabled") || ContentJson.Flag(node, "isEnabled");
    }
}
