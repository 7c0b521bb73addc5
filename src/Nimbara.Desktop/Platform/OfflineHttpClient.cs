using Nimbara.Engine.Platform;

namespace Nimbara.Desktop.Platform;

/// <summary>A web client with no network, for the window's own scenes that need none; every request fails at once.</summary>
public sealed class OfflineHttpClient(Action<Action> post) : IHttpClient
{
    public bool IsNetworkReachable => false;
    public void Send(HttpRequest request, Action<HttpResponse> onDone) => post(() => onDone(HttpResponse.Failure(HttpOutcome.ConnectionError)));
}
