using Nimbara.APIData;
using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// What the game knows about the player: stored values in the key-value store (profile, preferences, counters,
/// per-story progress and outfit, bought items, recent stories) and run-time values refilled from the backend at
/// each launch (the two currencies above all: the backend is their authority).
/// </summary>
public static partial class PlayerData
{
    private static IKeyValueStore Store => GameServices.Services.Store;

    // ---- Stored values --------------------------------------------------------------------------------

    public static bool IsFirstOpen { get => GetFlag(PlayerKeys.FirstOpen, true); set => SetFlag(PlayerKeys.FirstOpen, value); }
    public static bool IsTester { get => GetFlag(PlayerKeys.IsTester, false); set => SetFlag(PlayerKeys.IsTester, value); }
    public static string Language { get => GetString(PlayerKeys.Language, "English"); set => SetString(PlayerKeys.Language, value); }
    public static int TotalChaptersRead { get => GetInt(PlayerKeys.ChaptersRead, 0); set => SetInt(PlayerKeys.ChaptersRead, value); }
    public static int TotalSecondsInApp { get => GetInt(PlayerKeys.SecondsInApp, 0); set => SetInt(PlayerKeys.SecondsInApp, value); }
    public static int TotalDialogues { get => GetInt(PlayerKeys.DialogueCount, 0); set => SetInt(PlayerKeys.DialogueCount, value); }
    public static int TotalScenes { get => GetInt(PlayerKeys.SceneCount, 0); set => SetInt(PlayerKeys.SceneCount, value); }
    public static int GameOpenCount { get => GetInt(PlayerKeys.GameOpenCount, 0); set => SetInt(PlayerKeys.GameOpenCount, value); }
    public static string FacebookID { get => GetString(PlayerKeys.SocialId, ""); set => SetString(PlayerKeys.SocialId, value); }
    public static string Name { get => GetString(PlayerKeys.Name, ""); set => SetString(PlayerKeys.Name, value); }
    public static string Bio { get => GetString(PlayerKeys.Bio, ""); set => SetString(PlayerKeys.Bio, value); }
    public static string Email { get => GetString(PlayerKeys.Email, ""); set => SetString(PlayerKeys.Email, value); }
    public static bool SoundsEnabled
    {
        get => GetFlag(PlayerKeys.Sounds, true);
        set
        {
            SetFlag(PlayerKeys.Sounds, value);
            // The sound channel playing now follows the switch at once.
            SoundsChanged?.Invoke(value);
        }
    }

    /// <summary>Raised whenever the sound setting is set, with its new value.</summary>
    public static event Action<bool>? SoundsChanged;
    public static bool NotificationsEnabled { get => GetFlag(PlayerKeys.Notifications, true); set => SetFlag(PlayerKeys.Notifications, value); }
    public static bool AlphaEnabled { get => GetFlag(PlayerKeys.Alpha, false); set => SetFlag(PlayerKeys.Alpha, value); }
    public static int CoverPhoto { get => GetInt(PlayerKeys.Cover, 0); set => SetInt(PlayerKeys.Cover, value); }

    /// <summary>Limited-stories mode; read only (the game never writes it).</summary>
    public static bool IsLimitedStories => GetFlag(PlayerKeys.LimitedStories, false);

    // ---- Run-time values ------------------------------------------------------------------------------

    private static int _gems, _keys;

    /// <summary>The gem balance. Every assignment raises the balance-changed event, even with the same value.</summary>
    public static int Gems
    {
        get => _gems;
        set { _gems = value; RaiseGemsKeysChanged(); }
    }

    /// <summary>The key balance. Every assignment raises the balance-changed event, even with the same value.</summary>
    public static int Keys
    {
        get => _keys;
        set { _keys = value; RaiseGemsKeysChanged(); }
    }

    public static string Country { get; set; } = "";
    public static string InviteCode { get; set; } = "";
    public static string InvitedCode { get; set; } = "";
    public static string Category { get; set; } = "";
    public static string DefaultStoryWithCategory { get; set; } = "";

