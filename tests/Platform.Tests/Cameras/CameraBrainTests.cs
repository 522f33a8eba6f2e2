/*
 * Runs camera scenes in a headless world with a fixed frame duration and checks where the main
 * camera ends up. Each test builds a main camera and one or more virtual cameras, advances a known
 * number of frames, then reads the main camera's transform or projects points through it. The
 * tests never move the main camera themselves, so each position they read comes from the virtual
 * camera that is live. Elapsed time is frames times frame duration, and the expected blend, turn
 * and shake values are worked out from that.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Rendering;

namespace Platform.Tests.Cameras;

public sealed class CameraBrainTests
{
    private static Camera MainCamera() => new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();

    /// <summary>
    /// Position and priority are set after the component is added but before any frame runs, so the
    /// first frame already sees the final values.
    /// </summary>
    private static VirtualCamera Virtual(string name, Vector3 position, int priority)
    {
        var camera = new GameObject(name).AddComponent<VirtualCamera>();
        camera.Transform.Position = position;
        camera.Priority = priority;
        return camera;
    }

    [Fact]
    public void The_highest_priority_is_live_and_a_change_blends_eased()
    {
        using var test = new HeadlessTestWorld(frameDuration: 0.1);
        var main = MainCamera();
        var wide = Virtual("Wide", new Vector3(0f, 10f, 0f), 10);
        var close = Virtual("Close", new Vector3(0f, 0f, 0f), 5);
        var brain = test.World.GetOrAddSystem<CameraBrain>();
        brain.BlendTime = 1f;

        // The first frame puts the main camera exactly on the live camera although BlendTime is 1
        // s, so the first camera to go live is taken without a blend.
        test.RunFrames(1);
        Assert.Same(wide, brain.LiveCamera);
        Assert.Equal(new Vector3(0f, 10f, 0f), main.Transform.Position);

        // Raising the priority from 5 to 20 passes the other camera's 10. One frame of 0.1 s is a
        // tenth of the 1 s blend, and four more reach 0.5 s.
        close.Priority = 20;
        test.RunFrames(1);
        Assert.Same(close, brain.LiveCamera);
        Assert.True(brain.IsBlending);
        var early = main.Transform.Position.Y;
        test.RunFrames(4); // half way: eased in and out, so exactly half the distance
        Assert.Equal(5f, main.Transform.Position.Y, 3);
        // A linear blend would have covered 1 of the 10 units after the first frame. The limit of
        // 0.5 is half of that, so a straight line fails here.
        Assert.True(10f - early < 5f * 0.1f, "an eased blend starts slowly");
        // Six more frames bring the blend to 1.1 s, just past its end, so the position must be
        // exact and not merely close.
        test.RunFrames(6);
        Assert.False(brain.IsBlending);
        Assert.Equal(Vector3.Zero, main.Transform.Position);

        // A disabled camera drops out of the choice even with the highest priority. Twenty frames
        // are 2 s, enough for the blend back to finish.
        close.Enabled = false;
        test.RunFrames(20);
        Assert.Same(wide, brain.LiveCamera);
        Assert.Equal(new Vector3(0f, 10f, 0f), main.Transform.Position);
    }

    // The last two rows stand the camera inside the group, too close for the widest view to hold it.
    [Theory]
    [InlineData(540, 960, 120f, 14f)]
    [InlineData(960, 540, 120f, 14f)]
    [InlineData(540, 960, 55f, 2f)]
    [InlineData(1920, 1080, 55f, 2f)]
    public void Group_framing_keeps_every_target_in_view(int width, int height, float maximumFieldOfView, float back)
    {
        using var test = new HeadlessTestWorld();
        test.World.Screen.SetSize(width, height);
        var main = MainCamera();
        var groupObject = new GameObject("Fighters");
        var group = groupObject.AddComponent<TargetGroup>();
        var positions = new[] { new Vector3(-6f, 0f, 2f), new Vector3(5f, 1f, -1f), new Vector3(0f, 0f, 7f), new Vector3(1f, 3f, 0f) };
        foreach (var position in positions)
        {
            var fighter = new GameObject("Fighter");
            fighter.Transform.Position = position;
            group.AddMember(fighter.Transform, 1f, 1f);
        }

        var virtualCamera = Virtual("Fight", Vector3.Zero, 10);
        virtualCamera.Follow = groupObject.Transform;
        // Height and distance keep the ratio 8 to 14, so each row looks down at the same slope:
        // back 14 gives (0, 8, -14) and back 2 gives about (0, 1.14, -2).
        virtualCamera.FollowOffset = new Vector3(0f, back * 8f / 14f, -back);
        virtualCamera.LookAt = groupObject.Transform;
        virtualCamera.MaximumFieldOfView = maximumFieldOfView;

        test.RunFrames(1);

        foreach (var position in positions)
        {
            // These are the six points one unit from a member along the axes, so the framing has
            // to leave room around each member and not just hold its centre.
            foreach (var corner in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
            {
                var viewport = main.WorldToViewportPoint(position + corner);
                // Z must be positive as well, because a point behind the camera can still project
                // to X and Y between 0 and 1.
                Assert.True(viewport.Z > 0f && viewport.X is >= 0f and <= 1f && viewport.Y is >= 0f and <= 1f, $"{position + corner} is at {viewport}");
            }
        }
    }

    [Fact]
    public void Orbital_follow_turns_the_offset_by_the_heading_and_its_input()
    {
        using var test = new HeadlessTestWorld(frameDuration: 0.25);
        var main = MainCamera();
        var target = new GameObject("Player");
        target.Transform.Position = new Vector3(1f, 0f, 1f);
        var virtualCamera = Virtual("Orbit", Vector3.Zero, 10);
        virtualCamera.Follow = target.Transform;
        var orbit = virtualCamera.GameObject.AddComponent<OrbitalFollow>();
        orbit.FollowOffset = new Vector3(0f, 2f, -5f);
        orbit.HorizontalAxis.Value = 90f;

        // A heading of 90 degrees turns the offset (0, 2, -5) into (-5, 2, 0). Added to the target
        // at (1, 0, 1), that gives (-4, 2, 1).
        test.RunFrames(1);
        AssertNear(new Vector3(1f - 5f, 2f, 1f), main.Transform.Position);

        orbit.HorizontalAxis.InputValue = 1f;
        orbit.HorizontalAxis.MaximumSpeed = 360f;
        // Full input at 360 degrees per second over a 0.25 s frame adds 90 degrees, so the heading
        // goes from 90 to 180 and the offset becomes (0, 2, 5).
        test.RunFrames(1);
        Assert.Equal(180f, orbit.HorizontalAxis.Value, 3);
        AssertNear(new Vector3(1f, 2f, 1f + 5f), main.Transform.Position);
    }

    [Fact]
    public void An_impulse_shakes_the_view_and_dies_away()
    {
        using var test = new HeadlessTestWorld(frameDuration: 0.02);
        var main = MainCamera();
        Virtual("Still", new Vector3(0f, 5f, 0f), 10);
        var source = new GameObject("Hit").AddComponent<ImpulseSource>();
        test.RunFrames(1);

        source.GenerateImpulse(2f);
        var displaced = 0f;
        // The largest distance over 0.2 s is kept, since a shake can pass close to the rest
        // position in any single frame.
        for (var i = 0; i < 10; i++)
        {
            test.RunFrames(1);
            displaced = MathF.Max(displaced, Vector3.Distance(main.Transform.Position, new Vector3(0f, 5f, 0f)));
        }

        // After another 0.6 s the position must equal the rest position exactly, so a spent
        // impulse may leave no small offset behind.
        test.RunFrames(30);
        Assert.True(displaced > 0.05f, $"shake moved the view only {displaced}");
        Assert.Equal(new Vector3(0f, 5f, 0f), main.Transform.Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
