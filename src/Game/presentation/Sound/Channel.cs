using Engine;
using Engine.Audio;

namespace Velmo;

/// <summary>
/// One playback channel of the sound manager: an audio source on its own child object, a held
/// clip, a requested volume and a fade, all in decibels. Times are seconds on the unscaled clock.
/// </summary>
public sealed class Channel
{
    /// <summary>End time of a looping clip: it never ends by itself.</summary>
    public const double NeverEnds = double.MaxValue;

    private readonly AudioSource _source;
    private readonly float _silenceDb;
    private bool _playRequested;
    private bool _actuallyStarted;
    private float _delay;
    private float _fadeSpeed;
    private float _fadedVolume;
    private bool _paused;

    public Channel(GameObject gameObject, float silenceDb)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        GameObject = gameObject;
        _source = gameObject.AddComponent<AudioSource>();
        _silenceDb = silenceDb;
    }

    public GameObject GameObject { get; }

    public AudioSource Source => _source;

    public bool Playing { get; private set; }

    public Clip? Clip { get; private set; }

    public float BaseVolume { get; private set; }

    /// <summary>The decibel level last written to the source.</summary>
    public float Volume { get; private set; }

    public double EstimatedEndTime { get; private set; }

    public bool Busy => _playRequested || Playing;

    public bool Looping => _source.Loop;

    public string? ClipName => Clip?.Name;

    public bool Paused
    {
        get => _paused;
        set => _paused = value;
    }

    public float FadedVolume
    {
        get => _fadedVolume;
        set => _fadedVolume = value;
    }

    public void RequestPlay(Clip clip, float baseVolume, float modifier, bool loop, float pitch, float delay, float fadeDuration, bool startWithPaused, double now)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.Exception != null)
        {
            return;
        }

        StopImmediately();
        BaseVolume = baseVolume;
        Volume = baseVolume;
        _source.Loop = loop;
        _source.Pitch = pitch;
        Clip = clip;
        clip.Refer();
        _playRequested = true;

        if (fadeDuration == 0f)
        {
            _fadeSpeed = 0f;
            _fadedVolume = baseVolume;
        }
        else
        {
            _fadeSpeed = (baseVolume - _silenceDb) / fadeDuration;
            _fadedVolume = _silenceDb;
        }

        WriteVolume(modifier);
        _delay = delay;
        _paused = startWithPaused;
        ManualUpdate(0f, modifier);
        EstimatedEndTime = loop ? NeverEnds : now + clip.Length;
    }

    public void ManualUpdate(float deltaTime, float modifier)
    {
        if (_paused)
        {
            return;
        }

        if (_playRequested)
        {
            var delayBefore = _delay;
            _delay -= deltaTime;
            if (delayBefore > 0f || Clip == null || Clip.Loading)
            {
                return;
            }

            _playRequested = false;
            if (Clip.AudioClip == null)
            {
                // The load failed while this channel waited for it.
                StopImmediately();
                return;
            }

            _source.Clip = Clip.AudioClip;
            _source.Play();
            Playing = true;
        }

        if (!Playing)
        {
            return;
        }

        if (_fadeSpeed != 0f)
        {
            _fadedVolume = NextFadedVolume(deltaTime);
            if (_fadeSpeed < 0f && _fadedVolume <= _silenceDb)
            {
                StopImmediately();
                return;
            }
        }

        if (_fadedVolume + modifier != Volume)
        {
            WriteVolume(modifier);
        }

        if (_source.IsPlaying)
        {
            if (!_actuallyStarted && _source.Time != 0f)
            {
                _actuallyStarted = true;
            }
        }
        else if (_actuallyStarted)
        {
            StopImmediately();
        }
    }

    /// <summary>Fades out over <paramref name="fadeDuration"/> seconds; 0 stops at the next step.</summary>
    public void Stop(float fadeDuration)
    {
        var speed = fadeDuration > 0f ? (_silenceDb - BaseVolume) / fadeDuration : float.NegativeInfinity;

        // A base volume at or below silence has nothing to fade through: stop at the next step.
        _fadeSpeed = speed < 0f ? speed : float.NegativeInfinity;
    }

    public void StopImmediately()
    {
        _source.Stop();
        if (Clip != null)
        {
            Clip.Release();
            Clip = null;
        }

        _playRequested = false;
        _actuallyStarted = false;
        Playing = false;
    }

    public void SetPitch(float pitch) => _source.Pitch = pitch;

    /// <summary>Releases the held clip and, when asked, removes the source's object.</summary>
    public void Release(bool destroyObject)
    {
        StopImmediately();
        if (destroyObject && !GameObject.IsDestroyed)
        {
            GameObject.DestroyImmediate();
        }
    }

    private float NextFadedVolume(float deltaTime)
    {
        // An instant fade (infinite speed) must land on its end even in a 0 s step.
        if (float.IsInfinity(_fadeSpeed))
        {
            return _fadeSpeed < 0f ? _silenceDb : 0f;
        }

        return Math.Clamp(_fadedVolume + (_fadeSpeed * deltaTime), _silenceDb, 0f);
    }

    private void WriteVolume(float modifier)
    {
        Volume = _fadedVolume + modifier;
        _source.Volume = SoundManager.FromDecibel(Volume);
    }
}
