/*
 * Stores one unscaled radius and derives the world radius from it on each read, so the bounds,
 * closest point, volume and Jitter2 shape are all computed from the same scaled value.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere around <see cref="Collider.Center"/>; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            PhysicsConvert.ThrowIfNotFinite(value, nameof(value));
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _radius = value;
            MarkGeometryChanged();
        }
    }

    public float WorldRadius
    {
        get
        {
            var scale = AbsoluteScale;
            // Radius 0.5 under scale (1, 3, 2) gives 1.5.
            return _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        }
    }

    public override Bounds Bounds => new(WorldCenter, new Vector3(WorldRadius * 2f));

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var center = WorldCenter;
        var offset = point - center;
        var radius = WorldRadius;
        // A point at the centre counts as inside even when the radius is 0, so a zero offset never
        // reaches Normalize, which would give NaN.
        return offset.LengthSquared() <= radius * radius ? point : center + Vector3.Normalize(offset) * radius;
    }

    internal override float Volume
    {
        get
        {
            var radius = WorldRadius;
            return 4f / 3f * MathF.PI * radius * radius * radius;
        }
    }

    internal override RigidBodyShape BuildShape(Vector3 position, Quaternion rotation)
    {
        // The setter accepts 0, so the shape's radius is raised to the minimum here; Volume and
        // Bounds keep the unraised one.
        var radius = MathF.Max(WorldRadius, PhysicsWorld.MinimumExtent);
        // Turning a sphere changes nothing, so the origin test gets identity instead of the
        // rotation.
        return IsAtOrigin(position, Quaternion.Identity) ? new SphereColliderShape(this, radius) : Offset(new SphereShape(radius), position, rotation);
    }

    protected internal override Quaternion ShapeRotation(Quaternion rotation) => Quaternion.Identity;
}
