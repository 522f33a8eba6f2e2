using System.Numerics;
using Engine;
using Engine.Physics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;
using JointDrive = Engine.Physics.JointDrive;

namespace Bench;

/// <summary>
/// Physics step cost of our layer against the same scene built directly on Jitter2, single- and
/// multithreaded: (a) 2,000 loose 0.3-unit boxes falling then asleep; (b) nine driven 11-body
/// ragdolls standing among 500 loose boxes. Options: --steps N (default 500), --threads N (default 8).
/// </summary>
public static class PhysicsBench
{
    private const float Dt = 0.02f;
    private static readonly (string Name, Vector3 Offset, Vector3 Size, Vector3 Center, float Mass, int Parent)[] Bones =
    {
        ("pelvis", new(0, 2.3f, 0), new(1f, 0.6f, 0.6f), Vector3.Zero, 10f, -1),
        ("spine", new(0, 2.6f, 0), new(1f, 1.2f, 0.6f), new(0, 0.6f, 0), 10f, 0),
        ("head", new(0, 3.8f, 0), new(0.7f, 0.7f, 0.7f), new(0, 0.35f, 0), 5f, 1),
        ("upperArmL", new(-0.7f, 3.6f, 0), new(0.3f, 1f, 0.3f), new(0, -0.5f, 0), 4f, 1),
        ("lowerArmL", new(-0.7f, 2.6f, 0), new(0.25f, 1f, 0.25f), new(0, -0.5f, 0), 3f, 3),
        ("upperArmR", new(0.7f, 3.6f, 0), new(0.3f, 1f, 0.3f), new(0, -0.5f, 0), 4f, 1),
        ("lowerArmR", new(0.7f, 2.6f, 0), new(0.25f, 1f, 0.25f), new(0, -0.5f, 0), 3f, 5),
        ("upperLegL", new(-0.3f, 2.1f, 0), new(0.35f, 1.05f, 0.35f), new(0, -0.525f, 0), 8f, 0),
        ("lowerLegL", new(-0.3f, 1.05f, 0), new(0.3f, 1.05f, 0.3f), new(0, -0.525f, 0), 6f, 7),
        ("upperLegR", new(0.3f, 2.1f, 0), new(0.35f, 1.05f, 0.35f), new(0, -0.525f, 0), 8f, 0),
        ("lowerLegR", new(0.3f, 1.05f, 0), new(0.3f, 1.05f, 0.3f), new(0, -0.525f, 0), 6f, 9),
    };

    private const float Spring = 800f, Damper = 40f, RootSpring = 4000f, RootDamper = 200f, RootTorque = 20000f;

    public static int Run(string[] args)
    {
        var steps = Option(args, "--steps", 500);
        var threads = Option(args, "--threads", 8);
        var only = Array.IndexOf(args, "--only") is var at and >= 0 && at + 1 < args.Length ? args[at + 1] : "ab";
        Console.WriteLine($"physics bench: {steps} measured steps of {Dt} s, multithreaded runs use {threads} threads");
        Console.WriteLine($"{"scene",-34} {"mode",-6} {"ours ms",9} {"raw ms",9} {"ratio",6} {"ours B/step",12} {"raw B/step",11} {"raw awake/contacts",19}");
        foreach (var multi in new[] { false, true })
        {
            PhysicsWorld.ThreadCount = multi ? threads : 1;
            if (only.Contains('a'))
            {
                Report("(a) 2,000 boxes falling", multi, () => MeasureOurs(BuildBoxesOurs, multi, steps, 0, false), () => MeasureRaw(BuildBoxesRaw, multi, steps, 0, false));
                Report("(a) 2,000 boxes asleep", multi, () => MeasureOurs(BuildBoxesOurs, multi, steps, 0, true), () => MeasureRaw(BuildBoxesRaw, multi, steps, 0, true));
            }

            if (only.Contains('b'))
            {
                Report("(b) 9 ragdolls + 500 boxes", multi, () => MeasureOurs(BuildRagdollsOurs, multi, steps, RagdollWarmup, false), () => MeasureRaw(BuildRagdollsRaw, multi, steps, RagdollWarmup, false));
            }
        }

        return 0;
    }

    private static readonly List<ConfigurableJoint> SwayingJoints = new();
    private static readonly List<AngularServo> SwayingServos = new();
    private static readonly List<(Rigidbody Body, Vector3 Spawn)> RainingBoxes = new();
    private static readonly List<(RigidBody Body, Vector3 Spawn)> RainingRawBoxes = new();
    private static int _swayStep;

