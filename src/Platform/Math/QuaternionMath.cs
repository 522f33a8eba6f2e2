using System.Numerics;

namespace Engine;

/// <summary>
/// Rotation helpers in degrees. A product a * b (System.Numerics, Hamilton) applies b first, then a.
/// Euler angles apply Z, then X, then Y, so yaw (Y) is the outermost "heading" angle.
/// </summary>
public static class QuaternionMath
{
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        Vector3 unitAxis = axis.Normalized();
        if (unitAxis == Vector3.Zero)
            return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(unitAxis, degrees * Mathf.Deg2Rad);
    }

    /// <summary>Rotation by z about Z, then x about X, then y about Y (degrees).</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        AngleAxis(y, Vector3.UnitY) * AngleAxis(x, Vector3.UnitX) * AngleAxis(z, Vector3.UnitZ);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>The inverse of <see cref="Euler(float,float,float)"/>; each angle in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Normalize(q);
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Rotation matrix entries (column-vector convention) needed for the Y·X·Z decomposition.
        double m12 = 2 * (y * z - w * x);
        double m02 = 2 * (x * z + w * y);
        double m22 = 1 - 2 * (x * x + y * y);
        double m10 = 2 * (x * y + w * z);
        double m11 = 1 - 2 * (x * x + z * z);
        double m00 = 1 - 2 * (y * y + z * z);
        double m20 = 2 * (x * z - w * y);

        double sinX = Math.Clamp(-m12, -1.0, 1.0);
        double pitch = Math.Asin(sinX);
        double yaw, roll;
        if (Math.Abs(sinX) < 0.9999995)
        {
            yaw = Math.Atan2(m02, m22);
            roll = Math.Atan2(m10, m11);
        }
        else
        {
            // Gimbal lock: Y and Z turn about the same axis; put all of it into Y.
            yaw = Math.Atan2(-m20, m00);
            roll = 0;
        }
        return new Vector3(WrapDegrees(pitch), WrapDegrees(yaw), WrapDegrees(roll));
    }

    /// <summary>
    /// Rotation taking +Z to forward and +Y as close to up as possible. Zero forward gives identity;
    /// forward parallel to up falls back to the shortest rotation from +Z to forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 zAxis = forward.Normalized();
        if (zAxis == Vector3.Zero)
            return Quaternion.Identity;
        Vector3 xAxis = Vector3.Cross(up, zAxis).Normalized();
        if (xAxis == Vector3.Zero)
            return FromToRotation(Vector3.UnitZ, zAxis);
        Vector3 yAxis = Vector3.Cross(zAxis, xAxis);
        return FromBasis(xAxis, yAxis, zAxis);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Shortest rotation turning direction from into direction to; opposite vectors turn 180° about a perpendicular axis.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = from.Normalized();
        Vector3 b = to.Normalized();
        if (a == Vector3.Zero || b == Vector3.Zero)
            return Quaternion.Identity;
        float dot = Vector3.Dot(a, b);
        if (dot >= 1f - 1e-6f)
            return Quaternion.Identity;
        if (dot <= -1f + 1e-6f)
        {
            Vector3 axis = Vector3.Cross(a, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(a, Vector3.UnitY);
            return AngleAxis(180f, axis);
        }
        Vector3 cross = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    /// <summary>Spherical interpolation along the shortest path with t clamped to [0,1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t) =>
        Normalize(Quaternion.Slerp(a, b, t));

    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);

    /// <summary>Angle in degrees between two rotations, in [0, 180].</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 1f - 1e-6f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    /// <summary>Turns from toward to by at most maxDegrees; a negative step turns away.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle == 0f || maxDegrees >= angle)
            return to;
        return SlerpUnclamped(from, to, maxDegrees / angle);
    }

    /// <summary>Unit quaternion; a (nearly) zero quaternion becomes identity rather than NaN.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        float length = q.Length();
        return length < 1e-12f ? Quaternion.Identity : q * (1f / length);
    }

    private static Quaternion FromBasis(Vector3 xAxis, Vector3 yAxis, Vector3 zAxis)
    {
        // The columns of the rotation matrix are the images of the unit axes.
        float m00 = xAxis.X, m01 = yAxis.X, m02 = zAxis.X;
        float m10 = xAxis.Y, m11 = yAxis.Y, m12 = zAxis.Y;
        float m20 = xAxis.Z, m21 = yAxis.Z, m22 = zAxis.Z;
        float trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Normalize(q);
    }

    private static float WrapDegrees(double radians)
    {
        float degrees = (float)(radians * (180.0 / Math.PI));
        degrees = Mathf.Repeat(degrees, 360f);
        return degrees >= 360f ? 0f : degrees;
    }
}
