/*
 * Checks over HTTP that a token opens only the player it belongs to. The theory takes its
 * operations from the ApiOperations list, so a new one that names a player is covered without a
 * change here, provided Call can name the player in its request. The two facts cover a token
 * replaced by a later registration, and an unknown player together with what is stored of the
 * token.
 */
using System.Net;
using Nimbara.APIData;
using Nimbara.Server.Tests.Support;

namespace Nimbara.Server.Tests;

/// <summary>Every operation that names a player refuses a request that does not carry that player's current token.</summary>
public sealed class TokenTests
{
    /// <summary>
    /// Passes the path alone, a plain string that identifies each case in the test results. The
    /// test looks the operation up again by that path.
    /// </summary>
    public static TheoryData<string> PlayerOperations() => new(ApiOperations.All.Where(o => o.NamesPlayer).Select(o => o.Path));

    [Theory, MemberData(nameof(PlayerOperations))]
    public async Task A_missing_wrong_or_other_players_token_gets_401(string path)
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var victim = await server.RegisterAsync();
        var other = await server.RegisterAsync();
        var operation = ApiOperations.ByPath(path)!;

        // The last token is valid but belongs to another player. It catches a check that only asks
        // whether a token exists and not whose it is.
        foreach (var token in new[] { null, "not-a-token", other.token })
        {
            var (status, body) = await Call(server, operation, victim, token);
            Assert.True(status == HttpStatusCode.Unauthorized, $"{path} with token {token ?? "(none)"}: {status} {body}");
        }

        // The same request with the right token gets through the check.
        Assert.NotEqual(HttpStatusCode.Unauthorized, (await Call(server, operation, victim, victim.token)).Status);
    }

    [Fact]
    public async Task A_new_registration_from_the_device_retires_the_previous_token()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var first = await server.RegisterAsync("device");
        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("getData", first.token, ("p_id", first.id.ToString()))).Status);
        // The same uiid leads to the same player with a new token, which is why the last request
        // can pair the second token with the first id.
        var second = await server.RegisterAsync("device");
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.PostAsync("getData", first.token, ("p_id", first.id.ToString()))).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("getData", second.token, ("p_id", first.id.ToString()))).Status);
    }

    [Fact]
    public async Task An_unknown_player_gets_401_and_the_database_keeps_only_a_hash_of_the_token()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var p = await server.RegisterAsync();
        // The token is genuine in both requests and only the id is wrong, so the refusal depends
        // on the player named.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.PostAsync("getData", p.token, ("p_id", "999"))).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.PostAsync("getData", p.token, ("p_id", "0"))).Status);
        var row = await server.Host.Store.GetPlayerAsync(p.id);
        Assert.NotEqual(p.token, row!.token_hash);
        // Latin1 maps each byte to one character, so the binary file reads without loss and a
        // token stored as plain text would be found.
        Assert.DoesNotContain(p.token, File.ReadAllText(Path.Combine(server.DataFolder, "nimbara.db"), System.Text.Encoding.Latin1));
    }

    private static Task<(HttpStatusCode Status, string Body)> Call(TestServer server, ApiOperation operation, AppInit player, string? token)
    {
        var id = player.id.ToString();
        if (operation.Method == ApiMethod.GET)
        {
            // The first field listed is taken as the one naming the player, so a GET operation
            // must declare it first.
            var field = operation.Fields[0].Name;
            return server.GetAsync($"{ApiRoutes.ApiPath}{operation.Path}?{field}={id}&app=QN_V2", token);
        }

        // Only claimInvite names the player by invite code; the other cases differ in the name of
        // the id field. An operation using a different name needs its own case. Other required
        // fields may be missing, which is enough here because the theory only asks whether the
        // answer is 401.
        var fields = operation.Path switch
        {
            "claimInvite" => new[] { ("invite_code", player.code), ("reg", "1") },
            "onboarding" or "update-photo" => [("pid", id)],
            _ => [("p_id", id)],
        };
        return server.PostAsync(operation.Path, token, fields);
    }
}
