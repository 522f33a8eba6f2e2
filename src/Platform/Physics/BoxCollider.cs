/*
 * Answers world-space queries for a box and builds its Jitter2 shape, from one stored local size
 * combined with the transform's current scale and pose. Half extents are worked out afresh on each
 * read, so bounds and closest point follow the transform without any notification. A new size
 * reaches the simulation differently: the setter marks the body's shapes dirty, and BuildShape
 * reads the size when called.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            PhysicsConvert.ThrowIfNotFinite(value, nameof(value));
            // Zero is allowed and gives a flat box; a negative side would invert the minimum and
            // maximum that ClosestPoint clamps between.
            if (value.X < 0 || value.Y < 0 || value.Z < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Box size must not be negative.");
            }

            _size = value;
            MarkGeometryChanged();
        }
    }

    /// <summary>Half the box in world units (scale applied).</summary>
    public Vector3 WorldHalfExtents => _size * AbsoluteScale * 0.5f;

    public override Bounds Bounds
    {
        get
        {
            var half = WorldHalfExtents;
            var rotation = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
            // The matrix rows are the box's rotated axes, so each world extent adds up the
            // absolute share of all three halves. Half extents (2, 1, 1) turned 90° about Z give
            // (1, 2, 1).
            var extents = new Vector3(
                MathF.Abs(rotation.M11) * half.X + MathF.Abs(rotation.M21) * half.Y + MathF.Abs(rotation.M31) * half.Z,
                MathF.Abs(rotation.M12) * half.X + MathF.Abs(rotation.M22) * half.Y + MathF.Abs(rotation.M32) * half.Z,
                MathF.Abs(rotation.M13) * half.X + MathF.Abs(rotation.M23) * half.Y + MathF.Abs(rotation.M33) * half.Z);
            return new Bounds(WorldCenter, extents * 2f);
        }
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var rotation = Transform.Rotation;
        var center = WorldCenter;
        // Undoing only the rotation lines the box up with the axes, so clamping per component
        // finds the nearest point. Scale stays in, because the half extents already include it.
        var local = Vector3.Transform(point - center, Quaternion.Inverse(rotation));
        var half = WorldHalfExtents;
        var clamped = Vector3.Clamp(local, -half, half);
        return center + Vector3.Transform(clamped, rotation);
    }

    internal override float Volume
    {
        get
        {
            var size = _size * AbsoluteScale;
            return size.X * size.Y * size.Z;
        }
    }

    internal override RigidBodyShape BuildShape(Vector3 position, Quaternion rotation)
    {
        // Each side is raised to the minimum extent for the physics shape only; Bounds and Volume
        // keep the unraised size.
        var size = Vector3.Max(_size * AbsoluteScale, new Vector3(PhysicsWorld.MinimumExtent)).ToJ();
        return IsAtOrigin(position, rotation) ? new BoxColliderShape(this, size) : Offset(new BoxShape(size), position, rotation);
    }
}
