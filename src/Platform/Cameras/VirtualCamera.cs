using System.Numerics;

namespace Engine.Cameras;

/// <summary>
/// A candidate view. The enabled one with the highest <see cref="Priority"/> is live (ties: the one
/// enabled last) and the <see cref="CameraBrain"/> puts the main camera there. Placement: an
/// <see cref="OrbitalFollow"/> on the same object, else <see cref="Follow"/> plus <see cref="FollowOffset"/>
/// in world axes, else its own transform. Aim: at <see cref="LookAt"/> (a <see cref="TargetGroup"/> there is
/// framed so every member fits: by widening the field of view up to <see cref="MaximumFieldOfView"/>, then
/// by backing the camera away from the group along its aim), else its own rotation.
/// </summary>
public sealed class VirtualCamera : Component
{
    /// <summary>Read by the brain every frame, so a change takes effect (with a blend) on the next frame.</summary>
    public int Priority { get; set; } = 10;

    public Transform? Follow { get; set; }

    public Transform? LookAt { get; set; }

    public Vector3 FollowOffset { get; set; } = new(0f, 2f, -6f);

    public float FieldOfView { get; set; } = 60f;

    /// <summary>Space left around a framed group, as a fraction of its size.</summary>
    public float GroupFramingMargin { get; set; } = 0.15f;

    public float MinimumFieldOfView { get; set; } = 10f;

    public float MaximumFieldOfView { get; set; } = 90f;

    /// <summary>The order it was last enabled in (newer wins priority ties).</summary>
    internal long ActivationOrder { get; private set; }

    /// <summary>The view this camera asks for now, for a screen of <paramref name="aspect"/> (width / height).</summary>
    public CameraState ComputeState(float aspect, float deltaTime)
    {
        var position = PlacedPosition(deltaTime);
        var rotation = Transform.Rotation;
        var fieldOfView = FieldOfView;
        if (LookAt != null)
        {
            var group = LookAt.GameObject.GetComponent<TargetGroup>();
            var aim = group != null && group.HasTargets ? group.Center : LookAt.Position;
            var toAim = aim - position;
            if (toAim.LengthSquared() > 1e-8f)
            {
                rotation = QuaternionMath.LookRotation(toAim, Vector3.UnitY);
            }

            if (group != null && group.HasTargets)
            {
                var radius = group.BoundingRadius * (1f + GroupFramingMargin);
                var fitDistance = DistanceThatFits(radius, aspect);
                var distance = toAim.Length();
                if (distance < fitDistance)
                {
                    // Too close to hold the group even at the widest view: back off along the aim.
                    var back = distance > 1e-4f ? toAim / distance : Vector3.Transform(Vector3.UnitZ, rotation);
                    position = aim - back * fitDistance;
                    distance = fitDistance;
                }

                fieldOfView = FramingFieldOfView(radius, distance, aspect);
            }
        }

        return new CameraState(position, rotation, fieldOfView);
    }

    protected internal override void OnEnable()
    {
        ActivationOrder = CameraBrain.NextActivationOrder();
        World.GetOrAddSystem<CameraBrain>().Add(this);
    }

    protected internal override void OnDisable() => World.GetOrAddSystem<CameraBrain>().Remove(this);

    private Vector3 PlacedPosition(float deltaTime)
    {
        var orbital = GameObject.GetComponent<OrbitalFollow>();
        if (orbital is { Enabled: true } && Follow != null)
        {
            orbital.Advance(deltaTime);
            return orbital.PositionAround(Follow);
        }

        return Follow != null ? Follow.Position + FollowOffset : Transform.Position;
    }

    /// <summary>The vertical field of view that fits a sphere of <paramref name="radius"/> (margin included) on both axes.</summary>
    private float FramingFieldOfView(float radius, float distance, float aspect)
    {
        distance = MathF.Max(distance, radius * 1.01f);
        // Half-angle that holds the sphere; the horizontal limit narrows portrait screens.
        var halfAngle = MathF.Asin(Math.Clamp(radius / distance, 0f, 1f));
        var vertical = 2f * halfAngle;
        var fromHorizontal = 2f * MathF.Atan(MathF.Tan(halfAngle) / MathF.Max(aspect, 1e-3f));
        var fieldOfView = MathF.Max(vertical, fromHorizontal) * Mathf.Rad2Deg;
        return Math.Clamp(fieldOfView, MinimumFieldOfView, MaximumFieldOfView);
    }

    /// <summary>
    /// The nearest distance from which a sphere of <paramref name="radius"/> fits the widest view, by the
    /// vertical or the horizontal half-angle, whichever is narrower (the horizontal one on portrait screens).
    /// </summary>
    private float DistanceThatFits(float radius, float aspect)
    {
        var verticalHalf = 0.5f * MaximumFieldOfView * Mathf.Deg2Rad;
        var horizontalHalf = MathF.Atan(MathF.Tan(verticalHalf) * MathF.Max(aspect, 1e-3f));
        return radius / MathF.Sin(MathF.Min(verticalHalf, horizontalHalf));
    }
}
