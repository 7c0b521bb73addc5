/*
 * Calls the API operations on a running test server as the game does, with form posts and GET
 * queries, and reads the answers into the shared API types. A test starts its own server,
 * registers the players it needs and uses the token from registration for their calls. Writes come
 * first and a later read operation must return them; where no operation is used for a step, the
 * test goes to the server's store directly. Apart from the sweep over the catalogue, the tests run
 * on both SQLite and Postgres.
 */
using System.Net;
using Nimbara.APIData;
using Nimbara.Server.Tests.Support;

namespace Nimbara.Server.Tests;

/// <summary>Each operation answers in the form the game reads, and what one operation stores the next one returns.</summary>
public sealed class OperationAnswerTests
{
    /// <summary>
    /// Walks the catalogue itself, so an operation added there is covered without editing this
    /// test. Any status passes except 404 (no route), 405 (wrong verb) and 500 (a failure nobody
    /// handled), so a 400 for missing fields is fine. Since a missing content document also answers
    /// 404, the content folder must hold the documents that the catalogue's GET operations serve.
    /// </summary>
    [Fact]
    public async Task Every_operation_of_the_catalogue_is_served_and_an_empty_request_is_refused_cleanly()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        foreach (var operation in ApiOperations.All)
        {
            // GetAsync takes the whole path, while PostAsync takes just the operation's name,
            // hence the prefix on one side only. The null is the token: the posts go out with
            // neither token nor fields.
            var (status, body) = operation.Method == ApiMethod.GET
                ? await server.GetAsync(ApiRoutes.ApiPath + operation.Path)
                : await server.PostAsync(operation.Path, null);
            Assert.True(status is not (HttpStatusCode.NotFound or HttpStatusCode.MethodNotAllowed or HttpStatusCode.InternalServerError),
                $"{operation.Path}: {status} {body}");
        }
    }

    /// <summary>
    /// The device id decides who the player is: the same one brings back the same id and code,
    /// another one makes a new player.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task Registration_issues_player_token_code_and_starting_balances_and_repeats_keep_the_player(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var first = await server.RegisterAsync("device-a");
        Assert.Equal("success", first.status);
        Assert.True(first.id > 0);
        // Compared with the server's options and not with fixed numbers, so changing the starting
        // balances does not break this test.
        Assert.Equal((server.Options.StartingGems, server.Options.StartingKeys), (first.gems, first.keys));
        Assert.Equal(10, first.code.Length);
        Assert.NotEmpty(first.token);

        var again = await server.RegisterAsync("device-a");
        Assert.Equal((first.id, first.code), (again.id, again.code));
        // Registering again issues a new token, so the calls that follow use the latest one.
        Assert.NotEqual(first.token, again.token);
        Assert.NotEqual(first.id, (await server.RegisterAsync("device-b")).id);

        // Reading the balances after the second registration shows that the starting amounts were
        // not granted twice.
        var (status, body) = await server.PostAsync("getData", again.token, ("p_id", again.id.ToString()));
        Assert.Equal(HttpStatusCode.OK, status);
        var data = TestServer.Read<GameDataResponse>(body);
        Assert.Equal((first.gems, first.keys), (data.g, data.k));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Progress_outfits_and_bought_items_come_back_in_the_players_progress(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var p = await server.RegisterAsync();
        var id = p.id.ToString();
        // Checks the status of each write on the spot, so a refused one fails here under its own
        // call and not later as a puzzling gap in the progress.
        async Task Ok(string op, params (string, string)[] fields) => Assert.Equal(HttpStatusCode.OK, (await server.PostAsync(op, p.token, fields)).Status);

        await Ok("updateProgress", ("p_id", id), ("story_id", "s1"), ("story_name", "Lantern"), ("episode", "2"), ("episode_name", "Two"), ("scene", "3"), ("scene_name", "Dock"), ("dialogue", "7"), ("quiz", "Stay?"), ("ans", "Yes"));
        // Going back to an earlier chapter keeps the furthest one reached.
        await Ok("updateProgress", ("p_id", id), ("story_id", "s1"), ("story_name", "Lantern"), ("episode", "1"), ("episode_name", "One"), ("scene", "0"), ("scene_name", "Start"), ("dialogue", "4"));
        // The two saves differ in other_field: without it the outfit must come back as dressing,
        // with it as dressingM. The dress numbers 2 and 5 tell them apart, so a second save that
        // overwrote the first would show.
        await Ok("saveDressingData", ("p_id", id), ("story_id", "s1"), ("dressing_info", """{"name":"Ann","bodyTint":1,"dress":2,"hair":3,"accessory":4}"""));
        await Ok("saveDressingData", ("p_id", id), ("story_id", "s1"), ("other_field", "m1"), ("dressing_info", """{"name":"Ann","bodyTint":1,"dress":5,"hair":3,"accessory":0}"""));
        // The same item is saved twice on purpose; the purchased list must still hold it once.
        await Ok("savePurchasedDressing", ("p_id", id), ("story_id", "s1"), ("d_id", "dress_5"));
        await Ok("savePurchasedDressing", ("p_id", id), ("story_id", "s1"), ("d_id", "dress_5"));
        await Ok("updateCharData", ("p_id", id), ("story_id", "s1"), ("body", "1"), ("hair", "3"), ("dress", "5"), ("access", "0"));
        await Ok("unlockChapter", ("p_id", id), ("story_id", "s1"), ("episode", "ep3"));

        var (status, body) = await server.GetAsync($"{ApiRoutes.ApiPath}getPlayerProgress?p_id={id}&app=QN_V2", p.token);
        Assert.Equal(HttpStatusCode.OK, status);
        // Single also shows that progress, outfits, purchases and the unlocked chapter of s1 are
        // gathered in one story entry.
        var story = Assert.Single(TestServer.Read<PlayerStoryProgress>(body).storyProgress);
        // The current position 1, 0, 4 comes from the second progress report, while the furthest
        // chapter stays at 2 from the first.
        Assert.Equal(("s1", 1, 0, 4, 2, 2), (story.storyID, story.episodeNum, story.sceneNum, story.dialogueNum, story.highestChapterNum, story.highestChapterClaimed));
        Assert.Equal(("Ann", 1, 2, 3, 4), (story.dressing.name, story.dressing.bodyTint, story.dressing.dress, story.dressing.hair, story.dressing.accessory));
        Assert.Equal(5, story.dressingM.dress);
        Assert.Equal(["dress_5"], story.dressingUnlocked.purchased);
    }

    /// <summary>
    /// The order within each option matters: the gems are spent first, then the answer is reported
    /// with the id of that spending. The three costs add up to 13, which the starting gems must
    /// cover.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task Paid_options_are_answered_per_story_and_episode_as_keys_joined_by_commas(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        PaidAnswerTests.WriteStory(server);
        var p = await server.RegisterAsync();
        var id = p.id.ToString();
        // Two options go to episode 0 and one to episode 1, so the reads below can show both the
        // joining and the separation by episode.
        foreach (var (option, episode, cost) in new[] { ("8_1", "0", 5), ("ITEM_ring.png", "0", 3), ("7_1", "1", 5) })
        {
            var txn = TestServer.NewTxn();
            // An item is spent under its own name as the reason and a plain choice under DECISION:
            // ITEM_ring.png costs 3 as ITEM_ring.png, 8_1 costs 5 as DECISION.
            Assert.Equal(HttpStatusCode.OK, (await PaidAnswerTests.Spend(server, p, option.StartsWith("ITEM_") ? option : "DECISION", -cost, txn)).Status);
            // Passing the same txn as the spending is what ties the answer to its payment.
            Assert.Equal(HttpStatusCode.OK, (await PaidAnswerTests.PaidAnswer(server, p, option, txn, episode)).Status);
        }

        // The body is compared as plain text, so the order of the keys and the lack of a space
        // after the comma are part of the answer's form.
        Assert.Equal("8_1,ITEM_ring.png", (await server.PostAsync("getPaidOption", p.token, ("p_id", id), ("s_id", "paid"), ("e_id", "0"))).Body);
        Assert.Equal("7_1", (await server.PostAsync("getPaidOption", p.token, ("p_id", id), ("s_id", "paid"), ("e_id", "1"))).Body);
        Assert.Equal("", (await server.PostAsync("getPaidOption", p.token, ("p_id", id), ("s_id", "s1"), ("e_id", "0"))).Body);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Likes_comments_and_support_messages_round_trip(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var ann = await server.RegisterAsync();
        var bob = await server.RegisterAsync();
        // Profile fields travel as numbered pairs, d_f_N for the name and d_v_N for the value. The
        // first and last name set here return as the comment author "Ann Lee" below.
        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("updatePlayerData", ann.token, ("p_id", ann.id.ToString()), ("d_f_0", "first_name"), ("d_v_0", "Ann"), ("d_f_1", "last_name"), ("d_v_1", "Lee"))).Status);

        Assert.Equal("0", (await server.PostAsync("like-status", ann.token, ("p_id", ann.id.ToString()), ("s_id", "s1"))).Body);
        // Two likes and one withdrawal must leave a count of 1, and Bob's withdrawal must not
        // touch Ann's own status.
        await server.PostAsync("mark-like", ann.token, ("p_id", ann.id.ToString()), ("s_id", "s1"), ("like", "1"));
        await server.PostAsync("mark-like", bob.token, ("p_id", bob.id.ToString()), ("s_id", "s1"), ("like", "1"));
        await server.PostAsync("mark-like", bob.token, ("p_id", bob.id.ToString()), ("s_id", "s1"), ("like", "0"));
        Assert.Equal("1", (await server.PostAsync("like-status", ann.token, ("p_id", ann.id.ToString()), ("s_id", "s1"))).Body);
        // Twenty-five comments are meant to exceed what the recent list returns, and the sparkle
        // in the text checks that characters beyond ASCII survive the trip.
        for (var i = 0; i < 25; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("add-comment", ann.token, ("p_id", ann.id.ToString()), ("s_id", "s1"), ("cmt", $"comment {i} ✨"))).Status);
        }

        // The story's counts and comments are requested without a token, so these reads must work
        // for a caller who is not signed in.
        var meta = TestServer.Read<StoryMeta>((await server.PostAsync("story-meta", null, ("s_id", "s1"))).Body);
        Assert.Equal((1, 25), (meta.likes, meta.comments));
        var recent = TestServer.Read<LikeCommentData>((await server.PostAsync("like-comment-data", null, ("s_id", "s1"))).Body);
        // The total stays 25 even though the list is cut to RecentComments. The equality can hold
        // only while that option is no greater than 25.
        Assert.Equal((1, 25, server.Options.RecentComments), (recent.likes, recent.comments, recent.comment_data.Count));
        // The newest comment comes first: numbering starts at 0, so the last of 25 is comment 24.
        Assert.Equal(("comment 24 ✨", "Ann Lee", ann.id), (recent.comment_data[0].cmnt_txt, recent.comment_data[0].player_name, recent.comment_data[0].player_id));
        Assert.Equal(25, TestServer.Read<LikeCommentData>((await server.PostAsync("all-comments", null, ("s_id", "s1"))).Body).comment_data.Count);
        Assert.Empty(TestServer.Read<LikeCommentData>((await server.PostAsync("all-comments", null, ("s_id", "none"))).Body).comment_data);

        await server.PostAsync("contact", ann.token, ("p_id", ann.id.ToString()), ("story_id", "s1"), ("msg", "The lantern does not light"));
        // The support side's reply is put straight into the store, with fromPlayer false to mark
        // it as not the player's own.
        await server.Host.Store.AddMessageAsync(ann.id, "", "Fixed, thank you!", fromPlayer: false, DateTimeOffset.UtcNow);
        var messages = TestServer.Read<PlayerMessages>((await server.PostAsync("get-my-messages", ann.token, ("p_id", ann.id.ToString()))).Body).messages;
        // The tuples are text, read and myMsg. The player's own message counts as read from the
        // start, while the reply stays unread until read-messages is called.
        Assert.Equal([("The lantern does not light", true, true), ("Fixed, thank you!", false, false)], messages.Select(m => (m.msg, m.read, m.myMsg)));
        await server.PostAsync("read-messages", ann.token, ("p_id", ann.id.ToString()));
        messages = TestServer.Read<PlayerMessages>((await server.PostAsync("get-my-messages", ann.token, ("p_id", ann.id.ToString()))).Body).messages;
        Assert.All(messages, m => Assert.True(m.read));
        // Bob wrote and received nothing, so an entry here would mean that messages leak between
        // players.
        Assert.Empty(TestServer.Read<PlayerMessages>((await server.PostAsync("get-my-messages", bob.token, ("p_id", bob.id.ToString()))).Body).messages);
    }

    /// <summary>
    /// The first social login attaches fb-42 to the player who sends it. A later login with the
    /// same f_id from another device, backed by a link code, must answer with the first player
    /// instead.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task Profile_fields_feed_the_registration_answer_and_social_login_links_or_moves_the_player(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var old = await server.RegisterAsync("old-phone");
        // The cover is sent as the text "3" and must come back as the number 3 in the registration
        // answer.
        await server.PostAsync("updatePlayerData", old.token, ("p_id", old.id.ToString()), ("d_f_0", "p_bio"), ("d_v_0", "hi"), ("d_f_1", "p_cover"), ("d_v_1", "3"), ("d_f_2", "device_lang"), ("d_v_2", "English"));
        var linked = TestServer.Read<AppInit>((await server.PostAsync("updatePlayerInfo", old.token, ("p_id", old.id.ToString()), ("f_id", "fb-42"), ("name", "Ann"), ("email", "ann@example.org"))).Body);
        Assert.Equal(("success", old.id, "fb-42", "Ann"), (linked.status, linked.id, linked.f_id, linked.name));

        // From here on the first player's calls use again.token, the one issued by this latest
        // registration.
        var again = await server.RegisterAsync("old-phone");
        Assert.Equal(("hi", 3, "Ann"), (again.bio, again.cover, again.name));

        // The same social login on a new device, with a link code from the first one, moves the game to the first
        // player, with a secret of its own.
        var fresh = await server.RegisterAsync("new-phone");
        // The code is requested with the first player's token and spent with the new device's
        // token, so the move needs both sides to take part.
        var code = TestServer.Read<LinkCodeAnswer>((await server.PostAsync("linkCode", again.token, ("p_id", old.id.ToString()))).Body).code;
        var moved = TestServer.Read<AppInit>((await server.PostAsync("updatePlayerInfo", fresh.token, ("p_id", fresh.id.ToString()), ("f_id", "fb-42"), ("name", ""), ("email", ""), ("link_code", code))).Body);
        // The request was signed by the new phone's player, yet the id and name in the answer are
        // those of the first one.
        Assert.Equal((old.id, "Ann"), (moved.id, moved.name));
        // The token in the answer has to open the first player's data, otherwise the new device
        // would hold an id it could not use.
        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("getData", moved.token, ("p_id", old.id.ToString()))).Status);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Reports_are_accepted_and_event_counts_add_up(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var p = await server.RegisterAsync();
        var id = p.id.ToString();
        // The batch carries 2 successes and 1 failure and is sent twice below, so the stored
        // totals must be 4 and 2.
        var batch = WireJson.Serialize(new AllEventsCount { counts = [new EventCount { key = "STORY_START", player_id = p.id, firebase_success = 2, custom_fail = 1 }] });
        // regEventCounts appears twice on purpose, to tell adding from overwriting. The onboarding
        // report names its player pid where the others use p_id.
        foreach (var (op, fields) in new (string, (string, string)[])[]
                 {
                     ("logEvent", [("p_id", id), ("a_key", "ERROR_LOG"), ("a_val", """{"logs":[]}""")]),
                     ("regEventCounts", [("p_id", id), ("data", batch)]),
                     ("regEventCounts", [("p_id", id), ("data", batch)]),
                     ("onboarding", [("v1", "choice"), ("v2", "romance"), ("pid", id)]),
                     ("loading_time", [("p_id", id), ("type", "STORY"), ("story_id", "s1"), ("ep", "ep1"), ("time", "2.75")]),
                 })
        {
            var (status, body) = await server.PostAsync(op, p.token, fields);
            Assert.True(status == HttpStatusCode.OK, $"{op}: {status} {body}");
            Assert.Equal("success", TestServer.Read<StatusAnswer>(body).status);
        }

        var counts = await server.Host.Store.GetEventCountsAsync(p.id);
        // Single shows that the second batch was added to the existing STORY_START count and did
        // not become another entry.
        var story = Assert.Single(counts);
        Assert.Equal(("STORY_START", 4, 2), (story.key, story.firebase_success, story.custom_fail));
    }

    /// <summary>
    /// Reads each document once as the fixture wrote it, then edits, breaks and deletes files while
    /// the server runs, with no restart in between. The steps build on each other: the broken text
    /// replaces an edit that was already served.
    /// </summary>
    [Theory, OnSqlite, OnPostgres]
    public async Task Documents_come_from_the_content_folder_and_follow_its_edits(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var api = ApiRoutes.ApiPath;
        // The settings are compared as raw text, so they must pass through unchanged; the
        // documents below are checked through one field of their parsed form.
        Assert.Equal(ContentFixture.SettingsText, (await server.GetAsync(api + "getGameSettings?app=QN_V2")).Body);
        Assert.Equal("s1", TestServer.Read<StoryLists>((await server.GetAsync(api + "getStoryLists?app=QN_V2")).Body).lists![0].stories[0].id);
        Assert.Equal("Fiction.", TestServer.Read<StoryDisclaimer>((await server.GetAsync(api + "disclaimer?app=QN_V2")).Body).disclaimerText);
        Assert.Equal(5, TestServer.Read<AllStorySettings>((await server.GetAsync(api + "storySettings?app=QN_V2")).Body).allSettings[0].settings.chapterSettings[0].gemReward);
        Assert.Equal(20, TestServer.Read<Notifications>((await server.GetAsync(api + "localNotifications?app=QN_V2")).Body).notifications![0].time.hours);
        // Parsing with the en-US culture keeps the result independent of the machine's own
        // settings, and AdjustToUniversal turns a time with an offset into UTC for the comparison.
        var time = DateTime.Parse(TestServer.Read<ServerTime>((await server.GetAsync(api + "timeNow?app=QN_V2")).Body).dateTime, System.Globalization.CultureInfo.GetCultureInfo("en-US"), System.Globalization.DateTimeStyles.AdjustToUniversal);
        Assert.InRange(time, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));

        var file = Path.Combine(server.ContentFolder, "api", "disclaimer.json");
        File.WriteAllText(file, """{"disclaimerText":"Edited.","storyIDs":[]}""");
        // The write time is pushed ahead so that it clearly differs from the first version's, even
        // when both writes fall within the file system's time resolution. The next edit goes 10
        // seconds ahead, to be later than this one.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(5));
        Assert.Equal("Edited.", TestServer.Read<StoryDisclaimer>((await server.GetAsync(api + "disclaimer")).Body).disclaimerText);

        // A broken edit is not served; a missing document is a 404, never an empty success.
        File.WriteAllText(file, """{"disclaimerText": """);
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(10));
        // The JSON is cut off in the middle. The answer must be 404 and not the "Edited." text
        // served a moment ago.
        Assert.Equal(HttpStatusCode.NotFound, (await server.GetAsync(api + "disclaimer")).Status);
        // This document was served successfully above, so a 404 now also shows that an earlier
        // copy does not outlive its file.
        File.Delete(Path.Combine(server.ContentFolder, "api", "storySettings.json"));
        Assert.Equal(HttpStatusCode.NotFound, (await server.GetAsync(api + "storySettings")).Status);
    }
}
