using System.Text.Json;

namespace Nimbara;

/// <summary>A scene: its background, lines, decisions and the order they are played in.</summary>
public sealed class SceneData : Data, IContentRecord
{
    /// <summary>The position of the scene's sound in the story's sounds; negative is none.</summary>
    public int defaultSound = -1;
    public string SceneName = "";
    public string SceneGist = "";
    /// <summary>An animated background; no content fills it, but it is released with the story when present.</summary>
    public IDisposable? background_spriteSheet;
    /// <summary>The device path of the downloaded background, set by the story loader.</summary>
    public string background_staticTexture = "";
    private CachedTexture _background;
    public string assetpath_staticTexture = "";
    public string assetpath_spriteSheet = "";
    public int spriteSheetCount;
    public bool ScrollableBG;
    public bool useSpriteSheet;
    public bool oldIndexCorrected;
    public List<DialogueData> allDialogueData = [];
    public List<DMQsData> allDMQs = [];
    /// <summary>The play order: each entry names a decision (when it contains "Decision") or a line.</summary>
    public List<string> allIndexes = [];
    public SceneDefaults defaults = new();

    /// <summary>The background from the device cache, kept once loaded; null while it is not downloaded.</summary>
    public IDisposable? BackgroundPicture => _background.Get(background_staticTexture);

    /// <summary>The background already loaded, without loading it.</summary>
    public IDisposable? LoadedBackgroundPicture => _background.Loaded;

    /// <summary>Releases the background at once; the next use loads it again.</summary>
    public void UnloadTextures() => _background.Unload();

    public void Deserialize(JsonElement node)
    {
        ContentJson.RequireObject(node);
        ID = ContentJson.Text(node, "ID");
        defaultSound = ContentJson.Int(node, "defaultSound");
        SceneName = ContentJson.Text(node, "SceneName");
        SceneGist = ContentJson.Text(node, "SceneGist");
        assetpath_staticTexture = ContentJson.Text(node, "assetpath_staticTexture");
        assetpath_spriteSheet = ContentJson.Text(node, "assetpath_spriteSheet");
        spriteSheetCount = ContentJson.Int(node, "spriteSheetCount");
        ScrollableBG = ContentJson.Flag(node, "ScrollableBG");
        useSpriteSheet = ContentJson.Flag(node, "useSpriteSheet");
        oldIndexCorrected = ContentJson.Flag(node, "oldIndexCorrected");
        allDialogueData = [];
        ContentJson.Records(node, "allDialogueData", allDialogueData);
        allDMQs = [];
        ContentJson.Records(node, "allDMQs", allDMQs);
        allIndexes = [];
        ContentJson.Texts(node, "allIndexes", allIndexes);
        defaults = new SceneDefaults();
        if (ContentJson.TryGet(node, "defaults", out var d))
        {
            try { defaults = SceneDefaults.Read(d); }
            catch (ContentFormatException ex) { throw ex.InKey("defaults"); }
        }
    }

    /// <summary>Whether an entry of <see cref="allIndexes"/> names a decision.</summary>
    public static bool IsDecisionEntry(string entry) => entry.Contains("Decision", StringComparison.Ordinal);

    /// <summary>The first line with this identifier, or null.</summary>
    public DialogueData? FindDialogue(string id)
    {
        foreach (var d in allDialogueData) if (d.ID == id) return d;
        return null;
    }

    /// <summary>The first decision with this identifier, or null.</summary>
    public DMQsData? FindDecision(string id)
    {
        foreach (var d in allDMQs) if (d.ID == id) return d;
        return null;
    }

    /// <summary>What entry <paramref name="entryNum"/> (0-based) of the scene is, with its record.</summary>
    public SceneEntry GetEntry(int entryNum)
    {
        if (entryNum < 0 || entryNum >= allIndexes.Count) return new SceneEntry(EntryKind.Missing, "", null, null);
        var text = allIndexes[entryNum];
        if (IsDecisionEntry(text))
        {
            var decision = FindDecision(text);
            return new SceneEntry(decision is null ? EntryKind.Missing : EntryKind.Decision, text, null, decision);
        }
        var line = FindDialogue(text);
        return new SceneEntry(line is null ? EntryKind.Missing : EntryKinds.Of(line), text, line, null);
    }
}

/// <summary>One entry of a scene's play order: its kind and the record it names (null when it names none).</summary>
public readonly record struct SceneEntry(EntryKind Kind, string Text, DialogueData? Line, DMQsData? Decision);
