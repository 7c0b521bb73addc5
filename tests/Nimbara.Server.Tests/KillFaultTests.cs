using System.Collections.Concurrent;
using System.Net;
using Nimbara.APIData;
using Nimbara.Server.Tests.Support;
using Xunit.Abstractions;

namespace Nimbara.Server.Tests;

/// <summary>
/// The server killed with SIGKILL in the middle of a flood of currency reports loses nothing it acknowledged and
/// applies nothing twice: after a restart and a re-send of everything unacknowledged, each report is in the ledger
/// exactly once and every balance is the sum of its ledger.
/// </summary>
public sealed class KillFaultTests(ITestOutputHelper output)
{
    private const int Clients = 50;
    private const int ReportsPerClient = 20;

    [Theory, OnSqlite, OnPostgres]
    public async Task Killed_mid_flood_the_ledger_keeps_every_acknowledged_report_exactly_once(Backend backend)
    {
        var folder = Directory.CreateTempSubdirectory("nimbara-kill-").FullName;
        var content = Path.Combine(folder, "content");
        var data = Path.Combine(folder, "data");
        ContentFixture.Write(content);
        var postgres = backend == Backend.Postgres ? await PostgresDatabases.CreateAsync() : null;
        try
        {
            var players = new List<(AppInit Player, HttpClient Client, Report[] Reports)>();
            var acknowledged = new ConcurrentDictionary<string, bool>();
            using (var first = await ServerProcess.StartAsync(content, data, postgres))
            {
                for (var i = 0; i < Clients; i++)
                {
                    var client = new HttpClient { BaseAddress = new Uri(first.SiteRoot + ApiRoutes.ApiPath) };
                    var player = await RegisterAsync(client, $"kill-device-{i}");
                    // Small spendings of different sizes (grants are paced by their rules); the starting gems cover
                    // them all, so every report must end up applied.
                    var reports = Enumerable.Range(0, ReportsPerClient)
                        .Select(r => new Report(Guid.NewGuid().ToString(), r % 2 == 0 ? "DECISION" : "DRESS_gown", r % 2 == 0 ? -1 : -(r % 3)))
                        .ToArray();
                    players.Add((player, client, reports));
                }

                var killed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                var killing = 0;
                void KillOnce()
                {
                    if (Interlocked.Exchange(ref killing, 1) == 0)
                    {
                        first.KillHard();
                        killed.SetResult();
                    }
                }

                // All reports go out together, each client's spread over about 60 ms, and the server is killed by
                // the answer that makes 30 % acknowledged, right there rather than on a continuation a loaded machine
                // may run late, so that the kill lands while some are still to be answered. Each client's last report
                // is made only once the server is down, as a game keeps reporting while its server is away: the
                // re-send after the restart is always tried, however late the kill.
                var flood = players.SelectMany(p => p.Reports.Select(async (report, index) =>
                {
                    if (index == ReportsPerClient - 1)
                    {
                        await killed.Task;
                    }
                    else
                    {
                        await Task.Delay(index * 3);
                    }

                    if (await TrySendAsync(p.Client, p.Player, report))
                    {
                        acknowledged[report.Txn] = true;
                        if (acknowledged.Count >= Clients * ReportsPerClient * 3 / 10)
                        {
                            KillOnce();
                        }
                    }
                })).ToList();
                var beforeTheKill = flood.Where((_, i) => i % ReportsPerClient != ReportsPerClient - 1);
                await Task.WhenAny(killed.Task, Task.WhenAll(beforeTheKill));
                KillOnce();
                await Task.WhenAll(flood);
            }

            var unacknowledged = players.SelectMany(p => p.Reports.Where(r => !acknowledged.ContainsKey(r.Txn)).Select(r => (p, r))).ToList();
            Assert.NotEmpty(unacknowledged);
            var cutByTheKill = unacknowledged.Count(x => x.r != x.p.Reports[^1]);
            output.WriteLine($"{backend}: {acknowledged.Count} acknowledged before the kill, {unacknowledged.Count} re-sent ({cutByTheKill} cut by the kill)");

            using (var second = await ServerProcess.StartAsync(content, data, postgres))
            {
                foreach (var p in players)
                {
                    p.Client.Dispose();
                }

                using var client = new HttpClient { BaseAddress = new Uri(second.SiteRoot + ApiRoutes.ApiPath) };
                // Everything unacknowledged, and a few acknowledged ones again, as a game re-sending its queue would.
                var resend = unacknowledged.Concat(players.Select(p => (p, p.Reports[0])).Where(x => acknowledged.ContainsKey(x.Item2.Txn)));
                var results = await Task.WhenAll(resend.Select(x => TrySendAsync(client, x.p.Player, x.Item2)));
                Assert.All(results, Assert.True);
                second.KillHard();
            }

            var options = new ServerOptions { DataFolder = data, PostgresConnectionString = postgres };
            await using var store = ServerHost.OpenStore(options, data);
            foreach (var (player, _, reports) in players)
            {
                var ledger = (await store.GetLedgerAsync(player.id)).Where(l => l.source != "WELCOME").ToList();
                Assert.Equal(reports.Select(r => r.Txn).Order(), ledger.Select(l => l.txn_id).Order());
                var balances = await store.GetBalancesAsync(player.id);
                var all = await store.GetLedgerAsync(player.id);
                Assert.Equal((all.Sum(l => l.gems_delta), all.Sum(l => l.keys_delta)), (balances.Gems, balances.Keys));
                Assert.Equal(player.gems + reports.Sum(r => r.Amount), balances.Gems);
            }
        }
        finally
        {
            if (postgres is not null)
            {
                await PostgresDatabases.DropAsync(postgres);
            }

            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed record Report(string Txn, string Source, int Amount);

    private static async Task<AppInit> RegisterAsync(HttpClient client, string uiid)
    {
        using var response = await client.PostAsync("registerPlayer", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["uiid"] = uiid, ["device_name"] = "pc", ["platform"] = "Linux", ["gems"] = "0", ["ver"] = "1", ["app"] = ApiRoutes.AppCode,
        }));
        response.EnsureSuccessStatusCode();
        return TestServer.Read<AppInit>(await response.Content.ReadAsStringAsync());
    }

    /// <summary>True when the server acknowledged the report with the balances; false on any failure to answer.</summary>
    private static async Task<bool> TrySendAsync(HttpClient client, AppInit player, Report report)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "updateGems")
        {
            Content = new FormUrlEncodedContent(
            [
                new("uiid", "x"), new("p_id", player.id.ToString()), new("gems", "0"), new("keys", "0"), new("source", report.Source),
                new("type", "GEMS"), new("amount", report.Amount.ToString()), new(ApiRoutes.TransactionIdField, report.Txn), new("app", ApiRoutes.AppCode),
            ]),
        };
        request.Headers.Add(ApiRoutes.TokenHeader, player.token);
        try
        {
            using var response = await client.SendAsync(request);
            var body = await response.Content.ReadAsStringAsync();
            return response.StatusCode == HttpStatusCode.OK && TestServer.Read<GameDataResponse>(body) is not null;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or System.Text.Json.JsonException)
        {
            return false;
        }
    }
}
