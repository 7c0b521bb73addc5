using System.Text.Json;

namespace Nimbara;

/// <summary>One wardrobe or expression picture of a character.</summary>
public sealed class MakeUpData : WardrobePicture, IContentRecord
{
    private int _originalCost;
    public List<ConnectedData> connectedData = [];
    public Dictionary<string, string> locale = [];
    /// <summary>Whether the item is offered at all.</summary>
    public bool isEnabled = true;
    /// <summary>Whether the item is offered in the current dressing-room visit.</summary>
    public bool isAvailable = true;

    /// <summary>The price the document gives.</summary>
    public int originalCost => _originalCost;

    public string GetName(string lang) => CharacterData.LocalisedName(locale, lang, MakeUpName);

    /// <summary>Undoes a dressing room's changes: the document's price and availability.</summary>
    public void ResetValues()
    {
        MakeupCost = _originalCost;
        isAvailable = isEnabled;
    }

    /// <summary>Releases the picture and those of the connected pictures.</summary>
    public override void UnloadTextures()
    {
        base.UnloadTextures();
        foreach (var c in connectedData) c.UnloadTextures();
    }

    public void Deserialize(JsonElement node)
    {
        ReadPicture(node);
        _originalCost = MakeupCost;
        connectedData = [];
        ContentJson.Records(node, "connectedData", connectedData);
        CharacterData.ReadLocale(node, locale);
        isEnabled = isAvailable = !ContentJson.Has(node, "isEnabled") || ContentJson.Flag(node, "isEnabled");
    }
}
