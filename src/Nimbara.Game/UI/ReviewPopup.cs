using Nimbara.Engine;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// Asks once in a player's life whether they like the game, and on "Yes" opens the rating sheet. The question is
/// remembered as asked the moment it is shown, and saved at once, so a game closed during the question never asks
/// again. A desktop has no platform rating sheet: the game's own <see cref="RatingSheet"/> takes the rating, reports
/// it to the backend and opens the store page when the player chooses to.
/// </summary>
public sealed class ReviewPopup : GenericSingletonClass<ReviewPopup>
{
    /// <summary>1 once the question has been asked.</summary>
    public const string AskedKey = "STORE_REVIEW";

    public const string Title = "Rate the Game";
    public const string Question = "Do you like the game?";

    public static bool HasAskedForReview => GameServices.Services.Store.GetInt(AskedKey, 0) == 1;

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed) return;
        EngineLog.Debug("Review started!");
    }

    /// <summary>Asks the question if it has never been asked.</summary>
    public void ShowPopup()
    {
        if (HasAskedForReview)
        {
            EngineLog.Debug("Already asked for review!");
            return;
        }
        GenericPopup.Show(Title, Question, "Yes", OpenRatingSheet, "No", () => AnalyticsManager.LogEvent("ASK_REVIEW", "NO"), Colors.Pink,
            () => AnalyticsManager.LogEvent("ASK_REVIEW", "Close"));
        var store = GameServices.Services.Store;
        store.SetInt(AskedKey, 1);
        store.Save();
    }

    private void OpenRatingSheet()
    {
        AnalyticsManager.LogEvent("ASK_REVIEW", "YES");
        RequestReview(() => AnalyticsManager.LogEvent("REVIEW"), error => AnalyticsManager.LogEvent("REVIEW_ERROR", error));
    }

    /// <summary>
    /// Shows the rating sheet: <paramref name="OnError"/> gets why when it cannot be shown, <paramref name="OnSuccess"/>
    /// runs when the player has finished with it (rated or not, as platform sheets do).
    /// </summary>
    public void RequestReview(Action? OnSuccess, Action<string>? OnError)
    {
        if (Runtime is not { } runtime)
        {
            OnError?.Invoke("NoEngine");
            return;
        }
        RatingSheet.Show(runtime, () => OnSuccess?.Invoke());
    }
}
