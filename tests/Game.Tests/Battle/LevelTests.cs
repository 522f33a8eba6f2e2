/*
 * Takes levels through set-up, start, deaths, falls, the result and continuing, and checks the
 * state after each. Most tests load a blueprint made for a given number of enemies and then run
 * frames by hand, so time passes only where a test asks for it. Deaths come from Kill, from a
 * direct call on the body, or from throwing a fighter over the edge. Settings on the session and
 * registered services are put in place before Load, because the set-up reads them.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Battle;

public sealed class LevelTests
{
    [Fact]
    public void The_player_and_the_last_enemy_dying_in_one_step_clear_the_level_and_show_the_result_camera()
    {
        using var battle = new BattleTestWorld();
        battle.Load(battle.Blueprint(2));
        battle.StartFight();
        battle.RunFrames(10);
        BattleTestWorld.Kill(battle.Level.EnemyAIControllers[0]);
        battle.RunFrames(10);
        // One of two enemies is dead, which must not be enough to clear the level.
        Assert.False(battle.Level.IsCleared);

        // No frame runs between these two kills, so the level meets both deaths in the same check.
        // Clearing has to win over failing.
        BattleTestWorld.Kill(battle.Level.EnemyAIControllers[1]);
        BattleTestWorld.Kill(battle.Level.PlayerController!);
        battle.RunFrames(2);

        Assert.True(battle.Level.IsCleared);
        Assert.False(battle.Level.IsFailed);
        var camera = battle.Level.CameraController!;
        // The result camera must outrank the battle camera, so both priorities are pinned.
        Assert.Equal(100, camera.VirtualCameraResult!.Priority);
        Assert.Equal(1, camera.VirtualCameraBattle!.Priority);
    }

    [Fact]
    public void A_level_without_enemy_spawners_is_never_cleared()
    {
        using var battle = new BattleTestWorld();
        battle.Load(battle.Blueprint(0));
        battle.StartFight();

        // Five seconds at 60 frames a second. An empty enemy list must not be taken for a list in
        // which everyone is dead, so the level stays open.
        battle.RunFrames(300);

        Assert.False(battle.Level.IsCleared);
        Assert.False(battle.Level.IsFailed);
        Assert.True(battle.Level.EnabledCheckLevelStatus());
    }

    /// <summary>
    /// True throws the player and must fail the level; false throws the only enemy and must clear
    /// it.
    /// </summary>
    public static TheoryData<bool> WhoFalls => new() { true, false };

    [Theory]
    [MemberData(nameof(WhoFalls))]
    public void A_fighter_knocked_off_an_open_stage_dies_in_the_fall_so_the_level_ends(bool playerFalls)
    {
        using var battle = new BattleTestWorld();
        battle.Load(battle.Blueprint(1));
        battle.StartFight();
        // The cast gives both branches a common type, since the player and the enemies are exposed
        // as different controller types.
        var faller = playerFalls ? (ParticipantController)battle.Level.PlayerController! : battle.Level.EnemyAIControllers[0];
        var spine = faller.ControlCharacter.SpineRigidbody;

        // Thrown sideways until past the edge of the 40-unit platform, then left to gravity.
        var ended = battle.Test.Host.RunUntil(() =>
        {
            // The platform reaches 20 units from the centre, so 24 is clearly past the edge. Until
            // then the velocity is set anew on each check, which keeps friction and the fighter's
            // own movement from stopping it short.
            if (MathF.Abs(spine.Position.X) < 24f)
            {
                spine.Velocity = new Vector3(45f, 4f, 0f);
            }

            return battle.Level.IsCleared || battle.Level.IsFailed;
        }, 600);

        Assert.True(ended, "the fall ended the fight");
        Assert.True(faller.IsDead);
        Assert.Equal(playerFalls, battle.Level.IsFailed);
        Assert.Equal(!playerFalls, battle.Level.IsCleared);
        // The message carries the faller's name, which ties the death to the fall and to the right
        // fighter.
        Assert.Contains(battle.Test.Logged, entry => entry.Message == "[FallKillZone] " + faller.Name + " fell off the stage");

        // Caught where it died rather than falling forever.
        var caughtAt = spine.Position.Y;
        // Two more seconds of free fall would take the body many units down, so a band of half a
        // unit proves that it is held.
        battle.RunFrames(120);
        Assert.InRange(spine.Position.Y, caughtAt - 0.5f, caughtAt + 0.5f);
    }

    [Fact]
    public void A_fighter_that_died_on_the_stage_and_was_knocked_off_is_caught_without_dying_again()
    {
        using var battle = new BattleTestWorld();
        battle.Load(battle.Blueprint(1));
        battle.StartFight();
        var enemy = battle.Level.EnemyAIControllers[0];
        var character = enemy.ControlCharacter;
        // Kills the enemy while it still stands on the stage. The level's flags may react to that
        // death, so the wait below looks at FellOffStage instead.
        character.ControlDestructibleVoxelSkinnedMesh.Dead();
        var spine = character.SpineRigidbody;

        var caught = battle.Test.Host.RunUntil(() =>
        {
            if (MathF.Abs(spine.Position.X) < 24f)
            {
                spine.Velocity = new Vector3(45f, 4f, 0f);
            }

            return character.FellOffStage;
        }, 600);

        Assert.True(caught, "the fallen body was caught");
        // The fall must not be logged as a death of this enemy, because it was dead before it left
        // the stage.
        Assert.DoesNotContain(battle.Test.Logged, entry => entry.Message.StartsWith("[FallKillZone] " + enemy.Name, StringComparison.Ordinal));
        var caughtAt = spine.Position.Y;
        // Shows that the body was caught below the stage, and not on it or far beneath it.
        Assert.InRange(caughtAt, -12f, -6f);
        battle.RunFrames(120);
        Assert.InRange(spine.Position.Y, caughtAt - 0.5f, caughtAt + 0.5f);
    }

    [Fact]
    public void A_loose_part_knocked_off_the_stage_is_stopped_asleep_below_the_kill_height()
    {
        using var battle = new BattleTestWorld();
        battle.Load(battle.Blueprint(1));
        battle.StartFight();
        var part = battle.Level.EnemyAIControllers[0].ControlCharacter.ControlDestructibleVoxelSkinnedMesh.VoxelParts[0];
        part.Destruct(null);
        // Read after Destruct, once the part has come loose and moves as a body of its own.
        var body = part.Rigidbody!;

        var stopped = battle.Test.Host.RunUntil(() =>
        {
            if (MathF.Abs(body.Position.X) < 24f)
            {
                body.Velocity = new Vector3(45f, 4f, 0f);
            }

            // Sleep is the sign of being caught: a part still flying or falling is awake.
            return body.IsSleeping;
        }, 600);

        Assert.True(stopped, "the fallen part was put to sleep");
        var stoppedAt = body.Position.Y;
        Assert.InRange(stoppedAt, -12f, -6f);
        battle.RunFrames(120);
        Assert.True(body.IsSleeping);
        // Compared exactly, unlike the fighters above, because a sleeping body is not moved by the
        // simulation at all.
        Assert.Equal(stoppedAt, body.Position.Y);
    }

    [Fact]
    public void Without_random_weapons_every_enemy_carries_weapon_zero_while_the_rolls_are_still_recorded()
    {
        using var battle = new BattleTestWorld(seed: 3);
        // Must come before Load, since the weapons are already handed out when Load returns.
        battle.Session.RandomWeapon = false;
        battle.Load(battle.Blueprint(2));

        var enemies = battle.Level.EnemyAIControllers.Cast<EnemyAIController>().ToList();
        Assert.All(enemies, enemy => Assert.Equal(0, enemy.EquippedWeapon));
        Assert.Equal(enemies.Count, battle.Level.UsedWeapons.Count);
        // EquippedWeaponMax is exclusive, hence the minus one: a range of 0 to 5 allows rolls 0 to
        // 4.
        Assert.All(battle.Level.UsedWeapons, roll => Assert.InRange(roll, enemies[0].EquippedWeaponMin, enemies[0].EquippedWeaponMax - 1));
        // Without a roll other than zero, the enemies could carry weapon zero by chance and the
        // test would prove nothing. The fixed seed keeps this outcome repeatable.
        Assert.Contains(battle.Level.UsedWeapons, roll => roll != 0);
    }

    [Fact]
    public void Equipping_wraps_the_weapon_index_by_the_catalogue_and_gives_options_only_to_the_player()
    {
        using var battle = new BattleTestWorld();
        battle.Load(battle.Blueprint(1));
        var weapons = battle.Content.Weapons.WeaponInfos;
        var options = battle.Content.Options.WeaponInfos;

        // The index runs past the end and must wrap: with 10 weapons, 14 becomes 4. The factor 2
        // must reach the player's weapons only, and the enemy keeps its base damage.
        battle.Level.EquipWeapon(weapons, options, weapons.Count + 4, options[0].id, 2f, 1f);

        var player = battle.Level.PlayerController!.ControlCharacter;
        Assert.Same(weapons[4].left, player.LeftArmMoveBehaviour);
        Assert.Equal(weapons[4].player.Length, player.EquippedWeapons.Count);
        Assert.Equal(options[0].player.Length, player.EquippedOptions.Count);
        Assert.All(player.EquippedWeapons, weapon => Assert.Equal(battle.Level.PlayerAttackingDamageValue * 2f, weapon.AttackingDamageValue));
        var enemy = battle.Level.EnemyAIControllers[0].ControlCharacter;
        Assert.Empty(enemy.EquippedOptions);
        Assert.All(enemy.Weapons, weapon => Assert.Equal(battle.Level.EnemyAttackingDamageValue, weapon.AttackingDamageValue));
    }

    /// <summary>
    /// Pins both sides of the threshold: two enemies keep the normal body, three switch all of them
    /// to the low-detail one.
    /// </summary>
    public static TheoryData<int, bool> LowDetailCases => new()
    {
        { 2, false },
        { 3, true },
    };

    [Theory]
    [MemberData(nameof(LowDetailCases))]
    public void Enough_enemy_spawners_spawn_every_enemy_from_the_low_detail_template(int enemies, bool lowDetail)
    {
        using var battle = new BattleTestWorld();
        battle.Load(battle.Blueprint(enemies));

        var expected = lowDetail ? FighterTemplate.EnemyLowBodyName : FighterTemplate.EnemyBodyName;
        // Only the start of the name is compared, so an instance may carry a suffix after the
        // template's name.
        Assert.All(battle.Level.EnemyAIControllers, enemy => Assert.StartsWith(expected, enemy.ControlCharacter.ControlDestructibleVoxelSkinnedMesh.Name));
    }

    [Fact]
    public void The_set_up_faces_everyone_and_counts_the_enemies_money()
    {
        using var battle = new BattleTestWorld();
        battle.Load(battle.Blueprint(3));
        var level = battle.Level;
        var player = level.PlayerController!;

        var centre = Vector3.Zero;
        foreach (var enemy in level.EnemyAIControllers)
        {
            var expected = Vector3.Normalize(player.Transform.Position - enemy.Transform.Position);
            Assert.True(Vector3.Distance(expected, enemy.currentMoveDirection) < 1e-4f, $"{enemy.Name} faces the player");
            // The player is the one opponent of each enemy; enemies do not list one another.
            Assert.Same(player, Assert.Single(enemy.OtherParticipantControllers));
            // Adds up the mean position step by step: with three enemies, each contributes a third
            // of its position.
            centre += enemy.Transform.Position / level.EnemyAIControllers.Count;
        }

        Assert.True(Vector3.Distance(Vector3.Normalize(centre - player.Transform.Position), player.currentMoveDirection) < 1e-4f);
        // The player holds the level's own list and not a copy, so a change to one is seen through
        // the other.
        Assert.Same(level.EnemyAIControllers, player.OtherParticipantControllers);
        Assert.Equal(level.EnemyAIControllers.Cast<EnemyAIController>().Sum(e => e.money), level.totalMoney);
        Assert.True(level.totalMoney > 0);
        Assert.All(level.VisibleStageMeshesInAwake, renderer => Assert.True(renderer.Enabled));
    }

    [Fact]
    public void Continuing_revives_the_player_beside_the_dead_one_and_waits_for_the_next_start()
    {
        using var battle = new BattleTestWorld();
        battle.Load(battle.Blueprint(1));
        battle.StartFight();
        var deadPlayer = battle.Level.PlayerController!;
        BattleTestWorld.Kill(deadPlayer);
        battle.RunFrames(2);
        Assert.True(battle.Level.IsFailed);

        battle.Level.StopLevel();
        // Follows StopLevel on the failed level. No frame runs before the checks, so the revival
        // must be complete when Continue returns.
        battle.Level.Continue();

        var level = battle.Level;
        Assert.False(level.IsFailed);
        Assert.False(level.IsStartedLevel);
        Assert.NotSame(deadPlayer, level.PlayerController);
        Assert.False(level.PlayerController!.IsDead);
        // The dead player keeps its place and the new one is appended, so the order is dead
        // player, enemy, new player.
        Assert.Equal([deadPlayer, level.EnemyAIControllers[0], level.PlayerController], level.ParticipantControllers);
        Assert.Same(level.ParticipantControllers, level.CameraController!.ParticipantControllers);
        // The enemy's opponent is replaced, not added to, or it would still have the dead player
        // as a target.
        Assert.Same(level.PlayerController, Assert.Single(level.EnemyAIControllers[0].OtherParticipantControllers));
    }

    [Fact]
    public void Before_the_start_nobody_is_stepped_but_the_hud_follows_the_player_every_frame()
    {
        using var battle = new BattleTestWorld();
        var hud = new RecordingHud();
        // Assigned before Load so that the set-up can hand it the session's input.
        battle.Session.Hud = hud;
        battle.Load(battle.Blueprint(1));
        Assert.Same(battle.Session.Input, hud.Input);

        // A finger held still does not start the fight (a drag does), so the level stays unstarted.
        battle.Test.Host.Pointer.Press(battle.World.Time.FrameCount + 1, new Vector2(200f, 300f));
        // Calls made during loading are taken off, leaving exactly one for each of the 30 frames.
        var annotationsBefore = hud.Annotations;
        battle.RunFrames(30);

        Assert.False(battle.Level.IsStartedLevel);
        // The finger is down, yet the press must not reach the player before the level has
        // started.
        Assert.False(battle.Level.PlayerController!.IsPointerDown);
        Assert.Equal(annotationsBefore + 30, hud.Annotations);
        // Projected after the last frame, from the spine's current position, so the HUD may lag by
        // less than one screen unit.
        var expected = Engine.Rendering.Camera.Main!.WorldToScreenPoint(battle.Level.PlayerController.ControlCharacter.SpinePosition);
        Assert.True(Vector3.Distance(expected, hud.LastAnnotation) < 1f, $"annotation {hud.LastAnnotation} at the player's spine {expected}");
    }

    /// <summary>
    /// Keeps the input and the last position it was given, and counts the calls so that a test can
    /// check for one per frame.
    /// </summary>
    private sealed class RecordingHud : ILevelHud
    {
        public Utilities.InputController? Input { get; private set; }

        public int Annotations { get; private set; }

        public Vector3 LastAnnotation { get; private set; }

        public void Initialize(Utilities.InputController inputController) => Input = inputController;

        public void SetPlayerAnnotationPosition(Vector3 screenPoint)
        {
            Annotations++;
            LastAnnotation = screenPoint;
        }
    }

    [Fact]
    public void The_sun_turns_with_the_camera_and_goes_with_its_level()
    {
        using var battle = new BattleTestWorld();
        // Lets the session go on to the next level by itself, which the wait below depends on.
        battle.Session.AdvanceAfterResult = 0.5f;
        battle.Load(battle.Blueprint(1));
        var camera = Engine.Rendering.Camera.Main!;
        var sun = Assert.Single(Lights(battle.World));
        Assert.Same(camera.Transform, sun.Transform.Parent);

        battle.StartFight();
        BattleTestWorld.Kill(battle.Level.EnemyAIControllers[0]);
        var first = battle.Level;
        // A new level object alone is not enough: the session must also be back in Playing before
        // its lights are counted.
        Assert.True(battle.Test.Host.RunUntil(() => battle.Session.Level != first && battle.Session.StateMachine.CurrentState == Main.GameState.Playing, 300), "the next level loaded");
        battle.RunFrames(2);

        Assert.True(sun.IsDestroyed);
        // Exactly one live light means that the new level brought its own sun and the old one did
        // not stay behind.
        Assert.Single(Lights(battle.World));
    }

    [Fact]
    public void A_set_up_started_after_the_levels_first_frame_still_gets_its_camera_rig_and_money()
    {
        using var battle = new BattleTestWorld();
        var blueprint = battle.Blueprint(2);
        // Built directly and not through Load, so that the level can live through three frames
        // before its set-up begins.
        var level = LevelTemplateBuilder.Build(battle.World, blueprint).GetComponent<Level>()!;
        battle.RunFrames(3);
        Assert.Null(level.CameraController?.VirtualCameraBattle); // still the scene's placeholder

        // The routine advances only as frames run, so the test steps the host until it is done,
        // for at most 60 frames.
        var setUp = level.StartRoutine(level.InitLevel(null, battle.Session.Input, 1f, false, 0, true, new LevelAttribute(1f, null)));
        battle.Test.Host.RunUntil(() => setUp.IsDone, 60);

        Assert.NotNull(level.CameraController?.VirtualCameraBattle);
        Assert.Equal(level.ParticipantControllers, level.CameraController!.ParticipantControllers);
        Assert.Equal(level.EnemyAIControllers.Cast<EnemyAIController>().Sum(e => e.money), level.totalMoney);
    }

    [Fact]
    public void Starting_twice_plays_the_start_sound_once_and_an_enemys_death_plays_its_sound_once()
    {
        using var battle = new BattleTestWorld();
        // A sound wrapper without clips reports every sound it is asked for, so the log counts the requests.
        battle.Services.Register(new GameObject(battle.World, "Sounds").AddComponent<SoundWrapper>());
        battle.Load(battle.Blueprint(2));
        // Matches the whole message including the sound's name, so each sound is counted
        // separately.
        int Requests(Game.Constants.SoundNames name) => battle.Test.Logged.Count(entry => entry.Message == "[SoundWrapper.PlaySound] unknown sound name " + name);

        battle.StartFight();
        // The fight is already running, so this second start must not ask for the start sound
        // again.
        battle.Level.StartLevel();
        BattleTestWorld.Kill(battle.Level.EnemyAIControllers[0]);
        battle.RunFrames(60);

        Assert.Equal(1, Requests(Game.Constants.SoundNames.LaserBoom));
        Assert.Equal(1, Requests(Game.Constants.SoundNames.LaserShoot));
    }

    /// <summary>
    /// Searches below each root object and drops lights marked as destroyed, so that a sun on its
    /// way out is not counted as live.
    /// </summary>
    private static Engine.Rendering.Light[] Lights(World world) =>
        world.Scene.RootObjects.SelectMany(root => root.GetComponentsInChildren<Engine.Rendering.Light>()).Where(light => !light.IsDestroyed).ToArray();
}
