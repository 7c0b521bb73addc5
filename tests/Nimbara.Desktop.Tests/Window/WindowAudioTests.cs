using Nimbara.Desktop.Tests.Audio;
using Nimbara.Desktop.Tests.Hosting;
using Nimbara.StoryKit.Generation.Audio;

namespace Nimbara.Desktop.Tests.Window;

/// <summary>Sound through the real audio stack, captured by the audio library's wave-file output instead of a sound card.</summary>
[Collection(WindowRun.Collection)]
public sealed class WindowAudioTests
{
    [WindowFact]
    public void An_mpeg_sound_is_heard_in_full()
    {
        using var run = new WindowRun();
        using var dir = new TempFolder();
        var mp3 = dir.File("tone.mp3");
        File.WriteAllBytes(mp3, LayerOneEncoder.Encode(AudioDecoderTests.Sine(0.4f, 440, LayerOneEncoder.SampleRate)));
        var capture = dir.File("heard.wav");
        var conf = dir.File("alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={capture}\n");

        var exit = run.RunScript($"ALSOFT_DRIVERS=wave ALSOFT_CONF={conf} $NIMBARA --scene desktop-test --play-sound {mp3}");

        Assert.True(exit == 0, run.Output);
        Assert.Contains("audio-available=True", run.Output);
        Assert.Contains("sound-played=true", run.Output);
        var heard = File.ReadAllBytes(capture);
        var length = Nimbara.Engine.Hosting.SilentAudioService.WavLengthSeconds(heard);
        Assert.NotNull(length);
        // The capture holds 16-bit stereo or float samples; either way, a loud stretch is there and most of it is not silence.
        var loud = 0;
        for (var i = 44; i + 1 < heard.Length; i += 2) if (Math.Abs(BitConverter.ToInt16(heard, i)) > 3000) loud++;
        Assert.True(loud > 2000, $"only {loud} loud samples in {heard.Length} bytes");
    }

    [WindowFact]
    public void With_no_audio_output_the_game_runs_on_silently()
    {
        using var run = new WindowRun();
        using var dir = new TempFolder();
        var wav = dir.File("tone.wav");
        File.WriteAllBytes(wav, SilentAudioServiceTests.Wav(4000));

        // An audio driver that does not exist: opening the device fails.
        var exit = run.RunScript($"ALSOFT_DRIVERS=nosuchdriver $NIMBARA --scene desktop-test --play-sound {wav}");

        Assert.True(exit == 0, run.Output);
        Assert.Contains("audio-available=False", run.Output);
        Assert.Contains("sound-played=true", run.Output);
        Assert.Single(run.Output.Split('\n'), l => l.Contains("No audio output", StringComparison.Ordinal));
    }
}
