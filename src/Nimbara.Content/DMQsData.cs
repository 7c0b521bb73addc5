using System.Text.Json;

namespace Nimbara;

/// <summary>A decision: a question and the answers the player chooses between, some of them costing gems.</summary>
public sealed class DMQsData : IContentRecord
{
    /// <summary>One answer of a decision.</summary>
    public sealed class DMOptions : IContentRecord
    {
        public Dictionary<string, string> Statement = [];
        /// <summary>The 0-based scene to continue in; a text that is not a number is scene 0.</summary>
        public string GoToSceneID = "";
        /// <summary>The 1-based entry of that scene to continue at; empty or below 1 means no entry jump.</summary>
        public string GoToDialogueID = "";
        public bool GoFOrMakeUp;
        public string MakeUpGoToSceneID = "";
        public string MakeUpGoToDialogueID = "";
        public List<string> GameVariables = [];
        /// <summary>The price in gems; 0 or less is free.</summary>
        public int OptionCost;
        public bool EndStory;
        /// <summary>The answer's own number within the decision, part of its payment key.</summary>
        public int index;
        public bool limitMakeup;
        public List<LimitOption> makeUpDresses = [];
        public MakeupOptions makeUpOptions = new();
        /// <summary>Choosing the answer opens a free spin of the wheel.</summary>
        public bool allowSpin;

        public string GetStatement() => GetStatement(ContentContext.Language());

        public string GetStatement(string lang) => Localised.Pick(Statement, lang).Trim();

        /// <summary>The key under which a gem payment for this answer is remembered: "12_3" for decision "…_12", answer 3.</summary>
        public string PaymentKey(string decisionID) => PaymentKey(decisionID, index);

        public static string PaymentKey(string decisionID, int answerIndex)
        {
            var cut = decisionID.LastIndexOf('_');
            return (cut < 0 ? decisionID : decisionID[(cut + 1)..]) + "_" + answerIndex;
        }

        /// <summary>Whether this answer was already paid with gems in the open story.</summary>
        public bool HasPurchased(string decisionID) => HasPurchased(decisionID, ContentContext.Paid());

        public bool HasPurchased(string decisionID, IReadOnlyCollection<string>? paidOptions) =>
            paidOptions is not null && paidOptions.Contains(PaymentKey(decisionID));

        private static readonly KeyTable Keys = new("GameVariables", "GoToSceneID", "GoToDialogueID", "GoFOrMakeUp",
            "MakeUpGoToSceneID", "MakeUpGoToDialogueID", "OptionCost", "EndStory", "Statement", "limitMakeup", "makeUpDresses",
            "index", "makeUpOptions", "allowSpin");

        /// <summary>Reads an answer in one pass over its members; "Statement" must be there.</summary>
        public void Deserialize(JsonElement node)
        {
            ContentJson.RequireObject(node);
            // A freshly made answer already holds empty lists; only one read before needs new ones.
            if (GameVariables.Count > 0) GameVariables = [];
            GoToSceneID = GoToDialogueID = MakeUpGoToSceneID = MakeUpGoToDialogueID = "";
            GoFOrMakeUp = EndStory = limitMakeup = false;
            OptionCost = index = 0;
            if (Statement.Count > 0) Statement = [];
            if (makeUpDresses.Count > 0) makeUpDresses = [];
            if (makeUpOptions.allowHair || makeUpOptions.allowAccess) makeUpOptions = new MakeupOptions();
            var hasStatement = false;
            foreach (var p in node.EnumerateObject())
            {
                var v = p.Value;
                var key = Keys.Find(p);
                if (key == "Statement")
                {
                    if (Statement.Count > 0) Statement = [];
                    ReadRequiredMap(v, key, Statement);
                    hasStatement = true;
                    continue;
                }
                if (v.ValueKind == JsonValueKind.Null) continue;
                switch (key)
                {
                    case "GameVariables": if (GameVariables.Count > 0) GameVariables = []; ContentJson.TextsOf(v, key, GameVariables); break;
                    case "GoToSceneID": GoToSceneID = ContentJson.AsText(v, key); break;
                    case "GoToDialogueID": GoToDialogueID = ContentJson.AsText(v, key); break;
                    case "GoFOrMakeUp": GoFOrMakeUp = ContentJson.AsFlag(v, key); break;
                    case "MakeUpGoToSceneID": MakeUpGoToSceneID = ContentJson.AsText(v, key); break;
                    case "MakeUpGoToDialogueID": MakeUpGoToDialogueID = ContentJson.AsText(v, key); break;
                    case "OptionCost": OptionCost = ContentJson.AsInt(v, key); break;
                    case "EndStory": EndStory = ContentJson.AsFlag(v, key); break;
                    case "limitMakeup": limitMakeup = ContentJson.AsFlag(v, key); break;
                    case "makeUpDresses": if (!LimitOption.IsEmptyList(v)) makeUpDresses = LimitOption.ReadListOf(v); break;
                    case "index": index = ContentJson.AsInt(v, key); break;
                    case "makeUpOptions": makeUpOptions = MakeupOptions.ReadOf(v); break;
                    case "allowSpin": allowSpin = ContentJson.AsFlag(v, key); break;
                }
            }
            if (!hasStatement) throw Missing("Statement");
        }
    }

    public string ID = "";
    public int index = -1;
    public int BG_Area = -1;
    public IDisposable? SpriteAnimsChar;
    public string assetpath_spriteAnim = "";
    public int SpriteCount;
    public string DMID = "";
    public int TransitionAnimation_ID;
    public bool savedOnce;
    /// <summary>The position of the sound played with the decision; negative is none.</summary>
    public int Sound_ID = -1;
    /// <summary>The main character's expression while the decision is shown.</summary>
    public int Mood_ID = -1;
    public int Speaker_ID;
    public Dictionary<string, string> DecisionQuestion = [];
    /// <summary>The answers in button order.</summary>
    public List<DMOptions> allOptions = [];
    public bool isCall;
    public bool isSMS;
    public int CallerID;
    public string? customName;

