/*
 * Checks components that turn physics contacts into events, tags and flags, by placing boxes and
 * trigger zones on a physics stage and stepping it. The test class is created anew for each test,
 * so each one gets its own stage and disposes of it afterwards. Events and flags are read only
 * after steps have run, while tags are in place as soon as the component has been set up.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Tests.Ragdoll;
using Utilities;

namespace Game.Tests.HitFeedback;

public sealed class ContactRelayTests : IDisposable
{
    private readonly PhysicsStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void Relay_raises_collisions_and_trigger_contacts_with_its_own_collider()
    {
        var ball = _stage.CreateBox("Ball", new Vector3(0f, 3f, 0f), new Vector3(0.5f));
        var relay = ball.GameObject.AddComponent<CollisionEventHandlersBroadcast>();
        var events = new List<string>();
        relay.OnCollisionEnterHandler += (collision, self) => events.Add($"enter {collision.Collider.Name} {self == relay.TargetCollider}");
        relay.OnTriggerEnterHandler += (other, self) => events.Add($"trigger enter {other.Name}");
        relay.OnTriggerExitHandler += (other, self) => events.Add($"trigger exit {other.Name}");
        // The zone lies between the ball and the ground. Being a trigger it does not stop the
        // fall, so the ball must enter it, leave it and only then hit the stage.
        _stage.CreateStatic("Zone", new Vector3(0f, 2f, 0f), new Vector3(2f, 0.5f, 2f), trigger: true);

        _stage.Seconds(2f);

        Assert.NotNull(relay.TargetCollider);
        Assert.Equal(new[] { "trigger enter Zone", "trigger exit Zone", "enter Stage True" }, events);
    }

    [Fact]
    public void Trigger_bounds_tags_itself_and_is_found_by_tag()
    {
        var zone = _stage.CreateStatic("Goal", new Vector3(0f, 1f, 0f), Vector3.One, trigger: true);
        var bounds = zone.GameObject.AddComponent<TriggerBounds>();
        bounds.BoundsTriggerType = TriggerType.Goal;
        var plain = _stage.CreateStatic("Plain", new Vector3(5f, 1f, 0f), Vector3.One, trigger: true);
        plain.GameObject.AddComponent<TriggerBounds>();
        // Has to follow AddComponent, which would otherwise set the tag again. The component stays
        // on the object, so the failed lookup below shows that the tag decides.
        plain.GameObject.Tag = "Untagged";

        Assert.Equal(TriggerBounds.TAG_NAME, zone.GameObject.Tag);
        Assert.True(TriggerBounds.TryGetComponentByTag(zone.GameObject, out var found));
        Assert.Equal(TriggerType.Goal, found!.BoundsTriggerType);
        Assert.False(TriggerBounds.TryGetComponentByTag(plain.GameObject, out _));
    }

    [Fact]
    public void Clear_bounds_flags_the_players_entry_for_one_step_and_survives_re_enabling()
    {
        var zone = _stage.CreateStatic("Clear", new Vector3(0f, 1f, 0f), new Vector3(2f), trigger: true);
        var clear = zone.GameObject.AddComponent<ClearBounds>();
        clear.Enabled = false;
        clear.Enabled = true;
        // Sits inside the zone without the player tag, so its contact must leave the flag unset.
        var intruder = _stage.CreateBox("Enemy", new Vector3(0f, 1f, 0f), new Vector3(0.5f));
        intruder.UseGravity = false;
        _stage.Steps(3);
        Assert.False(clear.IsHitted);

        var player = _stage.CreateBox("Player", new Vector3(0f, 1f, 3f), new Vector3(0.5f));
        // Tagged while still outside the zone, so that the entry caused by the move below already
        // carries the player tag.
        player.GameObject.Tag = ClearBounds.PlayerTag;
        player.UseGravity = false;
        player.Transform.Position = new Vector3(0f, 1f, 0f);
        var flaggedSteps = 0;
        for (var i = 0; i < 10; i++)
        {
            _stage.Steps(1);
            // IsHitted stays set after the entry, whereas IsHittedFlagged may be true after just
            // one of the ten steps.
            flaggedSteps += clear.IsHittedFlagged ? 1 : 0;
        }

        Assert.True(clear.IsHitted);
        Assert.Equal(1, flaggedSteps);
    }
}
