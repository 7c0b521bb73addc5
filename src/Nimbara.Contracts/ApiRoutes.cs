namespace Nimbara.APIData;

/// <summary>Addresses and fixed names shared by the game and the backend.</summary>
public static class ApiRoutes
{
    /// <summary>The 11-character path segment in front of "/api/".</summary>
    public const string ApiSegment = "nimbara2026";

    /// <summary>Path of the API root on the server; operation paths follow it directly.</summary>
    public const string ApiPath = "/" + ApiSegment + "/api/";

    /// <summary>Path of the content root (story documents, pictures, sounds, translations).</summary>
    public const string ContentPath = "/FileUpload/uploads/";

    /// <summary>Path under the site root where profile pictures are served ("dp_" + player id + ".jpg").</summary>
    public const string ProfilePicturePath = "/FileUpload/dp/";

    public const string VersionPath = "/version.json";
    public const string OnboardingPath = "/OnBoard/live/obv3.json";
    public const string HealthPath = "/health";

    /// <summary>The application code sent as "app" with every backend request.</summary>
    public const string AppField = "app";
    public const string AppCode = "QN_V2";

    /// <summary>Header carrying the per-player secret issued at registration.</summary>
    public const string TokenHeader = "X-Nimbara-Token";

    /// <summary>The stream of push messages under the API root (server-sent events), and the header naming the push token it serves.</summary>
    public const string PushStreamPath = "pushStream";
    public const string PushTokenHeader = "X-Nimbara-Push-Token";

    /// <summary>Form field of a currency report that makes it idempotent (a GUID chosen by the client).</summary>
    public const string TransactionIdField = ApiFields.TransactionId;

    /// <summary>File name of a player's profile picture under <see cref="ProfilePicturePath"/>.</summary>
    public static string ProfilePictureFile(int playerId) => "dp_" + playerId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".jpg";
}
