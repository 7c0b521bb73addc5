using System.Globalization;

namespace Nimbara;

/// <summary>
/// The question before gems are spent: what is bought, its price and the player's balance before and after, with
/// "Buy" and "Not now". The close cross and Escape count as "Not now". Built on the game's one message box.
/// </summary>
public static class PurchaseConfirmation
{
    public const string BuyText = "Buy";
    public const string DeclineText = "Not now";

    public static string TitleFor(int price) => $"Buy for {Gems(price)}?";

    public static string DescriptionFor(GemOffer offer, int balance) =>
        (string.IsNullOrWhiteSpace(offer.What) ? "" : "\u201C" + offer.What.Trim() + "\u201D\n\n")
        + $"You have {Gems(balance)}; {Gems(balance - offer.Price)} after buying.";

    /// <summary>The purchase question on screen, if one is.</summary>
    public static Popup? Shown =>
        GenericPopup.Instance is { IsDestroyed: false, PrefabReference: { Button1Text: BuyText, Button2Text: DeclineText } box } ? box : null;

    public static void Ask(GemOffer offer, int balance, Action onConfirm, Action onDecline)
    {
        // Exactly one answer per question, however the box goes away.
        var answered = false;
        void Once(Action a)
        {
            if (answered) return;
            answered = true;
            a();
        }
        GenericPopup.Show(TitleFor(offer.Price), DescriptionFor(offer, balance), BuyText, () => Once(onConfirm),
            DeclineText, () => Once(onDecline), Colors.Pink, () => Once(onDecline));
    }

    private static string Gems(int n) => n.ToString(CultureInfo.InvariantCulture) + (n == 1 ? " gem" : " gems");
}
