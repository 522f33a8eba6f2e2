/*
 * Runs the fight camera inside a loaded battle level and checks its heading, dolly, target groups,
 * orbit anchor and the change to the result camera. LevelWithCamera chooses the rig by registering
 * a controller name before the level loads, and the tests then tune the rig's public fields. Some
 * advance whole frames, while others call FixedUpdate or LateUpdate directly to count exact steps.
 * Expected anchor positions are worked out again from the fighters' spines, so they hold wherever
 * physics has moved the bodies.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Tests.Battle;

namespace Game.Tests.Cameras;

public sealed class FightCameraTests
{
    /// <summary>
    /// The parameters must be registered before Load, which is when the level gets its camera
    /// controller. The caller owns the returned world and disposes it.
    /// </summary>
    private static BattleTestWorld LevelWithCamera(string cameraName, int enemies = 1)
    {
        var battle = new BattleTestWorld();
        battle.Services.Register(new ABTestParameters(2) { CameraControllerName = cameraName });
        battle.Load(battle.Blueprint(enemies));
        return battle;
    }

    [Fact]
    public void Under_0425_the_heading_goal_grows_by_the_delta_per_second_of_frames()
    {
        using var battle = LevelWithCamera(ABTestParameters.CAMERA_CONTROLLER_NAME_0425);
        var camera = battle.Level.CameraController!;
        camera.CameraOrbitMoveDeltaAngle = 0.01f;
        var before = camera.CameraOrbitChaser!.TargetValue;

        battle.RunFrames(60);

        // Sixty frames make one second, so the goal moves by 0.01 in total and not by 0.01 per
        // frame, which would be 0.6.
        Assert.Equal(before + 0.01f, camera.CameraOrbitChaser.TargetValue, 4);
    }

    [Fact]
    public void Under_the_original_rig_the_nearest_fighter_at_15_units_dollies_half_way_in()
    {
        using var battle = LevelWithCamera(ABTestParameters.OLD_CAMERA_CONTROLLER_NAME);
        var camera = battle.Level.CameraController!;
        camera.NearestParticipantDistanceThatNeedsBeginDollyIn = 20f;
        camera.NearestParticipantDistanceThatNeedsEndDollyIn = 10f;
        camera.ZoomInOrbitalFollowOffsetLimitRate = 0.5f;
        var nearest = battle.Level.ParticipantControllers.MinBy(p => p.ControlCharacter.SpinePosition.Length())!;
        var main = battle.World.GetOrAddSystem<RenderScene>().MainCamera!;
        // The offset (0, 9, -12) has length 15, midway between the begin distance 20 and the end
        // distance 10: (20 - 15) / (20 - 10) = 0.5.
        main.Transform.Position = nearest.ControlCharacter.SpinePosition + new Vector3(0f, 9f, -12f);

        Assert.Equal(0.5f, camera.DollyInRate(), 4);
        camera.LateUpdate();

        var offset = camera.VirtualCameraBattle!.GetComponent<Engine.Cameras.OrbitalFollow>()!.FollowOffset;
        // Half way in, with a limit of 0.5, takes off 0.5 * 0.5 = 0.25 of the initial offset and
        // leaves 0.75.
        Assert.Equal(camera.CameraOrbitalInitialFollowOffset * 0.75f, offset);
    }

    [Fact]
    public void A_rig_of_another_name_keeps_its_initial_heading()
    {
        using var battle = LevelWithCamera("CameraController_Other");
        var camera = battle.Level.CameraController;
        // The level offers no controller for this name, so the rig is built by hand below while
        // the unknown name stays registered.
        Assert.Null(camera);

        var rig = CameraRigs.Build0425(battle.World).GetComponent<CameraController>()!;
        // Has to be set before Initialize, so that the heading chaser starts from it. Current
        // value and target must then both remain exactly 12 through thirty rounds of updates.
        rig.InitialCameraOrbitValue = 12f;
        rig.Initialize(battle.Level.ParticipantControllers.ToList());
        for (var i = 0; i < 30; i++)
        {
            rig.ManualUpdate();
            rig.FixedUpdate();
        }

        Assert.Equal(12f, rig.CameraOrbitChaser!.CurrentValue);
        Assert.Equal(12f, rig.CameraOrbitChaser.TargetValue);
    }

    [Fact]
    public void With_everyone_dead_the_battle_group_is_empty_while_the_anchor_follows_the_fallen()
    {
        using var battle = LevelWithCamera(ABTestParameters.CAMERA_CONTROLLER_NAME_0425);
        var camera = battle.Level.CameraController!;
        Assert.NotEmpty(camera.TargetGroupBattle!.Targets);

        foreach (var participant in battle.Level.ParticipantControllers)
        {
            BattleTestWorld.Kill(participant);
        }

        battle.RunFrames(3);
        // The bodies may still be falling, so one more step places the anchor from the same spine
        // positions that the mean below is taken from.
        camera.FixedUpdate();

        Assert.Empty(camera.TargetGroupBattle.Targets);
        var mean = battle.Level.ParticipantControllers.Aggregate(Vector3.Zero, (sum, p) => sum + p.ControlCharacter.SpinePosition) / battle.Level.ParticipantControllers.Count;
        var anchor = camera.OrbitMoveFollowAnchor!.Position;
        Assert.Equal(mean.X, anchor.X, 4);
        // Only the height is scaled by the rate; X and Z are the plain mean of the spines, the
        // dead included.
        Assert.Equal(mean.Y * camera.CameraOrbitParticipantsCenterOffsetHeightRate, anchor.Y, 4);
        Assert.Equal(mean.Z, anchor.Z, 4);
    }

    [Fact]
    public void A_fighter_flung_off_the_stage_leaves_the_orbit_centre_to_the_fighters_on_it()
    {
        using var battle = LevelWithCamera(ABTestParameters.CAMERA_CONTROLLER_NAME_0425, enemies: 2);
        battle.StartFight();
        var camera = battle.Level.CameraController!;
        var flung = battle.Level.EnemyAIControllers[0];
        var spine = flung.ControlCharacter.SpineRigidbody;

        // Flung far and fast, as a blow-up can, until the fall volume catches it.
        var caught = battle.Test.Host.RunUntil(() =>
        {
            if (!flung.ControlCharacter.FellOffStage)
            {
                // The velocity is set again at each check until the fall is registered, so
                // collisions and damping can't stop the body on the stage.
                spine.Velocity = new Vector3(400f, -2f, 0f);
            }

            return flung.ControlCharacter.FellOffStage;
        }, 600);
        Assert.True(caught, "the flung fighter was caught by the fall volume");
        // Makes the case meaningful: one of three fighters left in the mean at 60 units out would
        // drag the centre some 20 units aside, far beyond the 0.05 allowed below.
        Assert.True(MathF.Abs(spine.Position.X) > 60f, $"caught only {spine.Position.X:F1} units out");

        battle.RunFrames(2);

        // (The flung body may knock the other enemy off too; only fighters still on the stage count.)
        var onStage = battle.Level.ParticipantControllers.Where(p => !p.ControlCharacter.FellOffStage).ToList();
        // The player still being on the stage also means that the mean below doesn't divide by
        // zero.
        Assert.Contains(battle.Level.PlayerController!, onStage);
        var mean = onStage.Aggregate(Vector3.Zero, (sum, p) => sum + p.ControlCharacter.SpinePosition) / onStage.Count;
        var anchor = camera.OrbitMoveFollowAnchor!.Position;
        // The anchor was placed in the last step; the fighters on the stage have barely moved since.
        var expected = new Vector3(mean.X, mean.Y * camera.CameraOrbitParticipantsCenterOffsetHeightRate, mean.Z);
        Assert.True(Vector3.Distance(expected, anchor) < 0.05f, $"anchor {anchor}, fighters on the stage centred at {expected}");
    }

    [Fact]
    public void Removing_the_last_target_of_a_one_target_group_changes_nothing()
    {
        using var battle = LevelWithCamera(ABTestParameters.CAMERA_CONTROLLER_NAME_0425);
        var camera = battle.Level.CameraController!;
        var group = camera.TargetGroupBattle!;
        // Taken before the group is cleared, because the same transform is put back as its one
        // member.
        var keep = group.Targets[0].Transform;
        group.ClearMembers();
        group.AddMember(keep);
        // At this minimum, removing the one remaining target would leave too few, so RemoveTarget
        // must leave the group as it is.
        camera.MinLookAtTargetNum = 1;

        camera.RemoveTarget(keep);

        Assert.Same(keep, Assert.Single(group.Targets).Transform);
    }

    [Fact]
    public void The_result_camera_takes_over_at_the_battle_heading_framing_only_the_survivors()
    {
        using var battle = LevelWithCamera(ABTestParameters.CAMERA_CONTROLLER_NAME_0425, enemies: 2);
        battle.StartFight();
        battle.RunFrames(30);
        // Both enemies have to die for the level to count as cleared, which brings in the result
        // camera. The frames that follow give the level time to notice.
        BattleTestWorld.Kill(battle.Level.EnemyAIControllers[0]);
        BattleTestWorld.Kill(battle.Level.EnemyAIControllers[1]);
        battle.RunFrames(5);

        var camera = battle.Level.CameraController!;
        Assert.True(battle.Level.IsCleared);
        Assert.Equal(100, camera.VirtualCameraResult!.Priority);
        var survivorLooks = battle.Level.PlayerController!.ControlCharacter.LookTransforms;
        // The result group holds the player's look transforms alone, in their own order; none of
        // the dead enemies' remain.
        Assert.Equal(survivorLooks, camera.TargetGroupResult!.Targets.Select(t => t.Transform));
        var battleHeading = camera.VirtualCameraBattle!.GetComponent<Engine.Cameras.OrbitalFollow>()!.HorizontalAxis.Value;
        // Both orbits must share exactly the same heading, so the view doesn't swing round when
        // the result camera takes over.
        Assert.Equal(battleHeading, camera.VirtualCameraResult.GetComponent<Engine.Cameras.OrbitalFollow>()!.HorizontalAxis.Value);
    }

    /// <summary>
    /// A cosine is never below -1 and never reaches 1.1, so the first threshold counts any line-up
    /// as an overlap and the second none. The fighters' positions therefore don't matter.
    /// </summary>
    public static TheoryData<float, float> OverlapCases => new()
    {
        { -1f, 0.5f },
        { 1.1f, 0.05f },
    };

    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void Under_the_original_fighters_lined_up_in_view_speed_the_orbit_up(float overlapCos, float expectedPerStep)
    {
        using var battle = LevelWithCamera(ABTestParameters.OLD_CAMERA_CONTROLLER_NAME);
        var camera = battle.Level.CameraController!;
        camera.CameraOrbitMoveDeltaAngle = 0.05f;
        camera.CameraOrbitMoveMaxDeltaAngle = 0.5f;
        camera.NeedsSpeedupOrbitMoveOverlapCos = overlapCos;
        var before = camera.CameraOrbitChaser!.TargetValue;

        for (var i = 0; i < 10; i++)
        {
            camera.FixedUpdate();
        }

        // Here the delta applies in full on each fixed step: ten steps add 5 at the maximum of
        // 0.5, or 0.5 at the normal 0.05.
        Assert.Equal(before + 10 * expectedPerStep, camera.CameraOrbitChaser.TargetValue, 3);
    }
}
