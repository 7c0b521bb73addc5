using static Nimbara.APIData.ApiFields;

namespace Nimbara.APIData;

/// <summary>Every operation of the backend with its wire form; the game builds requests from it and the server checks them against it.</summary>
public static class ApiOperations
{
    /// <summary>Marks a field of <see cref="F"/> as optional.</summary>
    private const string Maybe = "?";

    /// <summary>Marks a field of <see cref="F"/> as numbered (see <see cref="ApiField"/>).</summary>
    private const string EachNumber = "#";

    private static ApiField[] F(params string[] names) => names.Select(n =>
        n.EndsWith(Maybe, StringComparison.Ordinal) ? new ApiField(n[..^1], Optional: true)
        : n.EndsWith(EachNumber, StringComparison.Ordinal) ? new ApiField(n[..^1], Numbered: true)
        : new ApiField(n)).ToArray();

    // GET operations. Query parameters named here are read by the server; "app" is appended by the client.
    public static readonly ApiOperation GetAllSettings = new("GetAllSettings", "getGameSettings", ApiMethod.GET, [], typeof(SettingsContainer), AnswerForm.JsonArray, NamesPlayer: false);
    public static readonly ApiOperation GetLocalNotifications = new("GetLocalNotifications", "localNotifications", ApiMethod.GET, [], typeof(Notifications), NamesPlayer: false);
    public static readonly ApiOperation GetLists = new("GetLists", "getStoryLists", ApiMethod.GET, F(ListsPlayerId + Maybe), typeof(StoryLists));
    public static readonly ApiOperation LoadDisclaimer = new("LoadDisclaimer", "disclaimer", ApiMethod.GET, [], typeof(StoryDisclaimer), NamesPlayer: false);
    public static readonly ApiOperation GetServerTime = new("GetServerTime", "timeNow", ApiMethod.GET, [], typeof(ServerTime), NamesPlayer: false);
    public static readonly ApiOperation GetStorySettings = new("GetStorySettings", "storySettings", ApiMethod.GET, [], typeof(AllStorySettings), NamesPlayer: false);
    public static readonly ApiOperation GetStoryProgress = new("GetStoryProgress", "getPlayerProgress", ApiMethod.GET, F(PlayerId), typeof(PlayerStoryProgress));

    // POST operations: URL-encoded forms, fields in this order, then "app".
    public static readonly ApiOperation RegisterPlayer = new("Initialize", "registerPlayer", ApiMethod.POST, F(DeviceId, DeviceName, Platform, Gems, SocialId + Maybe, AppVersion), typeof(AppInit), NamesPlayer: false);
    public static readonly ApiOperation GetPlayerData = new("GetPlayerData", "getData", ApiMethod.POST, F(PlayerId), typeof(GameDataResponse));
    public static readonly ApiOperation UpdateAmounts = new("UpdateAmounts", "updateGems", ApiMethod.POST, F(DeviceId, PlayerId, Gems, Keys, Source, CurrencyType, Amount, CurrencyType2 + Maybe, Amount2 + Maybe, TransactionId), typeof(GameDataResponse));
    public static readonly ApiOperation UpdatePlayerProgress = new("UpdatePlayerProgress", "updateProgress", ApiMethod.POST, F(PlayerId, StoryId, StoryName, Episode, EpisodeName, Scene, SceneName, Dialogue, Question + Maybe, Answer + Maybe), typeof(StatusAnswer));
    public static readonly ApiOperation UpdateCharData = new("UpdateCharData", "updateCharData", ApiMethod.POST, F(PlayerId, StoryId, Body, Hair, Dress, Accessory), typeof(StatusAnswer));
    public static readonly ApiOperation LogEvent = new("LogEvent", "logEvent", ApiMethod.POST, F(PlayerId, EventKey, EventValue), typeof(StatusAnswer));

    /// <summary>
    /// "link_code" is needed only when the social-login id already belongs to another player: a code that player's
    /// signed-in device issued with <see cref="IssueLinkCode"/> proves the account is the caller's.
    /// </summary>
    public static readonly ApiOperation UpdatePlayerInfo = new("UpdatePlayerInfo", "updatePlayerInfo", ApiMethod.POST, F(PlayerId, SocialId, Name, Email, LinkCode + Maybe), typeof(AppInit));

    /// <summary>A one-time code, short-lived, that lets another device take this player over (see <see cref="UpdatePlayerInfo"/>).</summary>
    public static readonly ApiOperation IssueLinkCode = new("IssueLinkCode", "linkCode", ApiMethod.POST, F(PlayerId), typeof(LinkCodeAnswer));

    /// <summary>Followed by numbered pairs "d_f_0"/"d_v_0", "d_f_1"/"d_v_1", … (see <see cref="PlayerDataFieldName"/>).</summary>
    public static readonly ApiOperation UpdatePlayerData = new("UpdatePlayerData", "updatePlayerData", ApiMethod.POST, F(PlayerId, PlayerDataName + EachNumber, PlayerDataValue + EachNumber), typeof(StatusAnswer));

