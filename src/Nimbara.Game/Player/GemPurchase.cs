using Nimbara.APIData;
using Nimbara.Engine;

namespace Nimbara;

/// <summary>A paid answer as the backend keeps it: the story, the answer's key, and where in the story it was bought.</summary>
public sealed record PaidAnswer(string StoryID, string Key, int Episode, int Scene);

/// <summary>Something the player is asked to pay gems for.</summary>
/// <param name="What">What is bought, as the player reads it (an answer's text, an item's name).</param>
/// <param name="Price">The price in gems (above 0).</param>
/// <param name="Reason">The reason the gem change is reported with ("DECISION", "ITEM_" + id, "DRESS_" + name).</param>
public sealed record GemOffer(string What, int Price, string Reason)
{
    /// <summary>
    /// The paid answer this purchase unlocks (a decision answer's or a picker item's key). It is remembered at once
    /// and sent to the backend with the transaction id of its gem spend until the backend has it. Null for
    /// purchases the buyer records itself (wardrobe items).
    /// </summary>
    public PaidAnswer? Answer { get; init; }

    /// <summary>
    /// The decision answer bought, when the purchase is one: what that answer dresses the heroine in is given to her
    /// by a listener of <see cref="GemPurchase.Bought"/>.
    /// </summary>
    public DMQsData.DMOptions? Option { get; init; }
}

/// <summary>
/// The one way gems are spent on something in play. A purchase is a deliberate act: the player sees the price and
/// the balance together and confirms; only then are the gems taken, the spend reported with its own transaction id,
/// and the paid answer remembered — on the device at once, and on the backend through the backend client, which
/// re-sends it after a crash or an outage until acknowledged, so the player never pays twice for one answer.
/// </summary>
public static class GemPurchase
{
    /// <summary>
    /// Raised after every purchase, once the gems are taken. The seam for what a purchase gives besides a paid
    /// answer: a paid answer that dresses the heroine gives her the item here.
    /// </summary>
    public static event Action<GemOffer>? Bought;

    /// <summary>The transaction id of the spend being reported right now, for the report the bus event leads to.</summary>
    internal static string? ReportingTransactionId { get; private set; }

    /// <summary>
    /// Offers a purchase: short of gems, <paramref name="onShort"/> at once; otherwise the confirmation with price and
    /// balance, then <paramref name="onBought"/> after paying, or <paramref name="onDeclined"/> when the player says no.
    /// </summary>
    public static void Offer(GemOffer offer, Action onBought, Action onDeclined, Action onShort)
    {
        if (PlayerData.Gems < offer.Price)
        {
            onShort();
            return;
        }
        PurchaseConfirmation.Ask(offer, PlayerData.Gems, () =>
        {
            // The balance may have changed while the box was open (a refresh from the backend).
            if (PlayerData.Gems < offer.Price)
            {
                onShort();
                return;
            }
            Pay(offer);
            onBought();
        }, onDeclined);
    }

    /// <summary>Pays for an offer the player has already agreed to (or a scripted run chose): takes, reports, remembers.</summary>
    public static void Pay(GemOffer offer)
    {
        var txnId = Guid.NewGuid().ToString("D");
        if (offer.Answer is { } answer)
        {
            var paid = PlayerData.PaidOptions ??= [];
            if (!paid.Contains(answer.Key)) paid.Add(answer.Key);
            // Written (and flushed) before the spend leaves, so a crash at any point after finds it and finishes it.
            if (APIManager.Instance is { IsDestroyed: false }) PendingPaidAnswers.Add(answer, offer.Price, offer.Reason, txnId);
        }
        PlayerData.Gems -= offer.Price;
        ReportingTransactionId = txnId;
        try
        {
            GameEventsManager.UpdateDataOnServer?.Invoke(offer.Reason, ShopType.GEMS, -offer.Price, 0);
        }
        finally
        {
            ReportingTransactionId = null;
        }
        if (Bought is { } bought) EngineRuntime.RunGuarded(() => bought(offer), "a purchase listener");
    }
}
