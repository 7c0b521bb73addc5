using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.NetworkInformation;
using System.Text;
using Nimbara.Engine.Platform;

namespace Nimbara.Engine.Hosting;

/// <summary>
/// The platform's web client on <see cref="System.Net.Http.HttpClient"/>. Requests run off the frame loop; each
/// completion is posted back to the loop (<see cref="EngineRuntime.Post"/>), exactly once, and never throws.
/// Outcomes: a status of 400 or above is a protocol error, a connection that could not be made or broke off a
/// connection error, a body that cannot be read as text a data-processing error.
/// </summary>
public sealed class NetHttpClient : IHttpClient, IDisposable
{
    private static readonly TimeSpan ReachabilityCache = TimeSpan.FromSeconds(1);

    private readonly HttpClient _client;
    private readonly Action<Action> _post;
    private readonly Func<bool> _reachable;
    private readonly Stopwatch _sinceCheck = new();
    private bool _lastReachable = true;

    /// <param name="post">Hands a completion to the frame loop (usually <c>runtime.Post</c>).</param>
    /// <param name="handler">The message handler (tests pass their own); a default socket handler otherwise.</param>
    /// <param name="reachable">Whether the device has any network; by default any interface that is up, loopback included, since a local backend needs no other.</param>
    public NetHttpClient(Action<Action> post, HttpMessageHandler? handler = null, Func<bool>? reachable = null)
    {
        _post = post;
        // HttpClient's own time-out (100 s) stays: a backend that hangs ends as a connection error, not a request
        // that never answers (the currency queue waits for each answer before the next).
        _client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: true);
        _reachable = reachable ?? AnyInterfaceUp;
    }

    public NetHttpClient(EngineRuntime runtime, HttpMessageHandler? handler = null, Func<bool>? reachable = null)
        : this(runtime.Post, handler, reachable) { }

    public bool IsNetworkReachable
    {
        get
        {
            // Listing interfaces reads the system's tables; once a second is plenty for a yes/no the game asks per request.
            if (!_sinceCheck.IsRunning || _sinceCheck.Elapsed > ReachabilityCache)
            {
                _lastReachable = _reachable();
                _sinceCheck.Restart();
            }
            return _lastReachable;
        }
    }

    public void Send(HttpRequest request, Action<HttpResponse> onDone) => _ = SendAsync(request, onDone);

    private async Task SendAsync(HttpRequest request, Action<HttpResponse> onDone)
    {
        HttpResponse result;
        try
        {
            using var message = Build(request);
            using var answer = await _client.SendAsync(message, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
            var bytes = await answer.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            var status = (int)answer.StatusCode;
            result = TryDecode(bytes, answer.Content.Headers.ContentType?.CharSet, out var text)
                ? new HttpResponse(status >= 400 ? HttpOutcome.ProtocolError : HttpOutcome.Success, status, text, bytes)
                : new HttpResponse(HttpOutcome.DataProcessingError, status, "", bytes);
        }
        catch (Exception e)
        {
            // Whatever went wrong (refused, broken off, timed out, an address or scheme it cannot use), the caller
            // gets its one completion: an exception here would leave a request that never answers.
            EngineLog.Debug($"{request.Method} {request.Url} failed: {e.Message}");
            result = HttpResponse.Failure(HttpOutcome.ConnectionError);
        }
        _post(() => onDone(result));
    }

    private static HttpRequestMessage Build(HttpRequest request)
    {
        var message = new HttpRequestMessage(new HttpMethod(request.Method), request.Url);
        if (request.Multipart is { } parts) message.Content = Multipart(parts);
        else if (request.Form is { } form) message.Content = new FormUrlEncodedContent(form);
        foreach (var (name, value) in request.Headers ?? []) message.Headers.TryAddWithoutValidation(name, value);
        return message;
    }

    private static MultipartFormDataContent Multipart(IReadOnlyList<MultipartPart> parts)
    {
        var content = new MultipartFormDataContent();
        foreach (var part in parts)
        {
            if (part.Bytes is null)
            {
                content.Add(new StringContent(part.Text ?? ""), part.Name);
                continue;
            }
            var file = new ByteArrayContent(part.Bytes);
            file.Headers.ContentType = MediaTypeHeaderValue.Parse(part.ContentType);
            content.Add(file, part.Name, part.FileName ?? part.Name);
        }
        return content;
    }

    /// <summary>UTF-8 unless the answer names another character set; an unknown one cannot be read.</summary>
    private static bool TryDecode(byte[] bytes, string? charset, out string text)
    {
        text = "";
        Encoding encoding;
        try { encoding = string.IsNullOrWhiteSpace(charset) ? Encoding.UTF8 : Encoding.GetEncoding(charset.Trim('"', ' ')); }
        catch (ArgumentException) { return false; }
        text = encoding.GetString(bytes);
        return true;
    }

    private static bool AnyInterfaceUp()
    {
        try { return NetworkInterface.GetAllNetworkInterfaces().Any(i => i.OperationalStatus == OperationalStatus.Up || i.NetworkInterfaceType == NetworkInterfaceType.Loopback); }
        catch (NetworkInformationException) { return true; }
    }

    public void Dispose() => _client.Dispose();
}
