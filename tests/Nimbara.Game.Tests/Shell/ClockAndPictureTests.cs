/*
 * Runs AppData.Instance against a BackendHarness whose replies each test scripts through _answer.
 * A test sets the replies, starts an action, then turns frames or advances the harness's time so
 * that requests finish and timers fire. The picture test waits on a condition instead, as its work
 * does not end after a fixed number of frames.
 */
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;
using Nimbara.Game.Tests.Backend;
using Nimbara.Game.Tests.Player;
using Nimbara.Game.Tests.Playback;

namespace Nimbara.Game.Tests.Shell;

/// <summary>The backend's clock, the published version on returning, and the story pictures, on a scripted transport.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class ClockAndPictureTests : IDisposable
{
    /// <summary>
    /// Read again at each request, so a test can change the replies midway. A null answer passes
    /// the request on to the harness's default handler.
    /// </summary>
    private Func<HttpRequest, HttpResponse?> _answer = _ => null;
    private readonly BackendHarness _h;

    /// <summary>
    /// The picture service is a ManagedPictureService that hands out fake textures, so a test can
    /// tell bytes that decode from bytes that do not. The lambda reads the field when called, not
    /// when the harness is built.
    /// </summary>
    public ClockAndPictureTests() =>
        _h = new BackendHarness(handler: r => _answer(r) ?? BackendHarness.DefaultHandler(r),
            platform: http => new TestPlatform(http, pictures: new ManagedPictureService((img, n) => new FakeTexture(n, img.Width, img.Height), a => a())));

    public void Dispose()
    {
        // This hook is static and would otherwise still lead to this test's clock after the
        // harness is gone.
        ContentContext.ServerTime = null;
        _h.Dispose();
    }

    private static HttpResponse Bytes(byte[] b) => new(HttpOutcome.Success, 200, "", b);

    private void RunUntil(Func<bool> condition)
    {
        // The limit is real time, while the frames advance the harness; the short sleep leaves
        // room for work outside the frame loop. The assert after the loop turns a timeout into a
        // failure.
        var limit = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < limit)
        {
            _h.Frames(1);
            Thread.Sleep(1);
        }
        Assert.True(condition());
    }

    [Fact]
    public void Without_the_backend_the_clock_starts_from_the_device_in_UTC_and_the_first_refresh_corrects_it()
    {
        // The expected values use the same conversion to UTC, so the test holds in whatever time
        // zone it runs.
        var local = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);
        _h.Platform.Device.Now = local;
        _answer = r => FakeHttp.PathOf(r) == "timeNow" ? FakeHttp.Refused : null;
        var app = AppData.Instance;
        app.StartServerClock();
        _h.Frames(3);
        Assert.True(app.isServerTimeSet);
        Assert.Equal((local.ToUniversalTime(), DateTimeKind.Utc), (app.ServerTime, app.ServerTime.Kind));

        _answer = r => FakeHttp.PathOf(r) == "timeNow" ? FakeHttp.Ok("""{"dateTime":"2026-05-02T08:00:00Z"}""") : null;
        // At 59.5 seconds the clock has counted 59 whole seconds from the device's time and has
        // not asked again. One more second crosses the minute, and the backend's 08:00 replaces
        // the device's time.
        _h.Advance(59.5);
        Assert.Equal(local.ToUniversalTime().AddSeconds(59), app.ServerTime);
        _h.Advance(1);
        Assert.Equal(new DateTime(2026, 5, 2, 8, 0, 0, DateTimeKind.Utc), app.ServerTime);
        Assert.Equal(app.ServerTime, ContentContext.ServerTime!());
    }

    [Fact]
    public void The_check_on_returning_is_throttled_and_never_stacks_its_offer()
    {
        _h.Platform.Device.AppVersion = "2.1.3";
        _answer = r => r.Url.Contains("/version.json", StringComparison.Ordinal) ? FakeHttp.Ok("""{"android":"2.2"}""") : null;
        var app = AppData.Instance;
        // Before initialization is done, a return sends no version request.
        app.OnApplicationFocus(true);
        Assert.DoesNotContain(_h.Http.Sent, s => s.Request.Url.Contains("version"));

        app.isInitializationDone = true;
        // Two returns in a row and a third a few frames later make a single request: the throttle
        // holds from the moment of asking, not from the reply.
        app.OnApplicationFocus(true);
        app.OnApplicationFocus(true);
        _h.Frames(3);
        app.OnApplicationFocus(true);
        _h.Frames(3);
        Assert.Single(_h.Http.Sent, s => s.Request.Url.Contains("version"));
        var offer = Assert.Single(_h.OpenPopups);
        Assert.Equal((AppData.NewVersionTitle, "Update Now"), (offer.Title, offer.SingleButtonText));

        _h.Advance(61);
        app.OnApplicationFocus(true);
        _h.Frames(3);
        Assert.Single(_h.OpenPopups);
        offer.PressSingleButton();
        Assert.Single(_h.Platform.Device.OpenedUrls);

        // Three returns now lie more than a minute apart, yet two requests went out and one offer
        // is open, so a return can pass the throttle without asking again.
        _h.Advance(61);
        app.OnApplicationFocus(true);
        _h.Frames(3);
        Assert.Single(_h.OpenPopups);
        Assert.Equal(2, _h.Http.Sent.Count(s => s.Request.Url.Contains("version")));
    }

    [Fact]
    public void A_picture_is_stamped_fresh_only_once_one_that_decodes_was_stored()
    {
        var pictures = _h.Platform.Services.Pictures;
        var png = pictures.Encode(new PixelImage(2, 2, new byte[16]), PictureFormat.Png);
        // The signature and the end of a PNG around bytes that are no picture: whole-looking, but it does not decode.
        var broken = png[..8].Concat(new byte[40]).Concat(png[^12..]).ToArray();
        // The reply lambda captures this variable, so assigning it later changes what the server
        // delivers.
        var home = broken;
        _answer = r => r.Url switch
        {
            var u when u.EndsWith("/Story.txt", StringComparison.Ordinal) => FakeHttp.Ok(
                """{"ID":"tale","isLive":true,"assetPath_mobile_homeScreen":"tale/home.png","assetPath_mobile_loadingScreen":"tale/loading.png"}"""),
            var u when u.EndsWith("home_mid.png", StringComparison.Ordinal) => Bytes(home),
            var u when u.EndsWith("loading_mid.png", StringComparison.Ordinal) => Bytes(png),
            _ => null,
        };
        var app = AppData.Instance;
        var done = 0;
        app.StartDownloadStory("Live>tale/Story.txt", () => done++, 1);
        RunUntil(() => done == 1);

        var store = _h.Platform.Store;
        // The broken picture leaves neither stamp nor file, while the loading picture beside it is
        // stored and the story itself is still added.
        Assert.False(store.HasKey(StoryData.HomeThumbKeyPrefix + "tale"));
        Assert.False(_h.Platform.Files.Exists("tale/home_mid.png"));
        Assert.True(store.HasKey(StoryData.LoadingKeyPrefix + "tale"));
        Assert.True(_h.Platform.Files.Exists("tale/loading_mid.png"));
        Assert.NotNull(app.GetStory("tale"));
        // The home picture is asked for four times before the download gives up on it, and onDone
        // is still called.
        Assert.Equal(4, _h.Http.Sent.Count(s => s.Request.Url.EndsWith("home_mid.png", StringComparison.Ordinal)));

        // Now the bytes decode. The failed run left nothing behind that keeps a later download
        // from fetching and stamping the picture.
        home = png;
        app.StartDownloadStory("Live>tale/Story.txt", () => done++, 1);
        RunUntil(() => done == 2);
        Assert.True(store.HasKey(StoryData.HomeThumbKeyPrefix + "tale"));
        Assert.True(_h.Platform.Files.Exists("tale/home_mid.png"));
    }
}
