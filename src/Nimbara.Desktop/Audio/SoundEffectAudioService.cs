using Microsoft.Xna.Framework.Audio;
using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;

namespace Nimbara.Desktop.Audio;

/// <summary>
/// The game's sounds on MonoGame sound effects. Decoding runs on the thread pool and the sound is made on the frame
/// loop. When the machine has no usable audio output the failure is caught once, logged in one line, and every
/// sound from then on plays silently (timed on the clock) so the game runs on.
/// </summary>
public sealed class SoundEffectAudioService : IAudioService
{
    private readonly Action<Action> _post;
    private readonly SilentAudioService _silent;
    private bool _available;

    /// <param name="deviceOpened">The outcome of <see cref="OpenDevice"/>, which a host may start early on another thread.</param>
    public SoundEffectAudioService(Action<Action> post, Func<double> clock, Exception? deviceOpened = null, bool opened = true)
    {
        _post = post;
        _silent = new SilentAudioService(post, clock);
        var failure = opened ? deviceOpened : OpenDevice();
        if (failure is null) _available = true;
        else GoSilent(failure);
    }

    /// <summary>Opens the audio device; the failure when there is none (or none that works), else null.</summary>
    public static Exception? OpenDevice()
    {
        try
        {
            // Touching the master volume opens the device.
            SoundEffect.MasterVolume = 1f;
            return null;
        }
        catch (Exception e) when (IsAudioFailure(e))
        {
            return e;
        }
    }

    public bool IsAvailable => _available;

    public void DecodeAsync(byte[] encoded, string name, Action<IAudioClip?> onDone)
    {
        if (!_available) { _silent.DecodeAsync(encoded, name, onDone); return; }
        Task.Run(() => AudioDecoder.IsWav(encoded) ? null : AudioDecoder.Decode(encoded)).ContinueWith(t =>
        {
            var pcm = t.IsCompletedSuccessfully ? t.GetAwaiter().GetResult() : null;
            _post(() => onDone(MakeClip(encoded, pcm, name)));
        }, TaskScheduler.Default);
    }

    private IAudioClip? MakeClip(byte[] encoded, PcmSound? pcm, string name)
    {
        if (!_available) return SilentClipFor(encoded, name);
        try
        {
            SoundEffect? effect = null;
            if (AudioDecoder.IsWav(encoded)) effect = SoundEffect.FromStream(new MemoryStream(encoded, writable: false));
            else if (pcm is not null) effect = new SoundEffect(pcm.Pcm, pcm.SampleRate, pcm.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
            if (effect is null) { EngineLog.Debug($"\"{name}\" is not a sound."); return null; }
            effect.Name = name;
            return new EffectClip(effect, name);
        }
        catch (Exception e) when (IsAudioFailure(e))
        {
            GoSilent(e);
            return SilentClipFor(encoded, name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Sound files come from the network: a damaged one is "not a sound", and the caller still hears back.
            EngineLog.Debug($"\"{name}\" could not be read as a sound: {e.Message}");
            return null;
        }
    }

    private IAudioClip? SilentClipFor(byte[] encoded, string name) => _silent.MakeClip(encoded, name);

    public IAudioVoice CreateVoice(IAudioClip clip) =>
        clip is EffectClip e && _available ? new EffectVoice(e.Effect, this) : _silent.CreateVoice(clip);

    internal void GoSilent(Exception e)
    {
        var wasAvailable = _available || !_reported;
        _available = false;
        _reported = true;
        if (wasAvailable) EngineLog.Warning($"No audio output ({e.GetType().Name}: {e.Message.Split('\n')[0]}); sounds play silently.");
    }

    private bool _reported;

    internal static bool IsAudioFailure(Exception e) =>
        e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException
        || (e is InvalidOperationException && e.Message.Contains("OpenAL", StringComparison.OrdinalIgnoreCase));

    private sealed class EffectClip(SoundEffect effect, string name) : IAudioClip
    {
        public SoundEffect Effect { get; } = effect;
        public string Name { get; } = name;
        public float LengthSeconds => (float)Effect.Duration.TotalSeconds;
        public void Dispose() => Effect.Dispose();
    }

    private sealed class EffectVoice(SoundEffect effect, SoundEffectAudioService owner) : IAudioVoice
    {
        private SoundEffectInstance? _instance;
        private float _volume = 1f;
        private bool _loop;

        public bool IsPlaying => _instance is { IsDisposed: false, State: SoundState.Playing };

        public float Volume
        {
            get => _volume;
            set { _volume = Math.Clamp(value, 0f, 1f); if (_instance is { IsDisposed: false } i) i.Volume = _volume; }
        }

        public bool Loop
        {
            get => _loop;
            set
            {
                _loop = value;
                // A playing instance cannot change its looping; it takes effect at the next Play.
                if (_instance is { IsDisposed: false, State: SoundState.Stopped } i) i.IsLooped = value;
            }
        }

        public void Play()
        {
            if (effect.IsDisposed) return;
            try
            {
                if (_instance is { IsDisposed: false, State: SoundState.Paused } paused) { paused.Resume(); return; }
                if (_instance is not { IsDisposed: false }) _instance = effect.CreateInstance();
                if (_instance.State == SoundState.Playing) _instance.Stop();
                _instance.IsLooped = _loop;
                _instance.Volume = _volume;
                _instance.Play();
            }
            catch (InstancePlayLimitException)
            {
                // Every source is busy: this sound is dropped, the others play on.
                EngineLog.Debug($"Too many sounds at once; \"{effect.Name}\" was not played.");
            }
            catch (Exception e) when (IsAudioFailure(e)) { owner.GoSilent(e); }
        }

        public void Pause() { if (_instance is { IsDisposed: false, State: SoundState.Playing } i) i.Pause(); }

        public void Stop()
        {
            if (_instance is { IsDisposed: false } i) { i.Stop(); i.Dispose(); }
            _instance = null;
        }
    }
}
