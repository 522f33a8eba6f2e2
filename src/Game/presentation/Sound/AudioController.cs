using Engine;
using Engine.Audio;

namespace Utilities;

/// <summary>Replays or fades out the audio source on its object, keeping the volume it started with.</summary>
public sealed class AudioController : Component
{
    private AudioSource? _audioSource;
    private float _fadeOutDuration = 0.3f;
    private RoutineHandle? _fadeRoutine;
    private float _defaultVolume;

    public float FadeOutDuration
    {
        get => _fadeOutDuration;
        set => _fadeOutDuration = value;
    }

    private AudioSource Source => _audioSource ?? throw new InvalidOperationException("Audio controller has no audio source.");

    public void FadeOut()
    {
        _fadeRoutine = StartRoutine(AudioUtilities.FadeOut(Source, _fadeOutDuration, Mathf.SmoothStep));
    }

    public void Replay()
    {
        if (_fadeRoutine is { IsRunning: true })
        {
            StopRoutine(_fadeRoutine);
            Source.Pause();
        }

        _fadeRoutine = null;
        Source.Time = 0f;
        Source.Volume = _defaultVolume;
        Source.Play();
    }

    protected override void Awake()
    {
        // Like a required component: the source comes with the controller when the object has none.
        _audioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        _defaultVolume = _audioSource.Volume;
    }
}
