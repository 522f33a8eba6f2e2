/*
 * Models a capsule as a world-space segment between two cap centres plus a radius. SegmentEnds
 * places that segment from the transform, and both the bounds and the closest point are measured
 * from it. WorldRadius and WorldSegmentLength apply the scale and also feed the volume and the
 * Jitter2 shape, so a change to either affects all four. Setters only store values and mark the
 * body's shapes dirty.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// A capsule around <see cref="Collider.Center"/> along <see cref="Direction"/>; <see cref="Height"/>
/// is the full length including both caps (never less than the diameter).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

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

    /// <summary>
    /// Stored as given, even when shorter than the diameter; the limit is applied in
    /// WorldSegmentLength, so the order in which radius and height are set does not matter.
    /// </summary>
    public float Height
    {
        get => _height;
        set
        {
            PhysicsConvert.ThrowIfNotFinite(value, nameof(value));
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _height = value;
            MarkGeometryChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            // An undefined value cast to the enum would be scaled as Z by the fallback switch arms
            // here, yet oriented as Y by PrimitiveRotation.
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown capsule direction.");
            }

            _direction = value;
            MarkGeometryChanged();
        }
    }

    /// <summary>
    /// The cross-section stays round under uneven scale by taking the larger of the two scales
    /// across the axis: radius 0.5 along Y with scale (1, 2, 3) gives 1.5.
    /// </summary>
    public float WorldRadius
    {
        get
        {
            var scale = AbsoluteScale;
            return _direction switch
            {
                CapsuleDirection.X => _radius * MathF.Max(scale.Y, scale.Z),
                CapsuleDirection.Y => _radius * MathF.Max(scale.X, scale.Z),
                _ => _radius * MathF.Max(scale.X, scale.Y),
            };
        }
    }

    /// <summary>Length of the segment between the cap centres, in world units.</summary>
    public float WorldSegmentLength
    {
        get
        {
            var scale = AbsoluteScale;
            var axisScale = _direction switch
            {
                CapsuleDirection.X => scale.X,
                CapsuleDirection.Y => scale.Y,
                _ => scale.Z,
            };
            // Height 2 and radius 0.5 at scale 1 leave a segment of 1. At scale (3, 1, 3) the
            // result would be 2 - 3 = -1, so it becomes 0 and the capsule turns into a sphere.
            return MathF.Max(0f, _height * axisScale - 2f * WorldRadius);
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var (a, b) = SegmentEnds();
            var radius = new Vector3(WorldRadius);
            return Bounds.FromMinMax(Vector3.Min(a, b) - radius, Vector3.Max(a, b) + radius);
        }
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var (a, b) = SegmentEnds();
        var segment = b - a;
        var lengthSquared = segment.LengthSquared();
        // Projects the point onto the segment as a fraction from a to b, held within the ends. A
        // segment of almost no length uses a, avoiding a division by zero.
        var t = lengthSquared < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(point - a, segment) / lengthSquared, 0f, 1f);
        var onAxis = a + segment * t;
        var offset = point - onAxis;
        var radius = WorldRadius;
        // Normalize never sees a zero offset here, since this branch needs a length greater than
        // the radius.
        return offset.LengthSquared() <= radius * radius ? point : onAxis + Vector3.Normalize(offset) * radius;
    }

    internal override float Volume
    {
        get
        {
            var radius = WorldRadius;
            // Cylinder plus the two caps as one full sphere, with πr² factored out.
            return MathF.PI * radius * radius * (WorldSegmentLength + 4f / 3f * radius);
        }
    }

    /// <summary>Jitter2's capsule runs along Y; turn it onto the chosen axis.</summary>
    internal override Quaternion PrimitiveRotation => _direction switch
    {
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape BuildShape(Vector3 position, Quaternion rotation)
    {
        // Only the radius has a floor; a zero segment length is passed on as it is.
        var radius = MathF.Max(WorldRadius, PhysicsWorld.MinimumExtent);
        var length = WorldSegmentLength;
        return IsAtOrigin(position, rotation)
            ? new CapsuleColliderShape(this, radius, length)
            : Offset(new CapsuleShape(radius, length), position, rotation);
    }

    private (Vector3 A, Vector3 B) SegmentEnds()
    {
        // The right-hand quaternion acts first: Y is turned onto the chosen axis, then into the
        // world. For X this points along negative X, which swaps the ends but leaves the segment
        // the same.
        var axis = Vector3.Transform(Vector3.UnitY, Transform.Rotation * PrimitiveRotation);
        var half = axis * (WorldSegmentLength * 0.5f);
        var center = WorldCenter;
        return (center - half, center + half);
    }
}
