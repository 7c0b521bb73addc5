/*
 * Measures a separate server process by keeping a fixed set of workers busy, each sending its next
 * request only when the last has been answered. RunAsync starts the server, registers one player
 * per worker, and runs three phases in order; each goes through PhaseAsync, which calls LoadAsync
 * once to warm up and once to measure. The "/health" phase gives the rate that the two operations
 * are compared with. A sampler watches the server's memory from start to end, and the process is
 * killed before its temporary folder is deleted. StartServer, RegisterAsync, Post, Id and
 * WorkingSetSampler are internal because the soak benchmark uses them too.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json;
using Nimbara.APIData;

namespace Nimbara.Bench;

/// <summary>
/// Load on the server executable (a child process on loopback, SQLite by default): a fixed number of connections,
/// each sending one request after another, for "/health", then "updateProgress", then "updateGems". Prints
/// throughput and latency percentiles of each, the two operations as a share of the "/health" rate, and the
/// server's working set through the run.
/// </summary>
public sealed class ServerLoadBench : IBench
{
    public string Name => "server";

    public string Description => "server load: req/s and p50/p99 of updateProgress and updateGems next to /health [--seconds N] [--connections N] [--db CONN]";

    public int Run(string[] args)
    {
        var seconds = IntOption(args, "--seconds", 5);
        var connections = IntOption(args, "--connections", 64);
        var postgres = Option(args, "--db");
        // IBench.Run is synchronous, so the whole asynchronous run is waited for here; GetResult
        // rethrows a failure as itself, not wrapped in an AggregateException.
        return RunAsync(seconds, connections, postgres).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(int seconds, int connections, string? postgres)
    {
        var folder = Directory.CreateTempSubdirectory("nimbara-bench-server-").FullName;
        using var server = StartServer(Path.Combine(folder, "content"), Path.Combine(folder, "data"), postgres, out var siteRoot);
        var peak = new WorkingSetSampler(server);
        try
        {
            // One connection per worker, so requests do not queue inside the client and inflate
            // the latencies. The infinite lifetime keeps connections from being recycled, and
            // reopened, during a measured window.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
            {
                // Operation names such as "updateProgress" are relative and resolve against this
                // address. The health request is built from an absolute address and bypasses it.
                BaseAddress = new Uri(siteRoot + ApiRoutes.ApiPath),
            };
            // Worker numbers index this list directly, so it must hold exactly one player per
            // connection.
            var players = new List<AppInit>();
            for (var i = 0; i < connections; i++)
            {
                players.Add(await RegisterAsync(http, $"bench-{i}"));
            }

            Console.WriteLine($"server on {siteRoot} ({(postgres is null ? "SQLite" : "PostgreSQL")}), {connections} connections, {seconds} s per phase, {Environment.ProcessorCount} cores{LoadAverage()}");
            var health = await PhaseAsync("/health", http, connections, seconds, (_, _) => new HttpRequestMessage(HttpMethod.Get, siteRoot + ApiRoutes.HealthPath));
            // The request number is spread over the position like digits, so consecutive reports
            // differ: request 1234 gives dialogue 4, scene 3 and episode 12 % 5 = 2. Numbering
            // restarts at zero after the warm-up.
            var progress = await PhaseAsync("updateProgress", http, connections, seconds, (worker, n) => Post("updateProgress", players[worker],
                ("p_id", Id(players[worker])), ("story_id", "s1"), ("story_name", "Lantern"), ("episode", (n / 100 % 5).ToString(CultureInfo.InvariantCulture)),
                ("episode_name", "Chapter"), ("scene", (n / 10 % 10).ToString(CultureInfo.InvariantCulture)), ("scene_name", "Scene"), ("dialogue", (n % 10).ToString(CultureInfo.InvariantCulture))));
            // Each report carries a fresh transaction id, so no two requests share one, and a zero
            // amount, so the player's balance is not meant to move.
            var gems = await PhaseAsync("updateGems", http, connections, seconds, (worker, _) => Post("updateGems", players[worker],
                ("uiid", $"bench-{worker}"), ("p_id", Id(players[worker])), ("gems", "0"), ("keys", "0"), ("source", "DECISION"), ("type", "GEMS"), ("amount", "0"),
                (ApiRoutes.TransactionIdField, Guid.NewGuid().ToString())));

            Console.WriteLine();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"updateProgress / health: {progress.Rate / health.Rate:P0}   updateGems / health: {gems.Rate / health.Rate:P0}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"server working set: peak {peak.PeakMegabytes:F0} MB (sampled every 100 ms), now {peak.CurrentMegabytes:F0} MB"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"targets on SQLite: updateProgress >= 5000 req/s [{Mark(progress.Rate >= 5000)}], p99 < 10 ms [{Mark(progress.P99 < 10)}], >= 30 % of /health [{Mark(progress.Rate >= 0.3 * health.Rate)}], working set < 250 MB [{Mark(peak.PeakMegabytes < 250)}]"));
            // The exit code reflects failed requests in the measured windows only. A missed target
            // is printed but still returns 0.
            return progress.Errors + gems.Errors + health.Errors == 0 ? 0 : 1;
        }
        finally
        {
            // The order matters: sampling stops while the process still exists, then the server is
            // killed and waited for, so that it no longer holds files open in the folder being
            // deleted.
            peak.Dispose();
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

    /// <summary>
    /// Rate is requests per second, failed ones included. P50 and P99 are milliseconds, or NaN when
    /// nothing was sent.
    /// </summary>
    private sealed record PhaseResult(double Rate, double P50, double P99, int Errors);

    /// <summary>
    /// The request factory receives the worker number and that worker's own request count, and is
    /// called from many threads at once, so it must not change shared state. Results and errors of
    /// the warm-up are dropped.
    /// </summary>
    private static async Task<PhaseResult> PhaseAsync(string name, HttpClient http, int connections, int seconds, Func<int, int, HttpRequestMessage> request)
    {
        // A short warm-up of the same requests, then the measured window.
        await LoadAsync(http, connections, TimeSpan.FromSeconds(1), request);
        var (count, errors, latencies, elapsed) = await LoadAsync(http, connections, TimeSpan.FromSeconds(seconds), request);
        latencies.Sort();
        // Takes the value at position p × count of the sorted list, so the list must be sorted
        // first. With 200 samples p99 reads index 198, the second largest. Raw stopwatch ticks
        // become milliseconds here.
        double Percentile(double p) => latencies.Count == 0 ? double.NaN : latencies[Math.Min(latencies.Count - 1, (int)(p * latencies.Count))] * 1000.0 / Stopwatch.Frequency;
        var result = new PhaseResult(count / elapsed.TotalSeconds, Percentile(0.50), Percentile(0.99), errors);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-15} {count,8} requests  {result.Rate,9:F0} req/s  p50 {result.P50,6:F2} ms  p99 {result.P99,6:F2} ms  errors {errors}"));
        return result;
    }

    /// <summary>
    /// Each worker keeps its own list and error count, so nothing needs locking while the load
    /// runs; they are merged after all workers have finished.
    /// </summary>
    private static async Task<(int Count, int Errors, List<long> Latencies, TimeSpan Elapsed)> LoadAsync(HttpClient http, int connections, TimeSpan duration, Func<int, int, HttpRequestMessage> request)
    {
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, connections).Select(worker => Task.Run(async () =>
        {
            var latencies = new List<long>(65536);
            var errors = 0;
            // The clock is checked only between requests, so one begun just before the deadline
            // still completes and is counted. That is why the rate divides by the measured elapsed
            // time and not by the requested duration.
            for (var n = 0; clock.Elapsed < duration; n++)
            {
                using var message = request(worker, n);
                var start = Stopwatch.GetTimestamp();
                try
                {
                    using var response = await http.SendAsync(message);
                    // Reading the whole body is part of the timed span.
                    await response.Content.ReadAsByteArrayAsync();
                    if (response.StatusCode != HttpStatusCode.OK)
                    {
                        errors++;
                    }
                }
                catch (HttpRequestException)
                {
                    errors++;
                }

                // Failed requests are recorded as well, so the latency list's length is also the
                // request count.
                latencies.Add(Stopwatch.GetTimestamp() - start);
            }

            return (latencies, errors);
        })).ToList();
        var results = await Task.WhenAll(workers);
        var elapsed = clock.Elapsed;
        var all = results.SelectMany(r => r.latencies).ToList();
        return (all.Count, results.Sum(r => r.errors), all, elapsed);
    }

    /// <summary>
    /// Builds a form post with the app code added to the given fields and the player's token in a
    /// header. The caller disposes the message, and its content goes with it.
    /// </summary>
    internal static HttpRequestMessage Post(string operation, AppInit player, params (string Name, string Value)[] fields)
    {
        var message = new HttpRequestMessage(HttpMethod.Post, operation)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value)).Append(KeyValuePair.Create(ApiRoutes.AppField, ApiRoutes.AppCode))),
        };
        message.Headers.Add(ApiRoutes.TokenHeader, player.token);
        return message;
    }

    /// <summary>
    /// Throws on any status outside the 2xx range, which ends the benchmark before load begins,
    /// since later requests need the id and token returned here.
    /// </summary>
    internal static async Task<AppInit> RegisterAsync(HttpClient http, string uiid)
    {
        using var response = await http.PostAsync("registerPlayer", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["uiid"] = uiid, ["device_name"] = "bench", ["platform"] = "Linux", ["gems"] = "0", ["ver"] = "1", [ApiRoutes.AppField] = ApiRoutes.AppCode,
        }));
        response.EnsureSuccessStatusCode();
        return JsonSerializer.Deserialize<AppInit>(await response.Content.ReadAsStringAsync(), WireJson.Options)!;
    }

    /// <summary>
    /// Starts the server and returns once it has printed its address. Port 0 leaves the choice of a
    /// free port to the system, so the "site: " line is the only way to learn it. The caller owns
    /// the process and must kill it, because disposing a Process does not end it.
    /// </summary>
    internal static Process StartServer(string content, string data, string? postgres, out string siteRoot)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "nimbara-server.dll"), "--content", content, "--data", data, "--port", "0", "--samples", "false" })
        {
            start.ArgumentList.Add(arg);
        }

        if (postgres is not null)
        {
            start.ArgumentList.Add("--db");
            start.ArgumentList.Add(postgres);
        }

        // The load comes from a few players at machine speed: lift the per-player limit of currency reports.
        start.Environment["NIMBARA_CurrencyReportBurst"] = "1000000000";
        start.Environment["NIMBARA_CurrencyReportsPerMinute"] = "1000000000";
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        // Error output is read and dropped from the start, since a full error pipe could stall the
        // server while the loop below waits on standard output.
        process.BeginErrorReadLine();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null && !line.StartsWith("site: ", StringComparison.Ordinal))
        {
        }

        // ReadLine returns null when the output ends, so a server that exits before announcing
        // itself leads to this exception.
        siteRoot = line?["site: ".Length..].Trim() ?? throw new InvalidOperationException("the server did not start");
        // Keep draining its output so that it never blocks on a full pipe.
        _ = process.StandardOutput.ReadToEndAsync();
        return process;
    }

    /// <summary>Other work on the machine moves every figure here, the tail latencies most; printed to read them by.</summary>
    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? ", load average " + string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "";

    internal static string Id(AppInit player) => player.id.ToString(CultureInfo.InvariantCulture);

    private static string Mark(bool met) => met ? "met" : "MISSED";

    /// <summary>
    /// Returns the argument after the name, or null if the name is absent or comes last.
    /// </summary>
    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// A missing, unreadable, zero or negative value gives the fallback, so "--seconds 0" runs for
    /// 5 seconds.
    /// </summary>
    private static int IntOption(string[] args, string name, int fallback) =>
        Option(args, name) is { } text && int.TryParse(text, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : fallback;

    /// <summary>Samples the server process's working set in the background and keeps the peak.</summary>
    internal sealed class WorkingSetSampler(Process process) : IDisposable
    {
        /// <summary>
        /// Sampling starts as soon as the object is constructed. Process caches its figures, so
        /// without Refresh each sample would repeat the first one.
        /// </summary>
        private readonly PeakSampler _peak = new(() =>
        {
            process.Refresh();
            return process.WorkingSet64;
        }, 100);

        public double PeakMegabytes => _peak.PeakMegabytes;

        /// <summary>
        /// Read directly, outside the sampler's exception handling, so the process must still be
        /// running.
        /// </summary>
        public double CurrentMegabytes
        {
            get
            {
                process.Refresh();
                return process.WorkingSet64 / 1024.0 / 1024.0;
            }
        }

        /// <summary>
        /// Stops the sampling only; the process stays with the caller.
        /// </summary>
        public void Dispose() => _peak.Dispose();
    }
}
