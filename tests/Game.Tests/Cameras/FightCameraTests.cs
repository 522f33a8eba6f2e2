using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Tests.Battle;

namespace Game.Tests.Cameras;

public sealed class FightCameraTests
{
    private static BattleTestWorld LevelWithCamera(string cameraName, int enemies = 1)
    {
        var battle = new BattleTestWorld();
        battle.Services.Register(new ABTestParameters(2) { CameraControllerName = cameraName });
        battle.Load(battle.Blueprint(enemies));
        return battle;
    }

    [Fact]
    public void Under0425TheHeadingGoalGrowsByTheDeltaPerSecondOfFrames()
    {
        using var battle = LevelWithCamera(ABTestParameters.CAMERA_CONTROLLER_NAME_0425);
        var camera = battle.Level.CameraController!;
        camera.CameraOrbitMoveDeltaAngle = 0.01f;
        var before = camera.CameraOrbitChaser!.TargetValue;

        battle.RunFrames(60);

        Assert.Equal(before + 0.01f, camera.CameraOrbitChaser.TargetValue, 4);
    }

    [Fact]
    public void UnderTheOriginalTheNearestFighterAt15UnitsDolliesHalfWayIn()
    {
        using var battle = LevelWithCamera(ABTestParameters.OLD_CAMERA_CONTROLLER_NAME);
        var camera = battle.Level.CameraController!;
        camera.NearestParticipantDistanceThatNeedsBeginDollyIn = 20f;
        camera.NearestParticipantDistanceThatNeedsEndDollyIn = 10f;
        camera.ZoomInOrbitalFollowOffsetLimitRate = 0.5f;
        var nearest = battle.Level.ParticipantControllers.MinBy(p => p.ControlCharacter.SpinePosition.Length())!;
        var main = battle.World.GetOrAddSystem<RenderScene>().MainCamera!;
        main.Transform.Position = nearest.ControlCharacter.SpinePosition + new Vector3(0f, 9f, -12f);

        Assert.Equal(0.5f, camera.DollyInRate(), 4);
        camera.LateUpdate();

        var offset = camera.VirtualCameraBattle!.GetComponent<Engine.Cameras.OrbitalFollow>()!.FollowOffset;
        Assert.Equal(camera.CameraOrbitalInitialFollowOffset * 0.75f, offset);
    }

    [Fact]
    public void ARigOfAnotherNameKeepsItsInitialHeading()
    {
        using var battle = LevelWithCamera("CameraController_Other");
        var camera = battle.Level.CameraController;
        Assert.Null(camera);

        var rig = CameraRigs.Build0425(battle.World).GetComponent<CameraController>()!;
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
    public void WithEveryoneDeadTheBattleGroupIsEmptyWhileTheAnchorFollowsTheFallen()
    {
        using var battle = LevelWithCamera(ABTestParameters.CAMERA_CONTROLLER_NAME_0425);
        var camera = battle.Level.CameraController!;
        Assert.NotEmpty(camera.TargetGroupBattle!.Targets);

        foreach (var participant in battle.Level.ParticipantControllers)
        {
            BattleTestWorld.Kill(participant);
        }

        battle.RunFrames(3);
        camera.FixedUpdate();

        Assert.Empty(camera.TargetGroupBattle.Targets);
        var mean = battle.Level.ParticipantControllers.Aggregate(Vector3.Zero, (sum, p) => sum + p.ControlCharacter.SpinePosition) / battle.Level.ParticipantControllers.Count;
        var anchor = camera.OrbitMoveFollowAnchor!.Position;
        Assert.Equal(mean.X, anchor.X, 4);
        Assert.Equal(mean.Y * camera.CameraOrbitParticipantsCenterOffsetHeightRate, anchor.Y, 4);
        Assert.Equal(mean.Z, anchor.Z, 4);
    }

    [Fact]
    public void RemovingTheLastTargetOfAOneTargetGroupChangesNothing()
    {
        using var battle = LevelWithCamera(ABTestParameters.CAMERA_CONTROLLER_NAME_0425);
        var camera = battle.Level.CameraController!;
        var group = camera.TargetGroupBattle!;
        var keep = group.Targets[0].Transform;
        group.ClearMembers();
        group.AddMember(keep);
        camera.MinLookAtTargetNum = 1;

        camera.RemoveTarget(keep);

        Assert.Same(keep, Assert.Single(group.Targets).Transform);
    }

    [Fact]
    public void TheResultCameraTakesOverAtTheBattleHeadingFramingOnlyTheSurvivors()
    {
        using var battle = LevelWithCamera(ABTestParameters.CAMERA_CONTROLLER_NAME_0425, enemies: 2);
        battle.StartFight();
        battle.RunFrames(30);
        BattleTestWorld.Kill(battle.Level.EnemyAIControllers[0]);
        BattleTestWorld.Kill(battle.Level.EnemyAIControllers[1]);
        battle.RunFrames(5);

        var camera = battle.Level.CameraController!;
        Assert.True(battle.Level.IsCleared);
        Assert.Equal(100, camera.VirtualCameraResult!.Priority);
        var survivorLooks = battle.Level.PlayerController!.ControlCharacter.LookTransforms;
        Assert.Equal(survivorLooks, camera.TargetGroupResult!.Targets.Select(t => t.Transform));
        var battleHeading = camera.VirtualCameraBattle!.GetComponent<Engine.Cameras.OrbitalFollow>()!.HorizontalAxis.Value;
        Assert.Equal(battleHeading, camera.VirtualCameraResult.GetComponent<Engine.Cameras.OrbitalFollow>()!.HorizontalAxis.Value);
    }

    public static TheoryData<float, float> OverlapCases => new()
    {
        { -1f, 0.5f },
        { 1.1f, 0.05f },
    };

    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void UnderTheOriginalFightersLinedUpInViewSpeedTheOrbitUp(float overlapCos, float expectedPerStep)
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

        Assert.Equal(before + 10 * expectedPerStep, camera.CameraOrbitChaser.TargetValue, 3);
    }
}
