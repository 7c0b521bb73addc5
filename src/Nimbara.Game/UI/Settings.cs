using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.Shortcuts;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// The settings screen on the persistent layer: sounds and reminders off, the language of stories and screens, the
/// tester's test editions, and the game's outside pages. Changes are stored at once; closing it confirms the language
/// to the rest of the game and sends it to the backend. The two toggles show "off": on means sounds (or reminders)
/// are disabled.
/// </summary>
public sealed partial class Settings : Component, ICloseTarget
{
#pragma warning disable IDE1006 // the game's documented member names
    public static Settings? Instance { get; private set; }

    /// <summary>Raised with the new sounds-enabled value when the sound toggle changes.</summary>
    public static Action<bool>? OnToggleSound;
    /// <summary>Raised with the chosen language's name whenever it changes.</summary>
    public static Action<string>? OnLanguageChange;
    /// <summary>Raised with the player's language when the screen closes.</summary>
    public static Action<string>? OnLanguageConfirmed;

    public static readonly IReadOnlyList<string> languageText = ["English", "Russian", "German", "Portuguese", "Spanish", "French"];

    public Toggle NotificationToggle = null!, SoundToggle = null!;
    public Dropdown languageDropdown = null!;
    public Button LanguageNextButton = null!, LanguagePreviousButton = null!, CloseButton = null!;
    public Text LanguageText = null!;
    public Node LanguageSelectorGo = null!;
    public int selectedLanguageIndex;
    public Node alphaTestGO = null!;
    public Toggle alphaTestTgl = null!;
    public Node contentsRt = null!;
    public CanvasGroup contentCg = null!;
    public Node settingPanel = null!;
    public Vector2 minScale = new(0.8f, 0.8f);
    public float originalYPos = -80;
    public float originalHeight = 1541;
    public string FacebookUrl = "", YoutubeUrl = "", PrivacyUrl = "", TermsUrl = "", SupportUrl = "";
#pragma warning restore IDE1006

    private Action? _onClose;
    private bool _closing;

    public bool IsOpen => Node.ActiveSelf && !_closing;

    protected override void Awake()
    {
        Instance = this;
        NotificationToggle.OnValueChanged.AddListener(OnNotificationToggle);
        SoundToggle.OnValueChanged.AddListener(OnSoundToggle);
        CloseButton.OnClick.AddListener(Close);
        LanguageNextButton.OnClick.AddListener(() => StepLanguage(1));
        LanguagePreviousButton.OnClick.AddListener(() => StepLanguage(-1));
        languageDropdown.OnValueChanged.AddListener(OnLanguageSelected);
        alphaTestTgl.OnValueChanged.AddListener(on => PlayerData.AlphaEnabled = on);
    }

