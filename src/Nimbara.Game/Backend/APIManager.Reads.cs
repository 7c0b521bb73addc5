using System.Globalization;
using Nimbara.APIData;

namespace Nimbara;

// GET operations on the API root and the other addresses (site and content roots).
public sealed partial class APIManager
{
    public const string InvalidFormat = "Invalid format";

    /// <summary>Applies a freshly stored settings list to the application; set by the application state.</summary>
    public static Action? ParseSettings { get; set; }

    /// <summary>The raw settings array; a throw inside <paramref name="OnSuccess"/> becomes <c>OnFail("Invalid format")</c>.</summary>
    public void GetAllSettings(Action<string>? OnSuccess, Action<string>? OnFail) =>
        GetRequest(Api(ApiOperations.GetAllSettings.Path), text =>
        {
            try { OnSuccess?.Invoke(text); }
            catch (Exception) { OnFail?.Invoke(InvalidFormat); }
        }, OnFail);

    /// <summary>Loads and applies the settings list; after the last failure applies the settings already held.</summary>
    public void LoadServerSettings(Action<bool>? OnDone, int retries)
    {
        var url = Api(ApiOperations.GetAllSettings.Path);
        GetAllSettings(text =>
        {
            try
            {
                if (text.Length > 0)
                {
                    if (ReadAnswer<SettingsContainer>("{\"allSettings\":" + text + "}", url) is { } settings) PlayerData.serverSettings = settings;
                    ParseSettings?.Invoke();
                }
            }
            catch (Exception e) { Engine.EngineLog.Warning($"The server settings could not be applied: {e.Message}"); }
            OnDone?.Invoke(true);
        }, _ =>
        {
            if (retries >= 0)
            {
                LoadServerSettings(OnDone, retries - 1);
                return;
            }
            try { ParseSettings?.Invoke(); }
            catch (Exception e) { Engine.EngineLog.Warning($"The held server settings could not be applied: {e.Message}"); }
            OnDone?.Invoke(false);
        });
    }

    public void GetLocalNotifications(Action<Notifications>? OnDone, Action? OnError) =>
        GetRecord<Notifications>(Api(ApiOperations.GetLocalNotifications.Path), r =>
        {
            if (r.notifications is not null) OnDone?.Invoke(r);
            else OnError?.Invoke();
        }, _ => OnError?.Invoke());

    /// <summary>The story lists; with the player id in the query once registered.</summary>
    public void GetLists(Action<StoryLists>? OnDone, Action? OnError)
    {
        var url = Api(ApiOperations.GetLists.Path) + (playerID != 0 ? "?" + ApiFields.ListsPlayerId + "=" + Pid : "");
        GetRecord<StoryLists>(url, r =>
        {
            if (r.lists is not null) OnDone?.Invoke(r);
            else OnError?.Invoke();
        }, _ => OnError?.Invoke());
    }

    public void LoadDisclaimer(Action<StoryDisclaimer>? OnSuccess, Action<string>? OnFail) =>
        GetRecord(Api(ApiOperations.LoadDisclaimer.Path), OnSuccess, OnFail);

    /// <summary>The backend's clock, as UTC.</summary>
    public void GetServerTime(Action<DateTime>? OnDone, Action<string>? OnError)
    {
        var url = Api(ApiOperations.GetServerTime.Path);
        GetRecord<ServerTime>(url, r =>
        {
            if (DateTime.TryParse(r.dateTime, CultureInfo.GetCultureInfo("en-US"), DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time))
                OnDone?.Invoke(DateTime.SpecifyKind(time, DateTimeKind.Utc));
            else
            {
                AddErrorLog(0, url, InvalidFormat);
                OnError?.Invoke(InvalidFormat);
            }
        }, OnError);
    }

    public void GetStorySettings(Action<AllStorySettings>? OnSuccess, Action<string>? OnError) =>
        GetRecord(Api(ApiOperations.GetStorySettings.Path), OnSuccess, OnError);

    public void GetStoryProgress(Action<PlayerStoryProgress>? OnSuccess, Action<string>? OnError) =>
        GetRecord(Api(ApiOperations.GetStoryProgress.Path) + "?" + ApiFields.PlayerId + "=" + Pid, OnSuccess, OnError);

    /// <summary>The site's newest published version; unreadable or failed: <paramref name="OnError"/>.</summary>
    public void GetLatestVersion(Action<VersionInfo>? OnSuccess, Action? OnError) =>
        GetRecord<VersionInfo>(Settings.SiteRoot + ApiRoutes.VersionPath, r => OnSuccess?.Invoke(r), _ => OnError?.Invoke());

    /// <summary>The translations document as text; "" on failure.</summary>
    public void LoadTranslations(Action<string>? OnDone) =>
        GetRequest(Settings.ContentRoot + "locale.json", text => OnDone?.Invoke(text), _ => OnDone?.Invoke(""));

    /// <summary>
    /// A story document from the content root, read into its record. A document that cannot be read reaches
    /// <paramref name="error"/> as a message naming the document and the place in it, and is logged with its address.
    /// </summary>
    public void DownloadStoryData(string storyID, Action<StoryData>? success, Action<string>? error)
    {
        // The id comes from the network: escaped, it stays one path segment under the content root.
        var url = Settings.ContentRoot + Uri.EscapeDataString(storyID) + "/Story.txt";
        GetRequest(url, text =>
        {
            if (StoryDocuments.TryReadStory(text, StoryDocuments.StoryDocumentName(storyID), out var story, out var problem))
            {
                success?.Invoke(story);
                return;
            }
            AddErrorLog(0, url, InvalidFormat);
            error?.Invoke(problem?.Message ?? InvalidFormat);
        }, error);
    }

    /// <summary>
    /// The player's picture from the site, tried up to <paramref name="retries"/> more times at once; a picture that
    /// arrives becomes the player record's picture. Without one, the stored picture stays. A player who has never
    /// set a picture is answered "not found": that is the usual answer for a new player, so it is neither retried
    /// nor logged as a failure.
    /// </summary>
    public void GetDP(Action<bool>? OnDone, int retries)
    {
        var url = Settings.SiteRoot + ApiRoutes.ProfilePicturePath + ApiRoutes.ProfilePictureFile(playerID);
        StartRoutine(Get(url, response =>
        {
            // Only a real picture replaces the stored one; anything else counts as a failed download.
            if (response.Bytes.Length > 0 && Services.Pictures.Decode(response.Bytes) is not null)
            {
                OnDone?.Invoke(true);
                PlayerData.SetPhotoBytes(response.Bytes);
            }
            else PictureFailed();
        }, _ => PictureFailed(), sendVersion: false, delay: 0, onNotFound: () => OnDone?.Invoke(false)));

        void PictureFailed()
        {
            if (retries > 0) GetDP(OnDone, retries - 1);
            else OnDone?.Invoke(false);
        }
    }

    /// <summary>One GET whose answer is read as <typeparamref name="T"/>; an unreadable answer is <c>"Invalid format"</c>.</summary>
    private void GetRecord<T>(string url, Action<T>? onRecord, Action<string>? onFail) where T : class =>
        GetRequest(url, text =>
        {
            if (ReadAnswer<T>(text, url) is { } record) onRecord?.Invoke(record);
            else onFail?.Invoke(InvalidFormat);
        }, onFail);
}
