namespace Engine.Audio;

/// <summary>
/// Sound data held in memory: interleaved 32-bit float PCM in [-1, 1]. Backends turn it into
/// their own playable form on first play and drop that form on <see cref="AudioSystem.UnloadClip"/>.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("Sample count must be a whole number of frames.", nameof(samples));
        }

        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame.</summary>
    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    public int FrameCount => Samples.Length / Channels;

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    public override string ToString() => $"AudioClip {Name} ({Length:0.###} s)";
}