    public bool IsPhoneDialogue => isCall || isSMS;

    public string GetQuestion() => GetQuestion(ContentContext.Language());

    public string GetQuestion(string lang) => Localised.Pick(DecisionQuestion, lang).Trim();

    /// <summary>Whether an answer still costs gems: it has a price and was not paid for yet.</summary>
    public bool HasOptionToPurchase => HasOptionToPurchaseWith(ContentContext.Paid());

    public bool HasOptionToPurchaseWith(IReadOnlyCollection<string>? paidOptions)
    {
        foreach (var o in allOptions)
            if (o.OptionCost > 0 && !o.HasPurchased(ID, paidOptions)) return true;
        return false;
    }

    /// <summary>Puts the player's chosen name in place of the character's in the question and every answer.</summary>
    public void UpdateName(string oldName, string newName) => UpdateName(oldName, newName, ContentContext.Language());

    public void UpdateName(string oldName, string newName, string lang)
    {
        // Replacing an empty name would insert the new one between every letter.
        if (string.IsNullOrEmpty(oldName)) return;
        newName ??= "";
        var key = Localised.KeyFor(DecisionQuestion, lang);
        if (DecisionQuestion.TryGetValue(key, out var q)) DecisionQuestion[key] = q.Replace(oldName, newName, StringComparison.Ordinal);
        foreach (var o in allOptions)
            // An answer without the question's language is left as it is rather than failing the decision.
            if (o.Statement.TryGetValue(key, out var s)) o.Statement[key] = s.Replace(oldName, newName, StringComparison.Ordinal);
    }

    private static readonly KeyTable Keys = new("allOptions", "ID", "index", "BG_Area", "DMID", "Sound_ID", "Mood_ID",
        "TransitionAnimation_ID", "savedOnce", "assetpath_spriteAnim", "SpriteCount", "DecisionQuestion", "isCall", "isSMS",
        "Speaker_ID", "Caller_ID", "customName");

    /// <summary>
    /// Reads a decision in one pass over its members. Absent keys read as their empty value, except "index" (-1)
    /// and the keys read only when present; "DecisionQuestion" must be there.
    /// </summary>
    public void Deserialize(JsonElement node)
    {
        ContentJson.RequireObject(node);
        try
        {
            if (allOptions.Count > 0) allOptions = [];
            ID = DMID = assetpath_spriteAnim = "";
            index = -1;
            BG_Area = Sound_ID = Mood_ID = TransitionAnimation_ID = SpriteCount = 0;
            savedOnce = false;
            if (DecisionQuestion.Count > 0) DecisionQuestion = [];
            var hasQuestion = false;
            foreach (var p in node.EnumerateObject())
            {
                var v = p.Value;
                var key = Keys.Find(p);
                if (key == "DecisionQuestion")
                {
                    if (DecisionQuestion.Count > 0) DecisionQuestion = [];
                    ReadRequiredMap(v, key, DecisionQuestion);
                    hasQuestion = true;
                    continue;
                }
                if (v.ValueKind == JsonValueKind.Null) continue;
                switch (key)
                {
                    case "allOptions": if (allOptions.Count > 0) allOptions = []; ContentJson.RecordsOf(v, key, allOptions); break;
                    case "ID": ID = ContentJson.AsText(v, key); break;
                    case "index": index = ContentJson.AsInt(v, key); break;
                    case "BG_Area": BG_Area = ContentJson.AsInt(v, key); break;
                    case "DMID": DMID = ContentJson.AsText(v, key); break;
                    case "Sound_ID": Sound_ID = ContentJson.AsInt(v, key); break;
                    case "Mood_ID": Mood_ID = ContentJson.AsInt(v, key); break;
                    case "TransitionAnimation_ID": TransitionAnimation_ID = ContentJson.AsInt(v, key); break;
                    case "savedOnce": savedOnce = ContentJson.AsFlag(v, key); break;
                    case "assetpath_spriteAnim": assetpath_spriteAnim = ContentJson.AsText(v, key); break;
                    case "SpriteCount": SpriteCount = ContentJson.AsInt(v, key); break;
                    case "isCall": isCall = ContentJson.AsFlag(v, key); break;
                    case "isSMS": isSMS = ContentJson.AsFlag(v, key); break;
                    case "Speaker_ID": Speaker_ID = ContentJson.AsInt(v, key); break;
                    case "Caller_ID": CallerID = ContentJson.AsInt(v, key); break;
                    case "customName": customName = ContentJson.AsText(v, key); break;
                }
            }
            if (!hasQuestion) throw Missing("DecisionQuestion");
        }
        catch (ContentFormatException ex)
        {
            // Name the decision in the report, even when an answer failed before its ID was read.
            if (ex.Decision is null && node.TryGetProperty("ID", out var id) && id.ValueKind == JsonValueKind.String)
                ex.Decision = id.GetString();
            throw;
        }
    }

    private static ContentFormatException Missing(string key) => new ContentFormatException($"\"{key}\" is missing").InKey(key);

    /// <summary>A question or answer text map: anything but an object stops the episode.</summary>
    internal static void ReadRequiredMap(JsonElement v, string key, Dictionary<string, string> into)
    {
        if (v.ValueKind != JsonValueKind.Object)
            throw new ContentFormatException($"\"{key}\" must be an object of language → text, found {ContentJson.Describe(v)}").InKey(key);
        ContentJson.TextMapOf(v, key, into);
    }
}
