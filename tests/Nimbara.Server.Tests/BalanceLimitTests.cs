using System.Net;
using Nimbara.APIData;
using Nimbara.Server.Operator;
using Nimbara.Server.Tests.Support;

namespace Nimbara.Server.Tests;

/// <summary>Balances are 64-bit up to a documented maximum: past 2^31 they stay right and usable, and nothing passes the maximum.</summary>
public sealed class BalanceLimitTests
{
    [Theory, OnSqlite, OnPostgres]
    public async Task A_balance_past_32_bits_stays_exact_usable_and_below_the_maximum(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var p = await server.RegisterAsync();
        var options = new ServerOptions { ContentFolder = server.ContentFolder, DataFolder = server.DataFolder, PostgresConnectionString = server.PostgresConnectionString };

        var five = 5_000_000_000L;
        Assert.Equal(0, await Operator(options, "grant", p.id.ToString(), "gems", five.ToString()));
        // The wire's balances are 32-bit: the answer clamps, it never turns negative.
        var (status, body) = await server.PostAsync("getData", p.token, ("p_id", p.id.ToString()));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(int.MaxValue, TestServer.Read<GameDataResponse>(body).g);

        // The account is not stuck: spending works and the stored balance is exact.
        Assert.Equal(HttpStatusCode.OK, (await LedgerTests.Report(server, p, "DECISION", -5, TestServer.NewTxn())).Status);
        Assert.Equal(30 + five - 5, (await server.Host.Store.GetBalancesAsync(p.id)).Gems);

        // Nothing takes a balance past the maximum: not the operator, not a grant.
        var toTheTop = CurrencyLimits.MaxBalance - (30 + five - 5);
        Assert.Equal(0, await Operator(options, "grant", p.id.ToString(), "gems", toTheTop.ToString()));
        Assert.Equal(2, await Operator(options, "grant", p.id.ToString(), "gems", "1"));
        (status, body) = await GrantRuleTests.Grant(server, p, "WHEEL", "GEMS", 3, 0);
        Assert.Equal(HttpStatusCode.Conflict, status);
        Assert.Contains(CurrencyLimits.MaxBalance.ToString(), TestServer.Read<AmountRefusal>(body).message);
        var balances = await server.Host.Store.GetBalancesAsync(p.id);
        Assert.Equal(CurrencyLimits.MaxBalance, balances.Gems);
        var ledger = await server.Host.Store.GetLedgerAsync(p.id);
        Assert.Equal(balances.Gems, ledger.Sum(l => l.gems_delta));
    }

    [Theory]
    [InlineData("""{"g":5000000000,"k":-5000000000}""", int.MaxValue, int.MinValue)]
    [InlineData("""{"g":"12","k":3}""", 12, 3)]
    public void A_balance_too_large_for_32_bits_is_read_clamped_not_failed(string json, int gems, int keys)
    {
        var answer = WireJson.TryDeserialize<GameDataResponse>(json);
        Assert.Equal((gems, keys), (answer!.g, answer.k));
    }

    private static Task<int> Operator(ServerOptions options, params string[] words) =>
        OperatorCommands.RunAsync(options, words, TextWriter.Null, TextWriter.Null);
}
