/*
 * Copies vectors and quaternions component by component between the engine's math types and the
 * physics library's, and rejects NaN or infinite query arguments with an exception before they
 * reach the collision tree.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Conversions between System.Numerics and Jitter2's math types (same layout, same Hamilton convention).</summary>
internal static class PhysicsConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Passes W last and does not normalize, so a non-unit rotation stays non-unit.
    /// </summary>
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// One NaN or infinite component fails the whole vector; zero passes.
    /// </summary>
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// The caller passes its own parameter's name, which the exception reports as the culprit.
    /// </summary>
    public static void ThrowIfNotFinite(Vector3 value, string name)
    {
        if (!IsFinite(value))
        {
            throw new ArgumentException($"Vector must be finite, was {value}.", name);
        }
    }

    public static void ThrowIfNotFinite(float value, string name)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentException($"Value must be finite, was {value}.", name);
        }
    }
}
