using Engine;
using Engine.Audio;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// Sound through Raylib's audio device. Each clip is decoded once into a Raylib sound; every
/// voice plays its own alias of it, so one clip can sound on several voices at once.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly List<RaylibAudioVoice> _voices = new();
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    public string Name => "raylib";

    /// <summary>
    /// Opens the audio device; without one (no sound card, no sound server) the game goes on with
    /// <see cref="NullAudioBackend"/>.
    /// </summary>
    public static IAudioBackend Create(Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                return new RaylibAudioBackend();
            }
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Info("[Audio] native audio unavailable: " + exception.Message);
        }

        log.Info("[Audio] no audio device; playing silently");
        return new NullAudioBackend();
    }

    public IAudioVoice CreateVoice()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var voice = new RaylibAudioVoice(this);
        _voices.Add(voice);
        return voice;
    }

    public void Update(float unscaledDeltaTime)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            _voices[i].Update(unscaledDeltaTime);
        }
    }

    public void Unload(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_sounds.Remove(clip, out var sound))
        {
            return;
        }

        // Aliases share the clip's samples, so they go before the sound that owns them.
        foreach (var voice in _voices)
        {
            voice.ReleaseIfPlaying(clip);
        }

        Raylib.UnloadSound(sound);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var voice in _voices.ToArray())
        {
            voice.Dispose();
        }

        foreach (var sound in _sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    internal Sound GetSound(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            sound = LoadSound(clip, startFrame: 0);
            _sounds.Add(clip, sound);
        }

        return sound;
    }

    /// <summary>A sound of the clip from <paramref name="startFrame"/> on (a seek builds one of its own).</summary>
    internal static Sound LoadSound(AudioClip clip, int startFrame)
    {
        var wave = Raylib.LoadWaveFromMemory(".wav", WavEncoder.Encode(clip));
        if (startFrame > 0)
        {
            Raylib.WaveCrop(ref wave, startFrame, (int)wave.SampleCount);
        }

        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    internal void Remove(RaylibAudioVoice voice) => _voices.Remove(voice);
}