    protected override void Start()
    {
        if (Store.GetInt(FirstRunKey, 0) == 0)
        {
            // The toggles' off position: sounds and reminders enabled.
            PlayerData.SoundsEnabled = true;
            PlayerData.NotificationsEnabled = true;
            EngineLog.Debug("in Settings start");
            Store.SetInt(FirstRunKey, 1);
        }
        // Set without their events: opening the screen must not report or re-apply a change the player did not make.
        NotificationToggle.SetIsOnWithoutNotify(!PlayerData.NotificationsEnabled);
        SoundToggle.SetIsOnWithoutNotify(!PlayerData.SoundsEnabled);
        languageDropdown.SetOptions(languageText);
        var index = IndexOf(PlayerData.Language);
        selectedLanguageIndex = index;
        languageDropdown.SetValueWithoutNotify(index);
        ShowFlag(index);
        var tester = APIManager.IsTester || PlayerData.IsTester;
        alphaTestGO.SetActive(tester);
        if (tester) alphaTestTgl.SetIsOnWithoutNotify(PlayerData.AlphaEnabled);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public const string FirstRunKey = "play1sttime";

    private static Engine.Platform.IKeyValueStore Store => Platform.GameServices.Services.Store;

    private static int IndexOf(string language)
    {
        for (var i = 0; i < languageText.Count; i++) if (languageText[i] == language) return i;
        return 0;
    }

    /// <summary>Shows the screen with its opening animation; <paramref name="onClose"/> once it closes.</summary>
    public void Open(Action? onClose = null)
    {
        _onClose = onClose;
        _closing = false;
        Tween.KillAll(contentCg);
        Tween.KillAll(contentsRt);
        contentCg.Alpha = 0;
        contentsRt.Scale = minScale;
        contentsRt.AnchoredPosition = new Vector2(contentsRt.AnchoredPosition.X, originalYPos + 400);
        Node.SetActive(true);
        TweenFade.To(contentCg, 1, 0.3f);
        TweenScale.To(contentsRt, 1f, 0.3f);
        TweenAnchoredPosition.ToY(contentsRt, originalYPos, 0.4f);
    }

    public void Close()
    {
        if (!IsOpen) return;
        _closing = true;
        Tween.KillAll(contentCg);
        Tween.KillAll(contentsRt);
        TweenFade.To(contentCg, 0, 0.3f);
        TweenAnchoredPosition.ToY(contentsRt, originalYPos + 400, 0.3f);
        TweenScale.To(contentsRt, minScale, 0.3f).OnComplete(() =>
        {
            _closing = false;
            Node.SetActive(false);
        });
        GameEventsManager.OnButtonPressed?.Invoke("SETTING_CLOSE");
        GameEventsManager.Raise(OnLanguageConfirmed, PlayerData.Language);
        APIManager.Instance?.UpdatePlayerData([new(PlayerKeys.Language, PlayerData.LanguageCode)], null, null);
        HomePage.Instance?.SetSelected(HomePage.SELECTED_FOOTER.HOME);
        var then = _onClose;
        _onClose = null;
        then?.Invoke();
    }

    private void OnNotificationToggle(bool off)
    {
        PlayerData.NotificationsEnabled = !off;
        GameEventsManager.OnButtonPressed?.Invoke("SETTING_NOTIF_" + (off ? "OFF" : "ON"));
    }

    private void OnSoundToggle(bool off)
    {
        PlayerData.SoundsEnabled = !off;
        GameEventsManager.OnButtonPressed?.Invoke("SETTING_SOUND_" + (off ? "OFF" : "ON"));
        GameEventsManager.Raise(OnToggleSound, !off);
    }

    /// <summary>The language at <paramref name="index"/> becomes the player's; every text listening shows it.</summary>
    public void OnLanguageSelected(int index)
    {
        if (index < 0 || index >= languageText.Count) return;
        selectedLanguageIndex = index;
        languageDropdown.SetValueWithoutNotify(index);
        ShowFlag(index);
        PlayerData.Language = languageText[index];
        GameEventsManager.Raise(OnLanguageChange, languageText[index]);
        Translations.RaiseLanguageChange();
        RefreshTexts();
    }

    /// <summary>Next and previous wrap round the list: before English comes French, after French English.</summary>
    public void StepLanguage(int step)
    {
        var n = languageText.Count;
        OnLanguageSelected(((selectedLanguageIndex + step) % n + n) % n);
    }

    public void OpenFacebookUrl() => OpenPage(FacebookUrl);
    public void OpenYoutubeUrl() => OpenPage(YoutubeUrl);
    public void OpenPrivacyUrl() => OpenPage(PrivacyUrl);
    public void OpenTermsUrl() => OpenPage(TermsUrl);
    public void OpenSupportUrl() => OpenPage(SupportUrl);

    /// <summary>
    /// Plays the first-run introduction again. The screen closes first: it sits on the persistent layer, above the
    /// page the introduction plays over.
    /// </summary>
    public void ShowIntroduction()
    {
        Close();
        GameOnboarding.ShowAgain();
    }

    private static void OpenPage(string url)
    {
        if (string.IsNullOrEmpty(url)) return;
        try { Platform.GameServices.Services.Device.OpenUrl(url); }
        catch (Exception e) { EngineLog.Warning($"The page {url} could not be opened: {e.Message}"); }
    }

    bool ICloseTarget.CanClose => IsOpen && !languageDropdown.IsExpanded;
    void ICloseTarget.Close() => Close();

    partial void ShowFlag(int index);
    partial void RefreshTexts();
}
