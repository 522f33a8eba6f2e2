using System.Numerics;

namespace Engine;

/// <summary>Uniformly distributed random points on and inside unit shapes, drawn from a caller-owned source.</summary>
public static class RandomGeometry
{
    /// <summary>A point uniformly distributed on the unit sphere's surface.</summary>
    public static Vector3 OnUnitSphere(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        // Archimedes: z uniform in [-1, 1] with a uniform azimuth is uniform on the sphere.
        float z = (float)(random.NextDouble() * 2.0 - 1.0);
        float azimuth = (float)(random.NextDouble() * 2.0 * Math.PI);
        float ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(ring * MathF.Cos(azimuth), ring * MathF.Sin(azimuth), z);
    }

    /// <summary>A point uniformly distributed in the unit ball (radius ≤ 1).</summary>
    public static Vector3 InsideUnitSphere(Random random)
    {
        Vector3 direction = OnUnitSphere(random);
        // Volume grows with r³, so the radius is the cube root of a uniform number.
        return direction * MathF.Cbrt((float)random.NextDouble());
    }

    /// <summary>A point uniformly distributed in the unit disc (radius ≤ 1).</summary>
    public static Vector2 InsideUnitCircle(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        float angle = (float)(random.NextDouble() * 2.0 * Math.PI);
        float radius = MathF.Sqrt((float)random.NextDouble());
        return new Vector2(radius * MathF.Cos(angle), radius * MathF.Sin(angle));
    }
}
