using System.Collections;
using System.Globalization;
using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Platform;

namespace Nimbara;

// The start-up sequence on the loading screen: version gate, translations, registration, settings and progress,
// onboarding, clock, then the content sync, which opens the home page.
public sealed partial class AppData
{
    public const string SettingsFailureTitle = "Network Error";
    public const string SettingsFailureText = "Something went wrong. Please try again later.";

    private static readonly WaitForEndOfFrame EndOfFrame = new();

    private StartupOptions _options = new();
    private Routine? _startup;
    private double _startedAt;

    /// <summary>The loading screen's progress as start-up last set it (0 to 1).</summary>
    public float Progress { get; private set; }

    /// <summary>Where start-up stopped for good, when it did: the update panel or the settings failure.</summary>
    public string? StoppedAt { get; private set; }

    public StartupOptions Options => _options;

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed) return;
        APIManager.ParseSettings = ParseSettings;
    }

    /// <summary>Starts the start-up sequence (once); the start-up scene calls it when it is built.</summary>
    public void BeginStartup(StartupOptions? options = null)
    {
        if (_startup is not null) return;
        _options = options ?? new StartupOptions();
        _startup = StartRoutine(Startup());
    }

    private ILoadingScreen? Loading => Runtime?.FindComponents<ILoadingScreen>(includeInactive: true).FirstOrDefault();

    private void SetProgress(float value)
    {
        Progress = Math.Clamp(value, 0f, 1f);
        if (Loading is { } loading) loading.Progress = Progress;
    }

    private IEnumerator Startup()
    {
        // Numbers and dates are written and read the same on every device.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        var device = GameServices.Services.Device;
        _startedAt = Runtime!.Clock.RealTime;
        device.TargetFrameRate = 60;
        device.KeepScreenAwake = true;

        // A backend client already running has filled the record from its registration; starting it afresh would
        // forget the balances it was given.
        if (APIManager.Instance is not { IsDestroyed: false })
        {
            PlayerData.Init();
            Runtime.PersistentScene.CreateRoot(nameof(APIManager)).AddComponent<APIManager>();
        }
        var api = APIManager.Instance!;
        RunServices.Start(Runtime);
        PlayerData.GameOpenCount += 1;
        if (Loading is { } loading) loading.Version = device.AppVersion;

        var gate = VersionGate.Waiting;
        CheckVersionAtStart(g => gate = g);
        ChooseLanguageFromDevice(device.SystemLanguage);
        ApplyStoredTranslations();
        RequestTranslations();
        // Each wait is checked at the end of the frame, after the answers that arrived in it were handled: a step
        // that depends on an answer goes out in the frame the answer came, not one frame later.
        while (gate == VersionGate.Waiting) yield return EndOfFrame;
        if (gate == VersionGate.Stop) yield break;

        SetProgress(0.1f);
        while (!api.IsReady) yield return EndOfFrame;

        SetProgress(0.13f);
        bool? settingsLoaded = null;
        var progressFetched = false;
        api.LoadServerSettings(ok => settingsLoaded = ok, 3);
        FetchAllStoryProgressFromServer(() => progressFetched = true);
        // The clock and the story lists depend on none of these: they are asked for at once, and used in their turn.
        StartServerClock();
        PrefetchLists();
        while (settingsLoaded is null || !progressFetched) yield return EndOfFrame;
        if (settingsLoaded == false)
        {
            ShowSettingsFailure();
            yield break;
        }

        if (PlayerData.IsFirstOpen) DecideOnboarding();

        SetProgress(0.15f);
        // The advertisement units start loading now, so an offer is ready by the first chapter end.
        if (Runtime?.Platform?.Ads is not null) _ = AdsManager.Instance;
        while (!isServerTimeSet) yield return EndOfFrame;

        DownloadStories(ReportLoadingTime);
        api.LoadDisclaimer(d => storyDisclaimer = d, null);
        api.GetStorySettings(s => allStorySettings = s, null);
        api.UpdatePlayerData([new("p_lang", PlayerData.LanguageCode)], null, null);
        StartAdCounters();
        isInitializationDone = true;
    }

    private void ReportLoadingTime()
    {
        var seconds = (Runtime?.Clock.RealTime ?? _startedAt) - _startedAt;
        EngineLog.Debug($"LOADING_TIME {seconds.ToString("0.###", CultureInfo.InvariantCulture)} s");
        APIManager.Instance?.LogLoadingTime(LoadingType.HOME, seconds, "", 0, null);
    }

    /// <summary>The player must leave: the one button, the close button and cancelling all quit.</summary>
    private void ShowSettingsFailure()
    {
        StoppedAt = "settings";
        var quit = false;
        void Quit()
        {
            if (quit) return;
            quit = true;
            GameServices.Services.Device.Quit();
        }
        GenericPopup.Show(SettingsFailureTitle, SettingsFailureText, "Close", Quit, "", Quit, Colors.Pink, Quit);
    }

    /// <summary>A player who never chose a language gets the device's, when the game offers it, else English.</summary>
    private static void ChooseLanguageFromDevice(string systemLanguage)
    {
        if (PlayerData.HasLanguageSelected) return;
        PlayerData.Language = systemLanguage switch
        {
            "French" or "German" or "Portuguese" or "Russian" or "Spanish" => systemLanguage,
            _ => "English",
        };
    }

    /// <summary>First run: the onboarding when it may be shown, else straight to the default story.</summary>
    private void DecideOnboarding()
    {
        if (PlayerData.BlockedOnBoarding)
        {
            Loading?.CompnentsVisibility(true, true, true, true, false);
            return;
        }
        showOnBoarding = true;
        _options.Onboarding.Load(allowed =>
        {
            if (allowed) _options.Onboarding.Show(OnCloseOnBoarding);
            else
            {
                PlayerData.DefaultStoryWithCategory = PlayerData.DefaultStory();
                OnCloseOnBoarding();
            }
        });
    }

    /// <summary>The onboarding has closed: the home page opens now, or when the content sync ends.</summary>
    public void OnCloseOnBoarding()
    {
        if (allLoadingDone) OpenHome();
        else showOnBoarding = false;
    }

    /// <summary>The home page, or the story the host asked for in its place.</summary>
    private void OpenHome()
    {
        if (_options.StoryToOpen is { Length: > 0 } story)
        {
            LoadStory(story);
            return;
        }
        var runtime = Runtime ?? GameServices.Runtime;
        if (runtime.HasScene(ShellScenes.Home)) runtime.LoadScene(ShellScenes.Home);
        else if (PlayerData.DefaultStory() is { Length: > 0 } defaultStory)
        {
            // Without a home page the player still gets to read: the library's default story opens.
            EngineLog.Info($"There is no home scene; the default story \"{defaultStory}\" opens.");
            LoadStory(defaultStory);
        }
        else EngineLog.Warning("There is no home scene to open, and the settings name no default story.");
    }
}
