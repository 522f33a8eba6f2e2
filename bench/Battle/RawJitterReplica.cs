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
/// dynamic-tree filter with the same layer matrix and self-collision groups, bodies joined without
/// collision kept apart, the same solver mode and sleep rules, and triggers that never make contacts.
/// Its filters read what they need from the shapes and bodies themselves, not from lookups per pair.
/// The reference for our physics layer's overhead. Raw Jitter2 has no sensor pass: a shape on a body
/// is always in its dynamic tree. So triggers on our sensor layers (riding voxel parts) are left out
/// by default, and our step then does strictly more (it also finds their overlaps); with
/// <c>sensorsInTree</c> they become ordinary tree triggers, as a naive Jitter2 user would have them.
/// </summary>
internal sealed class RawJitterReplica : INarrowPhaseFilter, IBroadPhaseFilter
{
    private readonly Jitter2.World _world = new()
    {
        SubstepCount = 4,
        SolverIterations = (2, 1),
        Gravity = new JVector(0f, -9.81f, 0f),
        SolveMode = SolveMode.Deterministic,
    };

    private readonly uint[] _layerMasks = new uint[32];

    public int BodyCount => _world.RigidBodies.Count;

    public int ConstraintCount { get; private set; }

    public int TriggerCount { get; private set; }

    /// <summary>Bodies Jitter2 currently simulates (not asleep).</summary>
    public int AwakeBodyCount => _world.RigidBodies.Count(body => body.IsActive && body.MotionType != MotionType.Static);

    /// <summary>Triggers on our sensor layers that the replica leaves out.</summary>
    public int SensorsLeftOut { get; private set; }

    public static RawJitterReplica Build(Engine.World source, bool sensorsInTree = false)
    {
        var replica = new RawJitterReplica();
        replica.Mirror(source, sensorsInTree);
        return replica;
    }

    public void Step(float dt) => _world.Step(dt, multiThread: false);

    /// <summary>Jitter2's own timing of its last step (the sum of its stages), in ms.</summary>
    public double LastStepMilliseconds => JitterStepTimings.Total(_world);

    /// <summary>Bodies joined without collision never touch (checked per step, as joints can break).</summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || a.RigidBody.Tag is not List<RigidBody> jointed || !jointed.Contains(b.RigidBody);

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
        !((ReplicaShape)shapeA).Trigger && !((ReplicaShape)shapeB).Trigger;

    private void Mirror(Engine.World source, bool sensorsInTree)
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

        _world.AllowDeactivation = physics.AllowSleeping;
        _world.DynamicTree.Filter = TreeFilter;
        _world.BroadPhaseFilter = this;
        _world.NarrowPhaseFilter = this;
        // Every rigidbody gets a body, even one whose colliders are all sensors (it still moves and holds joints).
        var bodies = new Dictionary<Rigidbody, RigidBody>();
        var rigidbodies = new List<Rigidbody>();
        foreach (var root in source.Scene.RootObjects)
        {
            root.GetComponentsInChildren(rigidbodies);
            foreach (var rigidbody in rigidbodies)
            {
                if (rigidbody.IsActiveAndEnabled)
                {
                    bodies[rigidbody] = Body(rigidbody);
                }
            }
        }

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

                if (!sensorsInTree && collider.IsTrigger && physics.IsSensorLayer(collider.GameObject.Layer))
                {
                    SensorsLeftOut++;
                    continue;
                }

