/*
 * Checks that breaking a joint by name affects one joint at most, using a hand-made ragdoll of a
 * root and two arms with the same name. The controller is given its root and initialised before
 * any break, and the joints are then inspected directly.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;

namespace Game.Tests.Ragdoll;

public sealed class DuplicateJointNameTests : IDisposable
{
    private readonly PhysicsStage _stage = new(withStage: false);

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void Break_joint_breaks_only_the_first_of_two_same_named_joints()
    {
        var root = Part("Root", null, new Vector3(0f, 5f, 0f));
        var first = Part("Arm", root, new Vector3(-1f, 5f, 0f));
        // Created after its namesake under the same parent, so it comes second in the hierarchy.
        var second = Part("Arm", root, new Vector3(1f, 5f, 0f));
        var holder = new GameObject(_stage.World, "Fighter");
        var controller = holder.AddComponent<ActiveRagdollController>();
        controller.RootBone = root.Transform;
        controller.RootActiveRagdollJoint = root;
        controller.Initialize();

        controller.BreakJoint("Arm");
        // A name that matches nothing must neither throw nor break a joint.
        controller.BreakJoint("Nobody");

        Assert.True(first.IsBroken);
        Assert.False(second.IsBroken);
        Assert.False(root.IsBroken);
        // Without lower-body bones the rate has nothing to lose.
        Assert.Equal(1f, controller.AliveLowerBodyActiveRagdollJointsRate);
    }

    private ActiveRagdollJoint Part(string name, ActiveRagdollJoint? parent, Vector3 position)
    {
        var body = _stage.CreateBox(name, position, new Vector3(0.5f), parent: parent?.Transform);
        body.UseGravity = false;
        var joint = body.GameObject.AddComponent<ConfigurableJoint>();
        // The root has no parent, so its connected body is null and its joint is tied to the
        // world.
        joint.ConnectedBody = parent?.Rigidbody;
        var part = body.GameObject.AddComponent<ActiveRagdollJoint>();
        return part;
    }
}
