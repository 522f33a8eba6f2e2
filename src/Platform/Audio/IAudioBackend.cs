namespace Engine.Audio;

/// <summary>
/// What plays sound: a device backend (Raylib on the desktop) or <see cref="NullAudioBackend"/>.
/// Each <see cref="AudioSource"/> owns one voice. Everything is called on the main thread.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Short name for the log ("raylib", "null").</summary>
    string Name { get; }

    IAudioVoice CreateVoice();

    /// <summary>Once per frame with the unscaled frame duration: play positions, loop restarts, ends.</summary>
    void Update(float unscaledDeltaTime);

    /// <summary>Frees the backend's copy of <paramref name="clip"/>; voices playing it stop.</summary>
    void Unload(AudioClip clip);
}

/// <summary>One playback slot. Volume is linear 0..1; pitch scales speed and play position alike.</summary>
public interface IAudioVoice : IDisposable
{
    void Play(AudioClip clip);

    void Stop();

    void Pause();

    void Resume();

    float Volume { set; }

    float Pitch { set; }

    bool Loop { set; }

    /// <summary>Play position in seconds; setting it seeks within the current clip.</summary>
    float Time { get; set; }

    /// <summary>Started and neither ended, stopped nor paused.</summary>
    bool IsPlaying { get; }
}
