/*
 * Runs small scenes and checks which trigger and collision callbacks reach which object, how often
 * and with what data. EventRecorder components collect the callbacks, so a recorder has to be on
 * its object before the step whose event it should see. Most tests count events over a whole run,
 * so a count of one also rules out duplicates. Trigger scenes leave out the stage, which keeps
 * floor contacts from mixing with the events under test.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Platform.Tests.Physics;

public class TriggerAndCollisionTests
{
    [Fact]
    public void A_ball_falling_through_a_trigger_reports_enter_stay_and_exit_once_each_to_both_sides()
    {
        // The zone spans y from -1 to 1 and the ball starts at 4. In 2.5 seconds free fall covers
        // about 30 units, enough to enter, cross and leave.
        using var fixture = new PhysicsStage(withStage: false);
        var trigger = fixture.CreateStatic("zone", new Vector3(0, 0, 0), new Vector3(4, 2, 4), trigger: true);
        var zoneEvents = trigger.GameObject.AddComponent<EventRecorder>();
        var ball = fixture.CreateBall("ball", new Vector3(0, 4, 0));
        var ballEvents = ball.GameObject.AddComponent<EventRecorder>();
        var ballCollider = ball.GameObject.GetComponent<Collider>();

        fixture.Seconds(2.5f);

        Assert.Equal(1, zoneEvents.Count("TriggerEnter"));
        Assert.Equal(1, zoneEvents.Count("TriggerExit"));
        Assert.True(zoneEvents.Count("TriggerStay") > 2);
        // Each side is told of the opposite collider: the zone sees the ball's, the ball sees the
        // zone's.
        Assert.All(zoneEvents.Events, e => Assert.Same(ballCollider, e.Other));
        Assert.Equal(1, ballEvents.Count("TriggerEnter"));
        Assert.Equal(1, ballEvents.Count("TriggerExit"));
        Assert.All(ballEvents.Events, e => Assert.Same(trigger, e.Other));
        Assert.Equal(0, zoneEvents.Count("CollisionEnter"));
        Assert.True(ball.Transform.Position.Y < -3f, "a trigger never pushes");
    }

    [Fact]
    public void A_trigger_child_of_a_moving_body_reports_to_its_own_object_and_to_the_body_object()
    {
        using var fixture = new PhysicsStage(withStage: false);
        var wall = fixture.CreateStatic("wall", new Vector3(5, 0, 0), new Vector3(1, 4, 4));
        var carrier = fixture.CreateBox("carrier", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        // Without gravity the carrier keeps to a straight line towards the wall.
        carrier.UseGravity = false;
        var carrierEvents = carrier.GameObject.AddComponent<EventRecorder>();
        var blade = new GameObject(fixture.World, "blade", carrier.Transform);
        blade.Transform.LocalPosition = new Vector3(1f, 0, 0);
        var bladeCollider = blade.AddComponent<SphereCollider>();
        bladeCollider.Radius = 0.3f;
        bladeCollider.IsTrigger = true;
        var bladeEvents = blade.AddComponent<EventRecorder>();
        fixture.Steps(1);
        // The collider sits on a child without a body of its own, so it must attach to the
        // carrier's; that link is what brings its events to the carrier's object as well.
        Assert.Same(carrier, bladeCollider.AttachedRigidbody);

        carrier.Velocity = new Vector3(2f, 0, 0);
        // At 2 units per second the carrier ends near x = 4. The blade, one unit ahead with radius
        // 0.3, reaches the wall's face at 4.5, while the carrier's own front stops at about 4.25
        // and touches nothing.
        fixture.Seconds(2f);

        Assert.Equal(1, bladeEvents.Count("TriggerEnter"));
        Assert.Same(wall, bladeEvents.Events.First(e => e.Kind == "TriggerEnter").Other);
        Assert.Equal(1, carrierEvents.Count("TriggerEnter"));
        // The trigger keeps its one unit offset from the carrier even while overlapping the wall.
        Assert.Equal(1f, blade.Transform.Position.X - carrier.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_child_orbiting_on_its_carrier_enters_and_leaves_a_post_once_per_turn(bool sphere)
    {
        using var fixture = new PhysicsStage(withStage: false);
        // The carrier itself stands still throughout, so sleep is ruled out for the whole run.
        fixture.Physics.AllowSleeping = false;
        var post = fixture.CreateStatic("post", new Vector3(0, 0, 2), new Vector3(0.4f, 2f, 0.4f));
        var carrier = fixture.CreateBox("carrier", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        carrier.UseGravity = false;
        // Turning this middle object swings the blade round while the carrier's own transform
        // stays unrotated.
        var pivot = new GameObject(fixture.World, "pivot", carrier.Transform);
        var blade = new GameObject(fixture.World, "blade", pivot.Transform);
        blade.Transform.LocalPosition = new Vector3(2f, 0, 0);
        Collider bladeCollider;
        if (sphere)
        {
            bladeCollider = blade.AddComponent<SphereCollider>();
            ((SphereCollider)bladeCollider).Radius = 0.3f;
        }
        else
        {
            bladeCollider = blade.AddComponent<BoxCollider>();
            ((BoxCollider)bladeCollider).Size = new Vector3(0.6f, 0.6f, 0.6f);
        }

        bladeCollider.IsTrigger = true;
        var bladeEvents = blade.AddComponent<EventRecorder>();
        // Taken before the orbit and compared exactly afterwards: a trigger circling the body must
        // not shift its centre of mass.
        var solidCenter = carrier.WorldCenterOfMass;

        // Two turns in 10° steps: the blade passes the post twice.
        for (var step = 1; step <= 72; step++)
        {
            // The blade starts on +X and the negative angle swings it towards +Z, so it meets the
            // post at 90°, step 9, and again at step 45. A step moves it about 0.35 units, less
            // than the width of blade and post together, so it cannot jump across.
            pivot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -step * MathF.PI / 18f);
            fixture.Steps(1);
        }

        // Stays are filtered out because their number depends on how many steps overlap; only the
        // order of enters and exits matters.
        Assert.Equal(["TriggerEnter", "TriggerExit", "TriggerEnter", "TriggerExit"], bladeEvents.Events.Where(e => e.Kind != "TriggerStay").Select(e => e.Kind));
        Assert.All(bladeEvents.Events, e => Assert.Same(post, e.Other));
        Assert.Equal(solidCenter, carrier.WorldCenterOfMass);
    }

    [Fact]
    public void Disabling_a_trigger_with_a_body_inside_sends_one_exit()
    {
        using var fixture = new PhysicsStage(withStage: false);
        var trigger = fixture.CreateStatic("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var ball = fixture.CreateBall("ball", Vector3.Zero);
        // The ball floats at the zone's centre, so only the Enabled switch can end or restart the
        // overlap.
        ball.UseGravity = false;
        var ballEvents = ball.GameObject.AddComponent<EventRecorder>();
        fixture.Steps(5);
        Assert.Equal(1, ballEvents.Count("TriggerEnter"));

        trigger.Enabled = false;
        // These steps deliver the exit while the trigger is off. Turning it on again with the ball
        // still inside counts as a fresh enter, hence two enters and one exit in total.
        fixture.Steps(5);
        trigger.Enabled = true;
        fixture.Steps(2);

        Assert.Equal(1, ballEvents.Count("TriggerExit"));
        Assert.Equal(2, ballEvents.Count("TriggerEnter"));
    }

    [Fact]
    public void Destroying_a_body_inside_a_trigger_sends_the_exit_to_the_trigger()
    {
        using var fixture = new PhysicsStage(withStage: false);
        var trigger = fixture.CreateStatic("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        // The recorder is on the zone because the ball's object is the one going away; the
        // surviving side must still hear of the exit.
        var zoneEvents = trigger.GameObject.AddComponent<EventRecorder>();
        var ball = fixture.CreateBall("ball", Vector3.Zero);
        ball.UseGravity = false;
        fixture.Steps(3);

        ball.GameObject.Destroy();
        fixture.Steps(3);

        Assert.Equal(1, zoneEvents.Count("TriggerEnter"));
        Assert.Equal(1, zoneEvents.Count("TriggerExit"));
    }

    [Fact]
    public void A_landing_box_reports_one_collision_enter_with_contacts_normal_impulse_and_impact_speed()
    {
        using var fixture = new PhysicsStage();
        var box = fixture.CreateBox("box", new Vector3(0, 2.5f, 0), Vector3.One);
        var events = box.GameObject.AddComponent<EventRecorder>();

        fixture.Seconds(2f);

        Assert.Equal(1, events.Count("CollisionEnter"));
        Assert.Same(fixture.Stage, events.Events.First(e => e.Kind == "CollisionEnter").Other);
        var (normal, impulse, relativeVelocity, contacts) = events.Collisions[0];
        // The number of contact points depends on how the box lands, so a range is accepted.
        Assert.InRange(contacts, 1, 4);
        Assert.True(normal.Y > 0.99f, $"normal {normal} points toward the box");
        Assert.True(impulse.Y > 0f, $"impulse {impulse} pushes the box up");
        Assert.InRange(relativeVelocity.Length(), 5f, 7.5f); // fell about 2 units: √(2·9.81·2) ≈ 6.3

        // Lifting the box by code breaks the contact, and the exit must follow within two steps.
        // The count covers the whole run, so it also shows that no exit was sent while the box
        // settled.
        box.Transform.Position = new Vector3(0, 10, 0);
        fixture.Steps(2);
        Assert.Equal(1, events.Count("CollisionExit"));
    }

    /// <summary>
    /// Ways to keep the box and the stage from colliding; None is the control that shows the box
    /// does land when nothing is set.
    /// </summary>
    public enum Separation
    {
        None,
        IgnoredLayers,
        IgnoredPair,
        SameSelfCollisionGroup,
    }

    [Theory]
    [InlineData(Separation.None, true)]
    [InlineData(Separation.IgnoredLayers, false)]
    [InlineData(Separation.IgnoredPair, false)]
    [InlineData(Separation.SameSelfCollisionGroup, false)]
    public void Layers_ignored_pairs_and_self_groups_suppress_contacts(Separation separation, bool rests)
    {
        using var fixture = new PhysicsStage();
        var box = fixture.CreateBox("box", new Vector3(0, 2, 0), Vector3.One);
        var events = box.GameObject.AddComponent<EventRecorder>();
        var collider = box.GameObject.GetComponent<BoxCollider>()!;
        switch (separation)
        {
            case Separation.IgnoredLayers:
                // The stage is on layer 0, so the ignored layer pair 8 and 0 covers exactly this
                // contact.
                box.GameObject.Layer = 8;
                fixture.Physics.IgnoreLayerCollision(8, 0);
                break;
            case Separation.IgnoredPair:
                fixture.Physics.IgnoreCollision(collider, fixture.Stage!);
                break;
            case Separation.SameSelfCollisionGroup:
                // Both colliders need the same group number for the contact to be dropped.
                collider.SelfCollisionGroup = 3;
                fixture.Stage!.SelfCollisionGroup = 3;
                break;
        }

        fixture.Seconds(2f);

        // A supported box rests at 0.5, while an unsupported one has fallen nearly 20 units after
        // two seconds, so the sign of the height tells them apart.
        Assert.Equal(rests, box.Transform.Position.Y > 0f);
        Assert.Equal(rests ? 1 : 0, events.Count("CollisionEnter"));
    }

    [Fact]
    public void Moving_a_resting_box_to_an_ignored_layer_ends_its_contact_and_lets_it_fall()
    {
        using var fixture = new PhysicsStage();
        var box = fixture.CreateBox("box", new Vector3(0, 0.5f, 0), Vector3.One);
        var events = box.GameObject.AddComponent<EventRecorder>();
        // The rule is in place before the box rests but does not apply to its first layer. Only
        // the later change of layer can end the contact.
        fixture.Physics.IgnoreLayerCollision(9, 0);
        fixture.Seconds(2f);

        box.GameObject.Layer = 9;
        fixture.Seconds(1f);

        Assert.Equal(1, events.Count("CollisionExit"));
        Assert.True(box.Transform.Position.Y < -1f);
    }

    /// <summary>
    /// How a recorder comes to be on a side of a contact that already exists: on the collider's own
    /// object, on its body's object, or by moving the collider to a body that has one.
    /// </summary>
    public enum StayHandlerArrival
    {
        OnColliderObject,
        OnBodyObject,
        ColliderMovedOntoHandlingBody,
    }

    /// <summary>Which pairs have a side handling stays is remembered between steps; a new handler must be seen at once.</summary>
    [Theory]
    [InlineData(StayHandlerArrival.OnColliderObject)]
    [InlineData(StayHandlerArrival.OnBodyObject)]
    [InlineData(StayHandlerArrival.ColliderMovedOntoHandlingBody)]
    public void A_stay_handler_arriving_on_a_collider_in_contact_gets_its_stay_the_next_step(StayHandlerArrival arrival)
    {
        using var fixture = new PhysicsStage();
        // Keeps the resting contact awake, so that a stay is due in the step under test.
        fixture.Physics.AllowSleeping = false;
        var carrier = fixture.CreateBox("carrier", new Vector3(0, 1.5f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var foot = new GameObject(fixture.World, "foot", carrier.Transform);
        // The foot's centre comes to 1.5 - 1 = 0.5, so its unit box stands on the stage and
        // carries the smaller box above it.
        foot.Transform.LocalPosition = new Vector3(0, -1f, 0);
        foot.AddComponent<BoxCollider>().Size = Vector3.One;
        var other = fixture.CreateBox("other", new Vector3(5, 3, 0), new Vector3(0.5f, 0.5f, 0.5f));
        // Hanging at height 3 and touching nothing, this body leaves its recorder empty until the
        // foot is moved onto it.
        other.UseGravity = false;
        var otherEvents = other.GameObject.AddComponent<EventRecorder>();
        fixture.Steps(10);
        Assert.Same(carrier, foot.GetComponent<BoxCollider>()!.AttachedRigidbody);

        EventRecorder events;
        switch (arrival)
        {
            case StayHandlerArrival.OnColliderObject:
                events = foot.AddComponent<EventRecorder>();
                break;
            case StayHandlerArrival.OnBodyObject:
                events = carrier.GameObject.AddComponent<EventRecorder>();
                break;
            default:
                // The other body's object already handles stays; the foot now rides on it, still touching the stage.
                foot.Transform.SetParent(other.Transform, worldPositionStays: true);
                events = otherEvents;
                break;
        }

        fixture.Steps(1);

        // Compares the whole list after a single step: the new handler gets one stay from the
        // stage and no enter, since the contact was already there.
        Assert.Equal([("CollisionStay", (Collider?)fixture.Stage)], events.Events);
    }
}
