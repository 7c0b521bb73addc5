namespace Nimbara.APIData;

/// <summary>Every operation of the backend with its wire form; the game builds requests from it and the server checks them against it.</summary>
public static class ApiOperations
{
    private static ApiField[] F(params string[] names) => names.Select(n => n.EndsWith('?') ? new ApiField(n[..^1], true) : new ApiField(n)).ToArray();

    // GET operations. Query parameters named here are read by the server; "app" is appended by the client.
    public static readonly ApiOperation GetAllSettings = new("GetAllSettings", "getGameSettings", ApiMethod.GET, [], typeof(SettingsContainer), AnswerForm.JsonArray, NamesPlayer: false);
    public static readonly ApiOperation GetLocalNotifications = new("GetLocalNotifications", "localNotifications", ApiMethod.GET, [], typeof(Notifications), NamesPlayer: false);
    public static readonly ApiOperation GetLists = new("GetLists", "getStoryLists", ApiMethod.GET, F("pID?"), typeof(StoryLists));
    public static readonly ApiOperation LoadDisclaimer = new("LoadDisclaimer", "disclaimer", ApiMethod.GET, [], typeof(StoryDisclaimer), NamesPlayer: false);
    public static readonly ApiOperation GetServerTime = new("GetServerTime", "timeNow", ApiMethod.GET, [], typeof(ServerTime), NamesPlayer: false);
    public static readonly ApiOperation GetStorySettings = new("GetStorySettings", "storySettings", ApiMethod.GET, [], typeof(AllStorySettings), NamesPlayer: false);
    public static readonly ApiOperation GetStoryProgress = new("GetStoryProgress", "getPlayerProgress", ApiMethod.GET, F("p_id"), typeof(PlayerStoryProgress));

    // POST operations: URL-encoded forms, fields in this order, then "app".
    public static readonly ApiOperation RegisterPlayer = new("Initialize", "registerPlayer", ApiMethod.POST, F("uiid", "device_name", "platform", "gems", "f_id?", "ver"), typeof(AppInit), NamesPlayer: false);
    public static readonly ApiOperation GetPlayerData = new("GetPlayerData", "getData", ApiMethod.POST, F("p_id"), typeof(GameDataResponse));
    public static readonly ApiOperation UpdateAmounts = new("UpdateAmounts", "updateGems", ApiMethod.POST, F("uiid", "p_id", "gems", "keys", "source", "type", "amount", "type2?", "amount2?", ApiRoutes.TransactionIdField), typeof(GameDataResponse));
    public static readonly ApiOperation UpdatePlayerProgress = new("UpdatePlayerProgress", "updateProgress", ApiMethod.POST, F("p_id", "story_id", "story_name", "episode", "episode_name", "scene", "scene_name", "dialogue", "quiz?", "ans?"), typeof(StatusAnswer));
    public static readonly ApiOperation UpdateCharData = new("UpdateCharData", "updateCharData", ApiMethod.POST, F("p_id", "story_id", "body", "hair", "dress", "access"), typeof(StatusAnswer));
    public static readonly ApiOperation LogEvent = new("LogEvent", "logEvent", ApiMethod.POST, F("p_id", "a_key", "a_val"), typeof(StatusAnswer));

    /// <summary>
    /// "link_code" is needed only when the social-login id already belongs to another player: a code that player's
    /// signed-in device issued with <see cref="IssueLinkCode"/> proves the account is the caller's.
    /// </summary>
    public static readonly ApiOperation UpdatePlayerInfo = new("UpdatePlayerInfo", "updatePlayerInfo", ApiMethod.POST, F("p_id", "f_id", "name", "email", "link_code?"), typeof(AppInit));

    /// <summary>A one-time code, short-lived, that lets another device take this player over (see <see cref="UpdatePlayerInfo"/>).</summary>
    public static readonly ApiOperation IssueLinkCode = new("IssueLinkCode", "linkCode", ApiMethod.POST, F("p_id"), typeof(LinkCodeAnswer));

    /// <summary>Followed by numbered pairs "d_f_0"/"d_v_0", "d_f_1"/"d_v_1", … (see <see cref="PlayerDataFieldName"/>).</summary>
    public static readonly ApiOperation UpdatePlayerData = new("UpdatePlayerData", "updatePlayerData", ApiMethod.POST, F("p_id"), typeof(StatusAnswer));

    /// <summary>Also used by PreserveDressingInfo, which adds "other_field" = "m1" before "dressing_info".</summary>
    public static readonly ApiOperation SaveDressingInfo = new("SaveDressingInfo", "saveDressingData", ApiMethod.POST, F("p_id", "story_id", "other_field?", "dressing_info"), typeof(StatusAnswer));
    public static readonly ApiOperation SavePurchasedDressingItem = new("SavePurchasedDressingItem", "savePurchasedDressing", ApiMethod.POST, F("p_id", "story_id", "d_id"), typeof(StatusAnswer));
    public static readonly ApiOperation UnlockChapter = new("UnlockChapter", "unlockChapter", ApiMethod.POST, F("p_id", "story_id", "episode"), typeof(StatusAnswer));
    public static readonly ApiOperation SendContactMessage = new("SendContactMessage", "contact", ApiMethod.POST, F("p_id", "story_id", "msg"), typeof(StatusAnswer));
    /// <summary>Carries the transaction id of the gem spend that paid for the answer; the server records it only against that spend.</summary>
    public static readonly ApiOperation SavePaidOption = new("SavePaidOption", "savePaidOption", ApiMethod.POST, F("p_id", "s_id", "o_id", "e_id", "sc", ApiRoutes.TransactionIdField), typeof(StatusAnswer));

