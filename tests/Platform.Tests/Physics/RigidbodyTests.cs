/*
 * Exercises rigid bodies through whole simulation runs: falling and resting, forces, drag,
 * teleporting, kinematic pushing, and adding or removing bodies while the world runs. Each test
 * builds its own world, advances it by fixed steps and compares poses or velocities with values
 * worked out by hand. Tests that measure a velocity drop the stage and switch gravity off, so that
 * only the effect under test changes it.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Platform.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_box_falls_rests_on_the_stage_and_sleeps()
    {
        using var fixture = new PhysicsStage();
        var box = fixture.CreateBox("box", new Vector3(0, 5, 0), Vector3.One);

        // Long enough for the 4.5-unit fall, the settling and the sleep delay together.
        fixture.Seconds(6f);

        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(box.IsSleeping);
        Assert.True(box.Velocity.Length() < 0.05f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // F·dt/m = 10·0.02/2
    [InlineData(ForceMode.Acceleration, 0.2f)]   // a·dt
    [InlineData(ForceMode.Impulse, 5f)]          // J/m
    [InlineData(ForceMode.VelocityChange, 10f)]  // Δv
    public void Each_force_mode_gives_the_textbook_velocity_change(ForceMode mode, float expected)
    {
        using var fixture = new PhysicsStage(withStage: false);
        // With mass 2 and a step of 0.02 s the four modes give four different speeds, so mixing up
        // any two fails.
        var body = fixture.CreateBox("box", Vector3.Zero, Vector3.One, mass: 2f);
        body.UseGravity = false;
        body.Drag = 0f;
        fixture.Steps(1);

        body.AddForce(new Vector3(10f, 0, 0), mode);
        // A continuous force acts over this one step, which is where the dt in the expected values
        // comes from.
        fixture.Steps(1);

        Assert.Equal(expected, body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Y, 4);
    }

    /// <summary>
    /// Speed is 4·(1 − distance/10): 5 gives 2 and 7.5 gives 1. At 12 the formula would turn
    /// negative, and the expected value is 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(5f, 2f)]
    [InlineData(7.5f, 1f)]
    [InlineData(10f, 0f)]
    [InlineData(12f, 0f)]
    public void Explosion_force_falls_off_linearly_and_is_zero_beyond_the_radius(float distance, float expectedSpeed)
    {
        using var fixture = new PhysicsStage(withStage: false);
        // The small offset gives the push a direction even at distance 0, and changes the speed by
        // only 0.0004, below the two decimals compared.
        var body = fixture.CreateBox("box", new Vector3(distance + 0.001f, 0, 0), Vector3.One);
        body.UseGravity = false;
        fixture.Steps(1);

        body.AddExplosionForce(4f, Vector3.Zero, 10f, 0f, ForceMode.VelocityChange);

        // Read without another step, so the velocity change must be in place when
        // AddExplosionForce returns.
        Assert.Equal(expectedSpeed, body.Velocity.Length(), 2);
        if (expectedSpeed > 0f && distance > 0f)
        {
            Assert.True(body.Velocity.X > 0f, "pushes away from the explosion");
        }
    }

    [Fact]
    public void Drag_damps_velocity_by_one_over_one_plus_drag_dt_per_step()
    {
        using var fixture = new PhysicsStage(withStage: false);
        var body = fixture.CreateBox("box", Vector3.Zero, Vector3.One);
        body.UseGravity = false;
        body.Drag = 5f;
        fixture.Steps(1);
        body.Velocity = new Vector3(10f, 0, 0);
        fixture.Steps(2);
        // Sampled after two steps, so the check covers only the ratio over the next ten. Each step
        // divides by 1 + 5·0.02 = 1.1, leaving about 39% of the speed.
        var before = body.Velocity.X;

        fixture.Steps(10);

        Assert.Equal(before * MathF.Pow(1f / (1f + 5f * PhysicsStage.Step), 10), body.Velocity.X, 3);
    }

    [Fact]
    public void Setting_the_transform_teleports_a_dynamic_body()
    {
        using var fixture = new PhysicsStage();
        var box = fixture.CreateBox("box", new Vector3(0, 0.5f, 0), Vector3.One);
        fixture.Seconds(2f);

        box.Transform.Position = new Vector3(5, 3, 0);
        fixture.Steps(1);

        Assert.Equal(5f, box.Transform.Position.X, 3);
        // One step of gravity may lower the box slightly from y = 3, but it must not return to its
        // old resting place.
        Assert.InRange(box.Transform.Position.Y, 2.9f, 3f);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_a_dynamic_body_instead_of_passing_through()
    {
        using var fixture = new PhysicsStage();
        var pusher = fixture.CreateBox("pusher", new Vector3(-3, 1, 0), new Vector3(1, 2, 1));
        pusher.IsKinematic = true;
        var box = fixture.CreateBox("box", new Vector3(0, 0.5f, 0), Vector3.One);
        fixture.Seconds(1f);

        for (var i = 0; i < 100; i++)
        {
            // Each target is 0.05 beyond the current position, so 100 steps carry the pusher 5
            // units, from x = -3 to 2.
            pusher.MovePosition(pusher.Transform.Position + new Vector3(0.05f, 0, 0));
            fixture.Steps(1);
        }

        Assert.Equal(2f, pusher.Transform.Position.X, 2);
        // The pusher's front face ends at x = 2.5. A box it had passed through would still be near
        // x = 0.
        Assert.True(box.Transform.Position.X > 2.4f, $"box at {box.Transform.Position}");
    }

    [Fact]
    public void A_body_added_at_run_time_to_a_trigger_part_falls_and_removing_it_makes_the_part_static_again()
    {
        using var fixture = new PhysicsStage();
        var part = fixture.CreateStatic("part", new Vector3(0, 3, 0), new Vector3(0.3f, 0.3f, 0.3f), trigger: true);
        fixture.Steps(5);
        Assert.Equal(3f, part.Transform.Position.Y, 4);

        // Must be solid before it falls, as a trigger would not come to rest on the stage.
        part.IsTrigger = false;
        var body = part.GameObject.AddComponent<Rigidbody>();
        fixture.Seconds(3f);
        Assert.Same(body, part.AttachedRigidbody);
        // Half of the 0.3 height puts the resting centre at 0.15.
        Assert.InRange(part.Transform.Position.Y, 0.1f, 0.2f);

        // Removed at once, so the new position is set on a part without a body; a body still
        // attached would let it fall again.
        body.DestroyImmediate();
        part.Transform.Position = new Vector3(0, 3, 0);
        fixture.Seconds(1f);
        Assert.Null(part.AttachedRigidbody);
        Assert.Equal(3f, part.Transform.Position.Y, 4);
    }

    [Fact]
    public void Same_inputs_replay_the_same_simulation()
    {
        static Vector3[] Run()
        {
            using var fixture = new PhysicsStage();
            var bodies = new List<Rigidbody>();
            for (var i = 0; i < 20; i++)
            {
                // Rises by 1.1 per box with shifting X and Z offsets, so the boxes land on one
                // another off centre and later contacts depend on earlier ones.
                bodies.Add(fixture.CreateBox("box" + i, new Vector3(i % 4 * 0.3f, 1 + i * 1.1f, i % 3 * 0.2f), Vector3.One));
            }

            fixture.Seconds(3f);
            return bodies.Select(b => b.Transform.Position).ToArray();
        }

        // Compares positions exactly, with no tolerance, so the smallest rounding difference
        // between the two runs fails.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Rigidbody_without_installed_physics_logs_an_error()
    {
        using var test = new HeadlessTestWorld();
        new GameObject(test.World, "body").AddComponent<Rigidbody>();

        // The message has to name the call that installs physics, so rewording it breaks this
        // check.
        Assert.Contains(test.Logged, entry => entry.Message.Contains("GetOrAddSystem<PhysicsWorld>()"));
    }

    [Fact]
    public void Bodies_removed_from_the_middle_and_the_end_leave_the_others_simulating()
    {
        using var stage = new PhysicsStage(withStage: false);
        // Spaced 3 units apart, so the unit boxes never touch and each falls on its own.
        var boxes = Enumerable.Range(0, 5).Select(i => stage.CreateBox($"box {i}", new Vector3(i * 3f, 10f, 0f), Vector3.One)).ToList();
        // Takes out one from the middle, then the last, then the first, leaving boxes 2 and 3.
        boxes[1].GameObject.DestroyImmediate();
        boxes[4].GameObject.DestroyImmediate();
        boxes[0].GameObject.DestroyImmediate();

        stage.Seconds(0.5f);

        Assert.Equal(2, stage.Physics.BodyCount);
        // Half a second of free fall is about 1.2 units, enough to pass from 10 to below 9; a body
        // dropped from the simulation would stay at 10.
        Assert.All(new[] { boxes[2], boxes[3] }, box => Assert.True(box.Transform.Position.Y < 9f));
    }
}

