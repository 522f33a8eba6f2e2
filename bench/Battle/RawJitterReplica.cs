using System.Numerics;
using Engine;
using Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using PhysicsJointMotion = Engine.Physics.ConfigurableJointMotion;

namespace Bench;

/// <summary>
/// The bodies and joints of a running scene rebuilt directly on Jitter2, as a careful Jitter2 user
/// would: the same shapes, masses, damping and poses, a ball socket and a servo per driven joint, a
/// broadphase filter with the same layer matrix and self-collision groups, and triggers that never
/// make contacts. The reference for our physics layer's overhead.
/// </summary>
internal sealed class RawJitterReplica : INarrowPhaseFilter
{
    private readonly Jitter2.World _world = new() { SubstepCount = 4, SolverIterations = (2, 1), Gravity = new JVector(0f, -9.81f, 0f) };
    private readonly Dictionary<RigidBodyShape, (int Layer, int Group, bool Trigger)> _shapes = new(ReferenceEqualityComparer.Instance);
    private readonly uint[] _layerMasks = new uint[32];

    public int BodyCount => _world.RigidBodies.Count;

    public int ConstraintCount { get; private set; }

    public static RawJitterReplica Build(Engine.World source)
    {
        var replica = new RawJitterReplica();
        replica.Mirror(source);
        return replica;
    }

    public void Step(float dt) => _world.Step(dt, multiThread: false);

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
        !_shapes[shapeA].Trigger && !_shapes[shapeB].Trigger;

    private void Mirror(Engine.World source)
    {
        var physics = source.GetOrAddSystem<PhysicsWorld>();
        for (var a = 0; a < 32; a++)
        {
            for (var b = 0; b < 32; b++)
            {
                if (!physics.GetIgnoreLayerCollision(a, b))
                {
                    _layerMasks[a] |= 1u << b;
                }
            }
        }

        _world.DynamicTree.Filter = BroadPhaseFilter;
        _world.NarrowPhaseFilter = this;
        var bodies = new Dictionary<Rigidbody, RigidBody>();
        var colliders = new List<Collider>();
        foreach (var root in source.Scene.RootObjects)
        {
            root.GetComponentsInChildren(colliders);
            foreach (var collider in colliders)
            {
                if (!collider.IsActiveAndEnabled)
                {
                    continue;
                }

                var owner = collider.AttachedRigidbody;
                var body = owner == null ? StaticBody(collider) : bodies.TryGetValue(owner, out var known) ? known : bodies[owner] = Body(owner);
                AddShape(body, owner?.Transform, collider);
            }
        }

        foreach (var (owner, body) in bodies)
        {
            if (body.MotionType == MotionType.Dynamic)
            {
                body.SetMassInertia(owner.Mass);
            }

            body.SetActivationState(!owner.IsSleeping);
        }

        var joints = new List<ConfigurableJoint>();
        foreach (var root in source.Scene.RootObjects)
        {
            root.GetComponentsInChildren(joints);
            foreach (var joint in joints)
            {
                if (joint.IsActiveAndEnabled && !joint.IsBroken && joint.GetComponent<Rigidbody>() is { } own && bodies.TryGetValue(own, out var body2))
                {
                    var body1 = joint.ConnectedBody is { } connected && bodies.TryGetValue(connected, out var other) ? other : _world.NullBody;
                    AddJoint(joint, body1, body2);
                }
            }
        }
    }

    private RigidBody Body(Rigidbody owner)
    {
        var body = _world.CreateRigidBody();
        body.Position = owner.Position.ToJ();
        body.Orientation = new JQuaternion(owner.Rotation.X, owner.Rotation.Y, owner.Rotation.Z, owner.Rotation.W);
        body.Velocity = owner.Velocity.ToJ();
        body.AngularVelocity = owner.AngularVelocity.ToJ();
        body.MotionType = owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = owner.UseGravity;
        const float dt = 0.02f;
        body.Damping = (owner.Drag * dt / (1f + (owner.Drag * dt)), owner.AngularDrag * dt / (1f + (owner.AngularDrag * dt)));
        return body;
    }

    private RigidBody StaticBody(Collider collider)
    {
        var body = _world.CreateRigidBody();
        body.Position = collider.Transform.Position.ToJ();
        var rotation = collider.Transform.Rotation;
        body.Orientation = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
        body.MotionType = MotionType.Static;
        return body;
    }

    private void AddShape(RigidBody body, Transform? bodyTransform, Collider collider)
    {
        var scale = collider.Transform.LossyScale;
        RigidBodyShape shape = collider switch
        {
            BoxCollider box => new BoxShape(MathF.Max(1e-3f, box.Size.X * scale.X), MathF.Max(1e-3f, box.Size.Y * scale.Y), MathF.Max(1e-3f, box.Size.Z * scale.Z)),
            SphereCollider sphere => new SphereShape(MathF.Max(1e-3f, sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)))),
            CapsuleCollider capsule => new CapsuleShape(capsule.WorldRadius, MathF.Max(1e-3f, capsule.WorldSegmentLength)),
            _ => throw new NotSupportedException(collider.GetType().Name),
        };

        // The shape's pose in the body's frame (a static body stands where its collider does).
        var world = Matrix4x4.CreateFromQuaternion(collider.Transform.Rotation) * Matrix4x4.CreateTranslation(collider.Transform.TransformPoint(collider.Center));
        var frame = bodyTransform == null
            ? Matrix4x4.CreateFromQuaternion(collider.Transform.Rotation) * Matrix4x4.CreateTranslation(collider.Transform.Position)
            : Matrix4x4.CreateFromQuaternion(bodyTransform.Rotation) * Matrix4x4.CreateTranslation(bodyTransform.Position);
        Matrix4x4.Invert(frame, out var inverse);
        var local = world * inverse;
        Matrix4x4.Decompose(local, out _, out var rotation, out var translation);
        var transformed = new TransformedShape(shape, translation.ToJ(), JMatrix.CreateFromQuaternion(new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W)));
        _shapes[transformed] = (collider.GameObject.Layer, collider.SelfCollisionGroup, collider.IsTrigger);
        body.AddShape(transformed, MassInertiaUpdateMode.Preserve);
    }

    private void AddJoint(ConfigurableJoint joint, RigidBody body1, RigidBody body2)
    {
        if (joint.XMotion == PhysicsJointMotion.Locked && joint.YMotion == PhysicsJointMotion.Locked && joint.ZMotion == PhysicsJointMotion.Locked)
        {
            _world.CreateConstraint<BallSocket>(body1, body2).Initialize(joint.Transform.TransformPoint(joint.Anchor).ToJ());
            ConstraintCount++;
        }

        var drive = joint.AngularXDrive;
        if (!drive.IsActive)
        {
            return;
        }

        var servo = _world.CreateConstraint<AngularServo>(body1, body2);
        servo.Initialize();
        var h = 0.02f / _world.SubstepCount;
        var denominator = (h * drive.PositionSpring) + drive.PositionDamper;
        servo.Softness = 1f / denominator;
        servo.Bias = 0.02f * drive.PositionSpring / denominator;
        servo.MaximumTorque = drive.MaximumForce;
        ConstraintCount++;
    }

    private bool BroadPhaseFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (!Jitter2.World.DefaultDynamicTreeFilter(proxyA, proxyB) || proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
        {
            return false;
        }

        var (layerA, groupA, _) = _shapes[a];
        var (layerB, groupB, _) = _shapes[b];
        return (_layerMasks[layerA] & (1u << layerB)) != 0 && (groupA == 0 || groupA != groupB);
    }
}

internal static class JitterVectors
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
}
