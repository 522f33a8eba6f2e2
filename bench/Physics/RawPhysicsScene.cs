/*
 * Builds the bench's box and ragdoll scenes with plain Jitter2 calls, from the positions, bones
 * and joint targets in PhysicsBenchLayout, and steps them. A scene comes from Boxes or Ragdolls:
 * both call the private constructor, which makes the world and its static stage, then add bodies,
 * and step the world first where the scene must settle. Step then turns the joint targets, sends
 * some raining boxes back up, sizes the thread pool and advances the world by Dt. The lists of
 * servos and raining boxes are filled while building and stay empty in box scenes, so the same
 * Step serves both kinds.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using static Bench.PhysicsBenchLayout;

namespace Bench;

/// <summary>The same scenes built directly on Jitter2, as a plain Jitter2 user would: the reference for our layer's overhead.</summary>
internal sealed class RawPhysicsScene : IStepScene
{
    /// <summary>
    /// The index in this list is the joint number given to SwayTarget, running on across ragdolls:
    /// ten per ragdoll, so the second starts at 10. Root servos are left out and keep their
    /// starting target.
    /// </summary>
    private readonly List<AngularServo> _swayingServos = new();
    private readonly List<(RigidBody Body, Vector3 Spawn)> _raining = new();
    private readonly bool _waitForSleep;
    private int _step;

    private RawPhysicsScene(bool waitForSleep)
    {
        _waitForSleep = waitForSleep;
        World = new World { SubstepCount = 4, SolverIterations = (2, 1), Gravity = new JVector(0, -9.81f, 0) };
        var stage = World.CreateRigidBody();
        stage.AddShape(new BoxShape(60, 1, 60));
        // The box is 1 high, so its centre at -0.5 puts the top face at y = 0, the height of the
        // ragdolls' feet.
        stage.Position = new JVector(0, -0.5f, 0);
        stage.MotionType = MotionType.Static;
    }

    public World World { get; }

    /// <summary>Threads to step on; more than one steps on Jitter2's worker pool with this many threads.</summary>
    public int Threads { get; set; } = 1;

    public int Load => World.RigidBodies.ActiveCount;

    /// <summary>
    /// Reports the count that was set, not a measured one.
    /// </summary>
    public int ThreadsUsed => Threads;

    public static RawPhysicsScene Boxes(bool asleep)
    {
        var scene = new RawPhysicsScene(asleep);
        scene.AddBoxes(BoxPositions(2000, 7), raining: false);
        if (asleep)
        {
            // Stops at the first step with no awake dynamic body, or after 5000 steps (100
            // simulated seconds). It steps the world directly, so _step stays 0.
            for (var i = 0; i < 5000 && !scene.AllAsleep(); i++)
            {
                scene.World.Step(Dt, false);
            }
        }

        return scene;
    }

    public static RawPhysicsScene Ragdolls(int fighters)
    {
        var scene = new RawPhysicsScene(false);
        scene.AddBoxes(BoxesAroundFighters(500, fighters, 7), raining: true);
        scene.AddRagdolls(fighters);
        for (var i = 0; i < RagdollSettleSteps; i++)
        {
            // Settling goes through Step, so limbs swing and boxes rain as they will when
            // measured, and _step is already 150 on return.
            scene.Step();
        }

        return scene;
    }

    /// <summary>
    /// False only for a scene built awake, without swaying joints, whose dynamic bodies have all
    /// fallen asleep.
    /// </summary>
    public bool Prepare() => _waitForSleep || !AllAsleep() || _swayingServos.Count > 0;

    public void Step()
    {
        _step++;
        for (var i = 0; i < _swayingServos.Count; i++)
        {
            // Bones start unturned, so the servo target is the inverse of the joint-space target.
            var target = Quaternion.Inverse(SwayTarget(_step, i));
            _swayingServos[i].TargetRelativeOrientation = new JQuaternion(target.X, target.Y, target.Z, target.W);
            // Body2 is the child bone. It is woken so that a sleeping limb follows its new target.
            if (!_swayingServos[i].Body2.IsActive)
            {
                _swayingServos[i].Body2.SetActivationState(true);
            }
        }

        // With 500 boxes and a period of 250, step 251 starts at 1 and moves boxes 1 and 251; each
        // box returns every 250 steps, or 5 simulated seconds.
        for (var i = _step % RainPeriod; i < _raining.Count; i += RainPeriod)
        {
            var (body, spawn) = _raining[i];
            body.Position = new JVector(spawn.X, spawn.Y, spawn.Z);
            // Without this the speed gathered in the last fall would carry into the next one.
            body.Velocity = JVector.Zero;
            body.SetActivationState(true);
        }

        // The pool is shared by the whole process, so another scene may have resized it since the
        // last step; it is changed only when the count differs.
        if (Threads > 1 && Jitter2.Parallelization.ThreadPool.Instance.ThreadCount != Threads)
        {
            Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(Threads);
        }

        World.Step(Dt, Threads > 1);
    }

    public void Dispose() => World.Dispose();

    private bool AllAsleep()
    {
        foreach (var body in World.RigidBodies)
        {
            // Static bodies are passed over, so the stage cannot keep a scene from counting as
            // asleep.
            if (body.IsActive && body.MotionType == MotionType.Dynamic)
            {
                return false;
            }
        }

        return true;
    }

    private void AddBoxes(IEnumerable<Vector3> positions, bool raining)
    {
        foreach (var position in positions)
        {
            var body = World.CreateRigidBody();
            body.AddShape(new BoxShape(0.3f));
            body.Position = new JVector(position.X, position.Y, position.Z);
            // Must follow AddShape, which by default recomputes the mass from the shape and would
            // overwrite this one.
            body.SetMassInertia(0.5f);
            // Linear, then angular: a rate d becomes the share d*Dt / (1 + d*Dt), which stays
            // below 1. Here 0.001 / 1.001, about 0.000999.
            body.Damping = (0f, 0.05f * Dt / (1f + 0.05f * Dt));
            if (raining)
            {
                _raining.Add((body, position));
            }
        }
    }

    private void AddRagdolls(int fighters)
    {
        World.DynamicTree.Filter = SameRagdollFilter;
        var h = Dt / World.SubstepCount;
        var ragdoll = 0;
        foreach (var feet in RagdollPositions(fighters))
        {
            ragdoll++;
            var bodies = new RigidBody[Bones.Length];
            for (var i = 0; i < Bones.Length; i++)
            {
                var bone = Bones[i];
                var body = World.CreateRigidBody();
                body.AddShape(new BoxShape(bone.Size.X, bone.Size.Y, bone.Size.Z));
                // Offset is the joint and Center leads from it to the middle of the box: upperArmL
                // hangs from 3.6 with its centre at 3.1.
                var com = feet + bone.Offset + bone.Center;
                body.Position = new JVector(com.X, com.Y, com.Z);
                body.SetMassInertia(bone.Mass);
                body.Tag = ragdoll;
                body.Damping = (1f * Dt / (1f + Dt), 0.05f * Dt / (1f + 0.05f * Dt));
                bodies[i] = body;
                // Bones must list a parent before its children, since its body is looked up here.
                // The pelvis has no parent: its servo ties it to the world, and without a ball
                // socket it can still move freely.
                var parent = bone.Parent < 0 ? World.NullBody : bodies[bone.Parent];
                var (spring, damper, torque) = bone.Parent < 0 ? (RootSpring, RootDamper, RootTorque) : (Spring, Damper, float.PositiveInfinity);
                if (bone.Parent >= 0)
                {
                    var anchor = feet + bone.Offset;
                    World.CreateConstraint<BallSocket>(parent, body).Initialize(new JVector(anchor.X, anchor.Y, anchor.Z));
                }

                var servo = World.CreateConstraint<AngularServo>(parent, body);
                servo.Initialize();
                // With h = 0.005, a limb gives 0.005 * 800 + 40 = 44, so softness is about 0.023
                // and bias 16 / 44, about 0.36. The root gives 220 and the same bias, with a fifth
                // of the softness.
                var denominator = h * spring + damper;
                servo.Softness = 1f / denominator;
                servo.Bias = Dt * spring / denominator;
                servo.MaximumTorque = torque;
                if (bone.Parent >= 0)
                {
                    _swayingServos.Add(servo);
                }
            }
        }
    }

    /// <summary>
    /// What a careful Jitter2 user would add too: a ragdoll's own bones never pair, rejected when a pair
    /// would enter the dynamic tree's pair set (after Jitter2's own rule for shapes of one body).
    /// </summary>
    private static bool SameRagdollFilter(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB) =>
        World.DefaultDynamicTreeFilter(proxyA, proxyB)
        && (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || a.RigidBody.Tag is not int ragdollA || b.RigidBody.Tag is not int ragdollB || ragdollA != ragdollB);
}
