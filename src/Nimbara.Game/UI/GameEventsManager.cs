using Nimbara.APIData;

namespace Nimbara;

/// <summary>
/// The game's event bus: static multicast callbacks that any number of listeners join (+=) and leave (−=).
/// Raise with <c>?.Invoke(...)</c>, so raising an event nobody listens to does nothing; or with <c>Raise(...)</c>, which
/// also keeps one failing listener from stopping the others and the code that raised the event.
/// </summary>
public static partial class GameEventsManager
{
    /// <summary>The story lists have loaded at start-up.</summary>
    public static Action? OnStoriesLoaded;

    /// <summary>The story lists failed to load at start-up.</summary>
    public static Action? OnStoriesLoadError;

    /// <summary>One story document failed to load (story id).</summary>
    public static Action<string>? OnStoryLoadError;

    /// <summary>Start-up has reached the home page.</summary>
    public static Action? OnHomePage;

    /// <summary>A story starts (story id, story name in English).</summary>
    public static Action<string, string>? OnPlayStory;

    /// <summary>A line is shown (text, story id, episode, scene).</summary>
    public static Action<string, string, int, int>? OnDialogueDisplay;

    /// <summary>A decision was answered (question, answer, story id, episode, scene, answer cost).</summary>
    public static Action<string, string, string, int, int, int>? OnDecisionOptionSelected;

    /// <summary>The dressing room opened (story id).</summary>
    public static Action<string>? OnDressingRoomOpened;

    /// <summary>A scene ended (story id, episode, scene).</summary>
    public static Action<string, int, int>? OnSceneCompleted;

    /// <summary>An episode ended (story id, episode).</summary>
    public static Action<string, int>? OnEpisodeCompleted;

    /// <summary>The story ended (story id, story name in English).</summary>
    public static Action<string, string>? OnStoryCompleted;

    /// <summary>The main character's look was saved (story id, skin, hair, dress, accessory — item names).</summary>
    public static Action<string, string, string, string, string>? OnCharacterCustomized;

    /// <summary>A button was pressed, for analytics (a code such as "SETTING_CLOSE").</summary>
    public static Action<string>? OnButtonPressed;

    /// <summary>The currency screen opened on a page.</summary>
    public static Action<ShopType>? OnShopOpened;

    /// <summary>Gems or keys changed in the player record.</summary>
    public static Action? OnGemsKeysChanged;

    /// <summary>Currency was granted or spent (reason, currency, amount, second amount); the backend client reports it.</summary>
    public static Action<string, ShopType, int, int>? UpdateDataOnServer;
}
