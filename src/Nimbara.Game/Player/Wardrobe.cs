namespace Nimbara;

/// <summary>
/// What the heroine owns, by one rule: an item is hers when its wardrobe price is nothing, when she bought it, or
/// when the story gave it. The story gives an item by putting it on her (a line's change of outfit, an outfit a
/// fitting offers free for that visit and she takes, or a paid answer that dresses her). What she owns costs
/// nothing in every dressing room from then on, so the story and the wardrobe never disagree about what she wears.
/// </summary>
public static class Wardrobe
{
    /// <summary>Whether the item is hers: free in the wardrobe, bought, or given.</summary>
    public static bool Owns(MakeUpData item) => item.originalCost <= 0 || PlayerData.HasPurchasedMakeup(item.ID);

    /// <summary>
    /// The item becomes hers for good, on the device and in the backend's record of her items. Giving what she
    /// already owns does nothing.
    /// </summary>
    public static void Give(string storyID, MakeUpData item)
    {
        if (Owns(item)) return;
        PlayerData.PurchaseMakeup(item.ID);
        if (APIManager.Instance is { IsDestroyed: false } api) api.SavePurchasedDressingItem(storyID, item.ID);
    }

    /// <summary>How the room shows an item's price in a visit.</summary>
    public enum PriceState
    {
        /// <summary>Free in the wardrobe.</summary>
        Basic,
        /// <summary>Priced in the wardrobe, and hers.</summary>
        Owned,
        /// <summary>Priced in the wardrobe, but offered free in this visit: taking it makes it hers.</summary>
        FreeThisVisit,
        /// <summary>To be bought, at the visit's price.</summary>
        Premium,
    }

    /// <summary>
    /// The item's state in this visit. A visit's price never applies to what she owns: an item free in the wardrobe
    /// is not sold to her in a fitting.
    /// </summary>
    public static PriceState StateOf(MakeUpData item)
    {
        if (item.originalCost <= 0) return PriceState.Basic;
        if (Owns(item)) return PriceState.Owned;
        return item.MakeupCost <= 0 ? PriceState.FreeThisVisit : PriceState.Premium;
    }

    /// <summary>Whether the item may be taken in this visit without paying.</summary>
    public static bool TakenWithoutPaying(MakeUpData item) => StateOf(item) != PriceState.Premium;
}
