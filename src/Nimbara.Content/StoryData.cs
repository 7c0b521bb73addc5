using System.Globalization;
using System.Text.Json;

namespace Nimbara;

/// <summary>A story as its "Story.txt" describes it: names, episodes, sounds, characters and items.</summary>
public sealed class StoryData : Data, IContentRecord
{
    public const string HomeThumbKeyPrefix = "homeThumb_";
    public const string LoadingKeyPrefix = "loading_";
    /// <summary>A stored download moment older than this (with no date in the document) asks for a new download.</summary>
    public static readonly TimeSpan ImageMaxAge = TimeSpan.FromDays(7);

    public Dictionary<string, string> storyName = new() { [ContentContext.DefaultLanguage] = "" };
    public Dictionary<string, string> storyGist = new() { [ContentContext.DefaultLanguage] = "" };
    public bool isLive;
    private CachedTexture _homeScreenImg;
    private CachedTexture _loadingScreenImg;
    public string assetPath_mobile_homeScreen = "";
    public string assetPath_mobile_loadingScreen = "";
    public List<GameSoundsData> audioClips = [];
    public List<GameVariablesData> gameVariables = [];
    /// <summary>Filled by the story loader, one entry per entry of <see cref="allEpisodeIDs"/> at the same position.</summary>
    public List<EpisodeData> episodeDatas = [];
    public List<string> allEpisodeIDs = [];
    public List<CharacterData> characterDatas = [];
    public List<string> Language = [ContentContext.DefaultLanguage];
    public List<StoryItem> items = [];
    public Dictionary<string, string> category = [];
    public string? recommended;

    /// <summary>Set while reading when the cover picture must be downloaded again.</summary>
    public bool HomeThumbnailUpdated { get; set; }

    /// <summary>Set while reading when the loading picture must be downloaded again.</summary>
    public bool LoadingImageUpdated { get; set; }

    /// <summary>The cover picture from the device cache, kept once loaded; null while it is not downloaded.</summary>
    public IDisposable? HomeScreenPicture => _homeScreenImg.Get(assetPath_mobile_homeScreen);

    /// <summary>The loading picture from the device cache, kept once loaded; null while it is not downloaded.</summary>
    public IDisposable? LoadingScreenPicture => _loadingScreenImg.Get(assetPath_mobile_loadingScreen);

    public void Deserialize(JsonElement node) =>
        Deserialize(node, ContentContext.CurrentStore(), ContentContext.CurrentServerTime());

    /// <summary>
    /// Reads a story document. Without "ID" the document is ignored and the record stays as constructed.
    /// <paramref name="store"/> and <paramref name="serverTime"/> feed the picture check; without a store it is skipped.
    /// </summary>
    public void Deserialize(JsonElement node, StoredMoments? store, DateTime? serverTime)
    {
        ContentJson.RequireObject(node);
        if (!ContentJson.Has(node, "ID")) return;

        audioClips = [];
        gameVariables = [];
        allEpisodeIDs = [];
        characterDatas = [];
        Language = [];

        ID = ContentJson.Text(node, "ID");
        isLive = ContentJson.Flag(node, "isLive");
        assetPath_mobile_homeScreen = ContentJson.Text(node, "assetPath_mobile_homeScreen");
        assetPath_mobile_loadingScreen = ContentJson.Text(node, "assetPath_mobile_loadingScreen");
        ReadLocalised(node, "storyName", storyName);
        ReadLocalised(node, "storyGist", storyGist);
        ContentJson.Records(node, "audioClips", audioClips);
        ContentJson.Records(node, "gameVariables", gameVariables);
        ContentJson.Texts(node, "allEpisodeIDs", allEpisodeIDs);
        ContentJson.Records(node, "characterDatas", characterDatas);
        ContentJson.Texts(node, "Language", Language, distinct: true);
        ReadItems(node);
        category = [];
        ContentJson.TextMap(node, "category", category);
        if (ContentJson.TryGet(node, "recommended", out var rec)) recommended = ContentJson.AsText(rec, "recommended");
        if (store is not null) CheckIfThumbnailsUpdated(node, store, serverTime);
    }

