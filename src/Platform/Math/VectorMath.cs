using System.Numerics;

namespace Engine;

/// <summary>Vector helpers with game-engine semantics; usable as static calls or extension methods.</summary>
public static class VectorMath
{
    /// <summary>Vectors at or below this length normalise to zero instead of blowing up.</summary>
    public const float NormalizeThreshold = 1e-5f;

    public static Vector3 Normalized(this Vector3 v)
    {
        float length = v.Length();
        return length > NormalizeThreshold ? v / length : Vector3.Zero;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 delta = target - current;
        float sqrDistance = delta.LengthSquared();
        if (sqrDistance == 0f || (maxDistanceDelta >= 0f && sqrDistance <= maxDistanceDelta * maxDistanceDelta))
            return target;
        return current + delta / MathF.Sqrt(sqrDistance) * maxDistanceDelta;
    }

    public static Vector3 ClampMagnitude(this Vector3 v, float maxLength)
    {
        float sqrLength = v.LengthSquared();
        if (sqrLength <= maxLength * maxLength)
            return v;
        return v / MathF.Sqrt(sqrLength) * maxLength;
    }

    /// <summary>Component of v along onNormal; zero when onNormal is (nearly) zero.</summary>
    public static Vector3 Project(this Vector3 v, Vector3 onNormal)
    {
        float sqrLength = onNormal.LengthSquared();
        if (sqrLength < 1e-12f)
            return Vector3.Zero;
        return onNormal * (Vector3.Dot(v, onNormal) / sqrLength);
    }

    /// <summary>v with its component along planeNormal removed; v itself when the normal is (nearly) zero.</summary>
    public static Vector3 ProjectOnPlane(this Vector3 v, Vector3 planeNormal)
    {
        float sqrLength = planeNormal.LengthSquared();
        if (sqrLength < 1e-12f)
            return v;
        return v - planeNormal * (Vector3.Dot(v, planeNormal) / sqrLength);
    }

    /// <summary>Unsigned angle between two vectors in degrees, in [0, 180]; 0 if either is (nearly) zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
            return 0f;
        float cos = Mathf.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos) * Mathf.Rad2Deg;
    }

    /// <summary>Angle in degrees, positive when the turn from→to is a positive rotation about axis.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis) =>
        Angle(from, to) * Mathf.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));

    /// <summary>Lerp with t clamped to [0,1] (System.Numerics' Vector3.Lerp extrapolates).</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));
}
