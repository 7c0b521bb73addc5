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

    /// <summary>The older per-story lists of bought wardrobe positions, in migration order, with the list each names.</summary>
    private static readonly (string Suffix, Func<CharacterData, List<MakeUpData>> Items)[] OldPurchaseKeys =
    [
        ("UNLOCKED_DRESS_INDEXES", c => c.DressData),
        ("UNLOCKED_BODY_INDEXES", c => c.BodyTintData),
        ("UNLOCKED_HAIR_INDEXES", c => c.HairData),
        ("UNLOCKED_JEWELLERY_INDEXES", c => c.AccessoriesData),
    ];

    /// <summary>
    /// Turns the older lists of bought wardrobe positions into per-item purchase flags, reporting each item to the
    /// backend. A piece that is not a number or names no item of the list is skipped; the older key goes either way.
    /// </summary>
    public static void RecoverV1PurchasedDressup(string storyID, CharacterData characterData)
    {
        var store = GameServices.Services.Store;
        foreach (var (suffix, items) in OldPurchaseKeys)
        {
            var key = storyID + suffix;
            var text = store.GetString(key, "");
            if (text.Length == 0) continue;
            var list = items(characterData);
            foreach (var piece in text.Split(','))
            {
                if (!TryNumber(piece, out var index) || index < 0 || index >= list.Count) continue;
                var id = list[index].ID;
                PlayerData.PurchaseMakeup(id);
                APIManager.Instance?.SavePurchasedDressingItem(storyID, id);
            }
            store.DeleteKey(key);
            store.Save();
        }
    }

    private static bool TryNumber(string text, out int value) =>
        int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
