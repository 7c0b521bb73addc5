using Nimbara.APIData;
using Nimbara.Engine;

namespace Nimbara;

// Start-up, registration of the player (which every other request depends on) and return to the foreground.
public sealed partial class APIManager
{
    public const string NetworkErrorTitle = "Network Error";
    public const string NetworkErrorText = "Something went wrong.\nPlease try again later.";

    /// <summary>Raised each time a registration answer has been handled (whatever its status).</summary>
    public static event Action? OnInitialize;

    private bool _handlersSubscribed;

    protected override void Start()
    {
        // Listening before registering: a transport that answers at once must not slip past the handler.
        OnInitialize += AfterFirstRegistration;
        Initialize(3);
        errorLogs = new ErrorLog();
        errorLogs.LoadSaved();
        StartRoutine(ErrorLogSender());
        StartRoutine(TransactionSender());
        StartRoutine(PaidAnswerSender());
        FetchLocalEvents();
        SubscribePlayEvents();
    }

    private void AfterFirstRegistration()
    {
        // A later registration answer (none is made by the game today) must not subscribe the reporter twice.
        if (!_handlersSubscribed)
        {
            _handlersSubscribed = true;
            SubscribeCurrencyReports();
        }
        StartPing();
    }

    private void Unsubscribe()
    {
        OnInitialize -= AfterFirstRegistration;
        UnsubscribeBus();
    }

    /// <summary>Registers the device's player; after <paramref name="retries"/> more failures a blocking popup quits the game.</summary>
    public void Initialize(int retries)
    {
        var form = new List<KeyValuePair<string, string>>
        {
            new(ApiFields.DeviceId, uniqueIdentifier),
            new(ApiFields.DeviceName, Services.Device.Model),
            new(ApiFields.Platform, Services.Device.Platform),
            new(ApiFields.Gems, Number(PlayerData.Gems)),
        };
        var socialId = PlayerData.FacebookID;
        if (socialId.Length > 0) form.Add(new(ApiFields.SocialId, socialId));
        form.Add(new(ApiFields.AppVersion, Services.Device.AppVersion));

        var url = Api(ApiOperations.RegisterPlayer.Path);
        SendPostRequest(url, form, text =>
        {
            // An answer that is not the registration record counts as a failed attempt.
            if (ReadAnswer<AppInit>(text, url) is { } answer) HandleRegistration(answer);
            else RegistrationFailed(retries);
        }, _ => RegistrationFailed(retries));
    }

    private void RegistrationFailed(int retries)
    {
        if (retries > 0)
        {
            Initialize(retries - 1);
            return;
        }
        GenericPopup.Show(NetworkErrorTitle, NetworkErrorText, "Close", Quit, "", null, Colors.Pink, null, false);
    }

    private void HandleRegistration(AppInit answer)
    {
        if (answer.status == "success")
        {
            playerID = answer.id;
            PlayerToken.Set(answer.token);
            PlayerData.Gems = answer.gems;
            PlayerData.Keys = answer.keys;
            PlayerData.InviteCode = answer.code;
            PlayerData.IsTester = answer.tester;
            IsTester = answer.tester;
            if (answer.name.Length > 0) PlayerData.Name = answer.name;
            PlayerData.Bio = answer.bio;
            PlayerData.CoverPhoto = answer.cover;
            PlayerData.Country = answer.country;
        }
        OnInitialize?.Invoke();
        UpdatePlayerData(new List<KeyValuePair<string, string>> { new("device_lang", Services.Device.SystemLanguage) }, null, null);
        GetDP(null, 3);
    }

    /// <summary>Called by the host when the game is paused or resumed; resuming refreshes the balances from the backend.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!paused) GetPlayerData((Action<bool>?)null);
    }

    private static void Quit() => Services.Device.Quit();

    /// <summary>Reads an answer as its record; an answer that is not one is logged with its address and gives null.</summary>
    private T? ReadAnswer<T>(string text, string url) where T : class
    {
        if (WireJson.TryDeserialize<T>(text) is { } record) return record;
        EngineLog.Debug($"The answer of {url} is not the expected {typeof(T).Name}.");
        AddErrorLog(0, url, "Invalid format");
        return null;
    }
}