    /// <summary>Answers the paid option keys of the episode joined by "," (empty text when none).</summary>
    public static readonly ApiOperation GetPurchasedOptions = new("GetPurchasedOptions", "getPaidOption", ApiMethod.POST, F("p_id", "s_id", "e_id"), null, AnswerForm.Text);

    /// <summary>"invite_code" followed by one claim field ("reg", "regchapter" or "login_3") = "1". Names the player by the code.</summary>
    public static readonly ApiOperation ClaimInvite = new("ClaimInviteReward", "claimInvite", ApiMethod.POST, F("invite_code"), typeof(StatusAnswer));
    public static readonly ApiOperation LogLoadingTime = new("LogLoadingTime", "loading_time", ApiMethod.POST, F("p_id", "type", "story_id", "ep", "time"), typeof(StatusAnswer));
    public static readonly ApiOperation SendEventCounts = new("SendEventCounts", "regEventCounts", ApiMethod.POST, F("p_id", "data"), typeof(StatusAnswer));
    public static readonly ApiOperation GetMyMessages = new("GetMyMessages", "get-my-messages", ApiMethod.POST, F("p_id"), typeof(PlayerMessages));
    public static readonly ApiOperation MarkMessagesRead = new("MarkMessagesRead", "read-messages", ApiMethod.POST, F("p_id"), typeof(StatusAnswer));

    /// <summary>Answers "1" when the player likes the story, "0" otherwise.</summary>
    public static readonly ApiOperation FetchLikeStatus = new("FetchLikeStatus", "like-status", ApiMethod.POST, F("p_id", "s_id"), null, AnswerForm.Text);
    public static readonly ApiOperation LikeStory = new("LikeStory", "mark-like", ApiMethod.POST, F("p_id", "s_id", "like"), typeof(StatusAnswer));
    public static readonly ApiOperation FetchStoryMeta = new("FetchStoryMeta", "story-meta", ApiMethod.POST, F("s_id"), typeof(StoryMeta), NamesPlayer: false);
    public static readonly ApiOperation FetchStoryLikesAndComments = new("FetchStoryLikesAndComments", "like-comment-data", ApiMethod.POST, F("s_id"), typeof(LikeCommentData), NamesPlayer: false);
    public static readonly ApiOperation LoadAllComments = new("LoadAllComments", "all-comments", ApiMethod.POST, F("s_id"), typeof(LikeCommentData), NamesPlayer: false);
    public static readonly ApiOperation AddComment = new("AddComment", "add-comment", ApiMethod.POST, F("p_id", "s_id", "cmt"), typeof(StatusAnswer));
    public static readonly ApiOperation UpdateOnBoarding = new("UpdateOnBoarding", "onboarding", ApiMethod.POST, F("v1", "v2", "pid"), typeof(StatusAnswer));

    /// <summary>Multipart form without "app": "pid", then JPEG parts "oimg" (original.jpg), "cimg" (cropped.jpg), "simg" (dp.jpg).</summary>
    public static readonly ApiOperation UploadPhotos = new("UploadPhotos", "update-photo", ApiMethod.POST, F("pid", "oimg", "cimg", "simg"), typeof(StatusAnswer));

    /// <summary>Number of "d_f_N"/"d_v_N" pairs one "updatePlayerData" may carry.</summary>
    public const int MaxPlayerDataPairs = 32;

    public static string PlayerDataFieldName(int index) => "d_f_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string PlayerDataValueName(int index) => "d_v_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The "other_field" value that marks the outfit worn at this moment.</summary>
    public const string WornOutfitMarker = "m1";

    /// <summary>Claim fields of "claimInvite".</summary>
    public static readonly IReadOnlyList<string> InviteClaims = ["reg", "regchapter", "login_3"];

    public static readonly IReadOnlyList<ApiOperation> All =
    [
        GetAllSettings, GetLocalNotifications, GetLists, LoadDisclaimer, GetServerTime, GetStorySettings, GetStoryProgress,
        RegisterPlayer, GetPlayerData, UpdateAmounts, UpdatePlayerProgress, UpdateCharData, LogEvent, UpdatePlayerInfo,
        UpdatePlayerData, SaveDressingInfo, SavePurchasedDressingItem, UnlockChapter, SendContactMessage, SavePaidOption,
        GetPurchasedOptions, ClaimInvite, LogLoadingTime, SendEventCounts, GetMyMessages, MarkMessagesRead, FetchLikeStatus,
        LikeStory, FetchStoryMeta, FetchStoryLikesAndComments, LoadAllComments, AddComment, UpdateOnBoarding, UploadPhotos,
        IssueLinkCode,
    ];

    public static ApiOperation? ByPath(string path) => All.FirstOrDefault(o => o.Path == path);
}
