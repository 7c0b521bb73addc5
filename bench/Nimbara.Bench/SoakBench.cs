/*
 * Keeps a server process under steady writes and checks that its SQLite log and memory stay
 * bounded, even when a burst of oversized pictures arrives. RunAsync starts one WriteAsync loop
 * per registered player, samples memory for the set time, sends the uploads while those loops
 * still run, then cancels the loops and reads memory again after a short rest. The writers share
 * one WriteCounts object. One log sampler spans the whole run, while each phase gets its own
 * memory sampler. Starting the server, registering players and building posts are borrowed from
 * ServerLoadBench.
 */
using System.Globalization;
using System.Net;
using Nimbara.APIData;
using Nimbara.Server.Tests.Support;

namespace Nimbara.Bench;

/// <summary>
/// Sustained writes on the server executable (SQLite): connections sending progress reports and currency reports one
/// after another for a minute or more, then, with the writes still running, 32 uploads at once of a small PNG that
/// declares 4096 × 4096 in each of its three parts. Prints the largest size the SQLite log reached and the server's
/// peak working set in each phase, and after the bomb.
/// </summary>
public sealed class SoakBench : IBench
{
    /// <summary>
    /// Limits for the printed verdicts only; exceeding them does not change the exit code.
    /// </summary>
    private const double LogTargetMegabytes = 64;
    private const double MemoryTargetMegabytes = 300;

    public string Name => "soak";

    public string Description => "server soak: >= 60 s of progress and currency writes, then a 32-upload picture bomb; largest SQLite log and peak memory [--seconds N] [--connections N]";

