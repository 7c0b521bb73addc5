using Nimbara.Engine.Platform;

namespace Nimbara.Engine.Hosting;

/// <summary>
/// Audio for hosts with no sound output (tests, tools, a machine without a sound card): clips "play" for their
/// length on the given clock and nothing is heard. WAV lengths are read from the header; other formats, whose
/// length needs a decoder, play for <see cref="UnknownLengthSeconds"/>.
/// </summary>
public sealed class SilentAudioService(Action<Action> post, Func<double> clock) : IAudioService
{
    public float UnknownLengthSeconds { get; init; } = 1f;

    public bool IsAvailable => false;

    public void DecodeAsync(byte[] encoded, string name, Action<IAudioClip?> onDone)
    {
        var clip = MakeClip(encoded, name);
        post(() => onDone(clip));
    }

    /// <summary>A silent clip for the bytes at once; null for no bytes.</summary>
    public IAudioClip? MakeClip(byte[] encoded, string name) =>
        encoded is { Length: > 0 } ? new SilentClip(name, WavLengthSeconds(encoded) ?? UnknownLengthSeconds) : null;

    public IAudioVoice CreateVoice(IAudioClip clip) => new SilentVoice(clip.LengthSeconds, clock);

    /// <summary>The length of a PCM WAV file from its "fmt " and "data" chunks; null when it is not one.</summary>
    public static float? WavLengthSeconds(ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8)) return null;
        var byteRate = 0;
        long pos = 12; // long: a damaged chunk size must not wrap the position round
        while (pos + 8 <= b.Length)
        {
            var at = (int)pos;
            var id = b.Slice(at, 4);
            var size = BitConverter.ToUInt32(b.Slice(at + 4, 4));
            if (id.SequenceEqual("fmt "u8) && at + 20 <= b.Length) byteRate = BitConverter.ToInt32(b.Slice(at + 16, 4));
            if (id.SequenceEqual("data"u8)) return byteRate > 0 ? (float)size / byteRate : null;
            pos += 8L + size + (size & 1);
        }
        return null;
    }

    private sealed class SilentClip(string name, float length) : IAudioClip
    {
        public string Name { get; } = name;
        public float LengthSeconds { get; } = length;
        public void Dispose() { }
    }

    private sealed class SilentVoice(float length, Func<double> clock) : IAudioVoice
    {
        private double _startedAt;
        private double _pausedOffset;
        private bool _running;

        public bool IsPlaying => _running && (Loop || clock() - _startedAt < length);
        public float Volume { get; set; } = 1f;
        public bool Loop { get; set; }

        public void Play()
        {
            if (_running && IsPlaying) return;
            _startedAt = clock() - _pausedOffset;
            _pausedOffset = 0;
            _running = true;
        }

        public void Pause()
        {
            if (!_running) return;
            _pausedOffset = clock() - _startedAt;
            _running = false;
        }

        public void Stop() { _running = false; _pausedOffset = 0; }
    }
}
