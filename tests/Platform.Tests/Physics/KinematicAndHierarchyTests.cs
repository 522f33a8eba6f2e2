/*
 * Checks that the physics world keeps up when bodies and colliders change while it runs: turned
 * kinematic, turned into triggers, moved, reparented, added or destroyed. A typical test lets a
 * PhysicsStage settle for a few steps, makes one change through components or transforms, steps
 * again, and then compares events, centres of mass or poses. Several tests compare a body's
 * simulated Position with its Transform.Position, because the simulation's result has to be
 * written back through the transform hierarchy. Others check which body a collider or a write-back
 * group belongs to after its ancestors change.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Platform.Tests.Physics;

public class KinematicAndHierarchyTests
{
    /// <summary>
    /// What the moving body meets: a collider without a Rigidbody, or the same collider with a
    /// kinematic Rigidbody added to its object.
    /// </summary>
    public enum Partner
    {
        Static,
        Kinematic,
    }

    /// <summary>Jitter2 never tests these pairs itself (no dynamic side); the overlap pass must find them.</summary>
    [Theory]
    [InlineData(true, Partner.Static, false)]
    [InlineData(false, Partner.Static, true)]
    [InlineData(true, Partner.Kinematic, false)]
    [InlineData(false, Partner.Kinematic, true)]
    public void A_kinematic_body_passing_a_static_or_kinematic_collider_reports_trigger_enter_and_exit_once(bool moverIsTrigger, Partner partner, bool partnerIsTrigger)
    {
        using var fixture = new PhysicsStage(withStage: false);
        var mover = fixture.CreateBox("mover", new Vector3(-4, 0, 0), Vector3.One);
        mover.IsKinematic = true;
        // In each data row exactly one side is the trigger, yet both recorders must hear of the
        // overlap, whichever side that is.
        mover.GameObject.GetComponent<BoxCollider>()!.IsTrigger = moverIsTrigger;
        var moverEvents = mover.GameObject.AddComponent<EventRecorder>();
        var other = fixture.CreateStatic("other", Vector3.Zero, Vector3.One, partnerIsTrigger);
        if (partner == Partner.Kinematic)
        {
            other.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        }

        var otherEvents = other.GameObject.AddComponent<EventRecorder>();

        // The mover goes from x = -4 to x = 4 in steps of 0.1. Two unit boxes overlap while their
        // centres are less than 1 apart, so from about step 30 to step 50; that is one enter, one
        // exit and some twenty steps between them, well over the 5 stays asked for.
        for (var step = 1; step <= 80; step++)
        {
            mover.MovePosition(new Vector3(-4 + step * 0.1f, 0, 0));
            fixture.Steps(1);
        }

        Assert.Equal(1, moverEvents.Count("TriggerEnter"));
        Assert.Equal(1, moverEvents.Count("TriggerExit"));
        Assert.True(moverEvents.Count("TriggerStay") > 5);
        Assert.All(moverEvents.Events, e => Assert.Same(other, e.Other));
        Assert.Equal(1, otherEvents.Count("TriggerEnter"));
        Assert.Equal(1, otherEvents.Count("TriggerExit"));
        Assert.Equal(0, moverEvents.Count("CollisionEnter"));
    }

    /// <summary>A body made kinematic in flight (a dead fighter's limb is frozen that way) stays where it was caught.</summary>
    [Theory]
    [InlineData(0f, -12f, 0f, 0f)]
    [InlineData(40f, 5f, -30f, 9f)]
    public void A_body_made_kinematic_in_flight_stops_where_it_was(float vx, float vy, float vz, float spin)
    {
        using var fixture = new PhysicsStage(withStage: false);
        var body = fixture.CreateBox("limb", new Vector3(0, 10, 0), Vector3.One);
        body.Velocity = new Vector3(vx, vy, vz);
        body.AngularVelocity = new Vector3(0, spin, 0);
        // A few steps put the body in real motion, with gravity added to its starting velocity,
        // before it is frozen.
        fixture.Steps(3);
        // The pose is read before the switch, with no step in between, so any movement that the
        // switch itself lets through shows up as drift.
        var caught = body.Position;
        var rotation = body.Transform.Rotation;

        body.IsKinematic = true;
        fixture.Steps(50);

        Assert.True(Vector3.Distance(caught, body.Position) < 1e-4f, $"drifted to {body.Position} from {caught}");
        // The simulated pose and the transform are checked apart, since either could move on while
        // the other stays.
        Assert.True(Vector3.Distance(caught, body.Transform.Position) < 1e-4f, $"transform drifted to {body.Transform.Position}");
        // A quaternion and its negative describe the same rotation, hence the absolute value. A
        // dot product of 0.99999 allows a turn of about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, body.Transform.Rotation)) > 0.99999f, "turned after it was caught");
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Theory]
    [InlineData(ForceMode.Force)]
    [InlineData(ForceMode.Acceleration)]
    public void A_force_gathered_in_the_frame_a_body_turns_kinematic_does_not_move_it(ForceMode mode)
    {
        using var fixture = new PhysicsStage(withStage: false);
        var body = fixture.CreateBox("limb", new Vector3(0, 10, 0), Vector3.One);
        body.UseGravity = false;
        fixture.Steps(1);
        var caught = body.Position;

        // Force and torque are added before the switch and no step runs in between, so they are
        // still pending when the body turns kinematic. They must then be dropped: a push applied
        // after all would show as velocity or as drift over the 50 steps.
        body.AddForce(new Vector3(5000f, 0f, 0f), mode);
        body.AddTorque(new Vector3(0f, 5000f, 0f), mode);
        body.IsKinematic = true;
        fixture.Steps(50);

        Assert.True(Vector3.Distance(caught, body.Position) < 1e-4f, $"drifted to {body.Position} from {caught}");
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
    }

    /// <summary>
    /// The ways in which a trigger can appear between a kinematic mover and a static rock that
    /// already overlap: a new child collider, either existing collider turning into a trigger, or a
    /// trigger changing to a layer that meets the rock's.
    /// </summary>
    public enum TriggerArrival
    {
        ChildTriggerOnKinematic,
        KinematicColliderTurnsTrigger,
        StaticColliderTurnsTrigger,
        KinematicTriggerJoinsMetLayer,
    }

    /// <summary>The overlap pass skips bodies without a trigger on a met layer; a trigger arriving must be met the same step.</summary>
    [Theory]
    [InlineData(TriggerArrival.ChildTriggerOnKinematic)]
    [InlineData(TriggerArrival.KinematicColliderTurnsTrigger)]
    [InlineData(TriggerArrival.StaticColliderTurnsTrigger)]
    [InlineData(TriggerArrival.KinematicTriggerJoinsMetLayer)]
    public void A_trigger_arriving_between_an_overlapping_kinematic_and_static_pair_enters_the_next_step(TriggerArrival arrival)
    {
        using var fixture = new PhysicsStage(withStage: false);
        // Layers 8 and 0 ignore each other in all cases, but only the layer case puts the mover on
        // 8; elsewhere the rule has no effect.
        fixture.Physics.IgnoreLayerCollision(8, 0);
        var mover = fixture.CreateBox("mover", Vector3.Zero, Vector3.One);
        mover.IsKinematic = true;
        var moverCollider = mover.GameObject.GetComponent<BoxCollider>()!;
        if (arrival == TriggerArrival.KinematicTriggerJoinsMetLayer)
        {
            mover.GameObject.Layer = 8;
            moverCollider.IsTrigger = true;
        }

        var rock = fixture.CreateStatic("rock", new Vector3(0.5f, 0, 0), Vector3.One);
        var rockEvents = rock.GameObject.AddComponent<EventRecorder>();
        fixture.Steps(3);
        // The pair has overlapped for three steps and must have been silent, either because
        // neither collider is a trigger or because their layers ignore each other. Without this
        // check an earlier enter could pass for the one expected below.
        Assert.Empty(rockEvents.Events);

        // The collider that the rock must report. It is the mover's own box except where a new
        // child brings the trigger; when the rock itself becomes the trigger, its event still
        // names the mover's box.
        Collider trigger = moverCollider;
        switch (arrival)
        {
            case TriggerArrival.ChildTriggerOnKinematic:
                var blade = new GameObject(fixture.World, "blade", mover.Transform);
                var bladeCollider = blade.AddComponent<SphereCollider>();
                bladeCollider.Radius = 0.5f;
                bladeCollider.IsTrigger = true;
                trigger = bladeCollider;
                break;
            case TriggerArrival.KinematicColliderTurnsTrigger:
                moverCollider.IsTrigger = true;
                break;
            case TriggerArrival.StaticColliderTurnsTrigger:
                rock.IsTrigger = true;
                break;
            default:
                // The mover was a trigger all along; leaving layer 8 is what lets it meet the
                // rock.
                mover.GameObject.Layer = 0;
                break;
        }

        fixture.Steps(1);

        // Compares the whole list, so a second enter, a stay or a collision event in that step
        // fails as well.
        Assert.Equal([("TriggerEnter", (Collider?)trigger)], rockEvents.Events);
    }

    [Fact]
    public void Two_static_colliders_never_trigger_each_other()
    {
        using var fixture = new PhysicsStage(withStage: false);
        // The zone encloses the rock and is a trigger, so only the lack of a Rigidbody on both
        // sides keeps the pair silent.
        var zone = fixture.CreateStatic("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var events = zone.GameObject.AddComponent<EventRecorder>();
        fixture.CreateStatic("rock", Vector3.Zero, Vector3.One);

        fixture.Steps(5);

        Assert.Empty(events.Events);
    }

    [Fact]
    public void A_collider_follows_its_ancestors_being_reparented_onto_and_off_a_body()
    {
        using var fixture = new PhysicsStage();
        var carrier = fixture.CreateBox("carrier", new Vector3(0, 0.5f, 0), Vector3.One);
        var holder = new GameObject(fixture.World, "holder");
        holder.Transform.Position = new Vector3(5, 3, 0);
        var part = new GameObject(fixture.World, "part", holder.Transform);
        part.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var collider = part.AddComponent<SphereCollider>();
        collider.Radius = 0.2f;
        fixture.Steps(1);
        Assert.Null(collider.AttachedRigidbody);

        // The holder moves, not the part, so the collider's own parent is unchanged. The change
        // has to reach it from further up the hierarchy.
        holder.Transform.SetParent(carrier.Transform);
        fixture.Steps(1);
        Assert.Same(carrier, collider.AttachedRigidbody);

        holder.Transform.SetParent(null);
        fixture.Steps(1);
        Assert.Null(collider.AttachedRigidbody);

        // Static again: a ball dropped on it comes to rest on top instead of falling through.
        var ball = fixture.CreateBall("ball", new Vector3(5, 5, 0), radius: 0.2f);
        fixture.Seconds(1.5f);
        // The part is back at y = 3.5 with its top at 3.7, so a ball of radius 0.2 resting there
        // sits at about 3.9. Without the collider it would fall from 5 to far below 3.6 in this
        // time.
        Assert.True(ball.Transform.Position.Y > 3.6f, $"ball at {ball.Transform.Position}");
    }

    public enum MovedTransform
    {
        ColliderObject,
        PlainParentOfCollider,
    }

    /// <summary>A solid collider moved in its body (directly or by a plain transform between them) shifts the centre of mass; the body stays put.</summary>
    [Theory]
    [InlineData(MovedTransform.ColliderObject, false)]
    [InlineData(MovedTransform.PlainParentOfCollider, false)]
    [InlineData(MovedTransform.PlainParentOfCollider, true)]
    public void Moving_a_solid_collider_below_its_body_rebuilds_the_body_around_it(MovedTransform moved, bool carrierAsleep)
    {
        using var fixture = new PhysicsStage(withStage: false);
        var carrier = fixture.CreateBox("carrier", Vector3.Zero, Vector3.One);
        carrier.UseGravity = false;
        var holder = new GameObject(fixture.World, "holder", carrier.Transform);
        var part = new GameObject(fixture.World, "part", holder.Transform);
        part.Transform.LocalPosition = new Vector3(1, 0, 0);
        part.AddComponent<BoxCollider>();
        fixture.Steps(2);
        // Two equal boxes at x = 0 and x = 1 have their common centre at 0.5.
        Assert.Equal(0.5f, carrier.CenterOfMass.X, 3);
        if (carrierAsleep)
        {
            // A sleeping body has no motion of its own to draw attention to it, so the moved
            // collider alone must cause the rebuild.
            carrier.Sleep();
            fixture.Steps(1);
        }

        // Either transform carries the part along by 2, so the results below are the same; only
        // the level at which the change occurs differs.
        var target = moved == MovedTransform.ColliderObject ? part.Transform : holder.Transform;
        target.LocalPosition += new Vector3(2, 0, 0);
        fixture.Steps(2);

        // The part now sits at x = 3, and the mean of 0 and 3 is 1.5. The carrier's transform must
        // stay at the origin although its centre of mass has moved.
        Assert.Equal(1.5f, carrier.CenterOfMass.X, 3);
        Assert.Equal(Vector3.Zero, carrier.Transform.Position);
        Assert.Equal(3f, part.Transform.Position.X, 3);
    }

    [Fact]
    public void Moving_a_collider_below_a_nested_body_rebuilds_that_body_and_leaves_the_one_above()
    {
        using var fixture = new PhysicsStage(withStage: false);
        var outer = fixture.CreateBox("outer", Vector3.Zero, Vector3.One);
        outer.UseGravity = false;
        var inner = fixture.CreateBox("inner", new Vector3(0, 3, 0), Vector3.One, parent: outer.Transform);
        inner.UseGravity = false;
        var part = new GameObject(fixture.World, "part", inner.Transform);
        part.Transform.LocalPosition = new Vector3(1, 0, 0);
        part.AddComponent<BoxCollider>();
        fixture.Steps(2);
        Assert.Equal(0.5f, inner.CenterOfMass.X, 3);

        part.Transform.LocalPosition = new Vector3(3, 0, 0);
        fixture.Steps(2);

        Assert.Equal(1.5f, inner.CenterOfMass.X, 3);
        // The part belongs to the nearest body above it, so outer keeps its single centred box and
        // its centre of mass does not shift.
        Assert.Equal(Vector3.Zero, outer.CenterOfMass);
    }

    /// <summary>Children are placed against the pose their parent body was just given, or against its matrices where the world above is scaled.</summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(1f, 0.5f)]
    [InlineData(1.5f, 2f)]
    public void Spinning_nested_bodies_land_on_their_simulated_poses_whatever_the_scale_above(float holderScale, float outerScale)
    {
        using var fixture = new PhysicsStage(withStage: false);
        var holder = new GameObject(fixture.World, "holder");
        holder.Transform.LocalScale = new Vector3(holderScale);
        var outer = fixture.CreateBox("outer", Vector3.Zero, Vector3.One, parent: holder.Transform);
        outer.Transform.LocalScale = new Vector3(outerScale);
        var middle = fixture.CreateBox("middle", new Vector3(6, 0, 0), Vector3.One, parent: outer.Transform);
        var inner = fixture.CreateBox("inner", new Vector3(12, 0, 0), Vector3.One, parent: middle.Transform);
        var bodies = new[] { outer, middle, inner };
        for (var i = 0; i < bodies.Length; i++)
        {
            // Each body gets its own spin and velocity, for example (0, 2, 1) for outer and (1, 2,
            // -1) for inner. They therefore move relative to one another, and a child placed
            // against an outdated parent pose would miss its simulated one.
            bodies[i].AngularVelocity = new Vector3(0.5f * i, 2f, 1f - i);
            bodies[i].Velocity = new Vector3(i, 1f, -i);
        }

        fixture.Steps(20);

        foreach (var body in bodies)
        {
            Assert.True(Vector3.Distance(body.Position, body.Transform.Position) < 1e-3f, $"{body.GameObject.Name}: simulated {body.Position}, transform {body.Transform.Position}");
            Assert.True(MathF.Abs(Quaternion.Dot(body.Rotation, body.Transform.Rotation)) > 0.99999f, $"{body.GameObject.Name}: simulated {body.Rotation}, transform {body.Transform.Rotation}");
        }
    }

    /// <summary>Workers write back a group each: the group must follow bodies added above, removed, and moved away.</summary>
    [Fact]
    public void A_body_is_written_with_the_topmost_body_above_it_as_bodies_and_parents_change()
    {
        using var fixture = new PhysicsStage(withStage: false);
        var holder = new GameObject(fixture.World, "holder");
        var upper = fixture.CreateBox("upper", Vector3.Zero, Vector3.One, parent: holder.Transform);
        // An object without a body between the two, which the search for the topmost body has to
        // look past.
        var plain = new GameObject(fixture.World, "plain", upper.Transform);
        var lower = fixture.CreateBox("lower", new Vector3(0, -3, 0), Vector3.One, parent: plain.Transform);
        // Passes the world's current WriteGroupsVersion on each call, so every assertion asks for
        // the group as it stands after the latest change.
        PhysicsBody GroupOf(Rigidbody body) => body.Body!.WriteGroup(fixture.Physics.WriteGroupsVersion);
        fixture.Steps(1);
        Assert.Same(upper.Body, GroupOf(lower));
        Assert.Same(upper.Body, GroupOf(upper));

        holder.AddComponent<BoxCollider>();
        // The holder was a plain object until now. Once it has a body it is the topmost one for
        // both upper and lower, so both groups must change although neither of those bodies was
        // touched.
        var top = holder.AddComponent<Rigidbody>();
        fixture.Steps(1);
        Assert.Same(top.Body, GroupOf(lower));
        Assert.Same(top.Body, GroupOf(upper));

        lower.Transform.SetParent(null);
        fixture.Steps(1);
        // With no body above it any more, lower heads its own group.
        Assert.Same(lower.Body, GroupOf(lower));

        top.DestroyImmediate();
        fixture.Steps(1);
        // Only the Rigidbody component is destroyed; the holder remains as a plain parent, and
        // upper is topmost again.
        Assert.Same(upper.Body, GroupOf(upper));
    }

    /// <summary>
    /// Where the new body enters the hierarchy relative to one that is already falling: apart from
    /// it, as its child, or on its parent.
    /// </summary>
    public enum AddedWhere
    {
        Loose,
        BelowAnAwakeBody,
        AboveAnAwakeBody,
    }

    /// <summary>A body added mid-run joins the write-back plan: alone at its end, or in the group of the bodies it meets.</summary>
    [Theory]
    [InlineData(AddedWhere.Loose)]
    [InlineData(AddedWhere.BelowAnAwakeBody)]
    [InlineData(AddedWhere.AboveAnAwakeBody)]
    public void A_body_added_while_others_fall_is_written_back_from_its_first_step(AddedWhere where)
    {
        using var fixture = new PhysicsStage(withStage: false);
        var holder = new GameObject(fixture.World, "holder");
        // The holder has no body yet, which leaves room for the case that later adds one above
        // this falling box.
        var falling = fixture.CreateBox("falling", Vector3.Zero, Vector3.One, parent: holder.Transform);
        var other = fixture.CreateBox("other", new Vector3(5, 0, 0), Vector3.One);
        fixture.Steps(3);

        var added = where switch
        {
            AddedWhere.Loose => fixture.CreateBox("added", new Vector3(-5, 0, 0), Vector3.One),
            AddedWhere.BelowAnAwakeBody => fixture.CreateBox("added", falling.Transform.Position + new Vector3(0, 3, 0), Vector3.One, parent: falling.Transform),
            _ => AddBodyTo(holder),
        };
        added.AngularVelocity = new Vector3(0, 3, 0);
        var bodies = new[] { falling, other, added };
        // Heights are taken after the new body is added but before it has taken a step, so its
        // fall is measured from its first one.
        var heights = bodies.Select(body => body.Transform.Position.Y).ToArray();
        fixture.Steps(30);

        for (var i = 0; i < bodies.Length; i++)
        {
            var body = bodies[i];
            Assert.True(Vector3.Distance(body.Position, body.Transform.Position) < 1e-3f, $"{body.GameObject.Name}: simulated {body.Position}, transform {body.Transform.Position}");
            // The check above would also pass if simulation and transform both stood still, so
            // each body must have dropped by more than 1 unit too.
            Assert.True(body.Transform.Position.Y < heights[i] - 1f, $"{body.GameObject.Name} did not fall from {heights[i]}: {body.Transform.Position}");
        }
    }

    /// <summary>
    /// Gives an existing object a collider and then a body, in that order, so the object already
    /// has a shape when the Rigidbody arrives.
    /// </summary>
    private static Rigidbody AddBodyTo(GameObject gameObject)
    {
        gameObject.AddComponent<BoxCollider>();
        return gameObject.AddComponent<Rigidbody>();
    }

    [Fact]
    public void A_body_follows_a_plain_ancestor_moved_by_code()
    {
        using var fixture = new PhysicsStage();
        var holder = new GameObject(fixture.World, "holder");
        var box = fixture.CreateBox("box", new Vector3(0, 0.5f, 0), Vector3.One, parent: holder.Transform);
        // Gives the box time to come to rest on the stage, where it may fall asleep; the move
        // below must leave it awake.
        fixture.Seconds(2f);

        holder.Transform.Position = new Vector3(5, 2.5f, 0);
        fixture.Steps(1);

        Assert.Equal(5f, box.Transform.Position.X, 3);
        // The holder's move lifts the box from about 0.5 to about 3, and the single step lets it
        // fall only slightly.
        Assert.InRange(box.Transform.Position.Y, 2.9f, 3f);
        Assert.False(box.IsSleeping);
    }

    [Fact]
    public void Destroying_a_body_does_not_turn_its_child_colliders_into_static_bodies_on_the_way()
    {
        using var fixture = new PhysicsStage();
        var body = fixture.CreateBox("body", new Vector3(0, 3, 0), Vector3.One);
        var child = new GameObject(fixture.World, "child", body.Transform);
        var probe = child.AddComponent<BodyCountProbe>();
        child.AddComponent<BoxCollider>();
        fixture.Steps(1);
        var before = fixture.Physics.Native.RigidBodies.Count;

        body.GameObject.DestroyImmediate();

        // The parent's body is gone and nothing has replaced it. Had the child collider been given
        // a static body of its own on the way, the count would be back at its old value here, even
        // if the final count came out right.
        Assert.Equal(before - 1, probe.CountWhenDisabled);
        Assert.Equal(before - 1, fixture.Physics.Native.RigidBodies.Count);
    }

    /// <summary>Sits before the child's collider: its OnDisable runs after the parent body went and before the collider's own.</summary>
    private sealed class BodyCountProbe : Component
    {
        /// <summary>
        /// Starts at -1, which no real count can be, so a callback that never ran cannot pass for a
        /// measurement.
        /// </summary>
        public int CountWhenDisabled { get; private set; } = -1;

        protected internal override void OnDisable() => CountWhenDisabled = World.GetSystem<PhysicsWorld>()!.Native.RigidBodies.Count;
    }
}
