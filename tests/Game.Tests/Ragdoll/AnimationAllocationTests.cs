/*
 * Guards against managed allocations in the frame loop of animated fighters whose left hands swing
 * under IK. Each fighter gets a skeleton, an animator, an IK controller and a node that moves the
 * hand's goal. SwingDriver moves all the nodes from the fixed update, so the measured frames cover
 * both the swing and the animation.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Utilities;

namespace Game.Tests.Ragdoll;

public sealed class AnimationAllocationTests : IDisposable
{
    private readonly HeadlessTestWorld _test = new();

    public void Dispose() => _test.Dispose();

    [Fact]
    public void Animating_swinging_fighters_allocates_nothing_per_frame()
    {
        var swings = new List<IKTargetController>();
        for (var i = 0; i < 3; i++)
        {
            swings.Add(CreateSwingingFighter(new Vector3(i * 10f, 0f, 0f)));
        }

        var driver = new GameObject(_test.World, "Driver").AddComponent<SwingDriver>();
        driver.Controllers = swings;
        // The warm-up lets one-time costs, such as first-use buffers, fall outside the
        // measurement.
        _test.RunFrames(30);

        // Each measured run spans 120 frames, so an allocation made only every few frames still
        // shows.
        Assert.Equal(0, AllocationMeter.LeastAllocatedBytes(() => _test.RunFrames(120)));
    }

    private IKTargetController CreateSwingingFighter(Vector3 position)
    {
        var root = new GameObject(_test.World, "Fighter");
        root.Transform.Position = position;
        var skeleton = HumanoidBodyLayout.Fighter().BuildHierarchy(root.Transform);
        var animator = root.AddComponent<Animator>();
        animator.SetSkeleton(skeleton);
        HumanoidFighterLayers.Build(animator);
        var ik = root.AddComponent<HumanoidIKController>();
        ik.AddIKControlInfo(new IKControlInfo { AvatorIKGoal = AvatarIKGoal.LeftHand });

        var node = new GameObject(_test.World, "LeftHandIK", root.Transform);
        var source = new GameObject(_test.World, "Source", node.Transform).Transform;
        var target = new GameObject(_test.World, "Target", node.Transform).Transform;
        var controller = node.AddComponent<IKTargetController>();
        controller.Setup(AvatarIKGoal.LeftHand, skeleton[HumanBodyBones.LeftUpperArm], source, target);
        controller.Initialize(new IKTargetControllerMoveBehaviourScriptableObject());
        // The target is set after the left hand's control entry is added, because a goal without
        // an entry is ignored.
        ik.SetIKTarget(AvatarIKGoal.LeftHand, target);
        return controller;
    }

    private sealed class SwingDriver : Component, IFixedUpdatable
    {
        public List<IKTargetController> Controllers { get; set; } = new();

        public void FixedUpdate()
        {
            // Enumerating a List directly uses a struct enumerator. Through an interface type it
            // would be boxed, and the driver itself would allocate on every step.
            foreach (var controller in Controllers)
            {
                controller.Move();
            }
        }
    }
}
