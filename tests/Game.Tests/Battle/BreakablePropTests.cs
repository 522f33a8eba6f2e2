/*
 * Loads a real level with one enemy and one prop, then hands the player's blade straight to the
 * prop part's trigger handler to see when hit points drop.
 */
using Engine;
using Engine.Physics;
using MeshVoxelization;

namespace Game.Tests.Battle;

public sealed class BreakablePropTests
{
    [Fact]
    public void Only_an_attacking_fighters_weapon_breaks_a_prop_part_and_at_most_once_per_interval()
    {
        using var battle = new BattleTestWorld();
        battle.Load(battle.Blueprint(1) with { PropCount = 1 });
        battle.StartFight();
        var crate = battle.Level.GameObject.GetComponentInChildren<DestructibleVoxelStaticMesh>()!;
        var part = crate.VoxelParts[0];
        var relay = part.GetComponent<BreakablePropPart>()!;
        var player = battle.Level.PlayerController!.ControlCharacter;
        var blade = player.EquippedWeapons[0].GameObject.GetComponentInChildren<Collider>()!;
        var full = part.HitPoint;

        player.IsAttacking = false;
        relay.OnTriggerEnter(blade);
        Assert.Equal(full, part.HitPoint);

        player.IsAttacking = true;
        relay.OnTriggerEnter(blade);
        var once = part.HitPoint;
        Assert.True(once < full);
        relay.OnTriggerEnter(blade);
        Assert.Equal(once, part.HitPoint);

        // 20 frames of 1/60 s are about 0.33 s, which outlasts the interval, so the next touch
        // counts again.
        battle.RunFrames(20);
        player.IsAttacking = true;
        relay.OnTriggerEnter(blade);
        // The second hit may finish the part off, so destruction counts as damage too.
        Assert.True(part.HitPoint < once || part.IsDestructed);
    }
}
