namespace Nimbara;

// Listening to play: currency changes to report, and scene or episode ends as natural moments to send event counts.
public sealed partial class APIManager
{
    private void SubscribeCurrencyReports() { }

    private void SubscribePlayEvents() { }

    private void UnsubscribeBus() { }
}
