/*
 * Checks the backend client's requests and its handling of answers, using the harness's scripted
 * transport and manual clock. Call maps a short name to one client operation, and the Posts table
 * says which path and fields that operation must send. The same names feed a check of the client's
 * requests against ApiOperations, the catalogue the server reads by. Tests about answers set
 * _answer first, call the client, then run frames so that the callbacks arrive. StoryDownloadTests
 * does the same for story documents, with a fixed handler.
 */
using Nimbara.APIData;
using Nimbara.Engine.Platform;

namespace Nimbara.Game.Tests.Backend;

/// <summary>
/// The harness sets the current engine, services and settings, which are static. Sharing one
/// collection keeps xUnit from running these classes at the same time as each other.
/// </summary>
[Collection(GameServicesCollection.Name)]
public sealed class CatalogueTests : IDisposable
{
    private readonly BackendHarness _h;
    /// <summary>
    /// A test's own answers. While it is null, or when it returns null for a request, the harness's
    /// default answer is used, so registration still works.
    /// </summary>
    private Func<HttpRequest, HttpResponse?>? _answer;

    public CatalogueTests()
    {
        // The lambda reads the field at each request, so a test can set its answers after this
        // constructor has run. The frames let registration finish, after which requests carry
        // player id 7.
        _h = new BackendHarness(handler: r => _answer?.Invoke(r) ?? BackendHarness.DefaultHandler(r));
        _h.Frames(5);
        PlayerData.InviteCode = "INV7";
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Each row holds a name for Call, the expected path and the field names in sending order. The
    /// catalogue test walks the same rows, so a new row needs a matching case in Call. Operations
    /// with optional fields have one row for each form, such as progress with and without quiz and
    /// ans.
    /// </summary>
    public static TheoryData<string, string, string[]> Posts => new()
    {
        { "progress", "updateProgress", ["p_id", "story_id", "story_name", "episode", "episode_name", "scene", "scene_name", "dialogue", "quiz", "ans", "app"] },
        { "progress-no-quiz", "updateProgress", ["p_id", "story_id", "story_name", "episode", "episode_name", "scene", "scene_name", "dialogue", "app"] },
        { "char", "updateCharData", ["p_id", "story_id", "body", "hair", "dress", "access", "app"] },
        { "event", "logEvent", ["p_id", "a_key", "a_val", "app"] },
        { "info", "updatePlayerInfo", ["p_id", "f_id", "name", "email", "app"] },
        { "info-linked", "updatePlayerInfo", ["p_id", "f_id", "name", "email", "link_code", "app"] },
        { "link-code", "linkCode", ["p_id", "app"] },
        { "pairs", "updatePlayerData", ["p_id", "d_f_0", "d_v_0", "d_f_1", "d_v_1", "app"] },
        { "dress", "saveDressingData", ["p_id", "story_id", "dressing_info", "app"] },
        { "worn", "saveDressingData", ["p_id", "story_id", "other_field", "dressing_info", "app"] },
        { "bought", "savePurchasedDressing", ["p_id", "story_id", "d_id", "app"] },
        { "unlock", "unlockChapter", ["p_id", "story_id", "episode", "app"] },
        { "contact", "contact", ["p_id", "story_id", "msg", "app"] },
        { "paid", "savePaidOption", ["p_id", "s_id", "o_id", "e_id", "sc", "txn_id", "app"] },
        { "paid-list", "getPaidOption", ["p_id", "s_id", "e_id", "app"] },
        { "claim", "claimInvite", ["invite_code", "regchapter", "app"] },
        { "loading", "loading_time", ["p_id", "type", "story_id", "ep", "time", "app"] },
        { "messages", "get-my-messages", ["p_id", "app"] },
        { "read", "read-messages", ["p_id", "app"] },
        { "like-status", "like-status", ["p_id", "s_id", "app"] },
        { "like", "mark-like", ["p_id", "s_id", "like", "app"] },
        { "meta", "story-meta", ["s_id", "app"] },
        { "likes", "like-comment-data", ["s_id", "app"] },
        { "comments", "all-comments", ["s_id", "app"] },
        { "comment", "add-comment", ["p_id", "s_id", "cmt", "app"] },
        { "balances", "getData", ["p_id", "app"] },
    };

    /// <summary>
    /// Makes one client call with fixed arguments. A name without a case sends nothing, which the
    /// Posts test then reports as a missing request.
    /// </summary>
    private void Call(string name)
    {
        var api = _h.Api;
        var c = new CharacterSettings { name = "Mia", dress = 2 };
        switch (name)
        {
            case "progress": api.UpdatePlayerProgress(new APIData.ReadingPosition("s1", "Story", 1, "Ep", 2, "Sc", 3, "Q?", "A!")); break;
            // An empty question drops both quiz and ans from the form, although an answer is
            // given.
            case "progress-no-quiz": api.UpdatePlayerProgress(new APIData.ReadingPosition("s1", "Story", 1, "Ep", 2, "Sc", 3, "", "A!")); break;
            case "char": api.UpdateCharData("s1", 1, 2, 3, 4); break;
            case "event": api.LogEvent("K", "V", null); break;
            case "info": api.UpdatePlayerInfo(null, null); break;
            case "info-linked": api.UpdatePlayerInfo(null, null, "K7P2M9QX4T"); break;
            case "link-code": api.IssueLinkCode(null, null); break;
            // The pairs become numbered fields: p_bio and its value go out as d_f_0 and d_v_0,
            // first_name and its value as d_f_1 and d_v_1.
            case "pairs": api.UpdatePlayerData([new("p_bio", "hi"), new("first_name", "Ann")], null, null); break;
            case "dress": api.SaveDressingInfo("s1", c); break;
            case "worn": api.PreserveDressingInfo("s1", c); break;
            case "bought": api.SavePurchasedDressingItem("s1", "d9"); break;
            case "unlock": api.UnlockChapter("s1", 2, null); break;
            case "contact": api.SendContactMessage("help", "s1", null); break;
            case "paid": api.SavePaidOption("s1", "o1", 1, 2, Guid.NewGuid().ToString("D"), null); break;
            case "paid-list": api.GetPurchasedOptions("s1", 1, null); break;
            case "claim": api.ClaimInviteChapterReward(null, null); break;
            case "loading": api.LogLoadingTime(LoadingType.STORY, 1.5, "s1", 2, null); break;
            case "messages": api.GetMyMessages(null, null); break;
            case "read": api.MarkMessagesRead(); break;
            case "like-status": api.FetchLikeStatus("s1", null); break;
            case "like": api.LikeStory("s1", 1, null); break;
            case "meta": api.FetchStoryMeta("s1", null); break;
            case "likes": api.FetchStoryLikesAndComments("s1", null); break;
            case "comments": api.LoadAllComments("s1", null); break;
            case "comment": api.AddComment("s1", "nice", null); break;
            // The cast gives the bare null a type, which settles the overload that is called.
            case "balances": api.GetPlayerData((Action<bool>?)null); break;
        }
    }

    [Theory]
    [MemberData(nameof(Posts))]
    public void Every_post_operation_sends_its_fields_in_order_to_its_path(string call, string path, string[] names)
    {
        // Registration and other start-up requests are already in the list, so they are skipped by
        // count. No frame runs before the check: the call itself must send exactly one request.
        var before = _h.Http.Sent.Count;
        Call(call);
        var r = Assert.Single(_h.Http.Sent.Skip(before)).Request;
        Assert.Equal("http://127.0.0.1:9/nimbara2026/api/" + path, r.Url);
        Assert.Equal(names, BackendHarness.Names(r));
        // Some forms, such as claimInvite and story-meta, carry no player id.
        if (names.Contains("p_id")) Assert.Equal("7", BackendHarness.Field(r, "p_id"));
    }

    /// <summary>
    /// Every operation the client sends, each in all its forms, against the catalogue the server reads by: the
    /// method, and the fields in their order (optional ones present or not, nothing unlisted). The server's readers
    /// can read only the catalogue's fields, so a name the two sides spell differently fails here or there.
    /// </summary>
    [Fact]
    public void Every_request_the_client_sends_is_its_operations_form_in_the_catalogue()
    {
        // The rows go first, as they hold the variants with optional fields; the calls below add
        // the operations that Posts doesn't list. Registration was already sent by the harness.
        foreach (var row in Posts) Call((string)row[0]);
        _h.Api.ClaimInviteRegisterReward(null, null);
        _h.Api.ClaimInviteLogin3Reward(null, null);
        _h.Api.UpdateAmounts("WHEEL", ShopType.KEYS, 2, 0);
        _h.Api.UpdateAmounts("CHAPTER_REWARD", ShopType.GEMS, 5, 1);
        _h.Api.RecordEvent("STORY_START", AnalyticsType.CUSTOM, true);
        _h.Api.SendEventCounts();
        _h.Api.UploadPhotos(new PixelImage(2, 1, [1, 2]), new PixelImage(1, 1, [3]), null);
        _h.Api.GetAllSettings(null, null);
        _h.Api.GetLocalNotifications(null, null);
        _h.Api.GetLists(null, null);
        _h.Api.LoadDisclaimer(null, null);
        _h.Api.GetServerTime(null, null);
        _h.Api.GetStorySettings(null, null);
        _h.Api.GetStoryProgress(null, null);
        _h.Api.InitOnBoarding();
        _h.Api.UpdateOnBoarding(OnBoardingType.pick, "2");
        _h.Api.OnBoardingDone();
        // Onboarding reports wait in a queue paced by the clock, so time has to pass before one is
        // sent. 1.5 s makes 30 frames of 50 ms.
        _h.Advance(1.5);

        var seen = new HashSet<string>();
        foreach (var (request, _) in _h.Http.Sent)
        {
            // The catalogue covers the API alone, so requests to other roots are left out.
            if (!request.Url.StartsWith(BackendSettings.Current.ApiRoot, StringComparison.Ordinal)) continue;
            var path = FakeHttp.PathOf(request);
            var operation = ApiOperations.ByPath(path);
            Assert.True(operation is not null, $"\"{path}\" is not in the catalogue");
            Assert.Equal(operation.Method.ToString(), request.Method);
            // A request carries its fields in a form, in multipart parts or in the query string,
            // so the names are taken from the first of these that is present.
            var names = request.Form?.Select(p => p.Key).ToList() ?? request.Multipart?.Select(p => p.Name).ToList() ?? QueryNames(request.Url);
            Assert.Null(operation.FormFault(names));
            seen.Add(path);
        }
        // This works in both directions: a catalogue operation that the client did not send above
        // fails here, just as an unlisted path fails in the loop.
        Assert.Equal(ApiOperations.All.Select(o => o.Path).Order(), seen.Order());
    }

    /// <summary>
    /// A null fault means that the form fits. Order counts as much as spelling: with ans before
    /// quiz, quiz is reported as not a field. Numbered pairs must run without gaps, so d_f_2
    /// straight after pair 0 is refused, and each name needs its value, so d_f_1 straight after
    /// d_f_0 reports d_v_0 as missing.
    /// </summary>
    [Theory]
    [InlineData("updateProgress", "p_id story_id story_name episode episode_name scene scene_name dialogue app", null)]
    [InlineData("updateProgress", "p_id story_id story_name episode episode_name scene scene_name dialogue quiz ans app", null)]
    [InlineData("updateProgress", "p_id story_id story_name episode episode_name scene scene_name dialog app", "\"dialogue\" is missing")]
    [InlineData("updateProgress", "p_id story_id story_name episode episode_name scene scene_name dialogue ans quiz app", "\"quiz\" is not a field")]
    [InlineData("updateProgress", "p_id story_id story_name episode episode_name scene scene_name dialogue app quiz", "\"app\" is not a field")]
    [InlineData("updatePlayerData", "p_id d_f_0 d_v_0 d_f_1 d_v_1 app", null)]
    [InlineData("updatePlayerData", "p_id d_f_0 d_v_0 d_f_2 d_v_2 app", "\"d_f_2\" is not a field")]
    [InlineData("updatePlayerData", "p_id d_f_0 d_f_1 app", "\"d_v_0\" is missing")]
    [InlineData("updateGems", "uiid p_id gems keys source type amount type2 amount2 txn_id app", null)]
    [InlineData("updateGems", "uiid p_id gems keys source type amount type2 amount2 app", "\"txn_id\" is missing")]
    public void A_form_that_is_not_its_operations_is_named_with_the_first_field_that_differs(string path, string names, string? fault)
    {
        var found = ApiOperations.ByPath(path)!.FormFault(names.Split(' '));
        if (fault is null) Assert.Null(found);
        else Assert.Contains(fault, found);
    }

    /// <summary>
    /// Returns the parameter names in the order of the address: "?pID=7&amp;app=QN_V2" gives pID
    /// and app. An address without a question mark gives an empty list.
    /// </summary>
    private static List<string> QueryNames(string url)
    {
        var q = url.IndexOf('?');
        return q < 0 ? [] : url[(q + 1)..].Split('&').Select(p => p.Split('=')[0]).ToList();
    }

    [Fact]
    public void Field_values_are_written_as_the_backend_reads_them()
    {
        Call("pairs");
        Call("worn");
        Call("loading");
        Call("claim");
        var pairs = _h.Http.To("updatePlayerData").Last();
        Assert.Equal(["7", "p_bio", "hi", "first_name", "Ann", "QN_V2"], pairs.Form!.Select(p => p.Value));
        var worn = _h.Http.To("saveDressingData").Single();
        // Members that Call leaves unset are still written, as 0, so the stored outfit has the
        // same fields each time.
        Assert.Equal(("m1", "{\"name\":\"Mia\",\"bodyTint\":0,\"dress\":2,\"hair\":0,\"accessory\":0}"), (BackendHarness.Field(worn, "other_field"), BackendHarness.Field(worn, "dressing_info")));
        var loading = _h.Http.To("loading_time").Single();
        // The time is written with a point as its decimal sign, as "1.5".
        Assert.Equal(("STORY", "1.5"), (BackendHarness.Field(loading, "type"), BackendHarness.Field(loading, "time")));
        Assert.Equal(("INV7", "1"), (BackendHarness.Field(_h.Http.To("claimInvite").Single(), "invite_code"), BackendHarness.Field(_h.Http.To("claimInvite").Single(), "regchapter")));
    }

    [Fact]
    public void Story_lists_name_the_player_once_registered()
    {
        _h.Api.GetLists(null, null);
        // This request has no form, so the player's id travels in the query, as pID and not as
        // p_id.
        Assert.EndsWith("/getStoryLists?pID=7&app=QN_V2", _h.Http.To("getStoryLists").Single().Url);
    }

    /// <summary>
    /// Spaces around the number are accepted, and text that is no number, or is empty, becomes 0.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData(" 12 ", 12)]
    [InlineData("yes", 0)]
    [InlineData("", 0)]
    public void Like_status_is_the_answer_as_a_number(string answer, int status)
    {
        _answer = r => FakeHttp.PathOf(r) == "like-status" ? FakeHttp.Ok(answer) : null;
        // Starts as null so that a status of 0 can be told from a callback that never came.
        int? got = null;
        _h.Api.FetchLikeStatus("s1", n => got = n);
        _h.Frames(3);
        Assert.Equal(status, got);
    }

    [Fact]
    public void Gets_read_their_records_and_turn_unreadable_answers_into_failures()
    {
        // Mixes good answers with an array that is cut off, an object without notifications and a
        // 404, so one run covers success and failure. Other paths fall through to the default
        // answer.
        _answer = r => FakeHttp.PathOf(r) switch
        {
            "disclaimer" => FakeHttp.Ok("{\"disclaimerText\":\"Mature\",\"storyIDs\":[\"s1\",\"s2\"]}"),
            "timeNow" => FakeHttp.Ok("{\"dateTime\":\"12/23/2026 8:30:00 AM\"}"),
            "storySettings" => FakeHttp.Ok("[not json"),
            "localNotifications" => FakeHttp.Ok("{}"),
            "version.json" => FakeHttp.Ok("{\"android\":1.25}"),
            "locale.json" => FakeHttp.Status(404),
            _ => null,
        };
        // The callbacks share one list, so the comparison below also checks that they arrive in
        // the order of the calls.
        var results = new List<string>();
        _h.Api.LoadDisclaimer(d => results.Add(d.disclaimerText + string.Join("+", d.storyIDs)), e => results.Add(e));
        // The format "s" leaves out the time zone, so the kind is added: 8:30:00 AM becomes
        // 2026-12-23T08:30:00 followed by Utc.
        _h.Api.GetServerTime(t => results.Add(t.ToString("s") + t.Kind), e => results.Add(e));
        _h.Api.GetStorySettings(_ => results.Add("settings"), e => results.Add("settings " + e));
        _h.Api.GetLocalNotifications(_ => results.Add("notes"), () => results.Add("no notes"));
        _h.Api.GetLatestVersion(v => results.Add("v" + v.android.ToString(System.Globalization.CultureInfo.InvariantCulture)), () => results.Add("no version"));
        _h.Api.LoadTranslations(t => results.Add("locale '" + t + "'"));
        _h.Frames(3);

        // A missing translation file isn't an error for the caller, who gets an empty text
        // instead. "{}" is valid JSON, yet it counts as a failure for the notifications.
        Assert.Equal(["Matures1+s2", "2026-12-23T08:30:00Utc", "settings Invalid format", "no notes", "v1.25", "locale ''"], results);
        // The transport succeeded here, but text that can't be parsed is still logged as an error,
        // with the address it came from.
        Assert.Contains(_h.Api.ErrorLogs.logs, l => l.url.EndsWith("/storySettings", StringComparison.Ordinal) && l.msg == "Invalid format");
        Assert.EndsWith("/version.json?app=QN_V2", _h.Http.To("version.json").Single().Url);
        Assert.EndsWith("/FileUpload/uploads/locale.json?app=QN_V2", _h.Http.To("locale.json").Single().Url);
    }

    [Fact]
    public void A_settings_reader_that_throws_gets_invalid_format_and_lists_without_their_array_are_an_error()
    {
        _answer = r => FakeHttp.PathOf(r) switch
        {
            "getGameSettings" => FakeHttp.Ok("[]"),
            "getStoryLists" => FakeHttp.Ok("{\"other\":1}"),
            _ => null,
        };
        var results = new List<string>();
        // The reader's exception must not escape into the frame loop. The caller gets the general
        // text "Invalid format", not the exception's own "bad".
        _h.Api.GetAllSettings(_ => throw new FormatException("bad"), e => results.Add(e));
        _h.Api.GetLists(_ => results.Add("lists"), () => results.Add("no lists"));
        _h.Frames(3);
        Assert.Equal(["Invalid format", "no lists"], results);
    }

    [Fact]
    public void Server_settings_are_tried_up_to_five_times_then_the_held_ones_are_applied()
    {
        var attempts = 0;
        var applied = 0;
        // The first four attempts are refused and the fifth is answered, so success comes on the
        // last attempt allowed.
        _answer = r => FakeHttp.PathOf(r) == "getGameSettings" ? (++attempts < 5 ? FakeHttp.Refused : FakeHttp.Ok("[{\"s_key\":\"DEFAULT_STORY\",\"s_val\":\"s9\"}]")) : null;
        // ParseSettings is static; it is cleared in the finally block so that this counter isn't
        // called by later tests.
        APIManager.ParseSettings = () => applied++;
        try
        {
            bool? done = null;
            _h.Api.LoadServerSettings(ok => done = ok, 3);
            _h.Frames(20);
            Assert.True(done);
            Assert.Equal(5, attempts);
            Assert.Equal("s9", PlayerData.DefaultStory());

            attempts = -100; // every attempt fails now
            // Reset so that the False below has to come from the second load.
            done = null;
            _h.Api.LoadServerSettings(ok => done = ok, 3);
            _h.Frames(20);
            Assert.False(done);
            // One call came from the successful load and one from the failed load, which applies
            // the settings already held.
            Assert.Equal(2, applied);
            Assert.Equal("s9", PlayerData.DefaultStory()); // the held settings stay
        }
        finally
        {
            APIManager.ParseSettings = null;
        }
    }

    [Fact]
    public void Ten_onboarding_reports_go_out_one_per_second_in_order_and_the_queue_ends_after_done()
    {
        _h.Api.InitOnBoarding();
        // All ten are queued before the clock moves, so the pace measured below comes from the
        // queue and not from the callers.
        for (var i = 0; i < 10; i++) _h.Api.UpdateOnBoarding(OnBoardingType.choice, "v" + i);
        _h.Api.OnBoardingDone();

        var counts = new List<int>();
        for (var s = 0; s < 11; s++)
        {
            // One second is 20 frames of 50 ms, after which exactly one more report must have gone
            // out.
            _h.Advance(1);
            counts.Add(_h.Http.To("onboarding").Count());
        }
        // The tenth report leaves in the tenth second and the eleventh adds none, so neither the
        // start nor the end of onboarding sends a report of its own.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 10], counts);
        var sent = _h.Http.To("onboarding").ToList();
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "v" + i), sent.Select(r => BackendHarness.Field(r, "v2")));
        Assert.Equal(["v1", "v2", "pid", "app"], BackendHarness.Names(sent[0]));
        Assert.Equal(("choice", "7"), (BackendHarness.Field(sent[0], "v1"), BackendHarness.Field(sent[0], "pid")));
        Assert.Equal(0, _h.Api.OnBoardingQueueLength);
    }

    [Fact]
    public void The_profile_picture_upload_sends_three_jpeg_parts_without_app_even_offline()
    {
        // With the network marked unreachable, the upload must still be sent and succeed.
        _h.Http.IsNetworkReachable = false;
        bool? done = null;
        _h.Api.UploadPhotos(new PixelImage(2, 1, [1, 2]), new PixelImage(1, 1, [3]), ok => done = ok);
        _h.Frames(2);
        var r = _h.Http.To("update-photo").Single();
        // The player's id comes first as a plain part without a file name check; the three
        // pictures follow it, which is why the checks below skip one part.
        Assert.Equal(["pid", "oimg", "cimg", "simg"], r.Multipart!.Select(p => p.Name));
        Assert.Equal(["original.jpg", "cropped.jpg", "dp.jpg"], r.Multipart!.Skip(1).Select(p => p.FileName));
        Assert.All(r.Multipart!.Skip(1), p => Assert.Equal("image/jpg", p.ContentType));
        Assert.True(done);
        Assert.Equal((400, 400), _h.Platform.Pictures.LastResize);
        // The byte 3 is the content of the second image passed in, which tells the small copy from
        // the original's 1 and 2.
        Assert.Equal([3], _h.Platform.Files.ReadAllBytes("dp/dp.jpg")); // the small copy became the player's picture
        Assert.DoesNotContain(_h.Api.ErrorLogs.logs, l => l.url.Contains("update-photo"));
    }
}

