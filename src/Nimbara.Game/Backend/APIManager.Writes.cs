using System.Globalization;
using Nimbara.APIData;

namespace Nimbara;

// POST operations on the API root: progress, outfits, events, profile, chapters, paid answers, messages, likes.
public sealed partial class APIManager
{
    private void Fire(ApiOperation operation, List<KeyValuePair<string, string>> form, Action<string>? onSuccess = null, Action<string>? onFail = null) =>
        SendPostRequest(Api(operation.Path), form, onSuccess, onFail);

    private void Fire(ApiOperation operation, List<KeyValuePair<string, string>> form, Action<bool>? onDone) =>
        Fire(operation, form, _ => onDone?.Invoke(true), _ => onDone?.Invoke(false));

    private static KeyValuePair<string, string> F(string name, string value) => new(name, value);

    private static KeyValuePair<string, string> F(string name, int value) => new(name, value.ToString(CultureInfo.InvariantCulture));

    public void UpdatePlayerProgress(ReadingPosition position)
    {
        var form = new List<KeyValuePair<string, string>>
        {
            F(ApiFields.PlayerId, Pid), F(ApiFields.StoryId, position.StoryId), F(ApiFields.StoryName, position.StoryName),
            F(ApiFields.Episode, position.Episode), F(ApiFields.EpisodeName, position.EpisodeName),
            F(ApiFields.Scene, position.Scene), F(ApiFields.SceneName, position.SceneName), F(ApiFields.Dialogue, position.Dialogue),
        };
        if (position.HasDecision)
        {
            form.Add(F(ApiFields.Question, position.Question));
            form.Add(F(ApiFields.Answer, position.Answer));
        }
        Fire(ApiOperations.UpdatePlayerProgress, form);
    }

    public void UpdateCharData(string storyID, int body, int hair, int dress, int access) =>
        UpdateCharData(storyID, Number(body), Number(hair), Number(dress), Number(access));

    /// <summary>The character's look by the chosen items' names (the dressing room sends names, not list positions).</summary>
    public void UpdateCharData(string storyID, string body, string hair, string dress, string access) =>
        Fire(ApiOperations.UpdateCharData, [F(ApiFields.PlayerId, Pid), F(ApiFields.StoryId, storyID), F(ApiFields.Body, body), F(ApiFields.Hair, hair), F(ApiFields.Dress, dress), F(ApiFields.Accessory, access)]);

    /// <summary>Reports an analytics event; before registration nothing is sent and <paramref name="OnDone"/> gets false at once.</summary>
    public void LogEvent(string key, string val, Action<bool>? OnDone)
    {
        if (playerID <= 0)
        {
            OnDone?.Invoke(false);
            return;
        }
        Fire(ApiOperations.LogEvent, [F(ApiFields.PlayerId, Pid), F(ApiFields.EventKey, key), F(ApiFields.EventValue, val)], OnDone);
    }

    /// <summary>
    /// Links the social login to the backend's player; the answer may name another player id. When the login belongs
    /// to another player, the backend takes this device there only with <paramref name="linkCode"/>, a code that
    /// player's signed-in device issued (<see cref="IssueLinkCode"/>); otherwise it refuses and nothing changes.
    /// </summary>
    public void UpdatePlayerInfo(Action<AppInit>? OnSuccess, Action<string>? OnError, string? linkCode = null)
    {
        var url = Api(ApiOperations.UpdatePlayerInfo.Path);
        var form = new List<KeyValuePair<string, string>> { F(ApiFields.PlayerId, Pid), F(ApiFields.SocialId, PlayerData.FacebookID), F(ApiFields.Name, PlayerData.Name), F(ApiFields.Email, PlayerData.Email) };
        if (!string.IsNullOrWhiteSpace(linkCode)) form.Add(F(ApiFields.LinkCode, linkCode));
        Fire(ApiOperations.UpdatePlayerInfo, form, text =>
        {
            if (ReadAnswer<AppInit>(text, url) is { status: "success" } answer)
            {
                playerID = answer.id;
                PlayerToken.Set(answer.token);
                OnSuccess?.Invoke(answer);
            }
            else OnError?.Invoke("invalid data");
        }, OnError);
    }

