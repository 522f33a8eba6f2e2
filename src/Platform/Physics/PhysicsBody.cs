using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// One Jitter2 body and the colliders riding on it: a <see cref="Rigidbody"/>'s body, or the static
/// body of a collider that has no Rigidbody above it. The Jitter2 body sits at the centre of mass
/// (the volume-weighted centroid of the solid colliders), turned like the origin transform.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly PhysicsWorld _world;

    public PhysicsBody(PhysicsWorld world, Transform origin, Rigidbody? owner)
    {
        _world = world;
        Origin = origin;
        Owner = owner;
        Native = world.Native.CreateRigidBody();
        Native.Tag = this;
        Native.MotionType = owner == null ? MotionType.Static : MotionType.Dynamic;
        Native.Position = origin.Position.ToJ();
        Native.Orientation = origin.Rotation.ToJ();
        Native.BeginCollide += world.Contacts.BeginHandler;
        Native.EndCollide += world.Contacts.EndHandler;
        SyncedVersion = origin.Version;
        SyncedScale = origin.LossyScale;
    }

    public RigidBody Native { get; }

    /// <summary>Where the body sits in the world's list of dynamic or of static bodies (it is in one at most); −1 in none.</summary>
    private int _listIndex = -1;

    /// <summary>Appends <paramref name="body"/> to <paramref name="list"/>, remembering where, so it can leave in O(1).</summary>
    public static void AddTo(List<PhysicsBody> list, PhysicsBody body)
    {
        body._listIndex = list.Count;
        list.Add(body);
    }

    /// <summary>Takes <paramref name="body"/> out of <paramref name="list"/> by moving the last body into its place (the order of bodies is not observable).</summary>
    public static void SwapRemoveFrom(List<PhysicsBody> list, PhysicsBody body)
    {
        var index = body._listIndex;
        if (index < 0 || index >= list.Count || !ReferenceEquals(list[index], body))
        {
            return;
        }

        var last = list[^1];
        list[index] = last;
        last._listIndex = index;
        list.RemoveAt(list.Count - 1);
        body._listIndex = -1;
    }

    public Transform Origin { get; }

    public Rigidbody? Owner { get; }

    public List<Collider> Colliders { get; } = new();

    /// <summary>Centre of mass in the origin's (unscaled) local frame.</summary>
    public Vector3 CenterOfMass { get; private set; }

    public bool ShapesDirty { get; private set; }

    public int SyncedVersion { get; set; }

    public Vector3 SyncedScale { get; set; }

    /// <summary>True when the kinematic body was given a velocity this step only to reach its moved transform.</summary>
    public bool MovedByTarget { get; set; }

    public bool IsRemoved { get; private set; }

    /// <summary>Joints attached to this body (colliders of jointed bodies do not touch).</summary>
    public int JointCount { get; set; }

    public bool HasChildColliders { get; private set; }

    /// <summary>Wakes a sleeping body. Asking Jitter2 again for an awake body would queue it (and grow its list) every time.</summary>
    public void Wake()
    {
        if (!Native.IsActive)
        {
            Native.SetActivationState(true);
        }
    }

    public void MarkShapesDirty()
    {
        if (!ShapesDirty)
        {
            ShapesDirty = true;
            _world.OnBodyShapesDirty(this);
        }
    }

    /// <summary>World pose of the origin transform as the simulation has it.</summary>
    public Vector3 OriginPosition
    {
        get
        {
            var orientation = Native.Orientation.ToNumerics();
            return Native.Position.ToNumerics() - Vector3.Transform(CenterOfMass, orientation);
        }
    }

    public Vector3 ComPositionFor(Vector3 originPosition, Quaternion rotation) => originPosition + Vector3.Transform(CenterOfMass, rotation);

    /// <summary>Puts the body at the origin transform's current pose.</summary>
    public void PlaceAtOrigin()
    {
        var rotation = Origin.Rotation;
        Native.Orientation = rotation.ToJ();
        Native.Position = ComPositionFor(Origin.Position, rotation).ToJ();
        SyncedVersion = Origin.Version;
    }

    /// <summary>Rebuilds every shape from the colliders' current geometry and poses, then mass and inertia.</summary>
    public void RebuildShapes()
    {
        ShapesDirty = false;
        var originPosition = Origin.Position;
        var originRotation = Origin.Rotation;
        var inverseRotation = Quaternion.Inverse(originRotation);

        var weightedCenter = Vector3.Zero;
        var solidVolume = 0f;
        HasChildColliders = false;
        foreach (var collider in Colliders)
        {
            var transform = collider.Transform;
            collider.LocalPosition = Vector3.Transform(transform.TransformPoint(collider.Center) - originPosition, inverseRotation);
            collider.LocalRotation = Quaternion.Normalize(inverseRotation * transform.Rotation * collider.PrimitiveRotation);
            collider.SeenTransformVersion = transform.Version;
            HasChildColliders |= transform != Origin;
            if (!collider.IsTrigger)
            {
                var volume = collider.Volume;
                weightedCenter += collider.LocalPosition * volume;
                solidVolume += volume;
            }
        }

        CenterOfMass = Owner != null && solidVolume > 1e-12f ? weightedCenter / solidVolume : Vector3.Zero;

        foreach (var collider in Colliders)
        {
            if (collider.Shape != null)
            {
                _world.ForgetShape(collider);
                Native.RemoveShape(collider.Shape, MassInertiaUpdateMode.Preserve);
                collider.Shape = null;
            }
        }

        foreach (var collider in Colliders)
        {
            var shape = collider.BuildShape(collider.LocalPosition - CenterOfMass, collider.LocalRotation);
            collider.Shape = shape;
            Native.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _world.RememberShape(collider);
        }

        if (Owner != null)
        {
            ApplyMass(Owner.Mass);
        }

        Native.Orientation = originRotation.ToJ();
        Native.Position = ComPositionFor(originPosition, originRotation).ToJ();
        SyncedVersion = Origin.Version;
        SyncedScale = Origin.LossyScale;
    }

    /// <summary>Inertia from the solid shapes (unit density) scaled to <paramref name="mass"/>; triggers weigh nothing.</summary>
    public void ApplyMass(float mass)
    {
        var inertia = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
        var total = 0f;
        foreach (var collider in Colliders)
        {
            if (collider.IsTrigger || collider.Shape is not { } shape)
            {
                continue;
            }

            shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
            inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
            total += shapeMass;
        }

        if (total <= 1e-12f)
        {
            // No solid volume: behave like a 1-unit sphere of that mass.
            var moment = 0.4f * 0.25f;
            inertia = JSymmetricMatrix.CreateScale(moment, moment, moment);
            total = 1f;
        }

        Native.SetMassInertia(JSymmetricMatrix.Multiply(inertia, mass / total), mass);
    }

    /// <summary>True when a compound child moved relative to the body since the shapes were built.</summary>
    public bool ChildCollidersMoved()
    {
        if (!HasChildColliders)
        {
            return false;
        }

        var moved = false;
        Quaternion? inverseRotation = null;
        Vector3 originPosition = default;
        foreach (var collider in Colliders)
        {
            var transform = collider.Transform;
            if (transform == Origin || transform.Version == collider.SeenTransformVersion)
            {
                continue;
            }

            if (inverseRotation == null)
            {
                inverseRotation = Quaternion.Inverse(Origin.Rotation);
                originPosition = Origin.Position;
            }

            var localPosition = Vector3.Transform(transform.TransformPoint(collider.Center) - originPosition, inverseRotation.Value);
            var localRotation = inverseRotation.Value * transform.Rotation * collider.PrimitiveRotation;
            collider.SeenTransformVersion = transform.Version;
            if (Vector3.DistanceSquared(localPosition, collider.LocalPosition) > 1e-8f || MathF.Abs(Quaternion.Dot(localRotation, collider.LocalRotation)) < 1f - 1e-6f)
            {
                moved = true;
            }
        }

        return moved;
    }

    /// <summary>Records the compound children's versions after the body wrote its pose (their moves were ours).</summary>
    public void AcceptChildVersions()
    {
        if (!HasChildColliders)
        {
            return;
        }

        foreach (var collider in Colliders)
        {
            collider.SeenTransformVersion = collider.Transform.Version;
        }
    }

    public void Remove()
    {
        if (IsRemoved)
        {
            return;
        }

        IsRemoved = true;
        Native.BeginCollide -= _world.Contacts.BeginHandler;
        Native.EndCollide -= _world.Contacts.EndHandler;
        foreach (var collider in Colliders)
        {
            if (collider.Shape != null)
            {
                _world.ForgetShape(collider);
                collider.Shape = null;
            }
        }

        _world.Native.Remove(Native);
    }
}
