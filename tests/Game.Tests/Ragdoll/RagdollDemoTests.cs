/*
 * Runs the demo scene without a window and checks that a scripted press of the space key breaks a
 * joint.
 */
using Game.Demos;
using Engine;

namespace Game.Tests.Ragdoll;

public sealed class RagdollDemoTests : IDisposable
{
    private readonly HeadlessTestWorld _test = new(frameDuration: 0.02);

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Inactive objects are included, so a broken part that is switched off still counts.
    /// </summary>
    private int BrokenJoints() => _test.World.Scene.RootObjects
        .SelectMany(root => root.GetComponentsInChildren<ActiveRagdollJoint>(includeInactive: true))
        .Count(joint => joint.IsBroken);

    [Fact]
    public void The_space_key_breaks_one_joint_of_a_fighter()
    {
        RagdollDemoScene.Build(_test.World);
        _test.RunFrames(30);
        var before = BrokenJoints();
        // The press starts on the next frame and lasts five, well inside the ten frames run below.
        _test.Host.Keys.Press(_test.World.Time.FrameCount + 1, Key.Space, frames: 5);

        _test.RunFrames(10);

        Assert.Equal(0, before);
        Assert.True(BrokenJoints() >= 1, "no joint broke");
    }
}