    /// <summary>Each step two of the 500 boxes (one in 250) around the fighters goes back to the top of its column: a steady rain.</summary>
    private const int RainPeriod = 250;

    /// <summary>Steps before measuring (b): the first boxes have landed and the pair buffers have grown to size.</summary>
    private const int RagdollWarmup = 150;

    /// <summary>Joint targets move every step as a fighting animation would drive them: limbs swing through the boxes around them.</summary>
    private static Quaternion SwayTarget(int index)
    {
        var phase = _swayStep * Dt * 4f + index * 0.7f;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f * MathF.Sin(phase)) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f * MathF.Cos(phase * 0.8f));
    }

    private static void Sway(World _)
    {
        _swayStep++;
        for (var i = 0; i < SwayingJoints.Count; i++)
        {
            SwayingJoints[i].TargetRotation = SwayTarget(i);
        }

        for (var i = _swayStep % RainPeriod; i < RainingBoxes.Count; i += RainPeriod)
        {
            var (body, spawn) = RainingBoxes[i];
            body.Position = spawn;
            body.Velocity = Vector3.Zero;
        }
    }

    private static void Sway(JitterWorld _)
    {
        _swayStep++;
        for (var i = 0; i < SwayingServos.Count; i++)
        {
            // Bones start unturned, so the servo target is the inverse of the joint-space target.
            SwayingServos[i].TargetRelativeOrientation = Quaternion.Inverse(SwayTarget(i)).ToJ();
            if (!SwayingServos[i].Body2.IsActive)
            {
                SwayingServos[i].Body2.SetActivationState(true);
            }
        }

        for (var i = _swayStep % RainPeriod; i < RainingRawBoxes.Count; i += RainPeriod)
        {
            var (body, spawn) = RainingRawBoxes[i];
            body.Position = new JVector(spawn.X, spawn.Y, spawn.Z);
            body.Velocity = JVector.Zero;
            body.SetActivationState(true);
        }
    }

    private static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Awake bodies and contact manifolds of the raw world after its last measured step: how much work the scene gives the solver.</summary>
    private static string _rawLoad = "";

    private static void Report(string scene, bool multi, Func<(double, double)> measureOurs, Func<(double, double)> measureRaw)
    {
        // Raw, ours, raw, ours: each side keeps its better median, which guards against drift and
        // neighbours on a shared machine without favouring either side.
        var raw = measureRaw();
        var ours = measureOurs();
        var rawAgain = measureRaw();
        var oursAgain = measureOurs();
        Print(scene, multi, oursAgain.Item1 < ours.Item1 ? oursAgain : ours, rawAgain.Item1 < raw.Item1 ? rawAgain : raw);
    }

    private static void Print(string scene, bool multi, (double Ms, double Bytes) ours, (double Ms, double Bytes) raw) =>
        Console.WriteLine($"{scene,-34} {(multi ? "multi" : "single"),-6} {ours.Ms,9:F3} {raw.Ms,9:F3} {ours.Ms / raw.Ms,6:F2} {ours.Bytes,12:F1} {raw.Bytes,11:F1} {_rawLoad,19}");

    private static (double, double) MeasureOurs(Action<World> build, bool multi, int steps, int warmup, bool asleep)
    {
        SwayingJoints.Clear();
        RainingBoxes.Clear();
        _swayStep = 0;
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 }, Dt);
        var physics = host.World.GetOrAddSystem<PhysicsWorld>();
        physics.MultiThreaded = multi;
        build(host.World);
        physics.FixedStep(Dt);
        return Measure(() => { Sway(host.World); physics.FixedStep(Dt); }, () => physics.AwakeBodyCount == 0, steps, warmup, asleep);
    }

    private static (double, double) MeasureRaw(Func<JitterWorld> build, bool multi, int steps, int warmup, bool asleep)
    {
        SwayingServos.Clear();
        RainingRawBoxes.Clear();
        _swayStep = 0;
        var world = build();
        try
        {
            world.Step(Dt, multi);
            var result = Measure(() => { Sway(world); world.Step(Dt, multi); }, () => AllAsleep(world.RigidBodies), steps, warmup, asleep);
            _rawLoad = $"{world.RawData.ActiveRigidBodies.Length}/{world.RawData.ActiveContacts.Length}";
            return result;
        }
        finally
        {
            world.Dispose();
        }
    }

    private static (double, double) Measure(Action step, Func<bool> asleep, int steps, int warmup, bool waitForSleep)
    {
        for (var i = 0; i < warmup; i++)
        {
            step();
        }

        if (waitForSleep)
        {
            for (var i = 0; i < 5000 && !asleep(); i++)
            {
                step();
            }

            if (!asleep())
            {
                Console.WriteLine("  (warning: not every body fell asleep)");
            }
        }

        var stats = BenchStats.Measure("step", steps, step);
        // Bytes are counted on the stepping thread, in a run of their own: a process-wide count also
        // catches the timing samples, the JIT and other threads, which are not the step's.
        var bytes = AllocationMeter.AllocatedBytes(() =>
        {
            for (var i = 0; i < steps; i++)
            {
                step();
            }
        }) / (double)steps;
        return (stats.Median, bytes);
    }

    private static bool AllAsleep(Jitter2.DataStructures.ReadOnlyPartitionedSet<RigidBody> bodies)
    {
        foreach (var body in bodies)
        {
            if (body.IsActive && body.MotionType == MotionType.Dynamic)
            {
                return false;
            }
        }

        return true;
    }

    private static IEnumerable<Vector3> BoxPositions(int count, int seed)
    {
        // A jittered grid of columns over the middle of the stage, 0.6 apart, each column starting at its
        // own height: the boxes rain down for a few seconds and land without starting inside each other
        // (overlaps would fling some off the stage).
        var random = new Random(seed);
        const int side = 32;
        for (var i = 0; i < count; i++)
        {
            var column = i % (side * side);
            var layer = i / (side * side);
            var jitter = new Vector3((float)random.NextDouble() - 0.5f, 0f, (float)random.NextDouble() - 0.5f) * 0.25f;
            yield return new Vector3((column % side - side / 2) * 0.6f, 1f + layer * 0.6f + (column * 37 % 25) * 0.5f, (column / side - side / 2) * 0.6f) + jitter;
        }
    }

    /// <summary>About 55 boxes per fighter, raining onto it from a column and piling around its legs.</summary>
    private static IEnumerable<Vector3> BoxesAroundFighters(int count, int seed)
    {
        var random = new Random(seed);
        var fighters = RagdollPositions().ToArray();
        for (var i = 0; i < count; i++)
        {
            var feet = fighters[i % fighters.Length];
            var layer = i / fighters.Length;
            yield return feet + new Vector3((float)(random.NextDouble() * 2 - 1), 4f + layer * 0.35f, (float)(random.NextDouble() * 2 - 1));
        }
    }

    private static void BuildStageOurs(World world)
    {
        var stage = new GameObject(world, "stage");
        stage.Transform.Position = new Vector3(0, -0.5f, 0);
        stage.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
    }

    private static void BuildBoxesOurs(World world) => BuildBoxesOurs(world, BoxPositions(2000, 7), null);

    private static void BuildBoxesOurs(World world, IEnumerable<Vector3> positions, List<(Rigidbody, Vector3)>? raining)
    {
        BuildStageOurs(world);
        var root = new GameObject(world, "PhysicsRoot");
        foreach (var position in positions)
        {
            var box = new GameObject(world, "box", root.Transform);
            box.Transform.Position = position;
            var body = box.AddComponent<Rigidbody>();
            body.Mass = 0.5f;
            box.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
            raining?.Add((body, position));
        }
    }

    private static void BuildRagdollsOurs(World world)
    {
        BuildBoxesOurs(world, BoxesAroundFighters(500, 7), RainingBoxes);
        var group = 0;
        foreach (var feet in RagdollPositions())
        {
            group++;
            var bodies = new Rigidbody[Bones.Length];
            for (var i = 0; i < Bones.Length; i++)
            {
                var bone = Bones[i];
                var gameObject = new GameObject(world, bone.Name, bone.Parent < 0 ? null : bodies[bone.Parent].Transform);
                gameObject.Transform.Position = feet + bone.Offset;
                var collider = gameObject.AddComponent<BoxCollider>();
                collider.Size = bone.Size;
                collider.Center = bone.Center;
                collider.SelfCollisionGroup = group;
                var body = gameObject.AddComponent<Rigidbody>();
                body.Mass = bone.Mass;
                body.Drag = 1f;
                bodies[i] = body;
                var joint = gameObject.AddComponent<ConfigurableJoint>();
                if (bone.Parent < 0)
                {
                    joint.AngularXDrive = joint.AngularYZDrive = new JointDrive(RootSpring, RootDamper, RootTorque);
                }
                else
                {
                    joint.ConnectedBody = bodies[bone.Parent];
                    joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
                    joint.AngularXDrive = joint.AngularYZDrive = new JointDrive(Spring, Damper);
                    SwayingJoints.Add(joint);
                }
            }
        }
    }

    private static IEnumerable<Vector3> RagdollPositions()
    {
        for (var i = 0; i < 9; i++)
        {
            yield return new Vector3((i % 3 - 1) * 8f, 0, (i / 3 - 1) * 8f);
        }
    }

    private static JitterWorld CreateRawWorld()
    {
        var world = new JitterWorld { SubstepCount = 4, SolverIterations = (2, 1), Gravity = new JVector(0, -9.81f, 0) };
        var stage = world.CreateRigidBody();
        stage.AddShape(new BoxShape(60, 1, 60));
        stage.Position = new JVector(0, -0.5f, 0);
        stage.MotionType = MotionType.Static;
        return world;
    }

    private static JitterWorld BuildBoxesRaw() => AddRawBoxes(CreateRawWorld(), BoxPositions(2000, 7), null);

    private static JitterWorld AddRawBoxes(JitterWorld world, IEnumerable<Vector3> positions, List<(RigidBody, Vector3)>? raining)
    {
        foreach (var position in positions)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(0.3f));
            body.Position = new JVector(position.X, position.Y, position.Z);
            body.SetMassInertia(0.5f);
            body.Damping = (0f, 0.05f * Dt / (1f + 0.05f * Dt));
            raining?.Add((body, position));
        }

        return world;
    }

    private static JitterWorld BuildRagdollsRaw()
    {
        var world = AddRawBoxes(CreateRawWorld(), BoxesAroundFighters(500, 7), RainingRawBoxes);
        world.BroadPhaseFilter = new SameRagdollFilter();
        var h = Dt / world.SubstepCount;
        var ragdoll = 0;
        foreach (var feet in RagdollPositions())
        {
            ragdoll++;
            var bodies = new RigidBody[Bones.Length];
            for (var i = 0; i < Bones.Length; i++)
            {
                var bone = Bones[i];
                var body = world.CreateRigidBody();
                body.AddShape(new BoxShape(bone.Size.X, bone.Size.Y, bone.Size.Z));
                var com = feet + bone.Offset + bone.Center;
                body.Position = new JVector(com.X, com.Y, com.Z);
                body.SetMassInertia(bone.Mass);
                body.Tag = ragdoll;
                body.Damping = (1f * Dt / (1f + Dt), 0.05f * Dt / (1f + 0.05f * Dt));
                bodies[i] = body;
                var parent = bone.Parent < 0 ? world.NullBody : bodies[bone.Parent];
                var (spring, damper, torque) = bone.Parent < 0 ? (RootSpring, RootDamper, RootTorque) : (Spring, Damper, float.PositiveInfinity);
                if (bone.Parent >= 0)
                {
                    var anchor = feet + bone.Offset;
                    world.CreateConstraint<BallSocket>(parent, body).Initialize(new JVector(anchor.X, anchor.Y, anchor.Z));
                }

                var servo = world.CreateConstraint<AngularServo>(parent, body);
                servo.Initialize();
                var denominator = h * spring + damper;
                servo.Softness = 1f / denominator;
                servo.Bias = Dt * spring / denominator;
                servo.MaximumTorque = torque;
                if (bone.Parent >= 0)
                {
                    SwayingServos.Add(servo);
                }
            }
        }

        return world;
    }

    /// <summary>What a plain Jitter2 user would add too: a ragdoll's own bones do not collide.</summary>
    private sealed class SameRagdollFilter : Jitter2.Collision.IBroadPhaseFilter
    {
        public bool Filter(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || a.RigidBody.Tag is not int ragdollA || b.RigidBody.Tag is not int ragdollB || ragdollA != ragdollB;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var index = Array.IndexOf(args, name);
        return index >= 0 && index + 1 < args.Length && int.TryParse(args[index + 1], out var value) ? value : fallback;
    }
}
