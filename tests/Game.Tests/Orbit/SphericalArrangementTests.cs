/*
 * Tests an orbit controller that places a target on a sphere from a radius, a polar angle and an
 * elevation, and the updaters that move those angles on each physics step. Updaters take effect
 * once they are added to the controller's behaviour list. Tests either call UpdateTransform
 * directly or advance the world by an exact number of physics steps. Others check the point lists
 * from which orbit lines are drawn.
 */
using System.Numerics;
using Engine;
using MeshVoxelization;

namespace Game.Tests.Orbit;

public sealed class SphericalArrangementTests : IDisposable
{
    private readonly HeadlessTestWorld _world = new(frameDuration: 0.02);
    private readonly SphericalArrangementController _controller;
    private readonly Transform _target;

    public SphericalArrangementTests()
    {
        // These objects are created without naming a world; the initialiser of _world has already
        // run by the time this body starts.
        var rig = new GameObject("Orbit");
        _controller = rig.AddComponent<SphericalArrangementController>();
        _target = new GameObject("Satellite").Transform;
        _controller.TargetTransform = _target;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Advances by exactly the given number of physics steps. The frame budget is twice the steps,
    /// so a stalled clock fails instead of hanging, and the equality check rejects a frame that
    /// overshoots by running several steps at once.
    /// </summary>
    private void RunPhysicsSteps(long steps)
    {
        var until = _world.World.Time.FixedStepCount + steps;
        Assert.True(_world.Host.RunUntil(() => _world.World.Time.FixedStepCount >= until, (int)steps * 2));
        Assert.Equal(until, _world.World.Time.FixedStepCount);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Radius_2_polar_90_elevation_0_is_on_the_z_axis_facing_out_with_up_y()
    {
        _controller.Radius = 2f;
        _controller.SetPolar(90f);
        _controller.SetElevation(0f);

        _controller.UpdateTransform();

        AssertNear(new Vector3(0f, 0f, 2f), _target.Position);
        AssertNear(Vector3.UnitZ, _target.Forward);
        AssertNear(Vector3.UnitY, _target.Up);
    }

    /// <summary>
    /// x = r·cos(elevation)·cos(polar), y = r·sin(elevation), z = r·cos(elevation)·sin(polar). For
    /// radius 2, polar 90 and elevation 30 that is y = 2 · 0.5 = 1 and z = 2 · 0.866 = 1.732.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 90f, 0f, 1f, 0f)]
    [InlineData(3f, 180f, 0f, -3f, 0f, 0f)]
    [InlineData(2f, 90f, 30f, 0f, 1f, 1.7320508f)]
    public void Spherical_to_cartesian(float radius, float polarDegrees, float elevationDegrees, float x, float y, float z)
    {
        var point = SphericalArrangementController.SphericalToCartesian(radius, polarDegrees * Mathf.Deg2Rad, elevationDegrees * Mathf.Deg2Rad);

        AssertNear(new Vector3(x, y, z), point);
    }

    [Fact]
    public void A_linear_polar_speed_of_1_turns_one_full_circle_in_360_physics_steps()
    {
        var linear = _controller.GameObject.AddComponent<SphericalArrangementLinearUpdater>();
        linear.MovePolarSpeed = 1f;
        _controller.SphericalArrangementBehaviours.Add(linear);
        // Places the target on its orbit first; otherwise start would be the spot where it was
        // created.
        _controller.UpdateTransform();
        var start = _target.Position;

        RunPhysicsSteps(180);
        // The minus applies before the with, so x and z are mirrored through the axis and the
        // height stays that of start.
        AssertNear(-start with { Y = start.Y }, _target.Position, 1e-3f);

        RunPhysicsSteps(180);
        // The polar angle starts at 0.01 and is not wrapped at 360, so 360 steps of 1 degree end
        // at 360.01.
        Assert.Equal(360.01f, _controller.Polar, 3);
        AssertNear(start, _target.Position, 1e-3f);
    }

    [Fact]
    public void Without_auto_update_the_angles_move_but_the_object_stays()
    {
        var linear = _controller.GameObject.AddComponent<SphericalArrangementLinearUpdater>();
        linear.MoveElevationSpeed = 2f;
        _controller.SphericalArrangementBehaviours.Add(linear);
        _controller.EnabledAutoUpdateTransform(false);

        RunPhysicsSteps(10);

        // Ten steps of 2 degrees on top of the starting 0.01. The angle advances even though the
        // target was never placed.
        Assert.Equal(20.01f, _controller.Elevation, 3);
        Assert.Equal(Vector3.Zero, _target.Position);
    }

    [Fact]
    public void A_linear_orbit_line_with_polar_speed_1_and_multiplier_5_has_73_points_round_the_circle()
    {
        var linear = _controller.GameObject.AddComponent<SphericalArrangementLinearUpdater>();
        linear.MovePolarSpeed = 1f;

        var points = linear.GetOrbitLinePositions();

        // Speed 1 times multiplier 5 gives 5-degree steps: 72 intervals and 73 points, the last
        // falling on the first.
        Assert.Equal(73, points.Count);
        AssertNear(points[0], points[^1], 1e-4f);
    }

    [Fact]
    public void The_authoring_refresh_draws_each_behaviours_path_on_its_line_renderer()
    {
        var linear = _controller.GameObject.AddComponent<SphericalArrangementLinearUpdater>();
        linear.MovePolarSpeed = 1f;
        var line = new GameObject("Orbit line").AddComponent<Engine.Rendering.LineRenderer>();
        linear.OrbitLineRenderer = line;
        // Has no line renderer, so the refresh must pass over it without failing or creating one.
        var undrawn = _controller.GameObject.AddComponent<SphericalArrangementPingPongUpdater>();
        _controller.SphericalArrangementBehaviours.Add(linear);
        _controller.SphericalArrangementBehaviours.Add(undrawn);
        _world.RunFrames(1);

        _controller.UpdateOrbitLines();

        // No frame runs between the refresh and this call, so both use the same angles and the
        // points can be compared exactly.
        var expected = linear.GetOrbitLinePositions();
        Assert.Equal(73, line.PositionCount);
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i], line.GetPosition(i));
        }