    /// <summary>A plain text is the English entry; an object adds each of its languages beside the English seed.</summary>
    private static void ReadLocalised(JsonElement node, string key, Dictionary<string, string> map)
    {
        if (!ContentJson.TryGet(node, key, out var v)) return;
        if (v.ValueKind == JsonValueKind.Object) ContentJson.TextMap(node, key, map);
        else map[ContentContext.DefaultLanguage] = ContentJson.AsText(v, key);
    }

    private void ReadItems(JsonElement node)
    {
        foreach (var (value, index, key) in ContentJson.Values(node, "items"))
        {
            try
            {
                ContentJson.RequireObject(value);
                items.Add(new StoryItem { img = ContentJson.Text(value, "img"), name = ContentJson.Text(value, "name") });
            }
            catch (ContentFormatException ex)
            {
                throw (key is null ? ex.InElement(index) : ex.InKey(key)).InKey("items");
            }
        }
    }

    /// <summary>
    /// Puts a downloaded episode at its position: earlier positions never downloaded get placeholders carrying only
    /// their identifier, and an older record at the position is replaced.
    /// </summary>
    public void SetEpisode(int episodeNum, EpisodeData episode)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(episodeNum);
        while (episodeDatas.Count <= episodeNum)
        {
            var n = episodeDatas.Count;
            episodeDatas.Add(new EpisodeData { ID = n < allEpisodeIDs.Count ? allEpisodeIDs[n] : "" });
        }
        episodeDatas[episodeNum] = episode;
    }

    public string GetStoryName(string lang, string defaultLang) => Localised(storyName, lang, defaultLang);
    public string GetStoryGist(string lang, string defaultLang) => Localised(storyGist, lang, defaultLang);
    public string GetCategories(string lang, string defaultLang) => Localised(category, lang, defaultLang);

    private static string Localised(Dictionary<string, string> map, string lang, string defaultLang)
    {
        if (map.TryGetValue(lang, out var v)) return v;
        if (lang != defaultLang && map.TryGetValue(defaultLang, out var d)) return d;
        return "";
    }

    /// <summary>The image check against the application's store and server time.</summary>
    public void CheckIfThumbnailsUpdated(JsonElement node)
    {
        if (ContentContext.CurrentStore() is { } store) CheckIfThumbnailsUpdated(node, store, ContentContext.CurrentServerTime());
    }

    /// <summary>
    /// Marks the cover and loading pictures for a new download: when no download was recorded, when the document
    /// names a later update, or (with no update date in the document) when the last download is more than seven
    /// days old in server time. The flags are only ever set here.
    /// </summary>
    public void CheckIfThumbnailsUpdated(JsonElement node, StoredMoments store, DateTime? serverTime)
    {
        if (NeedsDownload(node, "home_thumb_update", HomeThumbKeyPrefix + ID, store, serverTime)) HomeThumbnailUpdated = true;
        if (NeedsDownload(node, "story_loading_update", LoadingKeyPrefix + ID, store, serverTime)) LoadingImageUpdated = true;
    }

    private static bool NeedsDownload(JsonElement node, string documentKey, string storeKey, StoredMoments store, DateTime? serverTime)
    {
        // No recorded download, or one that does not read (as good as none): download again, which records a fresh one.
        if (store(storeKey) is not { } moment || !TryParseMoment(moment, out var stored)) return true;
        if (ContentJson.TryGet(node, documentKey, out var v) && v.ValueKind == JsonValueKind.String
            && TryParseMoment(v.GetString(), out var updated))
            return updated > stored;
        return serverTime is { } now && now.ToUniversalTime() - stored > ImageMaxAge;
    }

    /// <summary>Reads a download or update moment; a moment without an offset is taken as universal time.</summary>
    public static bool TryParseMoment(string? text, out DateTime utc)
    {
        utc = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!DateTimeOffset.TryParse(text.Trim(), CultureInfo.GetCultureInfo("en-US"),
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AllowWhiteSpaces, out var dto)) return false;
        utc = dto.UtcDateTime;
        return true;
    }
}
