using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The shape of a 360° radial fill over a rectangle: a fan from the centre, starting at the top and
/// sweeping clockwise (or counter-clockwise) through <c>amount</c> of a full turn, bounded by the rectangle.
/// </summary>
public static class RadialFill
{
    /// <summary>Enough room for any fan: the centre, start and end points, and four corners.</summary>
    public const int MaximumPoints = 7;

    /// <summary>
    /// Writes the fan's points (the centre first, then the rim in sweep order) into <paramref name="points"/>
    /// and returns how many; 0 when nothing is filled.
    /// </summary>
    public static int Build(Vector2 min, Vector2 size, float amount, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < MaximumPoints)
        {
            throw new ArgumentException($"Needs room for {MaximumPoints} points.", nameof(points));
        }

        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || size.X <= 0f || size.Y <= 0f)
        {
            return 0;
        }

        var center = min + size * 0.5f;
        var half = size * 0.5f;
        var count = 0;
        points[count++] = center;
        // Angles measured from the top, growing in the sweep direction; corners sit at fixed angles.
        var sweep = amount * MathF.Tau;
        points[count++] = RimPoint(center, half, 0f, clockwise);
        for (var corner = 0; corner < 4; corner++)
        {
            var cornerAngle = CornerAngle(half, corner);
            if (cornerAngle < sweep)
            {
                points[count++] = RimPoint(center, half, cornerAngle, clockwise);
            }
        }

        points[count++] = RimPoint(center, half, sweep, clockwise);
        return count;
    }

    /// <summary>The angle from the top at which the sweep meets corner k (top-right, bottom-right, bottom-left, top-left when clockwise).</summary>
    private static float CornerAngle(Vector2 half, int corner)
    {
        var toCorner = MathF.Atan2(half.X, half.Y);
        return corner switch
        {
            0 => toCorner,
            1 => MathF.PI - toCorner,
            2 => MathF.PI + toCorner,
            _ => MathF.Tau - toCorner,
        };
    }

    /// <summary>Where the ray at <paramref name="angle"/> from the top leaves the rectangle.</summary>
    private static Vector2 RimPoint(Vector2 center, Vector2 half, float angle, bool clockwise)
    {
        var direction = new Vector2(MathF.Sin(angle) * (clockwise ? 1f : -1f), MathF.Cos(angle));
        var scaleX = MathF.Abs(direction.X) > 1e-6f ? half.X / MathF.Abs(direction.X) : float.PositiveInfinity;
        var scaleY = MathF.Abs(direction.Y) > 1e-6f ? half.Y / MathF.Abs(direction.Y) : float.PositiveInfinity;
        return center + direction * MathF.Min(scaleX, scaleY);
    }
}
