using Nimbara.APIData;
using Nimbara.Engine;

namespace Nimbara.Desktop;

/// <summary>
/// The story the window opens when none is asked for: the library's own "DEFAULT_STORY" setting, as the backend
/// the game plays against serves it (the embedded one serves the library it wrote). Asked once before the window
/// opens; the home page that lets the player choose is not built yet.
/// </summary>
public static class LibraryDefaults
{
    public const string DefaultStoryKey = "DEFAULT_STORY";

    /// <summary>The default story of the backend at <paramref name="apiRoot"/>; null when it cannot be had in time or names none.</summary>
    public static string? DefaultStory(string apiRoot, TimeSpan timeout)
    {
        try
        {
            using var http = new HttpClient { Timeout = timeout };
            var url = apiRoot + ApiOperations.GetAllSettings.Path + "?" + ApiRoutes.AppField + "=" + ApiRoutes.AppCode;
            var story = FromSettings(http.GetStringAsync(url).GetAwaiter().GetResult());
            if (story is null) EngineLog.Warning($"The backend's settings ({url}) name no {DefaultStoryKey}.");
            return story;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
        {
            EngineLog.Warning($"The backend's settings could not be read ({e.Message}); no default story is known.");
            return null;
        }
    }

    /// <summary>The "DEFAULT_STORY" value of a settings list (the operation's answer, a JSON array of pairs).</summary>
    public static string? FromSettings(string answer)
    {
        var settings = WireJson.TryDeserialize<SettingsContainer>("{\"allSettings\":" + answer + "}");
        var value = settings?.allSettings?.FirstOrDefault(p => p.s_key == DefaultStoryKey)?.s_val;
        return string.IsNullOrWhiteSpace(value) ? null : value;
    }
}
