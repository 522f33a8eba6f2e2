using System.Numerics;

namespace Engine.Cameras;

/// <summary>
/// Shakes the live view: each impulse adds a displacement along <see cref="Direction"/> (scaled by
/// its force) that oscillates at <see cref="Frequency"/> and fades out over <see cref="Duration"/>.
/// </summary>
public sealed class ImpulseSource : Component
{
    public Vector3 Direction { get; set; } = new(0.3f, 1f, 0f);

    public float Amplitude { get; set; } = 0.25f;

    public float Frequency { get; set; } = 18f;

    public float Duration { get; set; } = 0.35f;

    public void GenerateImpulse(float force = 1f) => World.GetOrAddSystem<CameraBrain>().AddImpulse(this, force);

    /// <summary>The shake's displacement <paramref name="age"/> seconds after an impulse of <paramref name="force"/>; zero once over.</summary>
    public Vector3 Displacement(float age, float force)
    {
        if (age < 0f || age >= Duration || Duration <= 0f)
        {
            return Vector3.Zero;
        }

        var fade = 1f - age / Duration;
        return Direction * (Amplitude * force * fade * fade * MathF.Sin(age * Frequency * MathF.Tau));
    }
}
