using System.Globalization;
using Nimbara.Platform;

namespace Nimbara;

// Carrying older saved data over to the current forms.
public static partial class Utils
{
    /// <summary>Turns the older progress text (episode, scene and dialogue joined by "_") into a progress record.</summary>
    public static void RecoverV1StoryProgress(string storyID)
    {
        var store = GameServices.Services.Store;
        var key = storyID + PlayerKeys.OldProgressSuffix;
        var text = store.GetString(key, "");
        if (text.Length == 0) return;
        var parts = text.Split('_');
        if (parts.Length < 3) return;
        // Pieces that are not numbers would lose the player's place; leave the old key for a later version to read.
        if (!TryNumber(parts[0], out var episode) || !TryNumber(parts[1], out var scene) || !TryNumber(parts[2], out var dialogue)) return;
        PlayerData.SaveStory(storyID, new StoryProgress { episodeNum = episode, sceneNum = scene, dialogueNum = dialogue });
        store.DeleteKey(key);
        store.Save();
    }

    private static bool TryNumber(string text, out int value) =>
        int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
