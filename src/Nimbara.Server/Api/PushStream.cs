using System.Collections.Concurrent;
using System.Text;
using System.Threading.Channels;
using Nimbara.APIData;
using Nimbara.Server.Storage;

namespace Nimbara.Server.Api;

/// <summary>
/// Push messages to running games over server-sent events. A game listens with its installation's push token (the
/// one it handed over as the player field "fcm_token"); a watcher looks for support's new answers in the database
/// once a second, whoever wrote them (this server, another one, the operator's reply command), and pushes a support
/// message to every listener holding the answered player's latest token. The message names no text: the game asks
/// for its messages through the signed-in operation.
/// </summary>
internal sealed class PushStream(IGameStore store, ILogger<PushStream> log) : BackgroundService
{
    public const string TokenField = "fcm_token";
    public const string SupportMessage = """{"title":"Support","body":"Support has answered your message.","data":{"type":"support"}}""";
    private const int MaxListeners = 10_000;
    private static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(15);

    private readonly ConcurrentDictionary<string, ConcurrentDictionary<Channel<string>, byte>> _listeners = new(StringComparer.Ordinal);
    private int _count;

    /// <summary>How often the database is looked at for new answers.</summary>
    public static TimeSpan PollEvery { get; set; } = TimeSpan.FromSeconds(1);

    public static bool IsToken(string? token) =>
        token is { Length: >= 16 and <= 128 } && token.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    public static void Map(RouteGroupBuilder api) =>
        api.MapGet(ApiRoutes.PushStreamPath, (HttpContext context, PushStream push, IHostApplicationLifetime life) => push.ServeAsync(context, life.ApplicationStopping));

    private async Task ServeAsync(HttpContext context, CancellationToken stopping)
    {
        var token = context.Request.Headers[ApiRoutes.PushTokenHeader].ToString();
        if (!IsToken(token))
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            await context.Response.WriteAsync("a push token of 16 to 128 letters, digits, '-' or '_' is needed", context.RequestAborted).ConfigureAwait(false);
            return;
        }

        if (Interlocked.Increment(ref _count) > MaxListeners)
        {
            Interlocked.Decrement(ref _count);
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }

        var channel = Channel.CreateBounded<string>(new BoundedChannelOptions(16) { FullMode = BoundedChannelFullMode.DropOldest });
        var set = _listeners.GetOrAdd(token, _ => new());
        set[channel] = 0;
        using var end = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
        try
        {
            context.Response.ContentType = "text/event-stream";
            context.Response.Headers.CacheControl = "no-cache";
            await Write(context, ": open\n\n", end.Token).ConfigureAwait(false);
            while (!end.IsCancellationRequested)
            {
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(end.Token);
                wait.CancelAfter(KeepAlive);
                string text;
                try
                {
                    text = "data: " + await channel.Reader.ReadAsync(wait.Token).ConfigureAwait(false) + "\n\n";
                }
                catch (OperationCanceledException) when (!end.IsCancellationRequested)
                {
                    text = ": keep-alive\n\n";
                }

                await Write(context, text, end.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            // The game went away or the server is stopping.
        }
        catch (IOException)
        {
            // The connection broke.
        }
        finally
        {
            set.TryRemove(channel, out _);
            if (set.IsEmpty)
            {
                _listeners.TryRemove(new KeyValuePair<string, ConcurrentDictionary<Channel<string>, byte>>(token, set));
            }

            Interlocked.Decrement(ref _count);
        }
    }

    private static async Task Write(HttpContext context, string text, CancellationToken cancel)
    {
        await context.Response.Body.WriteAsync(Encoding.UTF8.GetBytes(text), cancel).ConfigureAwait(false);
        await context.Response.Body.FlushAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>Pushes a message to every listener of the token; true when one was listening.</summary>
    public bool Publish(string token, string json)
    {
        if (!_listeners.TryGetValue(token, out var set) || set.IsEmpty)
        {
            return false;
        }

        foreach (var channel in set.Keys)
        {
            channel.Writer.TryWrite(json);
        }

        return true;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        long last;
        try
        {
            last = await store.GetLastMessageIdAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException)
        {
            log.LogWarning("Push messages are off: the messages cannot be read ({Message})", e.Message);
            return;
        }

        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(PollEvery, stoppingToken).ConfigureAwait(false);
                if (_listeners.IsEmpty)
                {
                    // Nobody to tell: answers written meanwhile reach a game when it next asks for its messages.
                    last = Math.Max(last, await store.GetLastMessageIdAsync().ConfigureAwait(false));
                    continue;
                }

                foreach (var (id, playerId) in await store.GetSupportRepliesAfterAsync(last, 500).ConfigureAwait(false))
                {
                    last = id;
                    var fields = await store.GetPlayerFieldsAsync(playerId).ConfigureAwait(false);
                    if (fields.TryGetValue(TokenField, out var token) && IsToken(token))
                    {
                        Publish(token, SupportMessage);
                    }
                }
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException)
            {
                log.LogWarning("Looking for support's answers failed: {Message}", e.Message);
            }
        }
    }
}
