/*
 * Tests over HTTP how a social-login id is tied to a player and moved to another device. Players
 * registered on a test server act as devices: Link posts the id to updatePlayerInfo, and IssueCode
 * fetches a one-time code with the owner's token. Calls to getData then show which token opens
 * which account. Two tests run on both database backends; the one about time runs on SQLite with a
 * clock that it moves by hand.
 */
using System.Net;
using Nimbara.APIData;
using Nimbara.Server.Tests.Support;

namespace Nimbara.Server.Tests;

/// <summary>A social-login id is not a secret: taking over the account it belongs to needs a one-time code from the owner's device.</summary>
public sealed class AccountLinkTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task Another_players_social_login_id_without_a_link_code_is_refused_and_the_victim_keeps_the_account(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var victim = await server.RegisterAsync();
        // An id that belongs to nobody yet is linked without a code.
        Assert.Equal(HttpStatusCode.OK, (await Link(server, victim, "social-42")).Status);
        var attacker = await server.RegisterAsync();

        // A missing, an empty and a wrong code must all be refused in the same way.
        foreach (var code in new string?[] { null, "", "AAAAAAAAAA" })
        {
            var (status, body) = await Link(server, attacker, "social-42", code);
            Assert.Equal(HttpStatusCode.Conflict, status);
            // The refusal must not carry the owner's token, since whoever holds it can open the
            // account.
            Assert.DoesNotContain(victim.token, body);
            Assert.Contains("link code", TestServer.Read<StatusAnswer>(body).message);
        }

        // The victim's token still works, the attacker's still names the attacker.
        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("getData", victim.token, ("p_id", victim.id.ToString()))).Status);
        // A token is bound to its own player, so a valid one sent with another player's id is
        // unauthorized.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.PostAsync("getData", attacker.token, ("p_id", victim.id.ToString()))).Status);
        Assert.Equal("social-42", (await server.Host.Store.GetPlayerAsync(victim.id))!.f_id);

        // Registering with the victim's social id does not record it on another player either.
        var squatter = await server.RegisterAsync();
        // Registering still succeeds, but the answer comes back without the social id, because it
        // already belongs to another player.
        var (_, again) = await server.PostAsync("registerPlayer", null, ("uiid", Guid.NewGuid().ToString("N")), ("device_name", "pc"), ("platform", "Linux"), ("gems", "0"), ("f_id", "social-42"), ("ver", "1"));
        Assert.Equal("", TestServer.Read<AppInit>(again).f_id);
        Assert.Equal("", (await server.Host.Store.GetPlayerAsync(squatter.id))!.f_id);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_code_from_the_owners_device_moves_the_new_device_once_and_only_then_retires_the_old_token(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var owner = await server.RegisterAsync();
        await Link(server, owner, "social-7");
        var newDevice = await server.RegisterAsync();

        var code = await IssueCode(server, owner);
        // Typed with a space and in small letters, as a person would.
        var (status, body) = await Link(server, newDevice, "social-7", code[..5].ToLowerInvariant() + " " + code[5..]);
        Assert.Equal(HttpStatusCode.OK, status);
        var moved = TestServer.Read<AppInit>(body);
        // The new device takes over the owner's player id and gets a token that works for it. The
        // old device's token stops working with the same step.
        Assert.Equal(owner.id, moved.id);
        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("getData", moved.token, ("p_id", owner.id.ToString()))).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.PostAsync("getData", owner.token, ("p_id", owner.id.ToString()))).Status);

        // Single use: a third device cannot ride on the same code.
        var third = await server.RegisterAsync();
        Assert.Equal(HttpStatusCode.Conflict, (await Link(server, third, "social-7", code)).Status);
        // The refused third attempt must leave the moved device's token working.
        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("getData", moved.token, ("p_id", owner.id.ToString()))).Status);
    }

    [Fact]
    public async Task A_code_expires_another_players_code_does_not_open_the_account_and_codes_are_rate_limited()
    {
        // With a manual clock, the expiry and the hourly limit can be tested without waiting.
        var clock = new ManualClock(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(Backend.Sqlite, o => o.Clock = clock);
        var owner = await server.RegisterAsync();
        await Link(server, owner, "social-9");
        var attacker = await server.RegisterAsync();

        // The attacker's own code is no proof for the owner's account.
        Assert.Equal(HttpStatusCode.Conflict, (await Link(server, attacker, "social-9", await IssueCode(server, attacker))).Status);

        var code = await IssueCode(server, owner);
        // Codes last 600 seconds, so after eleven minutes even the owner's own code is refused.
        clock.Now += TimeSpan.FromMinutes(11);
        Assert.Equal(HttpStatusCode.Conflict, (await Link(server, attacker, "social-9", code)).Status);

        // Starts at 1 because the owner already has one code from above. These four make five, and
        // the sixth request is turned down. The eleven minutes that passed do not free a place,
        // but another hour does.
        for (var i = 1; i < 5; i++)
        {
            await IssueCode(server, owner);
        }

        // Posts directly because IssueCode asserts success and could not be used to see a refusal.
        var (status, _) = await server.PostAsync("linkCode", owner.token, ("p_id", owner.id.ToString()));
        Assert.Equal(HttpStatusCode.TooManyRequests, status);
        clock.Now += TimeSpan.FromHours(1);
        var fresh = await IssueCode(server, owner);

        // Guessing is slowed down: after a few wrong codes even the right one waits.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(HttpStatusCode.Conflict, (await Link(server, attacker, "social-9", "WRONGCODE" + i)).Status);
        }

        // The fresh code is valid and unexpired, so TooManyRequests instead of OK shows that the
        // wrong guesses before it are what blocks it.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Link(server, attacker, "social-9", fresh)).Status);
    }

    private static Task<(HttpStatusCode Status, string Body)> Link(TestServer server, AppInit device, string socialId, string? code = null)
    {
        var fields = new List<(string, string)> { ("p_id", device.id.ToString()), ("f_id", socialId), ("name", "Ann"), ("email", "") };
        // Null leaves the field out, while an empty string is sent as an empty field, so callers
        // can test both cases.
        if (code is not null)
        {
            fields.Add(("link_code", code));
        }

        return server.PostAsync("updatePlayerInfo", device.token, fields.ToArray());
    }

    private static async Task<string> IssueCode(TestServer server, AppInit player)
    {
        var (status, body) = await server.PostAsync("linkCode", player.token, ("p_id", player.id.ToString()));
        Assert.Equal(HttpStatusCode.OK, status);
        var answer = TestServer.Read<LinkCodeAnswer>(body);
        // Checked at every issue, because the expiry test relies on this ten-minute lifetime.
        Assert.Equal(600, answer.expires_in);
        return answer.code;
    }
}
