/*
 * Keeps a push token for this installation and listens on a long-lived HTTP stream for messages
 * addressed to it. EnableTokenRegistration announces the token and starts one background loop,
 * which collects the data lines of an event, turns them into a PushMessage and posts it to
 * subscribers. The loop reconnects after each break until Dispose cancels it. Both events are
 * raised through the post delegate, never directly from the loop's thread.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;

namespace Nimbara.Desktop.Platform.Push;

/// <summary>
/// Push messages from our own server: this installation's push token is made once and kept in the data folder, and
/// while the game runs a server-sent-events stream of the backend delivers the messages addressed to it. A broken
/// stream is opened again after a pause that grows to half a minute; events arrive on the frame loop.
/// </summary>
public sealed class ServerPush : IPushService, IDisposable
{
    public const string TokenFile = "push-token";

    private readonly string _dataDir;
    private readonly Action<Action> _post;
    private readonly string _streamUrl;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// The stream stays open indefinitely, so an overall timeout would cut it off; only connecting
    /// is limited, to 10 seconds.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(10) }) { Timeout = Timeout.InfiniteTimeSpan };
    /// <summary>
    /// Null until the loop is started; EnableTokenRegistration uses it to keep a second loop from
    /// starting.
    /// </summary>
    private Task? _listening;

    public ServerPush(string dataDir, Action<Action> post, BackendSettings backend)
    {
        _dataDir = dataDir;
        _post = post;
        // An empty API root leaves this empty, which means no stream is opened.
        _streamUrl = backend.ApiRoot.Length > 0 ? backend.ApiRoot + ApiRoutes.PushStreamPath : "";
    }

    public event Action<string>? TokenReceived;
    public event Action<PushMessage>? MessageReceived;

    /// <summary>Whether the stream is open now (tests wait for it).</summary>
    public bool IsConnected { get; private set; }

    /// <summary>The installation's token: made once from 128 random bits, then read back.</summary>
    public string Token()
    {
        var path = Path.Combine(_dataDir, TokenFile);
        try
        {
            // A missing file, or text shorter than 16 characters after trimming, leads to a new
            // token that replaces it.
            if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: >= 16 } kept) return kept;
        }
        catch (IOException e) { EngineLog.Warning($"The push token could not be read: {e.Message}"); }
        // 16 random bytes become 32 hexadecimal characters, comfortably past the length check
        // above.
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        try
        {
            Directory.CreateDirectory(_dataDir);
            AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(token));
        }
        catch (IOException e) { EngineLog.Warning($"The push token could not be kept: {e.Message}"); }
        // Returned even when saving failed, so this run still has a token; the next run would then
        // make another.
        return token;
    }

    public void EnableTokenRegistration()
    {
        if (_listening is not null) return;
        var token = Token();
        // Subscribers are looked up when the posted action runs, and the token is announced even
        // if there is no stream to listen to.
        _post(() => TokenReceived?.Invoke(token));
        if (_streamUrl.Length == 0) return;
        _listening = Task.Run(() => ListenAsync(token, _stop.Token));
    }

    private async Task ListenAsync(string token, CancellationToken stop)
    {
        var pause = TimeSpan.FromSeconds(1);
        while (!stop.IsCancellationRequested)
        {
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, _streamUrl);
                request.Headers.Add(ApiRoutes.PushTokenHeader, token);
                request.Headers.Accept.ParseAdd("text/event-stream");
                // Returns once the headers arrive; the default would wait for the whole body,
                // which an open stream does not finish.
                using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stop).ConfigureAwait(false);
                response.EnsureSuccessStatusCode();
                using var reader = new StreamReader(await response.Content.ReadAsStreamAsync(stop).ConfigureAwait(false));
                IsConnected = true;
                // A successful connection resets the pause, so a later break is retried after 1
                // second again.
                pause = TimeSpan.FromSeconds(1);
                var data = new StringBuilder();
                while (await reader.ReadLineAsync(stop).ConfigureAwait(false) is { } line)
                {
                    // Skips the five characters of "data:" and the spaces after them. Lines with
                    // other fields are ignored.
                    if (line.StartsWith("data:", StringComparison.Ordinal)) data.Append(line.AsSpan(5).TrimStart());
                    else if (line.Length == 0 && data.Length > 0)
                    {
                        // An empty line ends an event. One cut off before its empty line is lost,
                        // since the buffer belongs to this connection.
                        Deliver(data.ToString());
                        data.Clear();
                    }
                }
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { return; }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
            {
                // Refused statuses, dropped connections and connect timeouts all land here and are
                // retried; a timeout appears as a cancellation although stop was not requested.
                EngineLog.Debug($"The push stream closed: {e.Message}");
            }
            IsConnected = false;
            try { await Task.Delay(pause, stop).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            // Repeated failures wait 1, 2, 4, 8, 16 and then 30 seconds each time.
            pause = TimeSpan.FromSeconds(Math.Min(30, pause.TotalSeconds * 2));
        }
    }

    /// <summary>Reads one message: {"title", "body", "channel", "from", "link", "data": {text: text}}; anything else is dropped.</summary>
    public static PushMessage? Read(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            // A missing or non-text field reads as empty, so even {} gives a message; only invalid
            // JSON or a root that is not an object gives null.
            string Text(string name) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
            var data = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in d.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.String) data[p.Name] = p.Value.GetString()!;
            }
            return new PushMessage(Text("title"), Text("body"), Text("channel"), Text("from"), Text("link"), data);
        }
        catch (JsonException) { return null; }
    }

    private void Deliver(string json)
    {
        if (Read(json) is not { } message)
        {
            EngineLog.Debug("A push message that is not one was dropped.");
            return;
        }
        _post(() => MessageReceived?.Invoke(message));
    }

    public void Dispose()
    {
        // Cancelling first ends a pending read or pause, so the wait is normally short. The client
        // and the token source are disposed last because the loop uses both.
        _stop.Cancel();
        try { _listening?.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        _http.Dispose();
        _stop.Dispose();
    }
}
