using System.Text.Json;

namespace Nimbara;

/// <summary>A character of a story with its wardrobe. The character at position 0 is the player's.</summary>
public sealed class CharacterData : Data, IContentRecord
{
    public string charName = "";
    public string charGist = "";
    public bool isMainChar;
    public List<MakeUpData> DressData = [];
    /// <summary>Skin tones; for the main character each carries its faces as connected pictures.</summary>
    public List<MakeUpData> BodyTintData = [];
    public List<MakeUpData> FacialExpressionData = [];
    public List<MakeUpData> HairData = [];
    public List<MakeUpData> AccessoriesData = [];
    /// <summary>The main character's expression names; their count is the number of faces per skin tone.</summary>
    public string[] FacialExpressionNames = [];
    public bool isSecondaryMain;
    /// <summary>The looks of a secondary main character; null for every other character.</summary>
    public List<Varient>? varients;
    public Dictionary<string, string> locale = [];

    /// <summary>The name in <paramref name="lang"/> when translated, else the English name.</summary>
    public string GetName(string lang) => LocalisedName(locale, lang, charName);

    internal static string LocalisedName(Dictionary<string, string> locale, string lang, string english) =>
        locale.Count > 0 && lang != ContentContext.DefaultLanguage && locale.TryGetValue(lang, out var v) ? v : english;

    /// <summary>"locale" is read only when it is an object: the map is cleared, then filled.</summary>
    internal static void ReadLocale(JsonElement node, Dictionary<string, string> locale)
    {
        if (!ContentJson.TryGet(node, "locale", out var v) || v.ValueKind != JsonValueKind.Object) return;
        locale.Clear();
        ContentJson.TextMap(node, "locale", locale);
    }

    public void Deserialize(JsonElement node)
    {
        ContentJson.RequireObject(node);
        ID = ContentJson.Text(node, "ID");
        charName = ContentJson.Text(node, "charName");
        charGist = ContentJson.Text(node, "charGist");
        isMainChar = ContentJson.Flag(node, "isMainChar");
        DressData = [];
        ContentJson.Records(node, "DressData", DressData);
        BodyTintData = [];
        ContentJson.Records(node, "BodyTintData", BodyTintData);
        FacialExpressionData = [];
        ContentJson.Records(node, "FacialExpressionData", FacialExpressionData);
        HairData = [];
        ContentJson.Records(node, "HairData", HairData);
        AccessoriesData = [];
        ContentJson.Records(node, "AccessoriesData", AccessoriesData);
        var names = new List<string>();
        ContentJson.Texts(node, "FacialExpressionNames", names);
        FacialExpressionNames = [.. names];
        ReadLocale(node, locale);
        isSecondaryMain = ContentJson.Flag(node, "isSecondaryMain");
        varients = null;
        if (isSecondaryMain) varients = ReadVariants(node);
    }

    private static List<Varient> ReadVariants(JsonElement node)
    {
        var list = new List<Varient>();
        if (!ContentJson.TryGetArray(node, "varients", out var arr)) return list;
        var i = 0;
        foreach (var e in arr.EnumerateArray())
        {
            var v = new Varient();
            try
            {
                ContentJson.RequireObject(e);
                ContentJson.Records(e, "DressData", v.DressData);
                ContentJson.Records(e, "FacialExpressionData", v.FacialExpressionData);
            }
            catch (ContentFormatException ex) { throw ex.InElement(i).InKey("varients"); }
            list.Add(v);
            i++;
        }
        return list;
    }
}
