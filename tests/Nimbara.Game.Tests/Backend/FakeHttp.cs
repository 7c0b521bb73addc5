using Nimbara.Engine;
using Nimbara.Engine.Platform;

namespace Nimbara.Game.Tests.Backend;

/// <summary>
/// A scripted transport: every request is recorded with the clock's real time, and answered on the next frame by
/// <see cref="Handler"/> (null from the handler holds the request until <see cref="ReleaseHeld"/>).
/// </summary>
internal sealed class FakeHttp : IHttpClient
{
    private readonly List<(HttpRequest Request, Action<HttpResponse> OnDone)> _held = [];

    public EngineRuntime? Runtime { get; set; }
    public bool IsNetworkReachable { get; set; } = true;
    public List<(HttpRequest Request, double Time)> Sent { get; } = [];
    public Func<HttpRequest, HttpResponse?> Handler { get; set; } = _ => Ok("{}");

    public void Send(HttpRequest request, Action<HttpResponse> onDone)
    {
        Sent.Add((request, Runtime?.Clock.RealTime ?? 0));
        var response = Handler(request);
        if (response is null) _held.Add((request, onDone));
        else Runtime!.Post(() => onDone(response));
    }

    public void ReleaseHeld(Func<HttpRequest, HttpResponse> answer)
    {
        var held = _held.ToArray();
        _held.Clear();
        foreach (var (request, onDone) in held) Runtime!.Post(() => onDone(answer(request)));
    }

    public static HttpResponse Ok(string text) => new(HttpOutcome.Success, 200, text, System.Text.Encoding.UTF8.GetBytes(text));
    public static HttpResponse Status(int status) => HttpResponse.Failure(HttpOutcome.ProtocolError, status);
    public static HttpResponse Refused => HttpResponse.Failure(HttpOutcome.ConnectionError);

    /// <summary>The operation path of a request (after the last "/" of the address, without the query).</summary>
    public static string PathOf(HttpRequest request)
    {
        var url = request.Url;
        var q = url.IndexOf('?');
        if (q >= 0) url = url[..q];
        return url[(url.LastIndexOf('/') + 1)..];
    }

    public IEnumerable<HttpRequest> To(string path) => Sent.Select(s => s.Request).Where(r => PathOf(r) == path);
}
