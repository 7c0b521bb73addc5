namespace Nimbara;

/// <summary>The key-value store keys of the player record. Per-story keys are the story id followed by a suffix.</summary>
public static class PlayerKeys
{
    public const string FirstOpen = "p_first_open";
    public const string IsTester = "IS_TESTER";
    public const string Language = "p_lang";
    public const string ChaptersRead = "chapters_read";
    public const string SecondsInApp = "total_spent_seconds";
    public const string DialogueCount = "D_COUNT";
    public const string SceneCount = "SC_COUNT";
    public const string GameOpenCount = "GO_CNT";
    public const string SocialId = "FB_ID";
    public const string Name = "PLAYER_NAME";
    public const string Bio = "PLAYER_BIO";
    public const string Email = "PLAYER_EMAIL";
    public const string Sounds = "PREFS_SOUND_STATUS";
    public const string Notifications = "PREFS_NOTIFICATION_STATUS";
    public const string Alpha = "ALPHA_ENABLED";
    public const string Cover = "CVR";
    public const string LimitedStories = "LMST";
    public const string LastPlayed = "LAST_PLAYED_LIST";
    public const string ProgressSuffix = "progress";
    public const string CharacterSuffix = "char";
    public const string MakeupPrefix = "mkup";

    /// <summary>Paid answers whose gems were taken and that the backend has not acknowledged yet (a JSON list).</summary>
    public const string PendingPaidAnswers = "PAID_PENDING";

    /// <summary>The older progress form: episode, scene and dialogue joined by "_".</summary>
    public const string OldProgressSuffix = "_STATUS";

    /// <summary>The player's picture, a file under the persistent data folder.</summary>
    public const string PhotoFile = "dp/dp.jpg";

    public const string DefaultProgress = "{\"episodeNum\":0, \"sceneNum\":0, \"dialogueNum\":0}";
    public const string DefaultCharacter = "{\"name\":\"\", \"bodyTint\":0, \"dress\":0, \"hair\":0, \"accessory\":0}";
}
