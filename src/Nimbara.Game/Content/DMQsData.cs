using System.Text.Json;
using Nimbara.Engine.Platform;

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

        public void Deserialize(JsonElement node)
        {
            ContentJson.RequireObject(node);
            GameVariables = [];
            ContentJson.Texts(node, "GameVariables", GameVariables);
            GoToSceneID = ContentJson.Text(node, "GoToSceneID");
            GoToDialogueID = ContentJson.Text(node, "GoToDialogueID");
            GoFOrMakeUp = ContentJson.Flag(node, "GoFOrMakeUp");
            MakeUpGoToSceneID = ContentJson.Text(node, "MakeUpGoToSceneID");
            MakeUpGoToDialogueID = ContentJson.Text(node, "MakeUpGoToDialogueID");
            OptionCost = ContentJson.Int(node, "OptionCost");
            EndStory = ContentJson.Flag(node, "EndStory");
            Statement = [];
            ReadRequiredMap(node, "Statement", Statement);
            limitMakeup = ContentJson.Flag(node, "limitMakeup");
            makeUpDresses = LimitOption.ReadList(node);
            index = ContentJson.Int(node, "index");
            makeUpOptions = MakeupOptions.Read(node);
            if (ContentJson.Has(node, "allowSpin")) allowSpin = ContentJson.Flag(node, "allowSpin");
        }
    }

    public string ID = "";
    public int index = -1;
    public int BG_Area = -1;
    public ITexture? SpriteAnimsChar;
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

    public void Deserialize(JsonElement node)
    {
        ContentJson.RequireObject(node);
        try
        {
            allOptions = [];
            ContentJson.Records(node, "allOptions", allOptions);
            ID = ContentJson.Text(node, "ID");
            index = ContentJson.Int(node, "index", absent: -1);
            BG_Area = ContentJson.Int(node, "BG_Area");
            DMID = ContentJson.Text(node, "DMID");
            Sound_ID = ContentJson.Int(node, "Sound_ID");
            Mood_ID = ContentJson.Int(node, "Mood_ID");
            TransitionAnimation_ID = ContentJson.Int(node, "TransitionAnimation_ID");
            savedOnce = ContentJson.Flag(node, "savedOnce");
            assetpath_spriteAnim = ContentJson.Text(node, "assetpath_spriteAnim");
            SpriteCount = ContentJson.Int(node, "SpriteCount");
            DecisionQuestion = [];
            ReadRequiredMap(node, "DecisionQuestion", DecisionQuestion);
            if (ContentJson.Has(node, "isCall")) isCall = ContentJson.Flag(node, "isCall");
            if (ContentJson.Has(node, "isSMS")) isSMS = ContentJson.Flag(node, "isSMS");
            if (ContentJson.Has(node, "Speaker_ID")) Speaker_ID = ContentJson.Int(node, "Speaker_ID");
            if (ContentJson.Has(node, "Caller_ID")) CallerID = ContentJson.Int(node, "Caller_ID");
            if (ContentJson.Has(node, "customName")) customName = ContentJson.Text(node, "customName");
        }
        catch (ContentFormatException ex)
        {
            // Name the decision in the report, even when an answer failed before its ID was read.
            if (ex.Decision is null && node.TryGetProperty("ID", out var id) && id.ValueKind == JsonValueKind.String)
                ex.Decision = id.GetString();
            throw;
        }
    }

    /// <summary>A question or answer text map that must be there: anything but an object stops the episode.</summary>
    internal static void ReadRequiredMap(JsonElement node, string key, Dictionary<string, string> into)
    {
        if (!node.TryGetProperty(key, out var v))
            throw new ContentFormatException($"\"{key}\" is missing").InKey(key);
        if (v.ValueKind != JsonValueKind.Object)
            throw new ContentFormatException($"\"{key}\" must be an object of language → text, found {ContentJson.Describe(v)}").InKey(key);
        ContentJson.TextMap(node, key, into);
    }
}