    /// <summary>Asks for a one-time code that lets another device of this player take the account over; <paramref name="OnDone"/> gets the code.</summary>
    public void IssueLinkCode(Action<string>? OnDone, Action<string>? OnError)
    {
        var url = Api(ApiOperations.IssueLinkCode.Path);
        Fire(ApiOperations.IssueLinkCode, [F(ApiFields.PlayerId, Pid)], text =>
        {
            if (ReadAnswer<LinkCodeAnswer>(text, url) is { status: "success", code.Length: > 0 } answer) OnDone?.Invoke(answer.code);
            else OnError?.Invoke("invalid data");
        }, OnError);
    }

    /// <summary>Any named player fields, sent as numbered pairs "d_f_N" (name) and "d_v_N" (value) in the map's order.</summary>
    public void UpdatePlayerData(IEnumerable<KeyValuePair<string, string>> pairs, Action? OnSuccess, Action<string>? OnError)
    {
        var form = new List<KeyValuePair<string, string>> { F(ApiFields.PlayerId, Pid) };
        var i = 0;
        foreach (var pair in pairs)
        {
            form.Add(F(ApiOperations.PlayerDataFieldName(i), pair.Key));
            form.Add(F(ApiOperations.PlayerDataValueName(i), pair.Value));
            i++;
        }
        Fire(ApiOperations.UpdatePlayerData, form, _ => OnSuccess?.Invoke(), OnError);
    }

    public void SaveDressingInfo(string storyID, CharacterSettings settings) =>
        Fire(ApiOperations.SaveDressingInfo, [F(ApiFields.PlayerId, Pid), F(ApiFields.StoryId, storyID), F(ApiFields.DressingInfo, WireJson.Serialize(settings))]);

    /// <summary>Stores the outfit the character wears at this moment.</summary>
    public void PreserveDressingInfo(string storyID, CharacterSettings settings) =>
        Fire(ApiOperations.SaveDressingInfo, [F(ApiFields.PlayerId, Pid), F(ApiFields.StoryId, storyID), F(ApiFields.OtherField, ApiOperations.WornOutfitMarker), F(ApiFields.DressingInfo, WireJson.Serialize(settings))]);

    public void SavePurchasedDressingItem(string storyID, string purchasedID) =>
        Fire(ApiOperations.SavePurchasedDressingItem, [F(ApiFields.PlayerId, Pid), F(ApiFields.StoryId, storyID), F(ApiFields.DressingItemId, purchasedID)]);

    /// <summary><paramref name="OnDone"/> runs on success and on failure alike.</summary>
    public void UnlockChapter(string storyID, int episode, Action? OnDone) =>
        Fire(ApiOperations.UnlockChapter, [F(ApiFields.PlayerId, Pid), F(ApiFields.StoryId, storyID), F(ApiFields.Episode, episode)], _ => OnDone?.Invoke(), _ => OnDone?.Invoke());

    public void SendContactMessage(string msg, string storyID, Action<bool>? OnDone) =>
        Fire(ApiOperations.SendContactMessage, [F(ApiFields.PlayerId, Pid), F(ApiFields.StoryId, storyID), F(ApiFields.MessageText, msg)], OnDone);

    /// <summary>The paid answer keys of an episode joined by ","; "" on failure.</summary>
    public void GetPurchasedOptions(string storyID, int episodeNum, Action<string>? OnDone) =>
        Fire(ApiOperations.GetPurchasedOptions, [F(ApiFields.PlayerId, Pid), F(ApiFields.ShortStoryId, storyID), F(ApiFields.EpisodeNumber, episodeNum)], text => OnDone?.Invoke(text), _ => OnDone?.Invoke(""));

    public void ClaimInviteRegisterReward(Action<bool>? OnDone, Action<string>? OnError) => ClaimInviteReward(ApiFields.InvitedFriendRegistered, OnDone, OnError);
    public void ClaimInviteChapterReward(Action<bool>? OnDone, Action<string>? OnError) => ClaimInviteReward(ApiFields.InvitedFriendReadChapter, OnDone, OnError);
    public void ClaimInviteLogin3Reward(Action<bool>? OnDone, Action<string>? OnError) => ClaimInviteReward(ApiFields.InvitedFriendLoggedInThreeDays, OnDone, OnError);

