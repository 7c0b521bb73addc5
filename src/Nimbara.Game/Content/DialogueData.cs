/*
 * Holds one scene line and fills it from a JSON node. Deserialize copies the node's keys into the
 * fields and hands the nested outfit and item choices to ReadOutfit and ReadChoices, which add
 * their key to a format error before passing it on. The computed properties and GetDialogue work
 * from the current field values at each call, so a field changed after loading shows up at once.
 */
using System.Text.Json;
using Nimbara.Engine.Platform;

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

        /// <summary>
        /// Zero is a real choice, so the test is for 0 or more: dress 0 with hair and access at -1
        /// gives true, and all three at -1 gives false.
        /// </summary>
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
    /// <summary>
    /// Deserialize does not touch this; it reads only the path and the count of the sprite
    /// animation.
    /// </summary>
    public ITexture? SpriteAnimsChar;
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
    /// <summary>
    /// Null when the line brings no outfit. An outfit object without any of its three keys still
    /// gives an instance, so check HasChanges as well as null.
    /// </summary>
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
    /// <summary>
    /// Stays -1 when the node has no "Caller_Mood", which keeps a missing mood apart from mood 0;
    /// CallerOutfit works the same way.
    /// </summary>
    public int CallerMood = -1;
    public int CallerOutfit = -1;
    public int dType;

    public bool IsPhoneDialogue => isCall || isSMS;
    /// <summary>
    /// The pattern is also false for a null list, so callers need no null check of their own.
    /// </summary>
    public bool HasItemChoices => itemChoices is { Count: > 0 };
    /// <summary>
    /// The cast does not check the range: a dType that NoticeType does not name still comes through
    /// as that bare number.
    /// </summary>
    public NoticeType Notice => (NoticeType)dType;

    /// <summary>The speaker as a position in the story's characters; 0 (the main character) when not a number.</summary>
    public int SpeakerNumber => ContentJson.ParseOr(Speaker_ID);

    /// <summary>The line in the player's language, else in English; trimmed.</summary>
    public string GetDialogue() => GetDialogue(ContentContext.Language());

    public string GetDialogue(string lang) => Localised.Pick(Dialogue, lang).Trim();

    /// <summary>
    /// Fields are written one by one, so a format error part-way leaves the earlier ones already
    /// changed.
    /// </summary>
    public void Deserialize(JsonElement node)
    {
        ContentJson.RequireObject(node);
        assetpath_spriteAnim = ContentJson.Text(node, "assetpath_spriteAnim");
        SpriteCount = ContentJson.Int(node, "SpriteCount");
        ID = ContentJson.Text(node, "ID");
        index = ContentJson.Int(node, "index");
        isNarrator = ContentJson.Flag(node, "isNarrator");
        Speaker_ID = ContentJson.Text(node, "Speaker_ID");
        OtherSpeakerImage_ID = ContentJson.Text(node, "OtherSpeakerImage_ID");
        BG_Area = ContentJson.Text(node, "BG_Area");
        Sound_ID = ContentJson.Text(node, "Sound_ID");
        Mood_ID = ContentJson.Text(node, "Mood_ID");
        TransitionAnimation_ID = ContentJson.Text(node, "TransitionAnimation_ID");
        GoToSceneID = ContentJson.Text(node, "GoToSceneID");
        GoToDialogueID = ContentJson.Text(node, "GoToDialogueID");
        EndStory = ContentJson.Flag(node, "EndStory");
        savedOnce = ContentJson.Flag(node, "savedOnce");
        isThinking = ContentJson.Flag(node, "isThinking");
        // A fresh map keeps languages from an earlier read out of this one.
        Dialogue = [];
        ContentJson.TextMap(node, "Dialogue", Dialogue);
        GoFOrMakeUp = ContentJson.Flag(node, "GoFOrMakeUp");
        limitMakeup = ContentJson.Flag(node, "limitMakeup");
        // Takes the whole line node, not a value under one key, as does MakeupOptions.Read below.
        makeUpDresses = LimitOption.ReadList(node);
        customName = ContentJson.Text(node, "customName");

        if (ContentJson.TryGet(node, "outfit", out var o)) outfit = ReadOutfit(o);
        makeUpOptions = MakeupOptions.Read(node);
        // From here on, a key that Has does not find leaves its field as it was: the initial value
        // on a new record, the old value on one read before.
        if (ContentJson.Has(node, "revertOutfit")) revertOutfit = ContentJson.Flag(node, "revertOutfit");
        if (ContentJson.Has(node, "itemToShow")) itemToShow = ContentJson.Text(node, "itemToShow");
        // The JSON key is "itemsChoice" while the field is itemChoices. The list is assigned only
        // after all entries were read, so a bad entry leaves the old list in place.
        if (ContentJson.Has(node, "itemsChoice")) itemChoices = ReadChoices(node);
        if (ContentJson.Has(node, "isCall")) isCall = ContentJson.Flag(node, "isCall");
        if (ContentJson.Has(node, "isSMS")) isSMS = ContentJson.Flag(node, "isSMS");
        if (ContentJson.Has(node, "Caller_ID")) CallerID = ContentJson.Int(node, "Caller_ID");
        if (ContentJson.Has(node, "Caller_Name")) CallerName = ContentJson.Text(node, "Caller_Name");
        if (ContentJson.Has(node, "Caller_Mood")) CallerMood = ContentJson.Int(node, "Caller_Mood");
        if (ContentJson.Has(node, "Caller_Outfit")) CallerOutfit = ContentJson.Int(node, "Caller_Outfit");
        if (ContentJson.Has(node, "dType")) dType = ContentJson.Int(node, "dType");
    }

    private static OutfitData ReadOutfit(JsonElement o)
    {
        var outfit = new OutfitData();
        try
        {
            ContentJson.RequireObject(o);
            // A part that is not named keeps its -1, so the character goes on wearing what she has
            // there.
            if (ContentJson.Has(o, "dress")) outfit.dress = ContentJson.Int(o, "dress");
            if (ContentJson.Has(o, "hair")) outfit.hair = ContentJson.Int(o, "hair");
            if (ContentJson.Has(o, "access")) outfit.access = ContentJson.Int(o, "access");
        }
        catch (ContentFormatException ex) { throw ex.InKey("outfit"); }
        return outfit;
    }

    private static List<ItemChoice> ReadChoices(JsonElement node)
    {
        var list = new List<ItemChoice>();
        foreach (var (value, index, key) in ContentJson.Values(node, "itemsChoice"))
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
                // The place is built from the inside out: first the entry, by its key if it has
                // one and otherwise by its index, then the list's key. Swapping the calls would
                // report the path in the wrong order.
                throw (key is null ? ex.InElement(index) : ex.InKey(key)).InKey("itemsChoice");
            }
        }
        return list;
    }
}
