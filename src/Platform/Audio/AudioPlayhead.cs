namespace Engine.Audio;

/// <summary>
/// The play position of one voice, advanced by the frame clock. The null backend plays by it
/// alone; a device backend uses it for the position its device does not report.
/// </summary>
public sealed class AudioPlayhead
{
    public AudioClip? Clip { get; private set; }

    /// <summary>Seconds into <see cref="Clip"/>.</summary>
    public float Position { get; private set; }

    public bool Started { get; private set; }

    public bool Paused { get; private set; }

    public bool IsPlaying => Started && !Paused;

    public void Start(AudioClip clip, float position = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Clip = clip;
        Started = true;
        Paused = false;
        Position = ClampToClip(position);
    }

    /// <summary>Ends playback; the position returns to the start, as after a clip's natural end.</summary>
    public void Stop()
    {
        Started = false;
        Paused = false;
        Position = 0f;
    }

    public void Pause()
    {
        if (Started)
        {
            Paused = true;
        }
    }

    public void Resume() => Paused = false;

    public void Seek(float position) => Position = ClampToClip(position);

    /// <summary>
    /// Moves the position by <paramref name="seconds"/> × <paramref name="pitch"/>. A looping clip
    /// wraps; a one-shot ends (and stops) at its length unless <paramref name="holdAtEnd"/> leaves
    /// the end to a device that reports it itself.
    /// </summary>
    public void Advance(float seconds, float pitch, bool loop, bool holdAtEnd = false)
    {
        if (!IsPlaying || Clip == null)
        {
            return;
        }

        var length = Clip.Length;
        Position += seconds * MathF.Max(pitch, 0f);
        if (Position < length)
        {
            return;
        }

        if (loop && length > 0f)
        {
            Position %= length;
        }
        else if (holdAtEnd)
        {
            Position = length;
        }
        else
        {
            Stop();
        }
    }

    private float ClampToClip(float position)
    {
        if (!float.IsFinite(position) || position < 0f)
        {
            return 0f;
        }

        return Clip == null ? 0f : MathF.Min(position, Clip.Length);
    }
}
