using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// Items bought in the item picker. A bought item is remembered on the device and with the story's paid answers,
/// which the backend keeps per episode and hands back when the episode loads, so it is never charged twice.
/// </summary>
public static class ItemPurchases
{
    /// <summary>The reason of the gem change and the key of the remembered purchase: "ITEM_" and the picture name.</summary>
    public static string Key(string itemID) => APIData.TransactionReasons.ItemPrefix + itemID;

    private static string StoreKey(string storyID, string itemID) => storyID.Replace("Live>", "", StringComparison.Ordinal) + "_" + Key(itemID);

    public static bool HasBought(string storyID, string itemID) =>
        (PlayerData.PaidOptions?.Contains(Key(itemID)) ?? false)
        || (GameServices.IsReady && GameServices.Services.Store.GetInt(StoreKey(storyID, itemID), 0) == 1);

    /// <summary>Remembers a purchase on the device (saved at once) and among the paid answers of the open story.</summary>
    public static void Remember(string storyID, string itemID)
    {
        var paid = PlayerData.PaidOptions ??= [];
        if (!paid.Contains(Key(itemID))) paid.Add(Key(itemID));
        if (!GameServices.IsReady) return;
        GameServices.Services.Store.SetInt(StoreKey(storyID, itemID), 1);
        GameServices.Services.Store.Save();
    }
}
