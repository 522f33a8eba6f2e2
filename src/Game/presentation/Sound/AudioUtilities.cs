using System.Collections;
using Engine;
using Engine.Audio;

namespace Utilities;

public static class AudioUtilities
{
    /// <summary>
    /// A routine lowering <paramref name="source"/>'s volume to 0 over about
    /// <paramref name="duration"/> seconds of frames, then pausing it.
    /// </summary>
    public static IEnumerator FadeOut(AudioSource source, float duration, Func<float, float, float, float> interpolate)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(interpolate);
        var startVolume = source.Volume;
        var frameDuration = source.World.Time.DeltaTime;
        var steps = frameDuration > 0f && duration > 0f ? (int)MathF.Floor(duration / frameDuration) : 0;
        for (var k = 1; k - 1 <= steps; k++)
        {
            // With no whole frame to fade over, the single step goes straight to the end.
            var t = steps > 0 ? (float)k / steps : 1f;
            source.Volume = interpolate(startVolume, 0f, t);
            yield return null;
        }

        source.Volume = 0f;
        source.Pause();
    }
}
