using System.Numerics;
using Engine;
using Engine.Physics;

namespace Platform.Tests.Physics;

/// <summary>Kinematic bodies that ride below a simulated body (a head on its bone, a frozen limb) and ones moved by code.</summary>
public class CarriedKinematicTests
{
    /// <summary>
    /// The carrier's write-back moves the rider's transform; the rider must follow it, in its transform and
    /// in the simulation, whether it was awake or asleep when the carrier started to move.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_body_below_a_moving_body_is_carried_with_it(bool riderAsleepFirst)
    {
        using var fixture = new PhysicsStage(withStage: false);
        var shelf = fixture.CreateStatic("shelf", new Vector3(0, 4, 0), new Vector3(2, 1, 2));
        var carrier = fixture.CreateBox("carrier", new Vector3(0, 5, 0), Vector3.One);
        var rider = fixture.CreateBox("rider", new Vector3(3, 6, 0), new Vector3(0.5f, 0.5f, 0.5f), parent: carrier.Transform);
        rider.IsKinematic = true;
        fixture.Seconds(riderAsleepFirst ? 3f : 0.1f);
        Assert.Equal(riderAsleepFirst, rider.IsSleeping);

        var localPose = (rider.Transform.LocalPosition, rider.Transform.LocalRotation);
        shelf.GameObject.DestroyImmediate();
        for (var step = 0; step < 40; step++)
        {
            fixture.Steps(1);
            Assert.Equal(localPose, (rider.Transform.LocalPosition, rider.Transform.LocalRotation));
        }

        Assert.True(carrier.Transform.Position.Y < 3f, $"carrier at {carrier.Transform.Position}");
        // The simulation follows the transform a step behind: it is driven to where the last write-back took it.
        var fallPerStep = carrier.Velocity.Length() * PhysicsStage.Step;
        var lag = Vector3.Distance(rider.Transform.Position, rider.Position);
        Assert.True(lag < 1.5f * fallPerStep, $"simulated pose {lag} behind its transform ({fallPerStep} a step)");
    }

    /// <summary>
    /// A kinematic body jointed under a resting body shares its island: while the carrier settles, its
    /// write-backs nudge the rider by tiny amounts, and a rider driven by each nudge would keep them both awake.
    /// </summary>
    [Fact]
    public void A_kinematic_body_below_a_resting_body_lets_both_fall_asleep()
    {
        using var fixture = new PhysicsStage();
        var carrier = fixture.CreateBox("carrier", new Vector3(0, 0.5f, 0), Vector3.One);
        var rider = fixture.CreateBox("rider", new Vector3(0, 1.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), parent: carrier.Transform);
        rider.IsKinematic = true;
        // The joint puts them in one island, as a frozen limb touching its ragdoll is.
        var joint = rider.GameObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = carrier;
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;

        fixture.Seconds(4f);

        Assert.True(carrier.IsSleeping, $"carrier awake at {carrier.Velocity}");
        Assert.True(rider.IsSleeping, "rider awake");
        AssertNear(carrier.Transform.Position + new Vector3(0, 1, 0), rider.Transform.Position, "rider left its place");
    }

    /// <summary>A kinematic body moved by code is really moving, however slowly: it keeps up with its transform, pushes what it meets and wakes what sleeps there.</summary>
    [Theory]
    [InlineData(0.2f)]
    [InlineData(3f)]
    public void A_kinematic_body_moved_by_code_wakes_and_pushes_a_sleeping_body(float speed)
    {
        using var fixture = new PhysicsStage();
        var sleeper = fixture.CreateBox("sleeper", new Vector3(0, 0.6f, 0), Vector3.One);
        var pusher = fixture.CreateBox("pusher", new Vector3(-1.2f, 0.6f, 0), Vector3.One);
        pusher.IsKinematic = true;
        fixture.Seconds(3f);
        Assert.True(sleeper.IsSleeping);
        Assert.True(pusher.IsSleeping);

        var start = sleeper.Position;
        var x = -1.2f;
        for (var step = 0; step < 200; step++)
        {
            x += speed * PhysicsStage.Step;
            pusher.MovePosition(new Vector3(x, 0.6f, 0));
            fixture.Steps(1);
            Assert.True(Vector3.Distance(pusher.Transform.Position, pusher.Position) < 1e-4f, $"pusher lags its transform at step {step}");
        }

        Assert.False(sleeper.IsSleeping);
        Assert.True(sleeper.Position.X > start.X + 0.3f, $"sleeper at {sleeper.Position}, pusher at {pusher.Position}");
        Assert.True(pusher.Position.X < sleeper.Position.X - 0.9f, "pusher passed through the sleeper");
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");
}
