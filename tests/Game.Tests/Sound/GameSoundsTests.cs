/*
 * Checks that the synthesised clips stay within set bounds for length, peak, loudness, offset and
 * end levels, and that creating a clip twice gives equal samples.
 */
using Game.Content.Sounds;

namespace Game.Tests.Sound;

public sealed class GameSoundsTests
{
    [Theory]
    [InlineData(GameSounds.LaserBoom, 0.6f, 1.5f)]
    [InlineData(GameSounds.LaserFun, 0.1f, 0.5f)]
    [InlineData(GameSounds.LaserSmall, 0.08f, 0.3f)]
    [InlineData(GameSounds.LaserShoot, 0.1f, 0.4f)]
    [InlineData(GameSounds.LevelComplete, 1f, 2.5f)]
    public void Clips_are_short_loud_unclipped_and_end_quietly(string name, float minSeconds, float maxSeconds)
    {
        var clip = GameSounds.Create(name);
        var samples = clip.Samples;

        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.All(samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 0.9f));
        // The root of the mean square measures loudness over the whole clip, so one high peak in
        // near silence does not pass.
        var rms = MathF.Sqrt(samples.Average(s => s * s));
        Assert.True(rms > 0.1f, $"RMS {rms}");
        var mean = samples.Average();
        // A mean near zero shows that the wave is not shifted to one side.
        Assert.InRange(mean, -0.02f, 0.02f);
        Assert.True(MathF.Abs(samples[^1]) < 0.001f && MathF.Abs(samples[0]) < 0.001f, "ends must not click");
    }

    [Fact]
    public void Synthesis_is_deterministic()
    {
        // Two separate calls are compared sample by sample, so any noise in the clip must be
        // repeatable.
        Assert.Equal(GameSounds.Create(GameSounds.LaserBoom).Samples, GameSounds.Create(GameSounds.LaserBoom).Samples);
    }
}
