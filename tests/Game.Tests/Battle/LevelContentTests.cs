/*
 * Checks the level content, first as blueprints and then as levels loaded from them. The
 * progression test walks each list in order and compares a blueprint with the one before it. The
 * loading tests take the blueprint at the same list and level index as the load, and use its
 * counts, shape and theme as the values expected of the built level.
 */
using Engine;

namespace Game.Tests.Battle;

public sealed class LevelContentTests
{
    [Fact]
    public void Both_lists_step_the_enemies_up_to_eight_with_a_boss_every_boss_step()
    {
        using var battle = new BattleTestWorld();
        foreach (var list in battle.Content.LevelLists)
        {
            var blueprints = LevelContent.Blueprints(list);
            Assert.Equal(LevelContent.LevelsPerList, list.LevelDataList.Count);
            // Equal names in equal order are what allow index i to address both the blueprints and
            // the level data below.
            Assert.Equal(list.GetLevelNames(), blueprints.Select(b => b.Name));
            for (var i = 0; i < blueprints.Count; i++)
            {
                var blueprint = blueprints[i];
                // Boss levels are counted from one: with a step of 5, indexes 4, 9 and 14 would
                // have a boss.
                var isBossLevel = (i + 1) % list.bossStageStep == 0;
                Assert.Equal(isBossLevel, blueprint.HasBoss);
                Assert.NotNull(world(battle).Resources.Load<Template>(LevelManager.LevelResourceFolder + blueprint.Name));
                if (isBossLevel)
                {
                    Assert.True(blueprint.BossScale > blueprint.EnemyScale, $"{blueprint.Name}: the boss is bigger than its henchmen");
                    // Reads the level before, so the boss step must be above 1; otherwise index 0
                    // would be a boss level with no predecessor.
                    Assert.True(list.LevelDataList[i].ReinforceRate > list.LevelDataList[i - 1].ReinforceRate, $"{blueprint.Name}: a boss level is tougher");
                }
                else if (i > 0 && !blueprints[i - 1].HasBoss)
                {
                    // Only two ordinary levels in a row are compared, so the level after a boss is
                    // skipped. The count may stay or grow by one, as in 3 to 3 or 3 to 4, but
                    // never drop.
                    Assert.InRange(blueprint.EnemyCount - blueprints[i - 1].EnemyCount, 0, 1);
                    Assert.True(blueprint.EnemyScale >= blueprints[i - 1].EnemyScale);
                }
            }

            Assert.Equal(1, blueprints[0].EnemyCount);
            Assert.Equal(list.enemyCountMax, blueprints.Max(b => b.EnemyCount));
            Assert.True(blueprints.Select(b => b.Shape).Distinct().Count() >= 3, $"{list.Name} plays on several stage shapes");
            Assert.Contains(blueprints, b => b.TrapCount > 0);
            Assert.Contains(blueprints, b => b.PropCount > 0);
        }

        static World world(BattleTestWorld battle) => battle.World;
    }

    public static TheoryData<int, int> SampledLevels => new()
    {
        { 0, 4 },
        { 0, 6 },
        { 0, 14 },
        { 1, 3 },
        { 1, 18 },
    };

    [Theory]
    [MemberData(nameof(SampledLevels))]
    public void A_sampled_level_sets_up_with_its_blueprints_fighters_on_its_stage(int listIndex, int levelIndex)
    {
        using var battle = new BattleTestWorld();
        var blueprint = LevelContent.Blueprints(battle.Content.LevelLists[listIndex])[levelIndex];

        battle.Load(listIndex, levelIndex);

        var level = battle.Level;
        // EnemyCount leaves the boss out: three henchmen and a boss make four controllers.
        Assert.Equal(blueprint.EnemyCount + (blueprint.HasBoss ? 1 : 0), level.EnemyAIControllers.Count);
        Assert.NotEmpty(level.VisibleStageMeshesInAwake);
        Assert.NotNull(level.CameraController);
        Assert.Equal(blueprint.TrapCount, level.GameObject.GetComponentsInChildren<WeaponTrap>().Length);
        Assert.Equal(blueprint.PropCount, level.GameObject.GetComponentsInChildren<MeshVoxelization.DestructibleVoxelStaticMesh>().Length);
        foreach (var participant in level.ParticipantControllers)
        {
            var feet = participant.Transform.Position;
            // The stage is centred on the origin, so a start position is on it when both X and Z
            // stay within the half extent.
            Assert.True(MathF.Abs(feet.X) < StageTemplates.HalfExtent(blueprint.Shape) && MathF.Abs(feet.Z) < StageTemplates.HalfExtent(blueprint.Shape), $"{participant.Name} starts on the stage at {feet}");
            Assert.False(participant.IsDead);
        }

        battle.StartFight();
        battle.RunFrames(60);
        // After a second of physics, a spine above 1 rules out a fighter that has dropped through
        // the floor.
        Assert.All(level.ParticipantControllers, participant => Assert.True(participant.ControlCharacter.SpinePosition.Y > 1f, $"{participant.Name} stands on the stage"));
    }

    public static TheoryData<int, int> EveryLevel
    {
        get
        {
            var levels = new TheoryData<int, int>();
            // The number of lists is fixed at 2 here, while the number of levels follows the
            // constant.
            for (var list = 0; list < 2; list++)
            {
                for (var index = 0; index < LevelContent.LevelsPerList; index++)
                {
                    levels.Add(list, index);
                }
            }

            return levels;
        }
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Every_level_of_both_lists_sets_up_without_an_error(int listIndex, int levelIndex)
    {
        using var battle = new BattleTestWorld();
        var blueprint = LevelContent.Blueprints(battle.Content.LevelLists[listIndex])[levelIndex];

        battle.Load(listIndex, levelIndex);
        battle.StartFight();
        battle.RunFrames(30);

        // Warnings pass; only errors and exceptions fail the level.
        Assert.DoesNotContain(battle.Test.Logged, entry => entry.Kind is LogKind.Error or LogKind.Exception);
        Assert.Equal(blueprint.EnemyCount + (blueprint.HasBoss ? 1 : 0), battle.Level.EnemyAIControllers.Count);
        Assert.Equal(blueprint.Theme.PrimitiveColor, battle.Level.VisibleStageMeshesInAwake[0].SharedMaterial!.GetColor("_PrimaryColor"));
    }
}
