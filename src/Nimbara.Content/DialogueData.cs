using System.Text.Json;

namespace Nimbara;

/// <summary>One line of a scene: narration, speech, thought, notice, call or message line, item display or choice.</summary>
public sealed class DialogueData : IContentRecord
{
    /// <summary>Clothes put on the main character when the line is shown; -1 leaves that part unchanged.</summary>
    public sealed class OutfitData
    {
        public int dress = -1;
        public int hair = -1;
        public int access = -1;

        public bool HasChanges => dress >= 0 || hair >= 0 || access >= 0;
    }

    /// <summary>One offer of the item picker.</summary>
    public sealed class ItemChoice
    {
        /// <summary>The item picture's file name in the story's "items" folder; also the name reported with its payment.</summary>
        public string id = "";
        /// <summary>The price in gems; 0 is free.</summary>
        public int cost;
        /// <summary>When above 0, the 1-based entry of the current scene to continue at.</summary>
        public int gotoDialogue;
    }

    public string ID = "";
    public int index = -1;
    public bool isNarrator;
    /// <summary>The speaker's position in the story's characters as digits; 0 or not a number is the main character.</summary>
    public string Speaker_ID = "";
    public string OtherSpeakerImage_ID = "";
    public string BG_Area = "";
    public IDisposable? SpriteAnimsChar;
    public int SpriteCount;
    public string assetpath_spriteAnim = "";
    public Dictionary<string, string> Dialogue = [];
    public string Sound_ID = "";
    public string Mood_ID = "";
    public string TransitionAnimation_ID = "";
    public string GoToSceneID = "";
    public string GoToDialogueID = "";
    public bool EndStory;
    public bool savedOnce;
    public bool isThinking;
    public OutfitData? outfit;
    public bool GoFOrMakeUp;
    public bool limitMakeup;
    public List<LimitOption> makeUpDresses = [];
    public MakeupOptions makeUpOptions = new();
    public string customName = "";
    public bool revertOutfit;
    public string? itemToShow;
    public List<ItemChoice> itemChoices = [];
    public bool isCall;
    public bool isSMS;
    public int CallerID;
    public string? CallerName;
    public int CallerMood = -1;
    public int CallerOutfit = -1;
    public int dType;

    public bool IsPhoneDialogue => isCall || isSMS;
    public bool HasItemChoices => itemChoices is { Count: > 0 };
    public NoticeType Notice => (NoticeType)dType;

    /// <summary>The speaker as a position in the story's characters; 0 (the main character) when not a number.</summary>
    public int SpeakerNumber => ContentJson.ParseOr(Speaker_ID);

    /// <summary>The line in the player's language, else in English; trimmed.</summary>
    public string GetDialogue() => GetDialogue(ContentContext.Language());

    public string GetDialogue(string lang) => Localised.Pick(Dialogue, lang).Trim();

    private static readonly KeyTable Keys = new(
        "assetpath_spriteAnim",
        "SpriteCount",
        "ID",
        "index",
        "isNarrator",
        "Speaker_ID",
        "OtherSpeakerImage_ID",
        "BG_Area",
        "Sound_ID",
        "Mood_ID",
        "TransitionAnimation_ID",
        "GoToSceneID",
        "GoToDialogueID",
        "EndStory",
        "savedOnce",
        "isThinking",
        "Dialogue",
        "GoFOrMakeUp",
        "limitMakeup",
        "makeUpDresses",
        "customName",
        "outfit",
        "makeUpOptions",
        "revertOutfit",
        "itemToShow",
        "itemsChoice",
        "isCall",
        "isSMS",
        "Caller_ID",
        "Caller_Name",
        "Caller_Mood",
        "Caller_Outfit",
        "dType");

