/*
 * Tests camera helpers away from any battle: the goal-based Velmo rig, the smoothed follow rig,
 * target radius control and the float chaser. Scene tests open a HeadlessTestWorld first and then
 * create objects in it. The update methods are called by hand, so each expected value follows from
 * a known number of steps. Framing tests set goals, call Converge to bring the camera onto them,
 * and only then project points to viewport coordinates.
 */
using System.Numerics;
using Engine;
using TestKit;
using Engine.Cameras;
using Engine.Rendering;
using Utilities;

namespace Game.Tests.Cameras;

public sealed class CameraUtilityTests
{
    /// <summary>
    /// Call it only while a HeadlessTestWorld is open, since the GameObject is created without
    /// naming a world.
    /// </summary>
    private static Camera MainCamera(float fieldOfView = 60f)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        return camera;
    }

    /// <summary>
    /// Columns are top, bottom, left and right, as fractions of the viewport. The second row allows
    /// X from 0.15 to 0.95 and Y from 0.2 to 0.9.
    /// </summary>
    public static TheoryData<float, float, float, float> Margins => new()
    {
        { 0f, 0f, 0f, 0f },
        { 0.1f, 0.2f, 0.15f, 0.05f },
        { 0.3f, 0.1f, 0.1f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(Margins))]
    public void FitByMove_frames_every_point_inside_the_margins_and_touches_them(float top, float bottom, float left, float right)
    {
        using var test = new HeadlessTestWorld();
        var camera = MainCamera();
        camera.Transform.Position = new Vector3(3f, 20f, -40f);
        var rig = new Velmo.CameraController(camera, camera.Transform);
        var forward = Vector3.Normalize(new Vector3(0.2f, -0.5f, 1f));
        Vector3[] points = [new(-6f, 0f, 2f), new(7f, 1f, -3f), new(0f, 5f, 8f), new(2f, 0f, 12f), new(-3f, 2.5f, -6f)];

        rig.FitByMove(forward, top, bottom, left, right, points);
        rig.Converge();

        // The fit may only move the camera; the line from position goal to target goal must keep
        // the requested direction.
        Assert.Equal(forward, Vector3.Normalize(rig.TargetGoal - rig.PositionGoal), new Vector3ToleranceComparer(1e-4f));
        var touches = 0;
        foreach (var point in points)
        {
            var viewport = camera.WorldToViewportPoint(point);
            Assert.True(viewport.Z > 0f, $"{point} is behind the camera");
            Assert.InRange(viewport.X, left - 1e-3f, 1f - right + 1e-3f);
            Assert.InRange(viewport.Y, bottom - 1e-3f, 1f - top + 1e-3f);
            // Adds at most one per point, even for a point in a corner, so reaching 2 takes two
            // different points.
            touches += MathF.Abs(viewport.X - left) < 1e-3f || MathF.Abs(viewport.X - (1f - right)) < 1e-3f
                || MathF.Abs(viewport.Y - bottom) < 1e-3f || MathF.Abs(viewport.Y - (1f - top)) < 1e-3f ? 1 : 0;
        }

        Assert.True(touches >= 2, "the fit is tight: the limiting axis has a point on each of its two margins");
    }

    [Fact]
    public void FitByMoveSphere_puts_the_sphere_between_the_top_and_bottom_margins()
    {
        using var test = new HeadlessTestWorld();
        test.World.Screen.SetSize(1600, 900);
        var camera = MainCamera(40f);
        var rig = new Velmo.CameraController(camera, camera.Transform);
        var center = new Vector3(4f, 2f, 10f);

        rig.FitByMoveSphere(Vector3.UnitZ, center, 3f, 0.1f, 0.3f);
        rig.Converge();

        // The sphere's 6 units of height must fill 1 - 0.1 - 0.3 = 0.6 of the view, so the view is
        // 10 units high at its centre. At a 40 degree field of view that puts the camera about
        // 13.7 units away.
        Assert.Equal(0.9f, camera.WorldToViewportPoint(center + new Vector3(0f, 3f, 0f)).Y, 3);
        Assert.Equal(0.3f, camera.WorldToViewportPoint(center - new Vector3(0f, 3f, 0f)).Y, 3);
        Assert.Equal(0.5f, camera.WorldToViewportPoint(center).X, 3);
    }

    [Fact]
    public void Goal_rig_moves_by_stiffness_times_the_step_toward_its_goals()
    {
        using var test = new HeadlessTestWorld();
        var camera = MainCamera(50f);
        var rig = new Velmo.CameraController(camera, camera.Transform)
        {
            PositionGoal = new Vector3(10f, 0f, 0f),
            TargetGoal = new Vector3(10f, 0f, 1f),
            FieldOfViewGoal = 70f,
            Stiffness = 2f,
        };

        // Stiffness 2 times 0.25 closes half of each gap: X goes from 0 to 5 and the field of view
        // from 50 to 60. Both goals share the same X, so the view direction stays on +Z.
        rig.ManualUpdate(0.25f);

        Assert.Equal(5f, camera.Transform.Position.X, 4);
        Assert.Equal(60f, camera.FieldOfView, 4);
        Assert.Equal(Vector3.UnitZ, camera.Transform.Forward, new Vector3ToleranceComparer(1e-4f));
    }

    [Fact]
    public void Smoothed_follow_rig_proxies_close_a_fraction_of_the_gap_each_step()
    {
        using var test = new HeadlessTestWorld();
        var virtualCamera = new GameObject("Virtual").AddComponent<VirtualCamera>();
        var follow = new GameObject("Follow").Transform;
        var look = new GameObject("Look").Transform;
        var realFollow = new GameObject("RealFollow").Transform;
        var realLook = new GameObject("RealLook").Transform;
        var rig = new GameObject("Rig").AddComponent<VirtualCameraController>();
        rig.SetRig(virtualCamera, follow, look, realFollow, realLook);
        rig.FollowChaserDeltaMultiplier = 0.5f;
        // The virtual camera is bound to the smoothed proxies, not to the raw follow and look
        // transforms.
        Assert.Same(realFollow, virtualCamera.Follow);
        Assert.Same(realLook, virtualCamera.LookAt);

        follow.Position = new Vector3(8f, 0f, 0f);
        rig.FixedUpdate();
        Assert.Equal(4f, realFollow.Position.X, 4);
        rig.FixedUpdate();
        Assert.Equal(6f, realFollow.Position.X, 4);

        // Stop makes the follow proxy chase the given transform. That one is still at 0, so the
        // next step halves 6 to 3.
        rig.Stop(look);
        rig.FixedUpdate();
        Assert.Equal(3f, realFollow.Position.X, 4);
    }

    [Fact]
    public void Radius_control_widens_every_target_from_its_authored_radius()
    {
        using var test = new HeadlessTestWorld();
        var group = new GameObject("Group").AddComponent<TargetGroup>();
        group.AddMember(new GameObject("A").Transform, 1f, 1f);
        group.AddMember(new GameObject("B").Transform, 1f, 2.5f);
        var control = new GameObject("Radius").AddComponent<Core.CameraController>();
        control.SetTargetGroup(group);
        control.ExpandRadiusMultiplier = 2f;

        control.UpdateRadius(0.5f);
        control.UpdateRadius(0.75f);

        // The last update alone counts: 1 + 2 * 0.75 = 2.5 and 2.5 + 1.5 = 4. Building on the
        // first update would give 3.5 and 5.
        Assert.Equal([2.5f, 4f], group.Targets.Select(t => t.Radius));
    }

    [Fact]
    public void Float_chaser_closes_its_fraction_and_sync_jumps()
    {
        // The arguments are target, fraction and starting value: 2 + 0.25 * (10 - 2) = 4. Sync
        // then sets current value and target together, so a further update changes nothing.
        var chaser = new TargetValueChaserV1(10f, 0.25f, 2f);
        chaser.Update();
        Assert.Equal(4f, chaser.CurrentValue, 5);
        chaser.Sync(-3f);
        chaser.Update();
        Assert.Equal(-3f, chaser.CurrentValue);
    }

    private sealed class Vector3ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Values within tolerance count as equal but could hash differently, so one constant keeps
        /// equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
