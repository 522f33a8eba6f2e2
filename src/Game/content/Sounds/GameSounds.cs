using Engine;
using Engine.Audio;
using Game.Constants;

namespace Game.Content.Sounds;

/// <summary>
/// The game's sound effects, synthesised on first load and registered under <see cref="RootPath"/>
/// (the sound manager's asset root) by the names the sound data and the game controller use.
/// </summary>
public static class GameSounds
{
    public const string RootPath = "Sounds";
    public const string LaserBoom = "LaserBoom";
    public const string LaserFun = "LaserFun";
    public const string LaserSmall = "LaserSmall";
    public const string LaserShoot = "LaserShoot";
    public const string LevelComplete = "level_complete";

    public static IReadOnlyList<string> Names { get; } = new[] { LaserBoom, LaserFun, LaserSmall, LaserShoot, LevelComplete };

    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        foreach (var name in Names)
        {
            resources.RegisterLazy(RootPath + "/" + name, () => Create(name));
        }
    }

    /// <summary>The wrapper's effect list: each key with its clip from <paramref name="resources"/>.</summary>
    public static List<SoundData> CreateSoundData(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        return new List<SoundData>
        {
            Entry(resources, SoundNames.LaserBoom, LaserBoom),
            Entry(resources, SoundNames.LaserFun, LaserFun),
            Entry(resources, SoundNames.LaserSmall, LaserSmall),
            Entry(resources, SoundNames.LaserShoot, LaserShoot),
        };
    }

    public static AudioClip Create(string name)
    {
        var samples = name switch
        {
            LaserBoom => SynthesizeLaserBoom(),
            LaserFun => SynthesizeLaserFun(),
            LaserSmall => SynthesizeLaserSmall(),
            LaserShoot => SynthesizeLaserShoot(),
            LevelComplete => SynthesizeLevelComplete(),
            _ => throw new ArgumentException("Unknown sound " + name, nameof(name)),
        };
        return new AudioClip(name, samples, Synth.SampleRate);
    }

    private static SoundData Entry(ResourceRegistry resources, SoundNames key, string name) => new()
    {
        SoundNameKey = key,
        AudioClip = resources.Load<AudioClip>(RootPath + "/" + name),
    };

    /// <summary>The fight starts: a charged zap diving into a deep sub-bass impact with a noise blast.</summary>
    private static float[] SynthesizeLaserBoom()
    {
        var synth = new Synth(1.1f, seed: 11);
        synth.AddTone(0f, 0.3f, Waveform.Saw, Synth.Glide(2400f, 180f, 0.28f), Synth.Percussive(0.002f, 0.09f), 0.35f);
        synth.AddTone(0f, 0.3f, Waveform.Saw, Synth.Glide(2450f, 183f, 0.28f), Synth.Percussive(0.002f, 0.09f), 0.25f);
        synth.AddTone(0.02f, 1.08f, Waveform.Sine, Synth.Glide(150f, 38f, 0.5f), Synth.Percussive(0.004f, 0.26f), 1.0f);
        synth.AddTone(0.02f, 0.6f, Waveform.Triangle, Synth.Glide(300f, 76f, 0.4f), Synth.Percussive(0.003f, 0.12f), 0.3f);
        synth.AddNoise(0.02f, 0.9f, Synth.Glide(7000f, 150f, 0.6f), Synth.Percussive(0.002f, 0.16f), 0.9f);
        synth.LowPass(Synth.Glide(14000f, 1800f, 0.8f), 0.2f);
        return synth.Finish(drive: 1.8f, peak: 0.89f);
    }

    /// <summary>A hit: a bouncy rising chirp with a quick wobble, bright and playful.</summary>
    private static float[] SynthesizeLaserFun()
    {
        var synth = new Synth(0.3f, seed: 23);
        Func<float, float> chirp = t => Synth.Glide(420f, 1500f, 0.16f)(t) * (1f + (0.06f * MathF.Sin(2f * MathF.PI * 28f * t)));
        synth.AddTone(0f, 0.28f, Waveform.Square, chirp, Synth.Percussive(0.004f, 0.07f), 0.45f, duty: 0.3f);
        synth.AddTone(0f, 0.28f, Waveform.Sine, t => chirp(t) * 0.5f, Synth.Percussive(0.004f, 0.08f), 0.6f);
        synth.AddNoise(0f, 0.03f, _ => 5000f, Synth.Percussive(0.001f, 0.008f), 0.5f);
        synth.LowPass(Synth.Glide(9000f, 2500f, 0.25f), 0.45f);
        return synth.Finish(drive: 1.4f, peak: 0.8f);
    }

    /// <summary>A hit: a tight, bright zap with a crack on its front.</summary>
    private static float[] SynthesizeLaserSmall()
    {
        var synth = new Synth(0.16f, seed: 37);
        synth.AddTone(0f, 0.15f, Waveform.Saw, Synth.Glide(2600f, 700f, 0.1f), Synth.Percussive(0.001f, 0.035f), 0.5f);
        synth.AddTone(0f, 0.15f, Waveform.Sine, Synth.Glide(1300f, 350f, 0.1f), Synth.Percussive(0.001f, 0.045f), 0.6f);
        synth.AddNoise(0f, 0.05f, Synth.Glide(9000f, 2000f, 0.04f), Synth.Percussive(0.0005f, 0.01f), 0.8f);
        synth.LowPass(Synth.Glide(12000f, 3000f, 0.12f), 0.35f);
        return synth.Finish(drive: 1.6f, peak: 0.8f);
    }

    /// <summary>An enemy fires: the classic falling "pew" with a resonant sweep and a short tail.</summary>
    private static float[] SynthesizeLaserShoot()
    {
        var synth = new Synth(0.26f, seed: 41);
        synth.AddTone(0f, 0.25f, Waveform.Square, Synth.Glide(1500f, 260f, 0.18f), Synth.Percussive(0.002f, 0.06f), 0.45f, duty: 0.4f);
        synth.AddTone(0f, 0.25f, Waveform.Saw, Synth.Glide(1515f, 262f, 0.18f), Synth.Percussive(0.002f, 0.05f), 0.3f);
        synth.AddNoise(0f, 0.04f, _ => 6000f, Synth.Percussive(0.0005f, 0.012f), 0.4f);
        synth.LowPass(Synth.Glide(8000f, 900f, 0.2f), 0.6f);
        return synth.Finish(drive: 1.5f, peak: 0.8f);
    }

    /// <summary>The level is cleared: a quick rising major arpeggio landing on a shimmering chord.</summary>
    private static float[] SynthesizeLevelComplete()
    {
        var synth = new Synth(1.9f, seed: 53);
        float[] arpeggio = { 523.25f, 659.25f, 783.99f };
        const float step = 0.085f;
        for (var i = 0; i < arpeggio.Length; i++)
        {
            AddNote(synth, i * step, 0.3f, arpeggio[i], 0.11f, 0.5f);
        }

        // The final chord: C6 over C5, E5, G5, ringing out.
        var chordStart = arpeggio.Length * step;
        float[] chord = { 523.25f, 659.25f, 783.99f, 1046.5f };
        foreach (var frequency in chord)
        {
            AddNote(synth, chordStart, 1.9f - chordStart, frequency, 0.38f, 0.32f);
        }

        synth.AddTone(chordStart, 1.1f, Waveform.Sine, _ => 2093f, Synth.Percussive(0.01f, 0.25f), 0.08f);
        synth.AddNoise(chordStart, 0.06f, _ => 8000f, Synth.Percussive(0.001f, 0.015f), 0.15f);
        synth.LowPass(_ => 7000f, 0.1f);
        return synth.Finish(drive: 1.2f, peak: 0.85f);
    }

    // A bright note: a slightly detuned pulse pair for width over a sine body, with vibrato.
    private static void AddNote(Synth synth, float start, float seconds, float frequency, float decay, float gain)
    {
        Func<float, float> vibrato = t => frequency * (1f + (0.004f * MathF.Sin(2f * MathF.PI * 5.5f * t) * MathF.Min(t / 0.2f, 1f)));
        var envelope = Synth.Percussive(0.004f, decay);
        synth.AddTone(start, seconds, Waveform.Square, vibrato, envelope, gain * 0.35f, duty: 0.25f);
        synth.AddTone(start, seconds, Waveform.Square, t => vibrato(t) * 1.004f, envelope, gain * 0.25f, duty: 0.25f);
        synth.AddTone(start, seconds, Waveform.Sine, vibrato, envelope, gain * 0.6f);
    }
}
