namespace Nimbara.Engine.Platform;

/// <summary>A decoded sound ready to play.</summary>
public interface IAudioClip : IDisposable
{
    string Name { get; }
    float LengthSeconds { get; }
}

/// <summary>One playing (or paused) sound: music on a loop or a one-shot effect.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    float Volume { get; set; }
    bool Loop { get; set; }
    void Play();
    void Pause();
    void Stop();
}

public interface IAudioService
{
    /// <summary>Decodes MP3, WAV or OGG bytes off the frame loop; the completion gets null when they are not a sound.</summary>
    void DecodeAsync(byte[] encoded, string name, Action<IAudioClip?> onDone);
    IAudioVoice CreateVoice(IAudioClip clip);
    /// <summary>False when the machine has no working audio output; sounds then play silently.</summary>
    bool IsAvailable { get; }
}
