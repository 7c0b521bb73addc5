namespace Nimbara.APIData;

/// <summary>
/// The name of every form and query field the backend knows, written once. The operations of
/// <see cref="ApiOperations"/> list them, the game's requests are built from them and the server's readers read them,
/// so a name cannot differ between the two sides.
/// </summary>
public static class ApiFields
{
    // The player and the device.
    public const string PlayerId = "p_id";

    /// <summary>The player id as the onboarding reports and the picture upload name it.</summary>
    public const string Pid = "pid";

    /// <summary>The player id in the story lists' query.</summary>
    public const string ListsPlayerId = "pID";

    public const string DeviceId = "uiid";
    public const string DeviceName = "device_name";
    public const string Platform = "platform";
    public const string AppVersion = "ver";
    public const string SocialId = "f_id";
    public const string Name = "name";
    public const string Email = "email";
    public const string LinkCode = "link_code";

    // Currency.
    public const string Gems = "gems";
    public const string Keys = "keys";
    public const string Source = "source";

    /// <summary>The currency's name in a currency report.</summary>
    public const string CurrencyType = "type";

    public const string Amount = "amount";
    public const string CurrencyType2 = "type2";
    public const string Amount2 = "amount2";

    /// <summary>The id a currency report is applied once by, and that a paid answer names its spend with.</summary>
    public const string TransactionId = "txn_id";

    // Reading position and the story's character.
    public const string StoryId = "story_id";
    public const string StoryName = "story_name";
    public const string Episode = "episode";
    public const string EpisodeName = "episode_name";
    public const string Scene = "scene";
    public const string SceneName = "scene_name";
    public const string Dialogue = "dialogue";
    public const string Question = "quiz";
    public const string Answer = "ans";
    public const string Body = "body";
    public const string Hair = "hair";
    public const string Dress = "dress";
    public const string Accessory = "access";
    public const string OtherField = "other_field";
    public const string DressingInfo = "dressing_info";
    public const string DressingItemId = "d_id";

    // Paid answers, likes and comments name a story by its short field.
    public const string ShortStoryId = "s_id";
    public const string OptionId = "o_id";

    /// <summary>The episode's number (0-based) of a paid answer.</summary>
    public const string EpisodeNumber = "e_id";

    /// <summary>The scene's number (0-based) of a paid answer.</summary>
    public const string SceneNumber = "sc";

    // Reports.
    public const string EventKey = "a_key";
    public const string EventValue = "a_val";
    public const string EventCounts = "data";
    /// <summary>What was loading (the home page or a story) in a loading time.</summary>
    public const string LoadingKind = "type";

    public const string LoadingEpisode = "ep";
    public const string LoadingSeconds = "time";
    public const string OnboardingType = "v1";
    public const string OnboardingValue = "v2";

    // Community.
    public const string MessageText = "msg";
    public const string Like = "like";
    public const string Comment = "cmt";

    // Invitations: the code, then one claim field set to "1".
    public const string InviteCode = "invite_code";
    public const string InvitedFriendRegistered = "reg";
    public const string InvitedFriendReadChapter = "regchapter";
    public const string InvitedFriendLoggedInThreeDays = "login_3";

    // The profile picture upload's parts.
    public const string OriginalPicture = "oimg";
    public const string CroppedPicture = "cimg";
    public const string SmallPicture = "simg";

    /// <summary>Numbered generic player fields: "d_f_0" names the first field, "d_v_0" holds its value.</summary>
    public const string PlayerDataName = "d_f_";
    public const string PlayerDataValue = "d_v_";
}
