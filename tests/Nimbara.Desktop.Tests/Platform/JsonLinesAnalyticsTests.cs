/*
 * Checks the analytics writer that puts each event as one JSON line into its channel's file. The
 * one test logs through the service, disposes it and then reads the files back from disk, to see
 * rotation, separate channels and escaping.
 */
using System.Text.Json;
using Nimbara.Desktop.Platform.Analytics;

namespace Nimbara.Desktop.Tests.Platform;

public sealed class JsonLinesAnalyticsTests
{
    [Fact]
    public void Each_channel_writes_its_own_lines_rotated_at_the_cap_keeping_a_few_old_files()
    {
        using var folder = new TempFolder();
        // The callback poster runs each action at once. 200 events come to well over three files
        // of 2048 bytes, so the oldest lines must be dropped and two numbered files stay beside
        // the current one.
        var analytics = new JsonLinesAnalytics(folder.Path, a => a(), maxBytes: 2048, keep: 2);
        var checkedOk = false;
        analytics.CheckChannel("FIREBASE", (ok, _) => checkedOk = ok);
        for (var i = 0; i < 200; i++) Assert.True(analytics.LogEvent("FIREBASE", "E" + i, [new("val", "a \"quoted\" value " + i)]));
        Assert.True(analytics.LogEvent("UNITY", "ONLY_HERE", null));
        // A channel name that would lead out of the folder is refused with false.
        Assert.False(analytics.LogEvent("../x", "E", null));
        analytics.Dispose();

        Assert.True(checkedOk);
        var dir = Path.Combine(folder.Path, JsonLinesAnalytics.FolderName);
        Assert.Equal(["FIREBASE.1.jsonl", "FIREBASE.2.jsonl", "FIREBASE.jsonl", "UNITY.jsonl"], Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.All(Directory.GetFiles(dir), f => Assert.InRange(new FileInfo(f).Length, 1, 2048));
        // The newest event must be in the file without a number.
        var last = File.ReadAllLines(analytics.FileOf("FIREBASE")).Select(l => JsonDocument.Parse(l).RootElement).Last();
        Assert.Equal("E199", last.GetProperty("event").GetString());
        Assert.Equal("a \"quoted\" value 199", last.GetProperty("params").GetProperty("val").GetString());
        Assert.Equal("ONLY_HERE", JsonDocument.Parse(File.ReadAllLines(analytics.FileOf("UNITY")).Single()).RootElement.GetProperty("event").GetString());
    }
}
