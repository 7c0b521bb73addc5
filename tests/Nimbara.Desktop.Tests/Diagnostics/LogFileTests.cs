using Nimbara.Desktop.Diagnostics;
using Nimbara.Engine;

namespace Nimbara.Desktop.Tests;

// The log file takes over the engine's one log sink, so these do not run beside other tests that read it.
[Collection(Window.WindowRun.Collection)]
public sealed class LogFileTests
{
    /// <summary>One run of the game as far as its log goes: open, write, close.</summary>
    private static void Run(string dataDir, Action write, long maxBytes = LogFile.DefaultMaxBytes)
    {
        var before = EngineLog.Sink;
        try
        {
            using var log = new LogFile(dataDir, maxBytes);
            write();
        }
        finally { EngineLog.Sink = before; }
    }

    [Fact]
    public void Each_start_keeps_the_earlier_runs_newest_first_and_drops_the_oldest()
    {
        using var dir = new TempFolder();
        var runs = LogFile.RunsKept + 2;
        for (var r = 1; r <= runs; r++) Run(dir.Path, () => EngineLog.Info($"run {r}"));
        var logs = Path.Combine(dir.Path, "logs");
        for (var k = 0; k < LogFile.RunsKept; k++)
            Assert.Contains($"run {runs - k}", File.ReadAllText(Path.Combine(logs, LogFile.RunFileName(k))));
        Assert.Equal(LogFile.RunsKept, Directory.GetFiles(logs).Length);
    }

    [Fact]
    public void A_run_that_logs_without_end_stops_at_the_cap_and_says_so()
    {
        using var dir = new TempFolder();
        Run(dir.Path, () => { for (var i = 0; i < 1_000; i++) EngineLog.Info($"line {i} of a loop that never ends"); }, maxBytes: 10_000);
        var file = new FileInfo(Path.Combine(dir.Path, "logs", LogFile.FileName));
        Assert.InRange(file.Length, 9_000, 10_200);
        Assert.Contains("stops here", File.ReadLines(file.FullName).Last());
    }
}
