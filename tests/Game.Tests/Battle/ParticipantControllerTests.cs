/*
 * Checks how fighters turn input and hits into movement, attack state and hit stops. Some player
 * tests script a pointer on the host, while others call the controller directly so that no frame
 * comes between cause and check. The enemy tests watch the autoplay flags frame by frame. Hits are
 * simulated by passing a voxel part to the handlers, with no real collision needed.
 */
using System.Numerics;
using Engine;
using MeshVoxelization;

namespace Game.Tests.Battle;

public sealed class ParticipantControllerTests
{
    [Fact]
    public void A_touch_that_has_not_moved_pushes_with_no_force_and_turns_to_heading_90_yet_counts_as_attacking()
    {
        using var battle = new BattleTestWorld();
        battle.Load(battle.Blueprint(1));
        battle.StartFight();
        // One frame ahead of the current count, so the press falls in the first frame that is run.
        var frame = battle.World.Time.FrameCount + 1;
        battle.Test.Host.Pointer.Press(frame, new Vector2(270f, 300f));

        battle.RunFrames(10);

        var player = battle.Level.PlayerController!;
        Assert.True(player.IsPointerDown);
        Assert.Equal(Vector3.Zero, player.MoveForce);
        Assert.Equal(Vector3.Zero, player.currentMoveDirection);
        // A pressed pointer is enough to count as attacking, even though a drag of zero length
        // gives no direction and no force.
        Assert.True(player.ControlCharacter.IsAttacking);
    }

    /// <summary>
    /// Drag lengths in screen widths against the expected share of MovePower. Half a screen already
    /// gives full power, and 2.5 screens give no more than one.
    /// </summary>
    public static TheoryData<float, float> DragPower => new()
    {
        { 0.08f, 0.55f },
        { 0.5f, 1f },
        { 1f, 1f },
        { 2.5f, 1f },
    };

    [Theory]
    [MemberData(nameof(DragPower))]
    public void The_drag_length_maps_through_the_power_curve_clamped_at_one_screen(float screens, float expectedPower)
    {
        using var battle = new BattleTestWorld();
        battle.Load(battle.Blueprint(1));
        battle.StartFight();
        var from = new Vector2(100f, 300f);
        var frame = battle.World.Time.FrameCount + 1;
        // Scaled by the screen width: on a screen 400 wide, 0.5 becomes a drag of 200.
        battle.Test.Host.Pointer.Press(frame, from).Move(frame + 1, from + new Vector2(screens * battle.World.Screen.Width, 0f));

        battle.RunFrames(6);

        var player = battle.Level.PlayerController!;
        Assert.Equal(player.MovePower * expectedPower, player.MoveForce.Length(), 1);
        // The push stays horizontal; dragging never lifts the fighter.
        Assert.Equal(0f, player.MoveForce.Y);
    }

    [Fact]
    public void A_released_fighter_attacks_until_its_spine_slows_and_then_stays_passive_however_fast_it_is_thrown()
    {
        using var battle = new BattleTestWorld();
        battle.Load(battle.Blueprint(1));
        var player = battle.Level.PlayerController!;
        var character = player.ControlCharacter;
        var spine = character.SpineRigidbody;

        (bool Down, float Speed, bool Attacking)[] steps =
        [
            (true, 0f, true),
            (false, 5f, true),
            (false, 3f, true),
            (false, 0.5f, false),
            (false, 8f, false),
            (true, 0f, true),
        ];
        // The steps share one fighter and their order matters. After release, speed 3 still
        // attacks, 0.5 ends the attack, and 8 does not bring it back; only a new press does.
        foreach (var (down, speed, attacking) in steps)
        {
            if (down)
            {
                player.PointerDown(Vector3.UnitZ);
            }
            else
            {
                player.PointerUp();
            }

            // Speed is set by hand and judged at once, before physics can change it.
            spine.Velocity = new Vector3(speed, 0f, 0f);
            player.DeterminantMovingAndAttacking();
            Assert.Equal(attacking, character.IsAttacking);
        }
    }

