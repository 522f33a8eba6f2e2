using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Analytic two-bone IK: places the middle joint by the law of cosines in the plane of the
/// limb's current bend (or of the hint), then aims the lower bone at the goal. A goal out of
/// reach straightens the limb toward it.
/// </summary>
public static class TwoBoneIK
{
    private const float MinimumLength = 1e-5f;
    // Keeps the limb from locking exactly straight, where the bend plane is undefined.
    private const float ReachMargin = 1e-4f;

    public static void Solve(Transform upper, Transform middle, Transform end, Vector3 goal, float positionWeight, Vector3 hint, float hintWeight)
    {
        ArgumentNullException.ThrowIfNull(upper);
        ArgumentNullException.ThrowIfNull(middle);
        ArgumentNullException.ThrowIfNull(end);

        var a = upper.Position;
        var b = middle.Position;
        var c = end.Position;
        var target = Vector3.Lerp(c, goal, Mathf.Clamp01(positionWeight));
        var upperLength = Vector3.Distance(a, b);
        var lowerLength = Vector3.Distance(b, c);
        var toTarget = target - a;
        var distance = toTarget.Length();
        if (upperLength < MinimumLength || lowerLength < MinimumLength || distance < MinimumLength)
        {
            return;
        }

        var direction = toTarget / distance;
        var minimumReach = MathF.Abs(upperLength - lowerLength) + ReachMargin;
        var maximumReach = upperLength + lowerLength - ReachMargin;
        distance = maximumReach > minimumReach ? Mathf.Clamp(distance, minimumReach, maximumReach) : maximumReach;

        var cosUpper = Mathf.Clamp(((upperLength * upperLength) + (distance * distance) - (lowerLength * lowerLength)) / (2f * upperLength * distance), -1f, 1f);
        var sinUpper = MathF.Sqrt(1f - (cosUpper * cosUpper));
        var bend = BendDirection(a, b, c, direction, hint, Mathf.Clamp01(hintWeight));
        var newMiddle = a + (direction * (upperLength * cosUpper)) + (bend * (upperLength * sinUpper));

        upper.Rotation = QuaternionMath.FromToRotation(b - a, newMiddle - a) * upper.Rotation;
        var placedMiddle = middle.Position;
        middle.Rotation = QuaternionMath.FromToRotation(end.Position - placedMiddle, target - placedMiddle) * middle.Rotation;
    }

    /// <summary>Unit direction, perpendicular to the reach direction, toward which the middle joint bends.</summary>
    private static Vector3 BendDirection(Vector3 a, Vector3 b, Vector3 c, Vector3 direction, Vector3 hint, float hintWeight)
    {
        var current = Perpendicular(b - a, direction);
        if (current == Vector3.Zero)
        {
            // A straight limb: keep bending the way the lower bone points, else any side.
            current = Perpendicular(b - ((a + c) * 0.5f), direction);
        }

        if (hintWeight > 0f)
        {
            var toHint = Perpendicular(hint - a, direction);
            if (toHint != Vector3.Zero)
            {
                current = current == Vector3.Zero ? toHint : Vector3.Lerp(current, toHint, hintWeight).Normalized();
            }
        }

        if (current == Vector3.Zero)
        {
            current = Perpendicular(Vector3.UnitY, direction);
            if (current == Vector3.Zero)
            {
                current = Perpendicular(Vector3.UnitZ, direction);
            }
        }

        return current;
    }

    private static Vector3 Perpendicular(Vector3 v, Vector3 unitAxis) => (v - (unitAxis * Vector3.Dot(v, unitAxis))).Normalized();
}
