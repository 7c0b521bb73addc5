using Nimbara.APIData;
using Nimbara.Engine;

namespace Nimbara;

// Per-story records: reading position and the main character's chosen name and outfit.
public static partial class PlayerData
{
    public static void SaveStory(string storyID, StoryProgress progress) =>
        SetString(storyID + PlayerKeys.ProgressSuffix, WireJson.Serialize(progress));

    /// <summary>A fresh record each call; changing it changes nothing until <see cref="SaveStory"/>.</summary>
    public static StoryProgress GetStoryProgress(string storyID) =>
        ReadRecord<StoryProgress>(storyID + PlayerKeys.ProgressSuffix, PlayerKeys.DefaultProgress);

    public static bool HasStoryProgressData(string storyID) => HasKey(storyID + PlayerKeys.ProgressSuffix);

    /// <summary>Starts the story again from the beginning, keeping the furthest chapter reached and claimed.</summary>
    public static void DeleteStoryProgressData(string storyID)
    {
        var old = GetStoryProgress(storyID);
        DeleteKey(storyID + PlayerKeys.ProgressSuffix);
        SaveStory(storyID, new StoryProgress
        {
            highestEpisodeNum = old.highestEpisodeNum,
            highestEpisodeClaimed = old.highestEpisodeClaimed,
        });
    }

    /// <summary>Stores the choice and flushes the store at once; with <paramref name="saveOnServer"/> the backend stores it too.</summary>
    public static void SaveCharacter(string storyID, CharacterSettings settings, bool saveOnServer)
    {
        SetString(storyID + PlayerKeys.CharacterSuffix, WireJson.Serialize(settings), forceSave: true);
        if (saveOnServer) APIManager.Instance?.SaveDressingInfo(storyID, settings);
    }

    public static CharacterSettings GetCharacter(string storyID) =>
        ReadRecord<CharacterSettings>(storyID + PlayerKeys.CharacterSuffix, PlayerKeys.DefaultCharacter);

    public static void DeleteCharacterData(string storyID) => DeleteKey(storyID + PlayerKeys.CharacterSuffix);

    public static void SaveCurrentDressingData(string storyID, CharacterSettings settings) => PreservedDressingData[storyID] = settings;

    public static CharacterSettings? GetPreservedDressingData(string storyID) =>
        PreservedDressingData.TryGetValue(storyID, out var settings) ? settings : null;

    /// <summary>
    /// Reads a stored JSON record. A text that is not the record (a damaged or hand-edited store) is moved aside
    /// under the key + "_unreadable" with a logged line, and the default is read instead, so a start never fails on it.
    /// </summary>
    private static T ReadRecord<T>(string key, string defaultText) where T : class, new()
    {
        var text = GetString(key, defaultText);
        if (WireJson.TryDeserialize<T>(text) is { } record) return record;
        EngineLog.Warning($"The stored record \"{key}\" could not be read and was moved aside; its default is used.");
        SetString(key + "_unreadable", text);
        DeleteKey(key);
        return WireJson.TryDeserialize<T>(defaultText) ?? new T();
    }
}
