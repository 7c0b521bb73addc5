/*
 * Ties this manager to the game's static events and releases it again, keeping each delegate in a
 * field so that unsubscribing removes the one that was added.
 */
using Nimbara.APIData;

namespace Nimbara;

// Listening to play: currency changes to report, and scene or episode ends as natural moments to send event counts.
public sealed partial class APIManager
{
    private Action<string, ShopType, int, int>? _reportHandler;
    private Action<string, int, int>? _sceneHandler;
    private Action<string, int>? _episodeHandler;

    private void SubscribeCurrencyReports()
    {
        // The field's type picks the four-argument overload, which reports with no completion
        // callback.
        _reportHandler = UpdateAmounts;
        GameEventsManager.UpdateDataOnServer += _reportHandler;
    }

    private void SubscribePlayEvents()
    {
        _sceneHandler = (_, _, _) => SendEventCounts();
        _episodeHandler = (_, _) => SendEventCounts();
        GameEventsManager.OnSceneCompleted += _sceneHandler;
        GameEventsManager.OnEpisodeCompleted += _episodeHandler;
    }

    private void UnsubscribeBus()
    {
        // Removing a null handler does nothing, so a subscription that was not made is harmless
        // here.
        GameEventsManager.UpdateDataOnServer -= _reportHandler;
        GameEventsManager.OnSceneCompleted -= _sceneHandler;
        GameEventsManager.OnEpisodeCompleted -= _episodeHandler;
    }
}