    /// <summary>Also used by PreserveDressingInfo, which adds "other_field" = "m1" before "dressing_info".</summary>
    public static readonly ApiOperation SaveDressingInfo = new("SaveDressingInfo", "saveDressingData", ApiMethod.POST, F(PlayerId, StoryId, OtherField + Maybe, DressingInfo), typeof(StatusAnswer));
    public static readonly ApiOperation SavePurchasedDressingItem = new("SavePurchasedDressingItem", "savePurchasedDressing", ApiMethod.POST, F(PlayerId, StoryId, DressingItemId), typeof(StatusAnswer));
    public static readonly ApiOperation UnlockChapter = new("UnlockChapter", "unlockChapter", ApiMethod.POST, F(PlayerId, StoryId, Episode), typeof(StatusAnswer));
    public static readonly ApiOperation SendContactMessage = new("SendContactMessage", "contact", ApiMethod.POST, F(PlayerId, StoryId, MessageText), typeof(StatusAnswer));
    /// <summary>Carries the transaction id of the gem spend that paid for the answer; the server records it only against that spend.</summary>
    public static readonly ApiOperation SavePaidOption = new("SavePaidOption", "savePaidOption", ApiMethod.POST, F(PlayerId, ShortStoryId, OptionId, EpisodeNumber, SceneNumber, TransactionId), typeof(StatusAnswer));

    /// <summary>Answers the paid option keys of the episode joined by "," (empty text when none).</summary>
    public static readonly ApiOperation GetPurchasedOptions = new("GetPurchasedOptions", "getPaidOption", ApiMethod.POST, F(PlayerId, ShortStoryId, EpisodeNumber), null, AnswerForm.Text);

    /// <summary>"invite_code" followed by one claim field ("reg", "regchapter" or "login_3") = "1". Names the player by the code.</summary>
    public static readonly ApiOperation ClaimInvite = new("ClaimInviteReward", "claimInvite", ApiMethod.POST,
        F(InviteCode, InvitedFriendRegistered + Maybe, InvitedFriendReadChapter + Maybe, InvitedFriendLoggedInThreeDays + Maybe), typeof(StatusAnswer));
    public static readonly ApiOperation LogLoadingTime = new("LogLoadingTime", "loading_time", ApiMethod.POST, F(PlayerId, LoadingKind, StoryId, LoadingEpisode, LoadingSeconds), typeof(StatusAnswer));
    public static readonly ApiOperation SendEventCounts = new("SendEventCounts", "regEventCounts", ApiMethod.POST, F(PlayerId, EventCounts), typeof(StatusAnswer));
    public static readonly ApiOperation GetMyMessages = new("GetMyMessages", "get-my-messages", ApiMethod.POST, F(PlayerId), typeof(PlayerMessages));
    public static readonly ApiOperation MarkMessagesRead = new("MarkMessagesRead", "read-messages", ApiMethod.POST, F(PlayerId), typeof(StatusAnswer));

    /// <summary>Answers "1" when the player likes the story, "0" otherwise.</summary>
    public static readonly ApiOperation FetchLikeStatus = new("FetchLikeStatus", "like-status", ApiMethod.POST, F(PlayerId, ShortStoryId), null, AnswerForm.Text);
    public static readonly ApiOperation LikeStory = new("LikeStory", "mark-like", ApiMethod.POST, F(PlayerId, ShortStoryId, Like), typeof(StatusAnswer));
    public static readonly ApiOperation FetchStoryMeta = new("FetchStoryMeta", "story-meta", ApiMethod.POST, F(ShortStoryId), typeof(StoryMeta), NamesPlayer: false);
    public static readonly ApiOperation FetchStoryLikesAndComments = new("FetchStoryLikesAndComments", "like-comment-data", ApiMethod.POST, F(ShortStoryId), typeof(LikeCommentData), NamesPlayer: false);
    public static readonly ApiOperation LoadAllComments = new("LoadAllComments", "all-comments", ApiMethod.POST, F(ShortStoryId), typeof(LikeCommentData), NamesPlayer: false);
    public static readonly ApiOperation AddComment = new("AddComment", "add-comment", ApiMethod.POST, F(PlayerId, ShortStoryId, Comment), typeof(StatusAnswer));
    public static readonly ApiOperation UpdateOnBoarding = new("UpdateOnBoarding", "onboarding", ApiMethod.POST, F(OnboardingType, OnboardingValue, Pid), typeof(StatusAnswer));

    /// <summary>Multipart form without "app": "pid", then JPEG parts "oimg" (original.jpg), "cimg" (cropped.jpg), "simg" (dp.jpg).</summary>
    public static readonly ApiOperation UploadPhotos = new("UploadPhotos", "update-photo", ApiMethod.POST, F(Pid, OriginalPicture, CroppedPicture, SmallPicture), typeof(StatusAnswer));

    /// <summary>Number of "d_f_N"/"d_v_N" pairs one "updatePlayerData" may carry.</summary>
    public const int MaxPlayerDataPairs = 32;

    public static string PlayerDataFieldName(int index) => PlayerDataName + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string PlayerDataValueName(int index) => PlayerDataValue + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The "other_field" value that marks the outfit worn at this moment.</summary>
    public const string WornOutfitMarker = "m1";

    /// <summary>Claim fields of "claimInvite".</summary>
    public static readonly IReadOnlyList<string> InviteClaims = [InvitedFriendRegistered, InvitedFriendReadChapter, InvitedFriendLoggedInThreeDays];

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
