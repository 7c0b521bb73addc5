using NLayer;

namespace Nimbara.Desktop.Audio;

/// <summary>Sound bytes turned into 16-bit little-endian PCM, the form a sound effect is made from.</summary>
public sealed record PcmSound(byte[] Pcm, int SampleRate, int Channels)
{
    public float LengthSeconds => Pcm.Length / 2f / Channels / SampleRate;
}

/// <summary>
/// Recognises a sound by its first bytes and decodes it: MP3 through NLayer, Ogg Vorbis through NVorbis; WAV is left
/// to MonoGame's own reader (null here, <see cref="IsWav"/> true). Unknown or broken bytes give null.
/// </summary>
public static class AudioDecoder
{
    public static bool IsWav(ReadOnlySpan<byte> b) => b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b.Slice(8, 4).SequenceEqual("WAVE"u8);
    public static bool IsOgg(ReadOnlySpan<byte> b) => b.Length >= 4 && b[..4].SequenceEqual("OggS"u8);

    /// <summary>An ID3 tag or an MPEG audio frame header at the start.</summary>
    public static bool IsMp3(ReadOnlySpan<byte> b) =>
        (b.Length >= 3 && b[..3].SequenceEqual("ID3"u8)) || (b.Length >= 2 && b[0] == 0xFF && (b[1] & 0xE0) == 0xE0);

    public static PcmSound? Decode(byte[] encoded)
    {
        try
        {
            if (IsOgg(encoded)) return DecodeOgg(encoded);
            if (IsMp3(encoded)) return DecodeMp3(encoded);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Both decoders report damaged data with a spread of exception types; sounds come from the network, so
            // any of them means "not a sound" rather than a crash.
        }
        return null;
    }

    private static PcmSound? DecodeMp3(byte[] encoded)
    {
        using var mpeg = new MpegFile(new MemoryStream(encoded, writable: false));
        return FromFloats(mpeg.SampleRate, mpeg.Channels, buffer => mpeg.ReadSamples(buffer, 0, buffer.Length));
    }

    private static PcmSound? DecodeOgg(byte[] encoded)
    {
        using var vorbis = new NVorbis.VorbisReader(new MemoryStream(encoded, writable: false), closeOnDispose: true);
        return FromFloats(vorbis.SampleRate, vorbis.Channels, buffer => vorbis.ReadSamples(buffer, 0, buffer.Length));
    }

    private static PcmSound? FromFloats(int rate, int channels, Func<float[], int> read)
    {
        if (rate <= 0 || channels is < 1 or > 2) return null;
        using var pcm = new MemoryStream();
        var buffer = new float[4096 * channels];
        var bytes = new byte[buffer.Length * 2];
        int n;
        while ((n = read(buffer)) > 0)
        {
            for (var i = 0; i < n; i++)
            {
                var s = (short)Math.Clamp((int)MathF.Round(buffer[i] * 32767f), short.MinValue, short.MaxValue);
                bytes[i * 2] = (byte)s;
                bytes[i * 2 + 1] = (byte)(s >> 8);
            }
            pcm.Write(bytes, 0, n * 2);
        }
        // Keep whole sample frames only: a sound effect refuses a buffer that ends mid-frame.
        var length = (int)(pcm.Length - pcm.Length % (2 * channels));
        return length == 0 ? null : new PcmSound(pcm.GetBuffer()[..length], rate, channels);
    }
}