        Assert.Null(undrawn.OrbitLineRenderer);
    }

    /// <summary>
    /// Equal ends with a non-zero step mean a full circle: 360/5 + 1 = 73. An end below its start
    /// passes through 360, so 350 to 10 in steps of 5 gives 5 points. A step of 0 keeps that angle
    /// fixed, and two zero steps give one point. When both angles move, the longer count wins: 37
    /// for steps of 10 against 19 for steps of 20. The maximum cuts the list short.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 0f, 0f, 0f, 360, 73)]
    [InlineData(0f, 0f, 5f, 0f, 0f, 0f, 10, 10)]
    [InlineData(0f, 90f, 10f, 0f, 0f, 0f, 360, 10)]
    [InlineData(350f, 10f, 5f, 0f, 0f, 0f, 360, 5)]
    [InlineData(0f, 0f, 0f, 10f, 10f, 30f, 360, 13)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 360, 1)]
    [InlineData(0f, 0f, 10f, 0f, 0f, 20f, 360, 37)]
    public void Orbit_positions_cover_each_span_in_steps_up_to_the_maximum(
        float fromPolar, float toPolar, float deltaPolar, float fromElevation, float toElevation, float deltaElevation, int max, int expectedCount)
    {
        var points = _controller.GetOrbitPositions(fromPolar, toPolar, deltaPolar, fromElevation, toElevation, deltaElevation, max, isFill: false);

        Assert.Equal(expectedCount, points.Count);
    }

    /// <summary>
    /// Each angle climbs 10 degrees in the first half of the period and falls back in the second,
    /// at a steady rate. After 13 steps t = 0.24, so the swing is 0.24/0.5 · 10 = 4.8; after 38
    /// steps t = 0.74 gives 0.26/0.5 · 10 = 5.2. The polar offset of 0.25 moves only the polar
    /// angle ahead, to 0.49 and 9.8. After 62 steps t = 1.22, which repeats 0.22.
    /// </summary>
    [Theory]
    [InlineData(0f, 13, 4.8f, 4.8f)]
    [InlineData(0f, 26, 10f, 10f)]
    [InlineData(0f, 38, 5.2f, 5.2f)]
    [InlineData(0.25f, 13, 9.8f, 4.8f)]
    [InlineData(0f, 62, 4.4f, 4.4f)]
    public void Ping_pong_swings_each_angle_to_its_range_and_back_once_per_period(float polarOffset, int steps, float polarSwing, float elevationSwing)
    {
        // Non-zero starting angles show that the swing is added to where the angles stood, not
        // measured from zero.
        _controller.SetPolar(30f);
        _controller.SetElevation(5f);
        var pingPong = _controller.GameObject.AddComponent<SphericalArrangementPingPongUpdater>();
        pingPong.InitialPolarOffset = polarOffset;
        _controller.SphericalArrangementBehaviours.Add(pingPong);

        // Steps run at 0, 0.02, …: after n steps the last one measured (n − 1) × 0.02 s of the 1 s period.
        RunPhysicsSteps(steps);

        Assert.Equal(30f + polarSwing, _controller.Polar, 2);
        Assert.Equal(5f + elevationSwing, _controller.Elevation, 2);
    }

    [Fact]
    public void A_ping_pong_orbit_line_runs_from_the_current_angles_across_the_ranges()
    {
        var pingPong = _controller.GameObject.AddComponent<SphericalArrangementPingPongUpdater>();
        pingPong.MovePolarRange = 10f;
        // With no elevation range, the polar span alone sets the number of points.
        pingPong.MoveElevationRange = 0f;
        pingPong.OrbitLineStepMultiplier = 5f;

        var points = pingPong.GetOrbitLinePositions();

        // Step (1 / 10) × 5 = 0.5° over a 10° span: 21 points.
        Assert.Equal(21, points.Count);
    }
}
