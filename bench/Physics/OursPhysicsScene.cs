/*
 * Builds a headless game world with a flat stage and fills it with boxes, or with boxes and
 * jointed ragdolls, for BlockRunner to step. The static factories are the way in: each constructs
 * the world, adds bodies and, where needed, steps it into the state to be measured. Step then
 * moves the joint targets and recycles raining boxes before advancing physics once, driven by a
 * step counter that carries on from the settling steps. Each instance owns its host, so the caller
 * has to dispose it.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game;
using static Bench.PhysicsBenchLayout;

namespace Bench;

/// <summary>A physics bench scene built on our layer: loose boxes, or driven ragdolls among raining boxes.</summary>
internal sealed class OursPhysicsScene : IStepScene
{
    private readonly HeadlessHost _host;
    private readonly List<ConfigurableJoint> _swayingJoints = new();
    private readonly List<(Rigidbody Body, Vector3 Spawn)> _raining = new();
    /// <summary>
    /// Makes Prepare count steps even when nothing is awake, since a sleeping pile is then the very
    /// state being measured.
    /// </summary>
    private readonly bool _waitForSleep;
    private int _step;

    private OursPhysicsScene(bool waitForSleep)
    {
        _waitForSleep = waitForSleep;
        _host = new HeadlessHost(new WorldOptions { Seed = 1 }, Dt);
        _host.World.MakeCurrent();
        GameScene.Build(_host.World, new GameSceneOptions { WithGameOwners = false });
        Physics = _host.World.RequireSystem<PhysicsWorld>();
        BuildStage();
    }

    public PhysicsWorld Physics { get; }

    public int Load => Physics.AwakeBodyCount;

    public int ThreadsUsed => PhysicsSettings.LastStepThreads(Physics);

    /// <summary>2,000 boxes raining onto the stage; with <paramref name="asleep"/> stepped until all of them sleep.</summary>
    public static OursPhysicsScene Boxes(bool asleep)
    {
        var scene = new OursPhysicsScene(asleep);
        scene.AddBoxes(BoxPositions(2000, 7), raining: false);
        if (asleep)
        {
            // Stops at the first step that leaves no body awake, with 5000 steps as the upper
            // bound. These boxes are not registered as raining, so nothing lifts them again and
            // they can come to rest.
            for (var i = 0; i < 5000 && scene.Physics.AwakeBodyCount > 0; i++)
            {
                scene.Physics.FixedStep(Dt);
            }
        }

        return scene;
    }

    /// <summary>Driven 11-body ragdolls swinging their limbs among 500 raining boxes.</summary>
    public static OursPhysicsScene Ragdolls(int fighters)
    {
        var scene = new OursPhysicsScene(false);
        scene.AddBoxes(BoxesAroundFighters(500, fighters, 7), raining: true);
        scene.AddRagdolls(fighters);
        for (var i = 0; i < RagdollSettleSteps; i++)
        {
            // Goes through Step rather than FixedStep so that the rain and the limb swing are
            // already under way when measuring starts.
            scene.Step();
        }

        return scene;
    }

    /// <summary>A fall counts while anything is awake; the other scenes count every step.</summary>
    public bool Prepare() => _waitForSleep || Physics.AwakeBodyCount > 0 || _swayingJoints.Count > 0;

    public void Step()
    {
        _step++;
        // Targets depend only on the step number and the joint's index, so scenes stepped equally
        // often get the same targets.
        for (var i = 0; i < _swayingJoints.Count; i++)
        {
            _swayingJoints[i].TargetRotation = SwayTarget(_step, i);
        }

        // Spreads the respawns out: each box returns to its spawn point once every RainPeriod
        // steps. With a period of 100, step 203 would move boxes 3, 103, 203 and so on.
        for (var i = _step % RainPeriod; i < _raining.Count; i += RainPeriod)
        {
            var (body, spawn) = _raining[i];
            body.Position = spawn;
            // Without this a box would keep its falling speed and start each new drop faster.
            body.Velocity = Vector3.Zero;
        }

        Physics.FixedStep(Dt);
    }

    public void Dispose() => _host.Dispose();

    private void BuildStage()
    {
        var stage = new GameObject(_host.World, "stage");
        // The box is 1 high and centred at -0.5, which puts its top surface at y = 0.
        stage.Transform.Position = new Vector3(0, -0.5f, 0);
        stage.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
    }

    private void AddBoxes(IEnumerable<Vector3> positions, bool raining)
    {
        var root = new GameObject(_host.World, "PhysicsRoot");
        foreach (var position in positions)
        {
            var box = new GameObject(_host.World, "box", root.Transform);
            box.Transform.Position = position;
            var body = box.AddComponent<Rigidbody>();
            body.Mass = 0.5f;
            box.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
            if (raining)
            {
                _raining.Add((body, position));
            }
        }
    }

    private void AddRagdolls(int fighters)
    {
        var group = 0;
        foreach (var feet in RagdollPositions(fighters))
        {
            // Bones of one fighter share a number and different fighters get different ones,
            // starting at 1.
            group++;
            var bodies = new Rigidbody[Bones.Length];
            for (var i = 0; i < Bones.Length; i++)
            {
                var bone = Bones[i];
                // Reads the parent's body from the array, so Bones must list every parent before
                // its children; a negative parent marks a root.
                var gameObject = new GameObject(_host.World, bone.Name, bone.Parent < 0 ? null : bodies[bone.Parent].Transform);
                // Offsets are measured from the fighter's feet, not from the parent bone.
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
                    // A root gets no connected body and no locked axes, only angular drives with
                    // an explicit torque argument, and it stays out of the swaying list.
                    joint.AngularXDrive = joint.AngularYZDrive = new JointDrive(RootSpring, RootDamper, RootTorque);
                }
                else
                {
                    joint.ConnectedBody = bodies[bone.Parent];
                    // Locking the three linear axes holds the limb to its parent, leaving rotation
                    // to the drives that follow the target set in Step.
                    joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
                    joint.AngularXDrive = joint.AngularYZDrive = new JointDrive(Spring, Damper);
                    _swayingJoints.Add(joint);
                }
            }
        }
    }
}
