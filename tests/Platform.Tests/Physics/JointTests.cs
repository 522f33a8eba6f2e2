/*
 * Exercises ConfigurableJoint: locked and limited axes, angular drives, breaking, and the
 * collision blocking between jointed bodies. Each test builds its own PhysicsStage, adds bodies
 * and joints, advances time, and then asserts on poses, forces or the events an EventRecorder
 * gathered. The arm tests share CreateArm for the setup and DroopDegrees for the result, with
 * Vector3Tolerance checking that the pinned end has not moved. The last test runs a whole ragdoll
 * for a simulated minute and bounds its speed, energy and drift.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Platform.Tests.Physics;

public class JointTests
{
    /// <summary>A 2-unit, 10 kg arm whose origin is its joint to the world, pointing along +X.</summary>
    private static (Rigidbody Arm, ConfigurableJoint Joint) CreateArm(PhysicsStage fixture, float spring, float damper)
    {
        var arm = new GameObject(fixture.World, "arm");
        arm.Transform.Position = new Vector3(0, 3, 0);
        var box = arm.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 0.3f, 0.3f);
        // The 2-unit box is shifted by 1, so the arm runs from x = 0 to x = 2 and its origin is
        // one end. Gravity then pulls with a lever of 1 unit, about 10 · 9.81 · 1 = 98 of torque
        // when level.
        box.Center = new Vector3(1f, 0, 0);
        var body = arm.AddComponent<Rigidbody>();
        body.Mass = 10f;
        var joint = arm.AddComponent<ConfigurableJoint>();
        // Locking the three linear axes pins the origin in place. The angular motions are left
        // alone, so the drive set below is what resists turning; with spring and damper at 0 the
        // arm swings freely.
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXDrive = joint.AngularYZDrive = new JointDrive(spring, damper);
        return (body, joint);
    }

    /// <summary>
    /// Angle of the arm below the horizontal: 0 is level, 90 straight down, negative means raised.
    /// Past vertical it folds back, so 100 degrees reads as 80.
    /// </summary>
    private static float DroopDegrees(Rigidbody arm)
    {
        var direction = arm.Transform.TransformDirection(Vector3.UnitX);
        // The downward part of a unit vector is the sine of the angle: a Y of -0.64 gives about 40
        // degrees. The clamp keeps a length rounded slightly above 1 from turning into NaN.
        return MathF.Asin(System.Math.Clamp(-direction.Y, -1f, 1f)) * 180f / MathF.PI;
    }

    [Fact]
    public void The_centre_of_mass_sits_at_the_solid_colliders_centroid()
    {
        using var fixture = new PhysicsStage(withStage: false);
        var (arm, _) = CreateArm(fixture, 0f, 0f);
        fixture.Steps(1);

        Assert.Equal(new Vector3(1f, 0, 0), arm.CenterOfMass);
    }

    [Fact]
    public void An_undriven_arm_swings_down_under_gravity()
    {
        using var fixture = new PhysicsStage(withStage: false);
        var (arm, _) = CreateArm(fixture, 0f, 0f);

        fixture.Seconds(0.5f);

        // A level 2-unit rod pinned at one end starts turning at about 1.5 · 9.81 / 2 = 7.4
        // rad/s², which would give roughly 53 degrees in half a second at constant torque. The
        // lever shortens as it falls, so 30 leaves a margin.
        Assert.True(DroopDegrees(arm) > 30f, $"droop {DroopDegrees(arm)}");
        Assert.Equal(new Vector3(0, 3, 0), arm.Transform.Position, new Vector3Tolerance(0.02f));
    }

    [Fact]
    public void A_drive_pulls_a_displaced_arm_back_to_its_target_and_holds_it_against_gravity()
    {
        using var fixture = new PhysicsStage(withStage: false);
        var (arm, joint) = CreateArm(fixture, 3000f, 150f);
        fixture.Steps(1);

        arm.Rotation = QuaternionMath.AngleAxis(-40f, Vector3.UnitZ);
        fixture.Steps(1);
        // Confirms the 40-degree displacement is still there after one step; otherwise the
        // recovery checked below could pass without the drive doing anything.
        Assert.True(DroopDegrees(arm) > 35f);
        fixture.Seconds(3f);

        // The range leans to the positive side because a spring carries a load only while
        // deflected, so the arm settles slightly below level.
        Assert.InRange(DroopDegrees(arm), -1f, 5f);
        Assert.Equal(new Vector3(0, 3, 0), arm.Transform.Position, new Vector3Tolerance(0.02f));

        joint.TargetRotation = QuaternionMath.AngleAxis(30f, Vector3.UnitZ);
        fixture.Seconds(3f);
        // A target of +30 about Z leaves the arm about 30 degrees below level, while a body
        // rotation of +30 about Z would raise it: the target runs in the opposite sense to the
        // body's rotation. The upper bound is wider because gravity adds its sag downwards.
        Assert.InRange(DroopDegrees(arm), 25f, 36f);
    }

    [Theory]
    [InlineData(50f, true)]
    [InlineData(200f, false)]
    public void A_joint_breaks_above_its_break_force_and_not_below_once_with_its_notification(float breakForce, bool breaks)
    {
        using var fixture = new PhysicsStage(withStage: false);
        var weight = fixture.CreateBox("weight", new Vector3(0, 2, 0), Vector3.One, mass: 10f);
        var events = weight.GameObject.AddComponent<EventRecorder>();
        var joint = weight.GameObject.AddComponent<ConfigurableJoint>();
        // The anchor is on the top face of the unit box, so the weight hangs straight below it and
        // the joint carries a steady pull.
        joint.Anchor = new Vector3(0, 0.5f, 0);
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.BreakForce = breakForce;

        fixture.Seconds(2f);

        Assert.Equal(breaks ? 1 : 0, events.Breaks.Count);
        Assert.Equal(breaks, joint.IsDestroyed);
        // A held weight stays near y = 2, while a released one falls well below 0 within the two
        // seconds.
        Assert.Equal(breaks, weight.Transform.Position.Y < 0f);
        if (breaks)
        {
            Assert.InRange(events.Breaks[0], 50f, 150f); // about m·g = 98
        }
        else
        {
            // The surviving joint carries the resting weight, 10 · 9.81 ≈ 98, which is the middle
            // of this range.
            Assert.InRange(joint.CurrentForce, 90f, 106f);
        }
    }

    [Fact]
    public void Destroying_a_joint_frees_the_body()
    {
        using var fixture = new PhysicsStage(withStage: false);
        var weight = fixture.CreateBox("weight", new Vector3(0, 2, 0), Vector3.One);
        var joint = weight.GameObject.AddComponent<ConfigurableJoint>();
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        fixture.Seconds(1f);
        Assert.Equal(2f, weight.Transform.Position.Y, 2);

        joint.DestroyImmediate();
        fixture.Seconds(1f);

        // One second of free fall covers about 4.9 units, taking the weight from 2 to about -2.9.
        Assert.True(weight.Transform.Position.Y < -2f);
    }

    /// <summary>Jointed bodies never collide, however many joints hold them, until the last joint goes.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Overlapping_jointed_bodies_collide_only_once_their_last_joint_is_gone(int joints)
    {
        using var fixture = new PhysicsStage(withStage: false);
        fixture.Physics.AllowSleeping = false;
        var first = fixture.CreateBox("first", Vector3.Zero, Vector3.One);
        var second = fixture.CreateBox("second", new Vector3(0.5f, 0, 0), Vector3.One);
        // Without gravity the boxes keep their overlap of half a unit, so a contact is due as soon
        // as nothing blocks the pair.
        first.UseGravity = second.UseGravity = false;
        var events = second.GameObject.AddComponent<EventRecorder>();
        var held = new List<ConfigurableJoint>();
        // The two joints sit on opposite bodies: held[0] belongs to second and held[1] to first.
        // With two joints, destroying held[0] leaves one owned by the other body, which must go on
        // blocking the pair.
        foreach (var (owner, other) in new[] { (second, first), (first, second) }.Take(joints))
        {
            var joint = owner.GameObject.AddComponent<ConfigurableJoint>();
            joint.ConnectedBody = other;
            joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
            held.Add(joint);
        }

        fixture.Steps(5);
        Assert.Equal(0, events.Count("CollisionEnter"));

        held[0].DestroyImmediate();
        fixture.Steps(5);
        Assert.Equal(joints == 1 ? 1 : 0, events.Count("CollisionEnter"));

        if (joints == 2)
        {
            held[1].DestroyImmediate();
            fixture.Steps(5);
            Assert.Equal(1, events.Count("CollisionEnter"));
        }
    }

    [Fact]
    public void A_limited_linear_axis_lets_the_anchor_travel_up_to_the_limit_only()
    {
        using var fixture = new PhysicsStage(withStage: false);
        var weight = fixture.CreateBox("weight", new Vector3(0, 2, 0), Vector3.One);
        var joint = weight.GameObject.AddComponent<ConfigurableJoint>();
        joint.XMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.YMotion = ConfigurableJointMotion.Limited;
        joint.LinearLimit = new SoftJointLimit(0.5f);

        fixture.Seconds(2f);

        // The anchor starts at 2 and may sink by 0.5, so the box hangs at about 1.5, with a little
        // slack for solver error.
        Assert.InRange(weight.Transform.Position.Y, 1.45f, 1.52f);
        Assert.Equal(0f, weight.Transform.Position.X, 2);
    }

    [Fact]
    public void An_eleven_body_driven_ragdoll_stays_finite_and_bounded_for_sixty_seconds()
    {
        using var fixture = new PhysicsStage();
        var bodies = TestRagdoll.Build(fixture.World, Vector3.Zero);
        var maxSpeed = 0f;
        var maxEnergy = 0f;

        // Speed and energy are sampled once per simulated second, so a short spike between two
        // samples goes unnoticed.
        for (var second = 0; second < 60; second++)
        {
            fixture.Seconds(1f);
            var energy = 0f;
            foreach (var body in bodies)
            {
                var position = body.Transform.Position;
                Assert.True(float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z), $"{body.Name} at {position}");
                var speed = body.Velocity.Length();
                maxSpeed = MathF.Max(maxSpeed, speed);
                // Linear kinetic energy plus height energy measured from y = 0; spin is left out.
                energy += 0.5f * body.Mass * speed * speed + body.Mass * 9.81f * body.WorldCenterOfMass.Y;
            }

            maxEnergy = MathF.Max(maxEnergy, energy);
        }

        var head = bodies.Single(b => b.Name == "head");
        Assert.True(maxSpeed < 20f, $"max speed {maxSpeed}");
        Assert.True(maxEnergy < 3000f, $"max energy {maxEnergy}"); // standing ≈ 74 kg · 9.81 · ~2.3 ≈ 1700
        Assert.True(head.Transform.Position.Y > 3.5f, $"head at {head.Transform.Position}: the fighter stands");
        Assert.True(Vector3.Distance(bodies[0].Transform.Position, new Vector3(0, 2.3f, 0)) < 1f);
    }
}

/// <summary>
/// Lets Assert.Equal accept vectors that lie within a distance of each other. The bound is
/// inclusive, and a NaN component fails because its distance compares false.
/// </summary>
internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    /// <summary>
    /// Vectors that count as equal must share a hash, and any two can be linked by a chain of near
    /// neighbours, so only a constant fits.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
