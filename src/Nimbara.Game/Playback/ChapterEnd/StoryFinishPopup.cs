using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// The popup at the end of a whole story, asking for a review. Rate us and the close button both close it and lead
/// the reader on exactly once, so nobody is left on a closed popup with nothing to tap.
/// </summary>
public sealed class StoryFinishPopup : Component
{
#pragma warning disable IDE1006 // the game's documented member names
    public Button rateUsBtn = null!;
    public Button closeBtn = null!;
    public Action? OnCloseAction;
#pragma warning restore IDE1006

    /// <summary>Shows the popup through the persistent layer; <paramref name="OnClose"/> once, whichever button is pressed.</summary>
    public static void Show(Action OnClose)
    {
        var layer = PersistentCanvas.Instance;
        layer.storyFinishPopupPrefab ??= Template;
        layer.ShowStoryFinishPopup(OnClose);
    }

    /// <summary>Builds the popup on its node; <paramref name="onClosed"/> is the layer's close, run once.</summary>
    public static void Template(Node node, Action onClosed)
    {
        var art = RewardArt.For(node.Scene?.Runtime);
        var backdrop = RewardUi.Backdrop(node, "Backdrop", 0.8f);
        var popup = node.AddComponent<StoryFinishPopup>();
        popup.OnCloseAction = onClosed;
        var card = RewardUi.Card(backdrop, art, new Vector2(900, 760));
        RewardUi.Line(card, "Title", "The End", 72, StoryScreen.Rose, 70, 110, FontStyle.Bold);
        RewardUi.Line(card, "Text", "You have read the whole story. Did you enjoy it? Tell us with a rating.", 42, StoryScreen.Ink, 210, 160);
        popup.rateUsBtn = RewardUi.Button(card, art, "RateUsButton", "Rate us", StoryScreen.Rose, 200);
        popup.rateUsBtn.OnClick.AddListener(popup.OnRateUs);
        popup.closeBtn = RewardUi.Button(card, art, "CloseButton", "Close", StoryScreen.Ink, 70, 420, 100);
        popup.closeBtn.OnClick.AddListener(popup.Close);
    }

    /// <summary>
    /// Rate us opens the game's one rating sheet, the same one the review question leads to: a desktop has no store
    /// sheet of its own, so asking the platform would show nothing. The sheet lives on the persistent layer, so the
    /// popup closes at once and the reader goes on beneath it.
    /// </summary>
    private void OnRateUs()
    {
        Analytics("ASK_REVIEW", "YES");
        try { ReviewPopup.Instance.RequestReview(() => Analytics("REVIEW", ""), error => Analytics("REVIEW_ERROR", error)); }
        catch (Exception e) { Analytics("REVIEW_ERROR", e.GetType().Name); }
        Close();
    }

    public void Close()
    {
        var action = OnCloseAction;
        OnCloseAction = null;
        if (action is not null) EngineRuntime.RunGuarded(action, "the story-finish popup's close");
    }

    private static void Analytics(string name, string value) =>
        APIManager.Instance?.RecordEvent(string.IsNullOrEmpty(value) ? name : name + "_" + value, AnalyticsType.CUSTOM, true);
}
