using Nimbara.APIData;
using Nimbara.Engine;

namespace Nimbara;

// The server's settings list read into the application's fields, and the chapter settings looked up.
public sealed partial class AppData
{
    public const string AdSettingKey = "AD_SETTING";
    public const string WheelSpeedupKey = "WHEEL_SPEEDUP";
    public const string FinishedStoriesKey = "FINISHED_STORIES";
    public const string LimitedStoriesKey = "LMT_STRY";

    /// <summary>
    /// Applies the settings list the player record holds, pair by pair in order (a later pair of a key wins). A value
    /// that does not read is logged and skipped; the keys after it still apply. Keys missing from the list keep what
    /// an earlier pass stored, and the spin price defaults to 2 keys.
    /// </summary>
    public void ParseSettings()
    {
        foreach (var pair in PlayerData.serverSettings?.allSettings ?? [])
        {
            if (pair is null || string.IsNullOrEmpty(pair.s_key)) continue;
            switch (pair.s_key)
            {
                case AdSettingKey:
                    if (Read<AdSettings>(pair) is { } ads) adSettings = ads;
                    break;
                case WheelSpeedupKey:
                    if (Read<SpinWheelSettings>(pair) is { } spin) SpinSettings = spin;
                    break;
                case FinishedStoriesKey:
                    finishedStories = SplitIds(pair.s_val);
                    break;
                case LimitedStoriesKey:
                    limitedStories = SplitIds(pair.s_val);
                    break;
            }
        }
        SpinSettings ??= new SpinWheelSettings { type = "keys", amount = 2 };
    }

    private static T? Read<T>(SettingsKeyValPair pair) where T : class
    {
        if (WireJson.TryDeserialize<T>(pair.s_val) is { } record) return record;
        EngineLog.Warning($"The server setting \"{pair.s_key}\" does not read as {typeof(T).Name} and was skipped; the other settings still apply.");
        return null;
    }

    // No trimming and duplicates kept: the list is the operator's, as written.
    private static List<string> SplitIds(string? value) => string.IsNullOrEmpty(value) ? [] : [.. value.Split(',')];

    /// <summary>
    /// The settings of one chapter of a story: the entry whose id is the chapter id, else the first whose id contains
    /// it, else (also before any settings arrived) a record with no reward that is not locked.
    /// </summary>
    public ChapterSettings GetChapterSettings(string storyID, string chapterID)
    {
        var key = StoryKey(storyID);
        var story = allStorySettings?.allSettings.FirstOrDefault(s => s?.settings is { } st && StoryKey(st.storyID) == key)?.settings;
        if (story is null) return new ChapterSettings();
        var entries = story.chapterSettings.Where(c => c is not null).ToList();
        // An exact id first: "e1" must not take the rules of "e10" listed before it.
        return entries.FirstOrDefault(c => c.id == chapterID)
            ?? entries.FirstOrDefault(c => chapterID.Length > 0 && c.id.Contains(chapterID, StringComparison.Ordinal))
            ?? new ChapterSettings();
    }
}