    public int Run(string[] args)
    {
        // Both values are kept at 1 or more because they are used as divisors: seconds for the
        // write rate, and the number of players when uploads are shared out.
        var seconds = Math.Max(BenchTools.IntOption(args, "--seconds", 60), 1);
        var connections = Math.Max(BenchTools.IntOption(args, "--connections", 32), 1);
        return RunAsync(seconds, connections).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(int seconds, int connections)
    {
        var folder = Directory.CreateTempSubdirectory("nimbara-bench-soak-").FullName;
        var data = Path.Combine(folder, "data");
        using var server = ServerLoadBench.StartServer(Path.Combine(folder, "content"), data, null, out var siteRoot);
        // SQLite's write-ahead log sits next to the database file and has the same name with
        // "-wal" added.
        var logFile = Path.Combine(data, "nimbara.db-wal");
        // A new FileInfo is made for each sample because an instance caches the file's length.
        // Until the log exists the size counts as 0.
        var log = new PeakSampler(() => new FileInfo(logFile) is { Exists: true } info ? info.Length : 0, 50);
        try
        {
            // The 32 extra connections let the uploads run beside the writers instead of waiting
            // for one of their connections.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = connections + 32, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
            {
                BaseAddress = new Uri(siteRoot + ApiRoutes.ApiPath),
                Timeout = TimeSpan.FromMinutes(2),
            };
            var players = new List<AppInit>();
            for (var i = 0; i < connections; i++)
            {
                players.Add(await ServerLoadBench.RegisterAsync(http, $"soak-{i}"));
            }

            Console.WriteLine($"server on {siteRoot} (SQLite), {connections} connections, {seconds} s of writes, {Environment.ProcessorCount} cores");
            using var stop = new CancellationTokenSource();
            var writes = new WriteCounts();
            var writers = players.Select((p, w) => Task.Run(() => WriteAsync(http, p, w, writes, stop.Token))).ToList();

            // A new sampler per phase starts its peak from zero, so the figure for the uploads is
            // not hidden by an earlier, higher one.
            var writing = new ServerLoadBench.WorkingSetSampler(server);
            await Task.Delay(TimeSpan.FromSeconds(seconds));
            // The peak is read before disposal because the property takes one last sample itself.
            var writePeak = writing.PeakMegabytes;
            writing.Dispose();
            var writeLog = log.PeakMegabytes;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"writes          {writes.Done,9} answered ({writes.Done / (double)seconds:F0}/s), {writes.Failed} failed; log largest {writeLog:F1} MB; working set peak {writePeak:F0} MB"));

            var bombing = new ServerLoadBench.WorkingSetSampler(server);
            var bomb = PngBomb.Make(4096, 4096);
            // Uploads are dealt out to players in turn: with 32 players each sends one, with 5 the
            // first two send seven and the others six. All of them share one picture array, which
            // is only read.
            var answers = await Task.WhenAll(Enumerable.Range(0, 32).Select(i => UploadAsync(http, players[i % players.Count], bomb)));
            var bombPeak = bombing.PeakMegabytes;
            bombing.Dispose();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"picture bomb    32 uploads of {bomb.Length / 1024} KB declaring 4096 x 4096 three times: {Summary(answers)}; working set peak {bombPeak:F0} MB"));

            // Each writer finishes its current request before it ends, so the counts are final
            // once all have been awaited. The two seconds then give the server time to settle
            // before its memory is read.
            stop.Cancel();
            await Task.WhenAll(writers);
            await Task.Delay(TimeSpan.FromSeconds(2));
            var after = new ServerLoadBench.WorkingSetSampler(server);
            var settled = after.CurrentMegabytes;
            after.Dispose();
            var largestLog = log.PeakMegabytes;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"after           working set {settled:F0} MB, {writes.Done} writes answered in all, log largest {largestLog:F1} MB"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"targets: log < {LogTargetMegabytes} MB [{Mark(largestLog < LogTargetMegabytes)}], memory < {MemoryTargetMegabytes} MB while writing [{Mark(writePeak < MemoryTargetMegabytes)}] and during the bomb [{Mark(bombPeak < MemoryTargetMegabytes)}]"));
            // Only answers of 500 and above count against the run, and 503 is exempt, so a server
            // may turn uploads away as busy or refuse them with a 4xx status and still pass.
            var serverErrors = answers.Count(a => (int)a >= 500 && a != HttpStatusCode.ServiceUnavailable);
            return writes.Failed == 0 && serverErrors == 0 ? 0 : 1;
        }
        finally
        {
            log.Dispose();
            server.Kill();
            server.WaitForExit();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // Left in the temp folder.
            }
        }
    }

    /// <summary>One player's writes: a progress report, then a currency report, and again, until stopped.</summary>
    private static async Task WriteAsync(HttpClient http, AppInit player, int worker, WriteCounts counts, CancellationToken stop)
    {
        var id = ServerLoadBench.Id(player);
        // Even numbers send progress and odd ones currency. Request 50, for example, reports story
        // s4 (25 % 7), episode 0, scene 2 and dialogue 10; since only even numbers get here,
        // dialogue is always even.
        for (var n = 0; !stop.IsCancellationRequested; n++)
        {
            using var message = n % 2 == 0
                ? ServerLoadBench.Post("updateProgress", player, ("p_id", id), ("story_id", "s" + (n / 2 % 7).ToString(CultureInfo.InvariantCulture)), ("story_name", "Soak"),
                    ("episode", (n / 200 % 5).ToString(CultureInfo.InvariantCulture)), ("episode_name", "Chapter"), ("scene", (n / 20 % 10).ToString(CultureInfo.InvariantCulture)),
                    ("scene_name", "Scene"), ("dialogue", (n % 20).ToString(CultureInfo.InvariantCulture)), ("quiz", "Which way?"), ("ans", "left"))
                : ServerLoadBench.Post("updateGems", player, ("uiid", $"soak-{worker}"), ("p_id", id), ("gems", "0"), ("keys", "0"), ("source", "DECISION"), ("type", "GEMS"),
                    ("amount", "0"), (ApiRoutes.TransactionIdField, Guid.NewGuid().ToString()));
            try
            {
                // The stop token is deliberately not passed on: cancelling a request in flight
                // would throw an exception not caught here, and the final Task.WhenAll would
                // rethrow it.
                using var response = await http.SendAsync(message, CancellationToken.None);
                await response.Content.ReadAsByteArrayAsync(CancellationToken.None);
                counts.Count(response.StatusCode == HttpStatusCode.OK);
            }
            catch (HttpRequestException)
            {
                counts.Count(false);
            }
        }
    }

    /// <summary>
    /// Sends the same bytes as all three picture parts and returns the status whatever it is,
    /// leaving the judgement to RunAsync. These requests are not added to WriteCounts. Disposing
    /// the form also disposes its parts.
    /// </summary>
    private static async Task<HttpStatusCode> UploadAsync(HttpClient http, AppInit player, byte[] picture)
    {
        using var form = new MultipartFormDataContent { { new StringContent(ServerLoadBench.Id(player)), "pid" } };
        foreach (var name in new[] { "oimg", "cimg", "simg" })
        {
            form.Add(new ByteArrayContent(picture), name, name + ".jpg");
        }

        using var request = new HttpRequestMessage(HttpMethod.Post, "update-photo") { Content = form };
        request.Headers.Add(ApiRoutes.TokenHeader, player.token);
        using var response = await http.SendAsync(request);
        return response.StatusCode;
    }

    /// <summary>
    /// Groups the answers by status code in ascending order, for example "20 x 200, 12 x 503".
    /// </summary>
    private static string Summary(HttpStatusCode[] answers) =>
        string.Join(", ", answers.GroupBy(a => (int)a).OrderBy(g => g.Key).Select(g => $"{g.Count()} x {g.Key}"));

    private static string Mark(bool met) => met ? "met" : "MISSED";

    /// <summary>
    /// Updated by all writers at once and read while they run, hence the interlocked access.
    /// </summary>
    private sealed class WriteCounts
    {
        private long _done;
        private long _failed;

        public long Done => Interlocked.Read(ref _done);
        public long Failed => Interlocked.Read(ref _failed);

        /// <summary>
        /// Done counts every finished attempt, including those that failed, so Failed is a part of
        /// Done and not an addition to it.
        /// </summary>
        public void Count(bool ok)
        {
            Interlocked.Increment(ref _done);
            if (!ok)
            {
                Interlocked.Increment(ref _failed);
            }
        }
    }
}