[Collection(GameServicesCollection.Name)]
public sealed class StoryDownloadTests : IDisposable
{
    /// <summary>
    /// Addresses under uploads that contain "good" get a whole document, and other uploads get JSON
    /// that is cut off. Everything else goes to the default answers, which the client needs to
    /// register.
    /// </summary>
    private readonly BackendHarness _h = new(handler: r => r.Url.Contains("/uploads/") ? (r.Url.Contains("good") ? FakeHttp.Ok("{\"ID\":\"good\"}") : FakeHttp.Ok("{\"ID\":")) : BackendHarness.DefaultHandler(r));

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_story_document_is_read_into_its_record_and_a_broken_one_is_a_named_failure()
    {
        var results = new List<string>();
        _h.Api.DownloadStoryData("good", s => results.Add("story " + s.ID), e => results.Add("error"));
        // The id holds slashes and dots. The error text names it as it was given, while the
        // address checked below has its slashes escaped as %2F, so the id stays a single path
        // segment.
        _h.Api.DownloadStoryData("bad/../x", _ => results.Add("story?"), e => results.Add(e.StartsWith("bad/../x/Story.txt", StringComparison.Ordinal) ? "named error" : e));
        _h.Frames(3);
        Assert.Equal(["story good", "named error"], results);
        Assert.EndsWith("/FileUpload/uploads/good/Story.txt?app=QN_V2", _h.Http.To("Story.txt").First().Url);
        Assert.Contains("/uploads/bad%2F..%2Fx/Story.txt", _h.Http.To("Story.txt").Last().Url);
        // The broken document is also written to the error log, under its escaped address.
        Assert.Contains(_h.Api.ErrorLogs.logs, l => l.msg == "Invalid format" && l.url.Contains("bad%2F"));
    }
}