    /// <summary>Keys of decision options already paid in the story being played; null means nothing paid yet.</summary>
    public static List<string>? PaidOptions { get; set; }

    /// <summary>The outfit the main character wears at this moment, per story.</summary>
    public static Dictionary<string, CharacterSettings> PreservedDressingData { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>The settings list last received from the backend.</summary>
#pragma warning disable IDE1006 // the game's documented member name
    public static SettingsContainer? serverSettings { get; set; }

    /// <summary>Language name to code, in this order.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, string>> langueWithCodes =
    [
        new("English", "en"), new("Russian", "ru"), new("German", "de"), new("Portuguese", "pt"),
        new("Spanish", "es"), new("French", "fr"), new("Arabic", "ar"),
    ];
#pragma warning restore IDE1006

    // ---- Derived values -------------------------------------------------------------------------------

    public static bool HasLanguageSelected => HasKey(PlayerKeys.Language);

    public static string LanguageCode
    {
        get
        {
            var name = Language;
            foreach (var pair in langueWithCodes) if (pair.Key == name) return pair.Value;
            return "en";
        }
    }

    /// <summary>Players in this country skip the onboarding story unless they are testers.</summary>
    public static bool BlockedOnBoarding => Country == "IL" && !IsTester;

    public static string DefaultStory() =>
        serverSettings?.allSettings.FirstOrDefault(p => p.s_key == "DEFAULT_STORY")?.s_val ?? "";

    public static List<string> LastPlayedStories
    {
        get
        {
            if (!HasKey(PlayerKeys.LastPlayed)) return [];
            var text = GetString(PlayerKeys.LastPlayed, "");
            // An empty text is an empty list, not one empty id.
            return text.Length == 0 ? [] : [.. text.Split(',')];
        }
    }

    // ---- Operations -----------------------------------------------------------------------------------

    /// <summary>Called once by the start-up before anything else reads the record; also forgets the run-time values.</summary>
    public static void Init()
    {
        PreservedDressingData = new Dictionary<string, CharacterSettings>(StringComparer.Ordinal);
        _gems = 0;
        _keys = 0;
        Country = InviteCode = InvitedCode = Category = DefaultStoryWithCategory = "";
        PaidOptions = null;
        serverSettings = null;
    }

    public static void PurchaseMakeup(string id) => SetInt(PlayerKeys.MakeupPrefix + id, 1);

    public static bool HasPurchasedMakeup(string id) => GetInt(PlayerKeys.MakeupPrefix + id, 0) == 1;

    public static void AddToLastPlayed(string storyID)
    {
        var id = storyID.Replace("Live>", "", StringComparison.Ordinal);
        var list = LastPlayedStories;
        list.Remove(id);
        list.Insert(0, id);
        SetString(PlayerKeys.LastPlayed, string.Join(",", list));
    }

    public static void RemoveLastPlayed(string storyID)
    {
        var list = LastPlayedStories;
        list.Remove(storyID);
        SetString(PlayerKeys.LastPlayed, string.Join(",", list));
    }

    // ---- Store helpers --------------------------------------------------------------------------------

    private static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);

    private static void SetString(string key, string value, bool forceSave = false)
    {
        Store.SetString(key, value);
        if (forceSave) Store.Save();
    }

    private static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    private static void SetInt(string key, int value, bool forceSave = false)
    {
        Store.SetInt(key, value);
        if (forceSave) Store.Save();
    }

    private static bool GetFlag(string key, bool defaultValue) => GetInt(key, defaultValue ? 1 : 0) == 1;

    private static void SetFlag(string key, bool value) => SetInt(key, value ? 1 : 0);

    private static bool HasKey(string key) => Store.HasKey(key);

    private static void DeleteKey(string key)
    {
        if (!Store.HasKey(key)) return;
        Store.DeleteKey(key);
        Store.Save();
    }

    private static void RaiseGemsKeysChanged() => GameEventsManager.OnGemsKeysChanged?.Invoke();
}
