namespace Engine.Audio;

/// <summary>
/// Plays one clip at a time through the world's <see cref="AudioSystem"/>. Volume is linear 0..1;
/// pitch scales speed. Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;

    /// <summary>The clip <see cref="Play"/> starts; changing it stops what plays.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value)
            {
                return;
            }

            Voice.Stop();
            _clip = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Voice.Volume = _volume;
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentException("Pitch must be finite.", nameof(value));
            }

            _pitch = value;
            Voice.Pitch = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            Voice.Loop = value;
        }
    }

    /// <summary>Play position in seconds.</summary>
    public float Time
    {
        get => Voice.Time;
        set => Voice.Time = value;
    }

    public bool IsPlaying => Voice.IsPlaying;

    private IAudioVoice Voice => _voice ?? throw new InvalidOperationException("Audio source is not attached.");

    /// <summary>Starts <see cref="Clip"/> from the beginning; without a clip nothing plays.</summary>
    public void Play()
    {
        if (_clip == null || !IsActiveAndEnabled)
        {
            return;
        }

        Voice.Play(_clip);
    }

    public void Stop() => Voice.Stop();

    public void Pause() => Voice.Pause();

    public void UnPause() => Voice.Resume();

    protected internal override void Awake()
    {
        _voice = World.GetOrAddSystem<AudioSystem>().Backend.CreateVoice();
        _voice.Volume = _volume;
        _voice.Pitch = _pitch;
        _voice.Loop = _loop;
    }

    protected internal override void OnDisable() => _voice?.Stop();

    protected internal override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
    }
}