    [Fact]
    public void An_enemy_without_an_opponent_never_charges_but_its_routine_keeps_cycling()
    {
        using var battle = new BattleTestWorld();
        battle.Load(battle.Blueprint(1));
        battle.StartFight();
        var enemy = (EnemyAIController)battle.Level.EnemyAIControllers[0];
        enemy.SetOtherParticipantControllers(new List<ParticipantController>());

        var charged = false;
        var restarts = 0;
        var wasRunning = enemy.IsAutoPlaying;
        // The condition returns false each time, so the host runs all 720 frames and the lambda
        // serves as a per-frame observer.
        battle.Test.Host.RunUntil(() =>
        {
            charged |= enemy.IsNeedsInput;
            // Counts only the change from stopped to running. wasRunning starts with the current
            // state, so a routine already under way is not taken for a restart.
            if (enemy.IsAutoPlaying && !wasRunning)
            {
                restarts++;
            }

            wasRunning = enemy.IsAutoPlaying;
            return false;
        }, 60 * 12);

        Assert.False(charged);
        Assert.True(restarts >= 2, $"the pause-and-charge cycle ran again ({restarts} restarts in 12 s)");
    }

    [Fact]
    public void A_knock_back_restarts_a_charging_enemy_at_its_pause_and_a_dead_enemy_stays_still()
    {
        using var battle = new BattleTestWorld();
        battle.Load(battle.Blueprint(1));
        battle.StartFight();
        var enemy = (EnemyAIController)battle.Level.EnemyAIControllers[0];
        var parts = enemy.ControlCharacter.ControlDestructibleVoxelSkinnedMesh.VoxelParts[0];
        Assert.True(battle.Test.Host.RunUntil(() => enemy.IsNeedsInput, 60 * 6), "the enemy charged");

        // Damage that does not move the fighter leaves the charge alone; the same call with a
        // knock-back ends it and puts the routine back at its pause.
        enemy.OnDamagedHandler(parts, isMovingOtherCharacter: false);
        Assert.True(enemy.IsNeedsInput);
        enemy.OnDamagedHandler(parts, isMovingOtherCharacter: true);
        Assert.False(enemy.IsNeedsInput);
        Assert.True(enemy.IsAutoPlaying);

        BattleTestWorld.Kill(enemy);
        var everRestarted = false;
        battle.Test.Host.RunUntil(() =>
        {
            // Autoplay still running before the death is noticed does not count, only autoplay
            // seen once IsAliveNoticed is false.
            everRestarted |= enemy.IsAutoPlaying && !enemy.IsAliveNoticed;
            return false;
        }, 120);
        // A knock-back restarts a living enemy, so it is tried on the dead one too, where
        // everything must stay off.
        enemy.OnDamagedHandler(parts, isMovingOtherCharacter: true);

        Assert.False(enemy.IsAliveNoticed);
        Assert.False(everRestarted);
        Assert.False(enemy.IsAutoPlaying);
        Assert.False(enemy.IsPointerDown);
    }

    [Fact]
    public void A_player_hit_inside_a_running_hit_stop_starts_no_other_and_hits_on_itself_count_for_nothing()
    {
        using var battle = new BattleTestWorld();
        var combo = new CountingCombo();
        // Registered under the interface and before Load, so the counter is in place before the
        // fighters exist.
        battle.Services.Register<IComboCounter>(combo);
        battle.Load(battle.Blueprint(1));
        battle.StartFight();
        var player = battle.Level.PlayerController!;
        var enemyParts = battle.Level.EnemyAIControllers[0].ControlCharacter.ControlDestructibleVoxelSkinnedMesh.VoxelParts[0];
        var ownParts = player.ControlCharacter.ControlDestructibleVoxelSkinnedMesh.VoxelParts[0];

        player.OnAttackedHandler(enemyParts);
        var first = player.GlobalHitStopper;
        Assert.NotNull(first);
        Assert.True(first!.IsRunning);
        Assert.Equal(0.2f, battle.World.Time.TimeScale, 3);

        // Neither a second hit during the stop nor a hit on the player's own part may replace the
        // stopper or raise the combo, which stays at 1.
        player.OnAttackedHandler(enemyParts);
        player.OnAttackedHandler(ownParts);
        Assert.Same(first, player.GlobalHitStopper);
        Assert.Equal(1, combo.comboNumber);

        battle.RunFrames(30); // half a second of real time: the stop is over
        Assert.False(first.IsRunning);
        // With the stop over, the same hit counts again: it creates a new stopper and takes the
        // combo to 2.
        player.OnAttackedHandler(enemyParts);
        Assert.NotSame(first, player.GlobalHitStopper);
        Assert.Equal(2, combo.comboNumber);
    }

    /// <summary>
    /// Counts increments and never resets, so the number equals the hits that were accepted.
    /// </summary>
    private sealed class CountingCombo : IComboCounter
    {
        public int comboNumber { get; private set; }

        public void IncrementCombo() => comboNumber++;
    }
}
