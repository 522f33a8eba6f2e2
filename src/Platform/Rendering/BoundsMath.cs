/*
 * Fits a new axis-aligned box around a transformed one from its centre and extents alone, without
 * visiting the eight corners.
 */
using System.Numerics;

namespace Engine.Rendering;

internal static class BoundsMath
{
    /// <summary>The axis-aligned box holding <paramref name="bounds"/> after the affine <paramref name="matrix"/>.</summary>
    public static Bounds Transform(Bounds bounds, Matrix4x4 matrix)
    {
        var center = Vector3.Transform(bounds.Center, matrix);
        var e = bounds.Extents;
        // Absolute values keep negative matrix terms from shrinking the box: a 90-degree turn
        // about Z takes extents (1, 2, 3) to (2, 1, 3).
        var extents = new Vector3(
            MathF.Abs(matrix.M11) * e.X + MathF.Abs(matrix.M21) * e.Y + MathF.Abs(matrix.M31) * e.Z,
            MathF.Abs(matrix.M12) * e.X + MathF.Abs(matrix.M22) * e.Y + MathF.Abs(matrix.M32) * e.Z,
            MathF.Abs(matrix.M13) * e.X + MathF.Abs(matrix.M23) * e.Y + MathF.Abs(matrix.M33) * e.Z);
        return new Bounds(center, extents * 2f);
    }
}