    /// <summary>
    /// Reads a line in one pass over its members (episodes hold thousands of lines). Keys read unconditionally start
    /// from their empty value, replacing the constructor's; the others keep the constructor's until present.
    /// </summary>
    public void Deserialize(JsonElement node)
    {
        ContentJson.RequireObject(node);
        assetpath_spriteAnim = ID = Speaker_ID = OtherSpeakerImage_ID = BG_Area = Sound_ID = Mood_ID = "";
        TransitionAnimation_ID = GoToSceneID = GoToDialogueID = customName = "";
        SpriteCount = index = 0;
        isNarrator = EndStory = savedOnce = isThinking = GoFOrMakeUp = limitMakeup = false;
        // A freshly made line already holds empty lists; only a line read before needs new ones.
        if (Dialogue.Count > 0) Dialogue = [];
        if (makeUpDresses.Count > 0) makeUpDresses = [];
        if (makeUpOptions.allowHair || makeUpOptions.allowAccess) makeUpOptions = new MakeupOptions();
        foreach (var p in node.EnumerateObject())
        {
            var v = p.Value;
            // JSON null reads as absent.
            if (v.ValueKind == JsonValueKind.Null) continue;
            var key = Keys.Find(p);
            switch (key)
            {
                case "assetpath_spriteAnim": assetpath_spriteAnim = ContentJson.AsText(v, key); break;
                case "SpriteCount": SpriteCount = ContentJson.AsInt(v, key); break;
                case "ID": ID = ContentJson.AsText(v, key); break;
                case "index": index = ContentJson.AsInt(v, key); break;
                case "isNarrator": isNarrator = ContentJson.AsFlag(v, key); break;
                case "Speaker_ID": Speaker_ID = ContentJson.AsText(v, key); break;
                case "OtherSpeakerImage_ID": OtherSpeakerImage_ID = ContentJson.AsText(v, key); break;
                case "BG_Area": BG_Area = ContentJson.AsText(v, key); break;
                case "Sound_ID": Sound_ID = ContentJson.AsText(v, key); break;
                case "Mood_ID": Mood_ID = ContentJson.AsText(v, key); break;
                case "TransitionAnimation_ID": TransitionAnimation_ID = ContentJson.AsText(v, key); break;
                case "GoToSceneID": GoToSceneID = ContentJson.AsText(v, key); break;
                case "GoToDialogueID": GoToDialogueID = ContentJson.AsText(v, key); break;
                case "EndStory": EndStory = ContentJson.AsFlag(v, key); break;
                case "savedOnce": savedOnce = ContentJson.AsFlag(v, key); break;
                case "isThinking": isThinking = ContentJson.AsFlag(v, key); break;
                case "Dialogue": if (Dialogue.Count > 0) Dialogue = []; ContentJson.TextMapOf(v, key, Dialogue); break;
                case "GoFOrMakeUp": GoFOrMakeUp = ContentJson.AsFlag(v, key); break;
                case "limitMakeup": limitMakeup = ContentJson.AsFlag(v, key); break;
                // Most lines carry an empty list: keep the empty one the line already has.
                case "makeUpDresses": if (!LimitOption.IsEmptyList(v)) makeUpDresses = LimitOption.ReadListOf(v); break;
                case "customName": customName = ContentJson.AsText(v, key); break;
                case "outfit": outfit = ReadOutfit(v); break;
                case "makeUpOptions": makeUpOptions = MakeupOptions.ReadOf(v); break;
                case "revertOutfit": revertOutfit = ContentJson.AsFlag(v, key); break;
                case "itemToShow": itemToShow = ContentJson.AsText(v, key); break;
                case "itemsChoice": itemChoices = ReadChoices(v); break;
                case "isCall": isCall = ContentJson.AsFlag(v, key); break;
                case "isSMS": isSMS = ContentJson.AsFlag(v, key); break;
                case "Caller_ID": CallerID = ContentJson.AsInt(v, key); break;
                case "Caller_Name": CallerName = ContentJson.AsText(v, key); break;
                case "Caller_Mood": CallerMood = ContentJson.AsInt(v, key); break;
                case "Caller_Outfit": CallerOutfit = ContentJson.AsInt(v, key); break;
                case "dType": dType = ContentJson.AsInt(v, key); break;
            }
        }
    }

    private static OutfitData ReadOutfit(JsonElement o)
    {
        var outfit = new OutfitData();
        try
        {
            ContentJson.RequireObject(o);
            if (ContentJson.Has(o, "dress")) outfit.dress = ContentJson.Int(o, "dress");
            if (ContentJson.Has(o, "hair")) outfit.hair = ContentJson.Int(o, "hair");
            if (ContentJson.Has(o, "access")) outfit.access = ContentJson.Int(o, "access");
        }
        catch (ContentFormatException ex) { throw ex.InKey("outfit"); }
        return outfit;
    }

    private static List<ItemChoice> ReadChoices(JsonElement choices)
    {
        var list = new List<ItemChoice>();
        foreach (var (value, index, key) in ContentJson.ValuesOf(choices, "itemsChoice"))
        {
            try
            {
                ContentJson.RequireObject(value);
                list.Add(new ItemChoice
                {
                    id = ContentJson.Text(value, "id"),
                    cost = ContentJson.Int(value, "cost"),
                    gotoDialogue = ContentJson.Int(value, "goto"),
                });
            }
            catch (ContentFormatException ex)
            {
                throw (key is null ? ex.InElement(index) : ex.InKey(key)).InKey("itemsChoice");
            }
        }
        return list;
    }
}