                var owner = collider.AttachedRigidbody;
                var body = owner == null ? StaticBody(collider) : bodies.TryGetValue(owner, out var known) ? known : bodies[owner] = Body(owner);
                AddShape(body, owner, collider);
            }
        }

        foreach (var (owner, body) in bodies)
        {
            if (body.MotionType == MotionType.Dynamic)
            {
                SetMass(body, owner.Mass);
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
        body.Position = owner.WorldCenterOfMass.ToJ();
        body.Orientation = new JQuaternion(owner.Rotation.X, owner.Rotation.Y, owner.Rotation.Z, owner.Rotation.W);
        body.Velocity = owner.Velocity.ToJ();
        body.AngularVelocity = owner.AngularVelocity.ToJ();
        body.MotionType = owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = owner.UseGravity;
        const float dt = 0.02f;
        body.Damping = (owner.Drag * dt / (1f + (owner.Drag * dt)), owner.AngularDrag * dt / (1f + (owner.AngularDrag * dt)));
        body.DeactivationTime = TimeSpan.FromSeconds(owner.SleepDelay);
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

    private void AddShape(RigidBody body, Rigidbody? owner, Collider collider)
    {
        var scale = collider.Transform.LossyScale;
        var primitiveRotation = Quaternion.Identity;
        RigidBodyShape shape;
        switch (collider)
        {
            case BoxCollider box:
                shape = new BoxShape(MathF.Max(1e-3f, box.Size.X * scale.X), MathF.Max(1e-3f, box.Size.Y * scale.Y), MathF.Max(1e-3f, box.Size.Z * scale.Z));
                break;
            case SphereCollider sphere:
                shape = new SphereShape(MathF.Max(1e-3f, sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
                break;
            case CapsuleCollider capsule:
                // Jitter2's capsule runs along Y.
                shape = new CapsuleShape(MathF.Max(1e-3f, capsule.WorldRadius), capsule.WorldSegmentLength);
                primitiveRotation = capsule.Direction switch
                {
                    CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
                    CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
                    _ => Quaternion.Identity,
                };
                break;
            default:
                throw new NotSupportedException(collider.GetType().Name);
        }

        // The shape's pose in the body's frame: a dynamic body stands at its centre of mass, a static one where its collider does.
        var world = Matrix4x4.CreateFromQuaternion(collider.Transform.Rotation * primitiveRotation) * Matrix4x4.CreateTranslation(collider.Transform.TransformPoint(collider.Center));
        var frame = owner == null
            ? Matrix4x4.CreateFromQuaternion(collider.Transform.Rotation) * Matrix4x4.CreateTranslation(collider.Transform.Position)
            : Matrix4x4.CreateFromQuaternion(owner.Rotation) * Matrix4x4.CreateTranslation(owner.WorldCenterOfMass);
        Matrix4x4.Invert(frame, out var inverse);
        var local = world * inverse;
        Matrix4x4.Decompose(local, out _, out var rotation, out var translation);
        var transformed = new ReplicaShape(shape, translation.ToJ(), JMatrix.CreateFromQuaternion(new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W)))
        {
            Layer = collider.GameObject.Layer,
            Group = collider.SelfCollisionGroup,
            Trigger = collider.IsTrigger,
        };
        TriggerCount += collider.IsTrigger ? 1 : 0;
        body.AddShape(transformed, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>Inertia of the solid shapes about the centre of mass, scaled to the mass; triggers weigh nothing.</summary>
    private void SetMass(RigidBody body, float mass)
    {
        var inertia = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
        var total = 0f;
        foreach (var shape in body.Shapes)
        {
            if (((ReplicaShape)shape).Trigger)
            {
                continue;
            }

            shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
            inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
            total += shapeMass;
        }

        if (total <= 1e-12f)
        {
            const float moment = 0.4f * 0.25f;
            inertia = JSymmetricMatrix.CreateScale(moment, moment, moment);
            total = 1f;
        }

        body.SetMassInertia(JSymmetricMatrix.Multiply(inertia, mass / total), mass);
    }

    private void AddJoint(ConfigurableJoint joint, RigidBody body1, RigidBody body2)
    {
        // The same joint as ours: anchors where ours holds them (the connected anchor as configured
        // when it was built), angular limits centred on the relative pose it was built in.
        var connected = joint.ConnectedBody;
        var worldAnchor = joint.Transform.TransformPoint(joint.Anchor);
        var worldConnectedAnchor = connected != null ? connected.Transform.TransformPoint(joint.ConnectedAnchor) : joint.ConnectedAnchor;
        var ownRotation = joint.Transform.Rotation;
        var (axisX, axisY, axisZ) = Axes(joint, ownRotation);
        AddLinear(joint, body1, body2, worldConnectedAnchor, worldAnchor, axisX, axisY, axisZ);

        var builtRotation = (connected?.Transform.Rotation ?? Quaternion.Identity) * joint.InitialRelativeOrientation;
        var current = body2.Orientation;
        body2.Orientation = new JQuaternion(builtRotation.X, builtRotation.Y, builtRotation.Z, builtRotation.W);
        AddAngular(joint, body1, body2, Axes(joint, builtRotation).X);
        body2.Orientation = current;
        AddServo(joint, body1, body2);
        if (!joint.EnableCollision && body1 != _world.NullBody)
        {
            Jointed(body1).Add(body2);
            Jointed(body2).Add(body1);
        }
    }

    private void AddLinear(ConfigurableJoint joint, RigidBody body1, RigidBody body2, Vector3 anchor1, Vector3 anchor2, Vector3 axisX, Vector3 axisY, Vector3 axisZ)
    {
        const PhysicsJointMotion locked = PhysicsJointMotion.Locked;
        const PhysicsJointMotion limited = PhysicsJointMotion.Limited;
        var motions = (joint.XMotion, joint.YMotion, joint.ZMotion);
        if (motions == (locked, locked, locked))
        {
            var socket = Add(_world.CreateConstraint<BallSocket>(body1, body2));
            socket.Initialize(anchor2.ToJ());
            socket.Anchor1 = anchor1.ToJ();
            return;
        }

        var spring = joint.LinearLimitSpring;
        if (motions == (limited, limited, limited))
        {
            var distance = Vector3.Distance(anchor1, anchor2);
            var limit = Add(_world.CreateConstraint<DistanceLimit>(body1, body2));
            limit.Initialize(anchor1.ToJ(), anchor2.ToJ(), new LinearLimit(-distance, MathF.Max(0f, joint.LinearLimit.Limit - distance)));
            if (spring.Spring > 0f)
            {
                (limit.Softness, limit.Bias) = Softness(spring.Spring, spring.Damper);
            }

            return;
        }

        foreach (var (motion, axis) in new[] { (joint.XMotion, axisX), (joint.YMotion, axisY), (joint.ZMotion, axisZ) })
        {
            if (motion == PhysicsJointMotion.Free)
            {
                continue;
            }

            var plane = Add(_world.CreateConstraint<PointOnPlane>(body1, body2));
            var extent = motion == locked ? 0f : MathF.Max(0f, joint.LinearLimit.Limit);
            plane.Initialize(axis.ToJ(), anchor1.ToJ(), anchor2.ToJ(), motion == locked ? LinearLimit.Fixed : new LinearLimit(-extent, extent));
            if (motion == limited && spring.Spring > 0f)
            {
                (plane.Softness, plane.Bias) = Softness(spring.Spring, spring.Damper);
            }
        }
    }

    private void AddAngular(ConfigurableJoint joint, RigidBody body1, RigidBody body2, Vector3 axisX)
    {
        const PhysicsJointMotion locked = PhysicsJointMotion.Locked;
        const PhysicsJointMotion free = PhysicsJointMotion.Free;
        if (joint.AngularXMotion == locked && joint.AngularYMotion == locked && joint.AngularZMotion == locked)
        {
            Add(_world.CreateConstraint<FixedAngle>(body1, body2)).Initialize();
            return;
        }

        var low = joint.LowAngularXLimit.Limit;
        var high = joint.HighAngularXLimit.Limit;
        var twistLimit = joint.AngularXMotion == locked ? AngularLimit.Fixed : AngularLimit.FromDegree(MathF.Min(low, high), MathF.Max(low, high));
        if (joint.AngularYMotion == locked && joint.AngularZMotion == locked)
        {
            Add(_world.CreateConstraint<HingeAngle>(body1, body2)).Initialize(axisX.ToJ(), joint.AngularXMotion == free ? AngularLimit.Full : twistLimit);
            return;
        }

        if (joint.AngularYMotion != free && joint.AngularZMotion != free)
        {
            var swingY = joint.AngularYMotion == locked ? 0f : MathF.Abs(joint.AngularYLimit.Limit);
            var swingZ = joint.AngularZMotion == locked ? 0f : MathF.Abs(joint.AngularZLimit.Limit);
            Add(_world.CreateConstraint<ConeLimit>(body1, body2)).Initialize(axisX.ToJ(), AngularLimit.FromDegree(0f, Math.Clamp(MathF.Max(swingY, swingZ), 0.5f, 179.5f)));
        }

        if (joint.AngularXMotion != free)
        {
            Add(_world.CreateConstraint<TwistAngle>(body1, body2)).Initialize(axisX.ToJ(), axisX.ToJ(), twistLimit);
        }
    }

    private static (Vector3 X, Vector3 Y, Vector3 Z) Axes(ConfigurableJoint joint, Quaternion ownRotation)
    {
        var axis = joint.ConfiguredInWorldSpace ? joint.Axis : Vector3.Transform(joint.Axis, ownRotation);
        var secondary = joint.ConfiguredInWorldSpace ? joint.SecondaryAxis : Vector3.Transform(joint.SecondaryAxis, ownRotation);
        return JointAxes(axis, secondary);
    }

    /// <summary>One servo for both drives, pulling toward the same target as ours (the replica runs no animation, and neither do our physics-only steps).</summary>
    private void AddServo(ConfigurableJoint joint, RigidBody body1, RigidBody body2)
    {
        var x = joint.AngularXDrive;
        var yz = joint.AngularYZDrive;
        if (!x.IsActive && !yz.IsActive)
        {
            return;
        }

        var servo = Add(_world.CreateConstraint<AngularServo>(body1, body2));
        servo.Initialize(joint.DriveTargetRelativeOrientation.ToJ());
        var spring = x == yz ? x.PositionSpring : (x.PositionSpring + (2f * yz.PositionSpring)) / 3f;
        var damper = x == yz ? x.PositionDamper : (x.PositionDamper + (2f * yz.PositionDamper)) / 3f;
        if (spring <= 0f && damper <= 0f)
        {
            servo.MaximumTorque = 0f;
            return;
        }

        (servo.Softness, servo.Bias) = Softness(spring, damper);
        servo.MaximumTorque = MathF.Max(x.MaximumForce, yz.MaximumForce);
    }

    private T Add<T>(T constraint)
    {
        ConstraintCount++;
        return constraint;
    }

    /// <summary>Spring k and damper d as Jitter2 softness and bias for a 0.02 step of four substeps.</summary>
    private (float Softness, float Bias) Softness(float spring, float damper)
    {
        const float dt = 0.02f;
        var h = dt / _world.SubstepCount;
        var denominator = MathF.Max((h * spring) + damper, 1e-9f);
        return (1f / denominator, dt * spring / denominator);
    }

    /// <summary>The joint's X axis, then Y (the secondary axis made orthogonal) and Z = X × Y.</summary>
    private static (Vector3 X, Vector3 Y, Vector3 Z) JointAxes(Vector3 axis, Vector3 secondary)
    {
        var right = axis.LengthSquared() > 0f ? Vector3.Normalize(axis) : Vector3.UnitX;
        var forward = Vector3.Cross(right, secondary);
        if (forward.LengthSquared() < 1e-12f)
        {
            forward = Vector3.Cross(right, MathF.Abs(right.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ);
        }

        forward = Vector3.Normalize(forward);
        return (right, Vector3.Cross(forward, right), forward);
    }

    /// <summary>The bodies a body is joined to without collision, kept in its tag (a few each, so a scan beats a lookup).</summary>
    private static List<RigidBody> Jointed(RigidBody body)
    {
        if (body.Tag is not List<RigidBody> jointed)
        {
            body.Tag = jointed = new List<RigidBody>();
        }

        return jointed;
    }

    private bool TreeFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (!Jitter2.World.DefaultDynamicTreeFilter(proxyA, proxyB) || proxyA is not ReplicaShape a || proxyB is not ReplicaShape b)
        {
            return false;
        }

        return (_layerMasks[a.Layer] & (1u << b.Layer)) != 0 && (a.Group == 0 || a.Group != b.Group);
    }
}

/// <summary>A shape carrying its collider's layer, self-collision group and trigger flag, for the filters to read without a lookup.</summary>
internal sealed class ReplicaShape(RigidBodyShape shape, JVector translation, JMatrix orientation) : TransformedShape(shape, translation, orientation)
{
    public int Layer { get; init; }

    public int Group { get; init; }

    public bool Trigger { get; init; }
}

internal static class JitterVectors
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
}
