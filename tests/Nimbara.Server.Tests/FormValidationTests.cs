/*
 * Sends bad form fields to a running test server and checks that the answer is a client error
 * rather than a server failure. One test pins the exact fault named for chosen fields, another
 * puts the same odd value into the fields of all catalogued operations, and the last covers whole
 * bodies of the wrong type or size. Between them a unit test drives FormReader directly, without a
 * server, to show that it refuses field names its operation does not list. The server tests
 * register a player first, so their requests carry a valid token.
 */
using System.Net;
using System.Text;
using Nimbara.APIData;
using Nimbara.Server.Tests.Support;

namespace Nimbara.Server.Tests;

/// <summary>Missing, malformed and oversized fields get a 4xx naming the fault, never a 500.</summary>
public sealed class FormValidationTests
{
    /// <summary>
    /// Each row holds only the fields under test; the player id and app code are added in the body.
    /// Values are already percent-encoded, so %7Bname arrives as {name, which is cut JSON, and
    /// %20%20 as two spaces, which is blank but not empty. The amount 99999999999 is made of digits
    /// only, yet is refused with the whole-number message because it is out of the accepted range.
    /// </summary>
    [Theory]
    [InlineData("updateProgress", "story_id=s1&story_name=S&episode=1&episode_name=E&scene=1&scene_name=S", "missing field \"dialogue\"")]
    [InlineData("updateProgress", "story_id=s1&story_name=S&episode=one&episode_name=E&scene=1&scene_name=S&dialogue=1", "\"episode\" must be a whole number")]
    [InlineData("updateProgress", "story_id=s1&story_name=S&episode=-1&episode_name=E&scene=1&scene_name=S&dialogue=1", "must not be negative")]
    [InlineData("updateProgress", "story_id=&story_name=S&episode=1&episode_name=E&scene=1&scene_name=S&dialogue=1", "\"story_id\" must not be empty")]
    [InlineData("updateGems", "uiid=x&gems=0&keys=0&source=WHEEL&type=RUBIES&amount=1&txn_id=0b4f3c9e-5d54-4a57-9a67-2a8f8f0c1b11", "\"type\" must be one of GEMS, KEYS")]
    [InlineData("updateGems", "uiid=x&gems=0&keys=0&source=WHEEL&type=1&amount=1&txn_id=0b4f3c9e-5d54-4a57-9a67-2a8f8f0c1b11", "\"type\" must be one of")]
    [InlineData("updateGems", "uiid=x&gems=0&keys=0&source=WHEEL&type=GEMS&amount=99999999999&txn_id=0b4f3c9e-5d54-4a57-9a67-2a8f8f0c1b11", "\"amount\" must be a whole number")]
    [InlineData("saveDressingData", "story_id=s1&dressing_info=%7Bname", "\"dressing_info\" must be the JSON")]
    [InlineData("saveDressingData", "story_id=s1&other_field=m2&dressing_info=%7B%7D", "\"other_field\" must be")]
    [InlineData("mark-like", "s_id=s1&like=maybe", "\"like\" must be 1 or 0")]
    [InlineData("add-comment", "s_id=s1&cmt=%20%20", "must not be blank")]
    [InlineData("loading_time", "type=STORY&story_id=s1&ep=e&time=NaN", "\"time\" must be a number")]
    [InlineData("loading_time", "type=LATER&story_id=s1&ep=e&time=1", "\"type\" must be one of HOME, STORY")]
    [InlineData("regEventCounts", "data=%5B%7B%22key%22%3A5%7D%5D", "\"data\" must be the JSON")]
    [InlineData("updatePlayerData", "d_f_0=p_bio", "missing field \"d_v_0\"")]
    [InlineData("contact", "story_id=s1&msg=", "\"msg\" must not be empty")]
    public async Task A_bad_field_is_named_in_a_400(string operation, string form, string message)
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var p = await server.RegisterAsync();
        var field = operation == "onboarding" ? "pid" : "p_id";
        using var request = new HttpRequestMessage(HttpMethod.Post, ApiRoutes.ApiPath.TrimStart('/') + operation)
        {
            Content = new StringContent($"{field}={p.id}&{form}&app=QN_V2", Encoding.UTF8, "application/x-www-form-urlencoded"),
        };
        // The form text goes out as written instead of through PostAsync, which takes separate
        // name and value pairs; this keeps the escapes in the rows exactly as they are.
        var (status, body) = await server.SendAsync(request, p.token);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        var answer = TestServer.Read<StatusAnswer>(body);
        Assert.Equal("error", answer.status);
        Assert.Contains(message, answer.message);
    }

    [Theory]
    [InlineData("")]
    [InlineData("-1")]
    [InlineData("99999999999999999999")]
    [InlineData("abc")]
    [InlineData("{\"name\":")]
    [InlineData("[1,2")]
    [InlineData("NaN")]
    [InlineData("\u0000\u001f'; DROP TABLE players; --")]
    public async Task No_value_in_any_field_of_any_operation_makes_the_server_fail(string value)
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var p = await server.RegisterAsync();
        foreach (var operation in ApiOperations.All)
        {
            // The id fields keep the player's real id, so the odd value is tried in the remaining
            // fields of a request that still names an existing player.
            var fields = operation.Fields.Select(f => (f.Name, f.Name is "p_id" or "pid" or "pID" ? p.id.ToString() : value)).ToArray();
            var (status, body) = operation.Method == ApiMethod.GET
                ? await server.GetAsync($"{ApiRoutes.ApiPath}{operation.Path}?{string.Join('&', fields.Select(f => f.Item1 + "=" + Uri.EscapeDataString(f.Item2)))}", p.token)
                : await server.PostAsync(operation.Path, p.token, fields);
            // Only 5xx fails here, since a value such as "-1" or "abc" may be quite valid for some
            // field and then rightly succeeds.
            Assert.True((int)status < 500, $"{operation.Path} with \"{value}\": {status} {body}");
        }

        // The player and its ledger came through every attempt.
        await LedgerTests.AssertBalancesEqualLedger(server, p.id, 30, 3);
    }

    [Fact]
    public void A_reader_reads_only_the_fields_the_catalogue_lists_for_its_operation()
    {
        // The form does hold story_id, so the exception below can only come from the operation's
        // field list and not from a missing value.
        var form = new Dictionary<string, Microsoft.Extensions.Primitives.StringValues> { ["s_id"] = "s1", ["story_id"] = "s1", ["d_f_12"] = "p_bio" };
        var likes = new Nimbara.Server.Api.FormReader(ApiOperations.LikeStory, n => form.GetValueOrDefault(n), 100);
        Assert.Equal("s1", likes.Text(ApiFields.ShortStoryId));
        // Sent or not, a name another operation uses is a fault of the reader, never a quiet empty field.
        var fault = Assert.Throws<InvalidOperationException>(() => likes.OptionalText(ApiFields.StoryId));
        Assert.Contains("\"story_id\"", fault.Message);
        Assert.Throws<InvalidOperationException>(() => likes.Has("d_f_12"));
        // The same name is accepted for an operation whose catalogue entry covers it, so it is the
        // operation and not the spelling of d_f_12 that decides.
        Assert.True(new Nimbara.Server.Api.FormReader(ApiOperations.UpdatePlayerData, n => form.GetValueOrDefault(n), 100).Has("d_f_12"));
    }

    [Fact]
    public async Task Bodies_that_are_not_forms_or_are_too_large_are_refused_cleanly()
    {
        // Both limits are lowered so that small inputs cross them. The 10,000-character comment
        // exceeds the 4096-byte body limit, while the 1000-character error log fits the body limit
        // and exceeds only the 100-character one.
        await using var server = await TestServer.StartAsync(Backend.Sqlite, o => { o.MaxFormBytes = 4096; o.MaxBlobChars = 100; });
        var p = await server.RegisterAsync();

        using var json = new HttpRequestMessage(HttpMethod.Post, ApiRoutes.ApiPath.TrimStart('/') + "getData") { Content = new StringContent("{\"p_id\":1}", Encoding.UTF8, "application/json") };
        Assert.Equal(HttpStatusCode.BadRequest, (await server.SendAsync(json, p.token)).Status);

        var big = new string('a', 10_000);
        // Here the size of the whole body decides, before the comment's own length limit matters,
        // hence 413 and not 400.
        var (status, _) = await server.PostAsync("add-comment", p.token, ("p_id", p.id.ToString()), ("s_id", "s1"), ("cmt", big));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);

        // Within the body limit but beyond the comment limit.
        (status, var body) = await server.PostAsync("add-comment", p.token, ("p_id", p.id.ToString()), ("s_id", "s1"), ("cmt", new string('b', server.Options.MaxCommentChars + 1)));
        // This comment is one character over its limit. The test needs MaxCommentChars to stay
        // well under 4096, or the body limit would answer first with 413.
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains("longer than", body);

        // A long error log is kept cut to the limit rather than refused, so the game can clear it.
        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("logEvent", p.token, ("p_id", p.id.ToString()), ("a_key", "ERROR_LOG"), ("a_val", new string('c', 1000)))).Status);

        // The token and player are valid, so the 404 is due to the unknown operation name alone.
        Assert.Equal(HttpStatusCode.NotFound, (await server.PostAsync("noSuchOperation", p.token, ("p_id", p.id.ToString()))).Status);
    }
}
