namespace Game.Content.Sounds;

public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
}

/// <summary>
/// A small offline synthesiser for the game's effects: band-limited oscillators with pitch
/// sweeps, noise, a resonant filter with a moving cutoff, envelopes and a soft limiter. Runs once
/// when a clip is first loaded; mono at <see cref="SampleRate"/>.
/// </summary>
public sealed class Synth
{
    public const int SampleRate = 44100;

    private readonly Random _random;

    public Synth(float seconds, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        Samples = new float[(int)(seconds * SampleRate)];
        _random = new Random(seed);
    }

    public float[] Samples { get; }

    public float Duration => (float)Samples.Length / SampleRate;

    /// <summary>
    /// Adds an oscillator starting at <paramref name="start"/> seconds whose frequency and gain
    /// follow functions of the time since its start. <paramref name="duty"/> shapes the square.
    /// </summary>
    public void AddTone(float start, float seconds, Waveform waveform, Func<float, float> frequency, Func<float, float> envelope, float gain, float duty = 0.5f)
    {
        var first = ToIndex(start);
        var count = Math.Min(ToIndex(seconds), Samples.Length - first);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var increment = frequency(t) / SampleRate;
            Samples[first + i] += gain * envelope(t) * Release(i, count) * Oscillate(waveform, (float)phase, (float)increment, duty);
            phase += increment;
            phase -= Math.Floor(phase);
        }
    }

    /// <summary>Adds white noise through a low-pass whose cutoff (Hz) follows a function of time.</summary>
    public void AddNoise(float start, float seconds, Func<float, float> cutoff, Func<float, float> envelope, float gain)
    {
        var first = ToIndex(start);
        var count = Math.Min(ToIndex(seconds), Samples.Length - first);
        float low1 = 0f, low2 = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var a = OnePoleCoefficient(cutoff(t));
            var white = (float)((_random.NextDouble() * 2.0) - 1.0);
            low1 += a * (white - low1);
            low2 += a * (low1 - low2);
            Samples[first + i] += gain * envelope(t) * Release(i, count) * low2;
        }
    }

    /// <summary>A resonant low-pass over the whole buffer, cutoff (Hz) following a function of time.</summary>
    public void LowPass(Func<float, float> cutoff, float resonance)
    {
        // Chamberlin state-variable filter, run twice oversampled so high cutoffs stay stable.
        var damping = 2f * (1f - Math.Clamp(resonance, 0f, 0.95f));
        float low = 0f, band = 0f;
        for (var i = 0; i < Samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            var f = 2f * MathF.Sin(MathF.PI * MathF.Min(cutoff(t), SampleRate / 5f) / (2f * SampleRate));
            for (var pass = 0; pass < 2; pass++)
            {
                low += f * band;
                var high = Samples[i] - low - (damping * band);
                band += f * high;
            }

            Samples[i] = low;
        }
    }

    /// <summary>Removes DC, soft-limits with a tanh drive, normalises the peak to <paramref name="peak"/> and de-clicks both ends.</summary>
    public float[] Finish(float drive, float peak)
    {
        // Pulse waves of uneven duty carry a DC offset: a gentle high-pass at 20 Hz takes it out.
        var blocker = MathF.Exp(-2f * MathF.PI * 20f / SampleRate);
        float previousIn = 0f, previousOut = 0f;
        var max = 0f;
        for (var i = 0; i < Samples.Length; i++)
        {
            var input = Samples[i];
            previousOut = input - previousIn + (blocker * previousOut);
            previousIn = input;
            Samples[i] = MathF.Tanh(previousOut * drive);
            max = MathF.Max(max, MathF.Abs(Samples[i]));
        }

        var scale = max > 0f ? peak / max : 0f;
        var fadeIn = ToIndex(0.001f);
        var fadeOut = ToIndex(0.008f);
        for (var i = 0; i < Samples.Length; i++)
        {
            var edge = MathF.Min(1f, MathF.Min((float)i / fadeIn, (float)(Samples.Length - 1 - i) / fadeOut));
            Samples[i] *= scale * edge;
        }

        return Samples;
    }

    /// <summary>Linear rise over <paramref name="attack"/>, then exponential decay with time constant <paramref name="decay"/>.</summary>
    public static Func<float, float> Percussive(float attack, float decay) =>
        t => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>A frequency gliding exponentially from <paramref name="from"/> to <paramref name="to"/> Hz over <paramref name="seconds"/>.</summary>
    public static Func<float, float> Glide(float from, float to, float seconds) =>
        t => from * MathF.Pow(to / from, MathF.Min(t / seconds, 1f));

    private static float Oscillate(Waveform waveform, float phase, float increment, float duty)
    {
        switch (waveform)
        {
            case Waveform.Sine:
                return MathF.Sin(2f * MathF.PI * phase);
            case Waveform.Triangle:
                return 1f - (4f * MathF.Abs(phase - 0.5f));
            case Waveform.Saw:
                return (2f * phase) - 1f - PolyBlep(phase, increment);
            default:
                var square = phase < duty ? 1f : -1f;
                var shifted = phase - duty;
                shifted -= MathF.Floor(shifted);
                return square + PolyBlep(phase, increment) - PolyBlep(shifted, increment);
        }
    }

    // Smooths the jump of a saw or square edge over one sample on each side: no aliasing fizz.
    private static float PolyBlep(float phase, float increment)
    {
        if (phase < increment)
        {
            var x = phase / increment;
            return x + x - (x * x) - 1f;
        }

        if (phase > 1f - increment)
        {
            var x = (phase - 1f) / increment;
            return (x * x) + x + x + 1f;
        }

        return 0f;
    }

    // A voice cut off mid-wave clicks; the last few milliseconds ramp down instead.
    private static float Release(int index, int count) => MathF.Min(1f, (count - 1 - index) / (0.005f * SampleRate));

    private static float OnePoleCoefficient(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * MathF.Max(cutoff, 1f) / SampleRate);

    private static int ToIndex(float seconds) => (int)(seconds * SampleRate);
}
