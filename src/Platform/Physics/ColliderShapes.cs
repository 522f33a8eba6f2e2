using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Jitter2 shapes carry no user data, so each collider's shape is one of these subclasses pointing
/// back at its collider; the filters and contact events read the owner from here without lookups.
/// Only shapes in the world are read, so a shape taken out drops the link (see <see cref="Collider.Shape"/>).
/// </summary>
internal interface IColliderShape
{
    Collider Collider { get; }

    /// <summary>Drops the link to the collider once the shape has left the world for good.</summary>
    void ReleaseCollider();
}

/// <summary>Reads a shape's collider on the filters' hot paths: a check per sealed shape class costs less than an interface cast and call.</summary>
internal static class ColliderShape
{
    /// <summary>The collider behind a tree proxy, or null when the proxy is not one of ours.</summary>
    public static Collider? Of(object proxy) => proxy switch
    {
        OffsetColliderShape shape => shape.Collider,
        BoxColliderShape shape => shape.Collider,
        SphereColliderShape shape => shape.Collider,
        CapsuleColliderShape shape => shape.Collider,
        _ => null,
    };
}

internal sealed class BoxColliderShape(Collider collider, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; private set; } = collider;

    public void ReleaseCollider() => Collider = null!;
}

internal sealed class SphereColliderShape(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; private set; } = collider;

    public void ReleaseCollider() => Collider = null!;
}

internal sealed class CapsuleColliderShape(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; private set; } = collider;

    public void ReleaseCollider() => Collider = null!;
}

/// <summary>A primitive moved and turned inside its body's frame (compound children, centres, capsule axes).</summary>
internal sealed class OffsetColliderShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Collider { get; private set; } = collider;

    public void ReleaseCollider() => Collider = null!;
}
