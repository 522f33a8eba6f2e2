/*
 * Plays one clip at a time by pairing a Raylib sound with a playhead that tracks clip, position
 * and paused state. Play, a seek and a loop restart all go through StartSound, which releases the
 * old sound before loading and starting a new one. Update must be called each frame: it advances
 * the position and notices when Raylib has finished.
 */
using Engine.Audio;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// One voice on the Raylib device. Raylib reports whether a sound still plays but not where, so
/// the position runs on the frame clock; Raylib sounds do not loop, so a loop restarts at its end.
/// </summary>
internal sealed class RaylibAudioVoice : IAudioVoice
{
    private readonly RaylibAudioBackend _backend;
    private readonly AudioPlayhead _playhead = new();
    private Sound _sound;
    private bool _hasSound;
    /// <summary>
    /// Chooses the matching unload call in ReleaseSound: an alias borrows the backend's samples,
    /// while a sound built for a seek owns its own.
    /// </summary>
    private bool _soundIsAlias;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;

    public RaylibAudioVoice(RaylibAudioBackend backend)
    {
        _backend = backend;
    }

    public float Volume
    {
        set
        {
            // Kept even when no sound is loaded, because StartSound applies it to the next one.
            _volume = value;
            if (_hasSound)
            {
                Raylib.SetSoundVolume(_sound, value);
            }
        }
    }

    public float Pitch
    {
        set
        {
            _pitch = value;
            if (_hasSound)
            {
                // Raylib gets at least 0.01, so a pitch of zero or below still gives it a positive
                // rate.
                Raylib.SetSoundPitch(_sound, MathF.Max(value, 0.01f));
            }
        }
    }

    public bool Loop { set => _loop = value; }

    public float Time
    {
        get => _playhead.Position;
        set
        {
            if (!_playhead.Started || _playhead.Clip == null)
            {
                return;
            }

            _playhead.Seek(value);
            // A seek replaces the sound with one that begins at the new position. StartSound also
            // plays it, so a paused voice has to be paused again afterwards.
            StartSound(_playhead.Clip, _playhead.Position);
            if (_playhead.Paused)
            {
                Raylib.PauseSound(_sound);
            }
        }
    }

    public bool IsPlaying => _playhead.IsPlaying;

    public void Play(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _playhead.Start(clip);
        StartSound(clip, 0f);
    }

    public void Stop()
    {
        _playhead.Stop();
        if (_hasSound)
        {
            // The sound stays loaded after a stop; the next StartSound, an unload of its clip or
            // Dispose releases it.
            Raylib.StopSound(_sound);
        }
    }

    public void Pause()
    {
        _playhead.Pause();
        if (_hasSound)
        {
            Raylib.PauseSound(_sound);
        }
    }

    public void Resume()
    {
        if (!_playhead.Paused)
        {
            return;
        }

        _playhead.Resume();
        Raylib.ResumeSound(_sound);
    }

    public void Update(float seconds)
    {
        if (!_playhead.IsPlaying || _playhead.Clip == null)
        {
            return;
        }

        _playhead.Advance(seconds, _pitch, _loop, holdAtEnd: true);
        // Raylib, not the playhead, decides when the clip has ended.
        if (Raylib.IsSoundPlaying(_sound))
        {
            return;
        }

        if (_loop)
        {
            _playhead.Start(_playhead.Clip);
            // Position 0 selects an alias of the whole clip, so a loop that was seeked into the
            // middle still restarts from the beginning.
            StartSound(_playhead.Clip, 0f);
        }
        else
        {
            _playhead.Stop();
        }
    }

    /// <summary>
    /// The backend calls this before it unloads the clip's sound, whose samples an alias here would
    /// still be using.
    /// </summary>
    public void ReleaseIfPlaying(AudioClip clip)
    {
        if (_playhead.Clip != clip)
        {
            return;
        }

        _playhead.Stop();
        ReleaseSound();
    }

    public void Dispose()
    {
        ReleaseSound();
        // Changes the backend's voice list, which is why the backend disposes its voices from a
        // copy.
        _backend.Remove(this);
    }

    private void StartSound(AudioClip clip, float position)
    {
        ReleaseSound();
        // For example, 1.5 s at 44100 Hz gives frame 66150; a position shorter than one frame
        // truncates to 0 and takes the alias path.
        var startFrame = (int)(position * clip.SampleRate);
        if (startFrame > 0)
        {
            _sound = RaylibAudioBackend.LoadSound(clip, startFrame);
            _soundIsAlias = false;
        }
        else
        {
            _sound = Raylib.LoadSoundAlias(_backend.GetSound(clip));
            _soundIsAlias = true;
        }

        _hasSound = true;
        // Volume and pitch belong to the loaded sound, so a new one needs them set again.
        Raylib.SetSoundVolume(_sound, _volume);
        Raylib.SetSoundPitch(_sound, MathF.Max(_pitch, 0.01f));
        Raylib.PlaySound(_sound);
    }

    private void ReleaseSound()
    {
        if (!_hasSound)
        {
            return;
        }

        Raylib.StopSound(_sound);
        if (_soundIsAlias)
        {
            Raylib.UnloadSoundAlias(_sound);
        }
        else
        {
            Raylib.UnloadSound(_sound);
        }

        // Makes a second release do nothing, so Dispose after ReleaseIfPlaying does not unload
        // twice.
        _hasSound = false;
    }
}
