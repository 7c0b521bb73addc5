using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework.Graphics;
using Nimbara.Desktop.Scenes;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;

namespace Nimbara.Desktop.Diagnostics;

/// <summary>
/// What the tests and the benchmark ask of a run, kept out of the window's own work: a screenshot after some frames
/// or on F12, a file saying the first frame is up, start-up times, frame-time statistics, and a sound played to its
/// end. Each writes one line to standard output that the caller reads back.
/// </summary>
public sealed class RunProbes(DesktopOptions options, Action exit)
{
    /// <summary>Frames drawn before frame times are recorded, so start-up work does not count.</summary>
    public const int BenchWarmupFrames = 30;

    private readonly FrameStats _stats = new();
    private double _lastFrameEnd = double.NaN;
    private long _readyAtFrame = -1;
    private long _homeAtFrame = -1;
    private bool _screenshotRequested;
    private IAudioVoice? _sound;

    public FramePhases Phases { get; } = new();

    /// <summary>F12 with --screenshot-key: the next drawn frame is saved.</summary>
    public void RequestScreenshot() => _screenshotRequested = true;

    /// <summary>After a frame is drawn and before it is shown: the screenshot, if one is due.</summary>
    public void AfterDraw(GraphicsDevice device, long framesDrawn)
    {
        if (options.ScreenshotFile is not { } file) return;
        if (!_screenshotRequested && (options.ScreenshotOnKey || framesDrawn != options.AfterFrames)) return;
        Screenshot.SaveBackBuffer(device, file);
        Console.WriteLine($"screenshot={file}");
        exit();
    }

    /// <summary>After a frame is shown, at <paramref name="nowMs"/> on the frame clock.</summary>
    public void AfterPresent(long framesDrawn, double nowMs, BenchStoryScene.Assets? benchAssets, int batches)
    {
        if (framesDrawn == 1 && options.ReadyFile is { } ready) AtomicFile.WriteAllBytes(ready, "ready\n"u8);
        if (framesDrawn == 1 && options.ReportStartup) Print($"first-frame-ms={StartupTrace.SinceProcessStartMs():F1}");
        if (_readyAtFrame < 0 && benchAssets is { Ready: true })
        {
            // Every picture is in: report when, then let go of the decoded pixels before measuring memory.
            _readyAtFrame = framesDrawn;
            if (options.ReportStartup) Print($"scene-complete-ms={StartupTrace.SinceProcessStartMs():F1}");
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        if (options.BenchFrames > 0) CountFrame(framesDrawn, nowMs, benchAssets, batches);
        _lastFrameEnd = nowMs;
    }

    private void CountFrame(long framesDrawn, double nowMs, BenchStoryScene.Assets? benchAssets, int batches)
    {
        var measuring = options.BenchHomeScroll
            ? _homeAtFrame >= 0 && framesDrawn > _homeAtFrame + BenchWarmupFrames
            : benchAssets is null
                ? framesDrawn > BenchWarmupFrames
                : _readyAtFrame >= 0 && framesDrawn > _readyAtFrame + BenchWarmupFrames;
        if (measuring && !double.IsNaN(_lastFrameEnd))
        {
            if (_stats.Count == 0) Phases.Reset();
            _stats.Add(nowMs - _lastFrameEnd);
        }
        if (_stats.Count < options.BenchFrames) return;
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        // The managed heap apart from the rest (textures, the driver), to tell which side a large working set is on.
        var heap = GC.GetGCMemoryInfo();
        Console.WriteLine($"{_stats.Summary()} batches={batches} working-set-mb={self.WorkingSet64 / (1024 * 1024)} " +
            $"managed-heap-mb={heap.HeapSizeBytes / (1024 * 1024)} managed-committed-mb={heap.TotalCommittedBytes / (1024 * 1024)} {Phases.Summary()}");
        exit();
    }

    /// <summary>Once a frame with --bench-home-scroll: the home page, once set up, starts scrolling and the count begins.</summary>
    public void WatchHome(long framesDrawn)
    {
        if (!options.BenchHomeScroll || _homeAtFrame >= 0 || HomePage.Instance is not { IsSetUp: true } page) return;
        page.Node.AddComponent<HomeScrollDriver>();
        _homeAtFrame = framesDrawn;
        if (options.ReportStartup) Print($"home-ms={StartupTrace.SinceProcessStartMs():F1}");
    }

    /// <summary>--play-sound: decodes the file with the game's audio service and plays it.</summary>
    public void PlaySound(IAudioService audio, string file)
    {
        audio.DecodeAsync(File.ReadAllBytes(file), Path.GetFileName(file), clip =>
        {
            if (clip is null) { Console.WriteLine("sound-played=false (not a sound)"); exit(); return; }
            _sound = audio.CreateVoice(clip);
            _sound.Play();
            Print($"sound-length={clip.LengthSeconds:F3} audio-available={audio.IsAvailable}");
        });
    }

    /// <summary>Once a frame: a sound that has finished ends the run.</summary>
    public void AfterUpdate()
    {
        if (_sound is not { IsPlaying: false }) return;
        _sound = null;
        Console.WriteLine("sound-played=true");
        exit();
    }

    private static void Print(FormattableString line) => Console.WriteLine(line.ToString(CultureInfo.InvariantCulture));
}
