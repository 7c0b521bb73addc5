/*
 * Runs operator commands inside the test process against the content and data folders of a live
 * SQLite server, and checks both sides of the result. RunAsync hands back a command's exit code
 * and text, while its effect is read through the server's own HTTP operations and the ledger. The
 * commands that must fail leave a newly registered player's balance as it was. The validate test
 * needs no server, only a folder.
 */
using System.Net;
using Nimbara.APIData;
using Nimbara.Server.Operator;
using Nimbara.Server.Tests.Support;

namespace Nimbara.Server.Tests;

/// <summary>The operator's commands work on the same store a running server uses.</summary>
public sealed class OperatorCommandTests
{
    [Fact]
    public async Task Grant_reply_show_and_tester_act_on_the_running_servers_players()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var p = await server.RegisterAsync("op-device");
        await server.PostAsync("contact", p.token, ("p_id", p.id.ToString()), ("story_id", "s1"), ("msg", "Where are my gems?"));
        // These options carry just the two folders, so the folders are all that ties the commands
        // to the running server.
        var options = new ServerOptions { ContentFolder = server.ContentFolder, DataFolder = server.DataFolder };

        var (code, output, _) = await RunAsync(options, "grant", p.id.ToString(), "gems", "50");
        Assert.Equal(0, code);
        Assert.Contains("gems 80", output);
        Assert.Equal(80, TestServer.Read<GameDataResponse>((await server.PostAsync("getData", p.token, ("p_id", p.id.ToString()))).Body).g);
        // A new player starts with 30 gems and 3 keys, so a grant of 50 gives 80 and leaves the
        // keys at 3.
        await LedgerTests.AssertBalancesEqualLedger(server, p.id, 80, 3);

        // The message arrives as three separate words and must be stored as one text joined by
        // single spaces.
        Assert.Equal(0, (await RunAsync(options, "reply", p.id.ToString(), "Granted", "50", "gems.")).Code);
        var messages = TestServer.Read<PlayerMessages>((await server.PostAsync("get-my-messages", p.token, ("p_id", p.id.ToString()))).Body).messages;
        Assert.Equal(("Granted 50 gems.", false), (messages[^1].msg, messages[^1].myMsg));

        (code, output, _) = await RunAsync(options, "player", p.id.ToString());
        Assert.Equal(0, code);
        Assert.Contains("OPERATOR_GRANT", output);
        Assert.Contains("Where are my gems?", output);
        Assert.Contains(p.code, (await RunAsync(options, "players")).Output);

        Assert.False(p.tester);
        Assert.Equal(0, (await RunAsync(options, "tester", p.id.ToString(), "on")).Code);
        // p still holds the answer of the first registration, so the flag is read by registering
        // the same device again.
        Assert.True((await server.RegisterAsync("op-device")).tester);
    }

    /// <summary>
    /// Player 1 is the first registration in a fresh database and holds 30 gems, so -31 would end
    /// at -1. 1000000000001 is one above the limit, while the run of nines does not fit a 64-bit
    /// integer and is reported as no whole number.
    /// </summary>
    [Theory]
    [InlineData("grant 1 gems -31", "below zero")]
    [InlineData("grant 1 rubies 5", "GEMS or KEYS")]
    [InlineData("grant 1 gems lots", "whole number")]
    [InlineData("grant 1 gems 1000000000001", "at most 1000000000000")]
    [InlineData("grant 1 gems 999999999999999999999", "whole number")]
    [InlineData("grant 99 gems 5", "no player 99")]
    [InlineData("player x", "not a player id")]
    [InlineData("reply 1", "usage")]
    [InlineData("tester 1 maybe", "usage")]
    [InlineData("frobnicate", "usage")]
    public async Task Bad_operator_commands_fail_with_a_reason_and_change_nothing(string command, string reason)
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var p = await server.RegisterAsync();
        var options = new ServerOptions { ContentFolder = server.ContentFolder, DataFolder = server.DataFolder };
        var (code, _, error) = await RunAsync(options, command.Split(' '));
        Assert.NotEqual(0, code);
        // The reason must be in the error text, not in the normal output.
        Assert.Contains(reason, error, StringComparison.OrdinalIgnoreCase);
        await LedgerTests.AssertBalancesEqualLedger(server, p.id, 30, 3);
    }

    [Fact]
    public async Task Validate_checks_the_content_folder_with_the_story_validator()
    {
        var folder = Directory.CreateTempSubdirectory("nimbara-validate-").FullName;
        var options = new ServerOptions { ContentFolder = folder, DataFolder = Path.Combine(folder, "data") };
        // The folder is still empty here and the expected code is 2; once the fixture is written
        // it is 1, so the order of the two runs matters.
        Assert.Equal(2, (await RunAsync(options, "validate")).Code);
        ContentFixture.Write(folder);
        var (code, output, error) = await RunAsync(options, "validate");
        // The fixture's story is a stub, so the validator has findings to report about it.
        Assert.Equal(1, code);
        Assert.Contains("s1", output + error);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Gives each run its own pair of writers, so a test can tell normal output from errors.
    /// Nothing is caught: a command that throws fails the test instead of returning a code.
    /// </summary>
    private static async Task<(int Code, string Output, string Error)> RunAsync(ServerOptions options, params string[] words)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = await OperatorCommands.RunAsync(options, words, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
