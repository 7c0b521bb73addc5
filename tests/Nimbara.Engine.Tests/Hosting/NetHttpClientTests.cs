/*
 * Sends real requests from the web client to a small local server and checks how answers,
 * failures, forms and reachability come back. The constructor starts the server loop, Serve, which
 * notes each request in _seen and picks an answer by path. Run sends a request and ticks the
 * runtime until the completion arrives, because the client delivers results inside a frame. Tests
 * that care about what was sent read _seen after Run has returned.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;

namespace Nimbara.Engine.Tests.Hosting;

/// <summary>The web client against a small server on a free loopback port.</summary>
public sealed class NetHttpClientTests : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// The server loop adds to this while the test thread reads it, and the two may be on different
    /// threads, hence a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<(string Method, string Path, string ContentType, string Body, string? Token)> _seen = new();
    private readonly EngineRuntime _runtime = new();
    private readonly NetHttpClient _client;
    private readonly string _root;

    public NetHttpClientTests()
    {
        var port = FreePort();
        _root = $"http://127.0.0.1:{port}/";
        // HttpListener accepts only prefixes that end in a slash, so _root ends in one and the
        // test paths are added without a leading slash.
        _listener.Prefixes.Add(_root);
        _listener.Start();
        // Must come after Start: the loop runs only while the listener is listening and would end
        // at once otherwise. The task is not awaited, since it lasts as long as the test.
        _ = Serve();
        _client = new NetHttpClient(_runtime);
    }

    public void Dispose()
    {
        _client.Dispose();
        // Closing makes the pending GetContextAsync throw, which is how Serve ends.
        _listener.Close();
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The number is read before Stop gives the port
        // back, so a caller can listen on it or use it as an address where nothing answers.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            using var reader = new StreamReader(ctx.Request.InputStream);
            var body = await reader.ReadToEndAsync();
            var path = ctx.Request.Url!.AbsolutePath;
            // Noted before the answer is sent, so the entry is there by the time the client has
            // its response.
            _seen.Enqueue((ctx.Request.HttpMethod, path, ctx.Request.ContentType ?? "", body, ctx.Request.Headers["X-Nimbara-Token"]));
            // The odd charset names an encoding that does not exist, to make the client fail on
            // the text and not on the transfer. Other paths echo the query with its question mark,
            // as in "hello ?app=QN_V2".
            var (status, type, text) = path switch
            {
                "/missing" => (404, "text/plain", "gone"),
                "/odd-charset" => (200, "text/plain; charset=no-such-set", "x"),
                "/unicode" => (200, "application/json; charset=utf-8", "{\"n\":\"Grüße\"}"),
                _ => (200, "text/plain", "hello " + ctx.Request.Url.Query),
            };
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = type;
            var bytes = Encoding.UTF8.GetBytes(text);
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
    }

    /// <summary>Sends and runs frames until the completion arrives (it only ever arrives inside a frame).</summary>
    private HttpResponse Run(HttpRequest request)
    {
        HttpResponse? result = null;
        var sendingThread = Environment.CurrentManagedThreadId;
        var completedOn = -1;
        _client.Send(request, r => { result = r; completedOn = Environment.CurrentManagedThreadId; });
        // Turns a completion that never comes into a failed assertion after 20 s instead of a
        // hang.
        var limit = DateTime.UtcNow.AddSeconds(20);
        while (result is null && DateTime.UtcNow < limit)
        {
            // The network works in real time, so the loop really waits; Tick alone only moves the
            // engine's clock.
            Thread.Sleep(5);
            _runtime.Tick(0.005);
        }
        Assert.NotNull(result);
        Assert.Equal(sendingThread, completedOn); // delivered on the frame loop's thread
        return result!;
    }

    /// <summary>
    /// An error status still carries its body, "gone". An unreadable charset keeps status 200 but
    /// leaves the text empty.
    /// </summary>
    [Theory]
    [InlineData("ok?app=QN_V2", HttpOutcome.Success, 200, "hello ?app=QN_V2")]
    [InlineData("missing", HttpOutcome.ProtocolError, 404, "gone")]
    [InlineData("odd-charset", HttpOutcome.DataProcessingError, 200, "")]
    [InlineData("unicode", HttpOutcome.Success, 200, "{\"n\":\"Grüße\"}")]
    public void Get_outcomes_are_mapped_from_the_answer(string path, HttpOutcome outcome, int status, string text)
    {
        var r = Run(HttpRequest.Get(_root + path));
        Assert.Equal((outcome, status, text), (r.Outcome, r.StatusCode, r.Text));
    }

    /// <summary>
    /// A refused connection, an unsupported scheme and text that is no URL must all arrive through
    /// the completion as a result with status 0, not as an exception from Send. The last has no
    /// {port}, so the replacement leaves it as it is.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:{port}/x")] // nothing listens there
    [InlineData("ftp://127.0.0.1:{port}/x")]  // a scheme the client does not speak
    [InlineData("not an address")]
    public void Unreachable_or_unusable_addresses_are_connection_errors_without_status(string url)
    {
        var r = Run(HttpRequest.Get(url.Replace("{port}", FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Assert.Equal((HttpOutcome.ConnectionError, 0), (r.Outcome, r.StatusCode));
    }

    [Fact]
    public void A_form_is_sent_url_encoded_in_order_with_the_given_headers()
    {
        // The keys are not in alphabetical order, so sorting them would show in the body. The
        // value "x y&z" must become "x+y%26z", because a bare & would start a new field.
        var request = HttpRequest.Post(_root + "form", [new("b", "2"), new("a", "x y&z"), new("app", "QN_V2")]) with { Headers = [new("X-Nimbara-Token", "t1")] };
        Assert.True(Run(request).IsSuccess);
        var seen = _seen.Last();
        Assert.Equal(("POST", "/form", "t1"), (seen.Method, seen.Path, seen.Token));
        Assert.StartsWith("application/x-www-form-urlencoded", seen.ContentType);
        Assert.Equal("b=2&a=x+y%26z&app=QN_V2", seen.Body);
    }

    [Fact]
    public void A_multipart_form_carries_text_and_file_parts()
    {
        var request = new HttpRequest
        {
            Method = "POST", Url = _root + "upload",
            Multipart = [new("pid", Text: "7"), new("simg", Bytes: [1, 2, 3], FileName: "dp.jpg", ContentType: "image/jpg")],
        };
        Assert.True(Run(request).IsSuccess);
        var seen = _seen.Last();
        Assert.StartsWith("multipart/form-data", seen.ContentType);
        // Names and file names are matched without quotes around them, so the check depends on how
        // the client writes the part headers.
        Assert.Contains("name=pid", seen.Body);
        Assert.Contains("filename=dp.jpg", seen.Body);
        Assert.Contains("Content-Type: image/jpg", seen.Body);
    }

    [Fact]
    public void Reachability_comes_from_the_given_check_and_is_cached_briefly()
    {
        var calls = 0;
        // Two reads but one call: the second answer comes from the cache, and the false result is
        // cached too.
        using var client = new NetHttpClient(_runtime, reachable: () => { calls++; return false; });
        Assert.False(client.IsNetworkReachable);
        Assert.False(client.IsNetworkReachable);
        Assert.Equal(1, calls);
        using var real = new NetHttpClient(_runtime);
        Assert.True(real.IsNetworkReachable); // this machine has at least its loopback
    }
}
