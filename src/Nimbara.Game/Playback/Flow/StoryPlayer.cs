using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// Plays a story on the story screen, one entry of a scene at a time: stages the characters, hands each line to
/// its panel (or the phone, the item picker, the dressing room), follows jumps, changes scenes and episodes, saves
/// the reading position and raises the bus events. One per story screen; the screen builder sets the references.
/// </summary>
public sealed partial class StoryPlayer : NonPersistantSingleton<StoryPlayer>, Engine.Shortcuts.IContinueTarget
{
    public enum DialogueType { NONE = 0, NARRATOR = 1, MAIN_DIALOGUE = 2, MAIN_THOUGHT = 3, SECONDARY_DIALOGUE = 4 }

    // ---- Set by the screen builder --------------------------------------------------------------------
    public Node parentCanvasRt = null!;
    public SceneBackground sceneBackgroundImg = null!;
    public StoryCharacter mainCharacter = null!;
    public StoryCharacter secondaryCharacter = null!;
    public DialoguesController dialogueController = null!;
    public IDressingRoom dressingRoom = null!;
    public Node moveNextBtn = null!;
    public Node? toggleUiBtn;
    public Engine.UI.CanvasGroup fadeImgCg = null!;
    public SoundsManager soundManager = null!;
    public Node? _topUIContainerRt;
    public Node? _topGemsBtnRT;
    public Node? _handIndicatorGO;
    public SceneItem? _sceneItem;
    public IPanelText? _storyTitleTxt;
    public IPanelText? _chapterNumTxt;
    public IPhoneScreen phoneLayout = null!;
    public IItemsPicker itemsPicker = null!;
    public ISecondaryMainPicker secondaryMainPicker = null!;
    /// <summary>The screen shown once every chapter there is has been read.</summary>
    public StoryEndScreen? storyEnd;
    public IStoryLoader loader = null!;
    public StoryScreenServices services = new();

    // ---- State ----------------------------------------------------------------------------------------
    private float _safeAreaOffset;
    public bool topUIVisible { get; private set; } = true;
    private IAudioClip? beforeDressupSound;
    public StoryProgress storyProgress { get; private set; } = new();
    private readonly PendingJump _pending = new();
    public DialogueType lastDialogueType { get; private set; }
    public int lastSpeakerId { get; private set; }
    public bool isDecision { get; private set; }
    public bool canMoveNext { get; private set; }
    public float inActiveTime { get; private set; }
    public float optionsVisibleTime { get; private set; }
    private CharacterSettings playerChar = new();
    private string charNameBeforeOpeningDressing = "";
    public DialogueData? dialogueData { get; private set; }
    private bool _topBarRunning;
    private bool _setUp;

    /// <summary>The entry shown by the next advance (0-based).</summary>
    public int parsedDialogue => _pending.Dialogue;
    /// <summary>The pending scene target (1-based; 0 = none).</summary>
    public int parsedScene => _pending.Scene;

    /// <summary>Every entry the player is shown, as the player sees it (for transcripts and tools).</summary>
    public event Action<ShownEntry>? EntryShown;

    public StoryData storyData => loader.storyData;
    public string storyID => loader.storyID;
    public IPhoneScreen phoneLayoutScreen => phoneLayout;

    private EpisodeData CurrentEpisode => storyData.episodeDatas[storyProgress.episodeNum];
    private SceneData CurrentScene => CurrentEpisode.allSceneData[storyProgress.sceneNum];
    private CharacterData? MainCharacterData => storyData.characterDatas.Count > 0 ? storyData.characterDatas[0] : null;
    private static string Language => PlayerData.Language;
    private bool NameIsSet => !string.IsNullOrEmpty(playerChar.name);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_setUp) Settings.OnLanguageConfirmed -= OnLanguageChanged;
        if (_setUp && phoneLayout is not null) phoneLayout.OnMoveNextClicked -= OnClick;
        if (_setUp && dressingRoom is not null) dressingRoom.OnClose -= OnEveryDressingRoomClose;
        StopWatchingForFailures();
    }

    /// <summary>
    /// The set-up once the screen's references are in place, before any story starts: the dressing room's close
    /// handler, the top bar below the safe area, the phone's "next".
    /// </summary>
    public void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        dressingRoom.OnClose += OnEveryDressingRoomClose;
        // The line on screen is shown again in the language the settings screen confirmed.
        Settings.OnLanguageConfirmed += OnLanguageChanged;
        PlaceTopBar();
        phoneLayout.OnMoveNextClicked += OnClick;
        mainCharacter.HideAtOnce();
        secondaryCharacter.HideAtOnce();
        fadeImgCg.Node.SetActive(false);
        WatchForFailures();
    }

    private void OnEveryDressingRoomClose()
    {
        SetupMainCharacter();
        if (beforeDressupSound is not null) PlaySound(beforeDressupSound);
        ApplyNameUpdate();
        SaveCurrentCharacterSettings();
    }

    /// <summary>The contact button: a support popup, the button waits until it closes.</summary>
    public void OnContactPressed(Action<bool> setInteractable)
    {
        StoryEvents.ButtonPressed("CONTACT_BUTTON_STORY");
        setInteractable(false);
        services.ShowSupportPopup(() => setInteractable(true));
    }

    /// <summary>A key may move on exactly when a tap on "next" would: not during a decision, nor under the dressing room.</summary>
    public bool CanContinue => canMoveNext && !isDecision && dressingRoom is not { IsOpen: true };

    public void Continue() => OnClick();

    private void SaveProgressLocally() => PlayerData.SaveStory(storyID, storyProgress);

    private void Emit(string kind, string? speaker, string text, IReadOnlyList<ShownOption>? options = null, int? chosen = null,
        string? item = null)
    {
        if (EntryShown is null) return;
        var entry = new ShownEntry(storyProgress.episodeNum, storyProgress.sceneNum, storyProgress.dialogueNum, kind, speaker, text,
            options, chosen, item);
        EngineRuntime.RunGuarded(() => EntryShown?.Invoke(entry), "a story transcript listener");
    }

    private void Report(string name, params (string Key, string Value)[] values)
    {
        try
        {
            services.ReportEvent(name, values.ToDictionary(v => v.Key, v => v.Value));
        }
        catch (Exception e)
        {
            EngineLog.Warning($"The analytics report \"{name}\" failed: {e.Message}");
        }
    }

    private static bool IsLowMemoryDevice => GameServices.IsReady && SoundChoice.IsLowMemory(GameServices.Services.Device.MemorySizeMb);
}
