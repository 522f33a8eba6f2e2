using System.Numerics;

namespace Engine.Cameras;

/// <summary>The horizontal axis of an orbit: the heading in degrees and an input that turns it.</summary>
public sealed class OrbitAxis
{
    /// <summary>Heading about world up, degrees.</summary>
    public float Value { get; set; }

    /// <summary>-1..1 from the player or a script; turns the heading at <see cref="MaximumSpeed"/> degrees per second.</summary>
    public float InputValue { get; set; }

    public float MaximumSpeed { get; set; } = 90f;
}

/// <summary>Places its virtual camera around the follow target: the follow offset, then turned by the heading.</summary>
public sealed class OrbitalFollow : Component
{
    public OrbitAxis HorizontalAxis { get; } = new();

    /// <summary>Offset from the target before the heading turns it (e.g. behind and above).</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 3f, -8f);

    public Vector3 PositionAround(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, HorizontalAxis.Value * Mathf.Deg2Rad);
        return target.Position + Vector3.Transform(FollowOffset, heading);
    }

    internal void Advance(float deltaTime)
    {
        var input = Math.Clamp(HorizontalAxis.InputValue, -1f, 1f);
        HorizontalAxis.Value = Mathf.Repeat(HorizontalAxis.Value + input * HorizontalAxis.MaximumSpeed * deltaTime, 360f);
    }
}
