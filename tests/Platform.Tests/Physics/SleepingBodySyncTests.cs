/*
 * Checks that a transform write made while a body or collider is at rest still reaches the
 * simulation. Each test builds its own PhysicsStage and hierarchy, steps it so that everything is
 * registered and settled, then disturbs the scene and steps again before asserting. The results
 * are read from several sides: the Transform, the body's own Position, its sleep state and
 * raycasts. The settling steps must come before the write, or the body would still be awake and
 * the resting case would go untested.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Platform.Tests.Physics;

/// <summary>
/// Bodies are looked at only when a transform write may have moved them; these are the writes that
/// must still reach a body at rest.
/// </summary>
public class SleepingBodySyncTests
{
    /// <summary>
    /// Each value selects the box's starting parent and also the write made once it sleeps. A new
    /// value needs an InlineData row and a case in the second switch; without that case nothing
    /// moves and the position checks fail.
    /// </summary>
    public enum Move
    {
        Origin,
        PlainGrandparent,
        AncestorBody,
        ReparentedUnderMovedParent,
        ReparentedThenParentMoved,
        MovedBetweenParentsThenParentMoved,
        ReenabledThenParentMoved,
    }

    // Resting on the stage, moved along it (so it stays at rest where it went).
    private static readonly Vector3 Start = new(0, 0.5f, 0);
    /// <summary>
    /// Purely horizontal, so a unit box whose centre rests at height 0.5 is still resting on the
    /// stage after the move.
    /// </summary>
    private static readonly Vector3 Offset = new(6, 0, 0);

    [Theory]
    [InlineData(Move.Origin)]
    [InlineData(Move.PlainGrandparent)]
    [InlineData(Move.AncestorBody)]
    [InlineData(Move.ReparentedUnderMovedParent)]
    [InlineData(Move.ReparentedThenParentMoved)]
    [InlineData(Move.MovedBetweenParentsThenParentMoved)]
    [InlineData(Move.ReenabledThenParentMoved)]
    public void A_sleeping_body_moved_by_code_is_simulated_and_queried_where_its_transform_went(Move move)
    {
        using var fixture = new PhysicsStage();
        var grandparent = new GameObject(fixture.World, "grandparent");
        var parent = new GameObject(fixture.World, "parent", grandparent.Transform);
        Rigidbody? parentBody = null;
        // Only this case puts a second body between the plain parents and the box. At z = -3 it
        // spans -3.5 to -2.5, clear of the box at -0.5 to 0.5, so the two never touch.
        if (move == Move.AncestorBody)
        {
            parentBody = fixture.CreateBox("parent body", new Vector3(0, 0.5f, -3), Vector3.One, parent: parent.Transform);
        }

        var elsewhere = new GameObject(fixture.World, "elsewhere");
        // The reparenting cases start outside the grandparent chain, as a root or below an
        // unrelated object, so the link to the chain is made only after the body sleeps. The
        // others start inside it, directly below the parent body where there is one.
        var startParent = move switch
        {
            Move.ReparentedUnderMovedParent or Move.ReparentedThenParentMoved => null,
            Move.MovedBetweenParentsThenParentMoved => elsewhere.Transform,
            _ => parentBody?.Transform ?? parent.Transform,
        };
        var box = fixture.CreateBox("box", Start, Vector3.One, parent: startParent);
        fixture.Seconds(3f);
        // Guards the premise: an awake box could pass the rest without the sleeping path being
        // used.
        Assert.True(box.IsSleeping);

        switch (move)
        {
            case Move.Origin:
                box.Transform.Position += Offset;
                break;
            // The write is two levels above the box, whose own local position does not change.
            case Move.PlainGrandparent:
                grandparent.Transform.Position += Offset;
                break;
            case Move.AncestorBody:
                parentBody!.Transform.Position += Offset;
                break;
            // No step runs between the two writes, so one step has to take in both the new parent
            // and its ancestor's move.
            case Move.ReparentedUnderMovedParent:
                box.Transform.SetParent(parent.Transform);
                grandparent.Transform.Position += Offset;
                break;
            case Move.ReparentedThenParentMoved:
            case Move.MovedBetweenParentsThenParentMoved:
                box.Transform.SetParent(parent.Transform);
                // Steps after the reparenting let it be taken in on its own, so the later move
                // must arrive through the new parent chain alone.
                fixture.Seconds(3f);
                grandparent.Transform.Position += Offset;
                break;
            case Move.ReenabledThenParentMoved:
                // Switched off and on with no step between, then given time to settle before the
                // ancestor moves.
                box.Enabled = false;
                box.Enabled = true;
                fixture.Seconds(3f);
                grandparent.Transform.Position += Offset;
                break;
        }

        // One step is all the move gets to reach the body and the queries.
        fixture.Steps(1);

        var expected = Start + Offset;
        AssertNear(expected, box.Transform.Position);
        AssertNear(expected, box.Position);
        Assert.True(fixture.Physics.Raycast(expected + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(box.GameObject, hit.Collider.GameObject);
        // Down to just above the stage where it was.
        Assert.False(fixture.Physics.Raycast(Start + new Vector3(0, 5, 0), -Vector3.UnitY, out _, maxDistance: 4.2f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_static_collider_moved_by_code_is_queried_where_it_went(bool throughAncestor)
    {
        using var fixture = new PhysicsStage(withStage: false);
        var holder = new GameObject(fixture.World, "holder");
        var rock = fixture.CreateStatic("rock", Start, Vector3.One);
        rock.Transform.SetParent(holder.Transform);
        // Lets the collider be taken in at its first place, so the write that follows is a move
        // and not an initial placement.
        fixture.Steps(1);

        (throughAncestor ? holder.Transform : rock.Transform).Position += Offset;
        fixture.Steps(1);

        Assert.True(fixture.Physics.Raycast(Start + Offset + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(rock, hit.Collider);
    }

    [Fact]
    public void A_trigger_moved_below_a_sleeping_body_is_found_where_it_went()
    {
        using var fixture = new PhysicsStage();
        var carrier = fixture.CreateBox("carrier", Start, Vector3.One);
        var holder = new GameObject(fixture.World, "holder", carrier.Transform);
        var sensor = new GameObject(fixture.World, "sensor", holder.Transform).AddComponent<SphereCollider>();
        sensor.IsTrigger = true;
        sensor.Radius = 0.3f;
        sensor.Transform.LocalPosition = new Vector3(3, 0, 0);
        fixture.Seconds(3f);
        Assert.True(carrier.IsSleeping);

        // The carrier stays put while the sensor's ancestor moves: (0, 0.5, 0) + (0, 0, 4) + (3,
        // 0, 0) puts the sensor at (3, 0.5, 4), under the ray below.
        holder.Transform.LocalPosition = new Vector3(0, 0, 4);
        fixture.Steps(1);

        Assert.True(fixture.Physics.Raycast(new Vector3(3, 5, 4), -Vector3.UnitY, out var hit, hitTriggers: true));
        Assert.Same(sensor, hit.Collider);
        // Moving a trigger below the body must not wake it.
        Assert.True(carrier.IsSleeping);
    }

    /// <summary>Its simulated parent moves it with every write-back; a body at rest there must be carried along.</summary>
    [Fact]
    public void A_sleeping_body_below_a_falling_body_is_carried_with_it()
    {
        using var fixture = new PhysicsStage(withStage: false);
        var shelf = fixture.CreateStatic("shelf", new Vector3(0, 4, 0), new Vector3(2, 1, 2));
        var faller = fixture.CreateBox("faller", new Vector3(0, 5, 0), Vector3.One);
        // Four units to the side, the rider is off the shelf, which ends at x = 1. Without gravity
        // it hangs still and can fall asleep.
        var rider = fixture.CreateBox("rider", new Vector3(4, 5, 0), new Vector3(0.5f, 0.5f, 0.5f), parent: faller.Transform);
        rider.UseGravity = false;
        fixture.Seconds(3f);
        Assert.True(rider.IsSleeping);

        shelf.GameObject.DestroyImmediate();
        fixture.Steps(4);

        // Shows that the faller really left its rest height of 5; otherwise the comparison below
        // could hold with nothing having moved.
        Assert.True(faller.Transform.Position.Y < 4.99f, $"faller at {faller.Transform.Position}");
        AssertNear(rider.Transform.Position, rider.Position);
        Assert.False(rider.IsSleeping);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Moving_and_destroying_in_one_frame_leaves_the_rest_in_step(bool destroyMovedAncestor)
    {
        using var fixture = new PhysicsStage();
        var holder = new GameObject(fixture.World, "holder");
        var doomed = fixture.CreateBox("doomed", Start, Vector3.One, parent: holder.Transform);
        var kept = fixture.CreateBox("kept", new Vector3(0, 0.5f, 3), Vector3.One, parent: destroyMovedAncestor ? null : holder.Transform);
        fixture.Seconds(3f);
        Assert.True(kept.IsSleeping);

        // The move and the destruction happen with no step between, so the next step meets a moved
        // hierarchy with part of it already gone.
        holder.Transform.Position += Offset;
        (destroyMovedAncestor ? holder : doomed.GameObject).DestroyImmediate();
        fixture.Steps(2);

        Assert.Equal(1, fixture.Physics.BodyCount);
        // With the holder destroyed, the kept box was never its child and stays; otherwise it rode
        // along by the offset.
        var keptAt = destroyMovedAncestor ? new Vector3(0, 0.5f, 3) : new Vector3(0, 0.5f, 3) + Offset;
        AssertNear(keptAt, kept.Position);
        Assert.False(fixture.Physics.Raycast(Start + Offset + new Vector3(0, 5, 0), -Vector3.UnitY, out _, maxDistance: 4.2f));
        Assert.DoesNotContain(fixture.Logged, entry => entry.Kind is LogKind.Error or LogKind.Exception);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        // Woken on the stage, a body settles a few millimetres into it; a missed move is units off.
        Assert.True(Vector3.Distance(expected, actual) < 0.02f, $"expected {expected}, was {actual}");
}