    /// <summary>Without the player's own invitation code nothing is sent and nothing is called back.</summary>
    public void ClaimInviteReward(string claim, Action<bool>? OnDone, Action<string>? OnError)
    {
        if (PlayerData.InviteCode.Length == 0) return;
        Fire(ApiOperations.ClaimInvite, [F(ApiFields.InviteCode, PlayerData.InviteCode), F(claim, "1")], _ => OnDone?.Invoke(true), OnError);
    }

    public void LogLoadingTime(LoadingType type, double time, string storyID, int episode, Action<bool>? OnDone) =>
        Fire(ApiOperations.LogLoadingTime, [F(ApiFields.PlayerId, Pid), F(ApiFields.LoadingKind, type.ToString()), F(ApiFields.StoryId, storyID), F(ApiFields.LoadingEpisode, episode), F(ApiFields.LoadingSeconds, time.ToString(CultureInfo.InvariantCulture))], OnDone);

    public void GetMyMessages(Action<PlayerMessages>? OnSuccess, Action<string>? OnError) =>
        PostRecord(ApiOperations.GetMyMessages, [F(ApiFields.PlayerId, Pid)], OnSuccess, OnError);

    public void MarkMessagesRead() => Fire(ApiOperations.MarkMessagesRead, [F(ApiFields.PlayerId, Pid)]);

    /// <summary>The answer read as a decimal integer; 0 when it is not one or the request failed.</summary>
    public void FetchLikeStatus(string storyID, Action<int>? OnDone) =>
        Fire(ApiOperations.FetchLikeStatus, [F(ApiFields.PlayerId, Pid), F(ApiFields.ShortStoryId, storyID)],
            text => OnDone?.Invoke(int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0),
            _ => OnDone?.Invoke(0));

    /// <summary>
    /// <paramref name="like"/> 1 likes, 0 unlikes; <paramref name="OnDone"/> runs on success and on failure alike, after
    /// <paramref name="OnFailed"/> when the backend did not take it (a screen that counted the like at once takes it back).
    /// </summary>
    public void LikeStory(string storyID, int like, Action? OnDone, Action? OnFailed = null) =>
        Fire(ApiOperations.LikeStory, [F(ApiFields.PlayerId, Pid), F(ApiFields.ShortStoryId, storyID), F(ApiFields.Like, like)],
            _ => OnDone?.Invoke(), _ => { OnFailed?.Invoke(); OnDone?.Invoke(); });

    public void FetchStoryMeta(string storyID, Action<StoryMeta>? OnDone) => FetchStoryMeta(storyID, OnDone, _ => OnDone?.Invoke(new StoryMeta()));

    /// <summary>The counts, or the failure text when the backend gave none.</summary>
    public void FetchStoryMeta(string storyID, Action<StoryMeta>? OnDone, Action<string>? OnError) =>
        PostRecord<StoryMeta>(ApiOperations.FetchStoryMeta, [F(ApiFields.ShortStoryId, storyID)], r => OnDone?.Invoke(r), OnError);

    public void FetchStoryLikesAndComments(string storyID, Action<LikeCommentData>? OnDone) =>
        PostRecord<LikeCommentData>(ApiOperations.FetchStoryLikesAndComments, [F(ApiFields.ShortStoryId, storyID)], r => OnDone?.Invoke(r), _ => OnDone?.Invoke(new LikeCommentData()));

    public void LoadAllComments(string storyID, Action<LikeCommentData?>? OnDone) =>
        PostRecord<LikeCommentData>(ApiOperations.LoadAllComments, [F(ApiFields.ShortStoryId, storyID)], r => OnDone?.Invoke(r), _ => OnDone?.Invoke(null));

    public void AddComment(string storyID, string comment, Action<bool>? OnDone) =>
        Fire(ApiOperations.AddComment, [F(ApiFields.PlayerId, Pid), F(ApiFields.ShortStoryId, storyID), F(ApiFields.Comment, comment)], OnDone);

    /// <summary>One POST whose answer is read as <typeparamref name="T"/>; an unreadable answer is <c>"Invalid format"</c>.</summary>
    private void PostRecord<T>(ApiOperation operation, List<KeyValuePair<string, string>> form, Action<T>? onRecord, Action<string>? onFail) where T : class
    {
        var url = Api(operation.Path);
        SendPostRequest(url, form, text =>
        {
            if (ReadAnswer<T>(text, url) is { } record) onRecord?.Invoke(record);
            else onFail?.Invoke(InvalidFormat);
        }, onFail);
    }
}
