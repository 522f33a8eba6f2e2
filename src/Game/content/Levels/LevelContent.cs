using Engine;

namespace Game;

/// <summary>
/// The battle content in one call: participant templates, camera rigs, colour themes and the two
/// level lists of the LevelList A/B test, each level generated from its list's authoring fields and
/// registered under "Levels/" + its name.
/// </summary>
public static class LevelContent
{
    public const string ListAName = "LevelList_A";
    public const string ListBName = "LevelList_B";
    public const int LevelsPerList = 20;

    /// <summary>The size the authoring scales are measured against: a fighter of the player's size is 6.</summary>
    public const float AuthoringFighterScale = 6f;

    /// <summary>Registers every template and returns the valid level lists (A first).</summary>
    public static List<LevelListScriptableObject> Register(World world, ThemeFighterColors looks)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(looks);
        ParticipantTemplates.Register(world.Resources);
        CameraRigs.Register(world.Resources);
        var themes = ColorThemes.Build(world, looks);
        var lists = new List<LevelListScriptableObject>
        {
            Generate(world, ListA(themes)),
            Generate(world, ListB(themes)),
        };
        return lists;
    }

    /// <summary>A gentler campaign: a boss every fifth level, enemies growing slowly, a walled arena first.</summary>
    private static LevelListScriptableObject ListA(IReadOnlyDictionary<string, LevelColorSettings> themes) => new()
    {
        Name = ListAName,
        prefix = "Level_A_",
        playerAttackingDamageValue = 80f,
        minimumEnemyScale = 6f,
        enemyScaleStep = 5,
        enemyScaleRate = 1.06f,
        enemyAttackingDamageValue = 20f,
        enemyCountStep = 2,
        enemyCountMax = 8,
        createNum = LevelsPerList,
        bossScaleRate = 0.6f,
        bossStageStep = 5,
        levelColorSettings = [themes[ColorThemes.Meadow], themes[ColorThemes.Sunset], themes[ColorThemes.Frost], themes[ColorThemes.Candy]],
        OverrideLevelColorSettings = [themes[ColorThemes.Sunset], themes[ColorThemes.Frost], themes[ColorThemes.Candy], themes[ColorThemes.Volcano]],
    };

    /// <summary>A quicker, harder campaign: a boss every fourth level, bigger enemies sooner, more open edges.</summary>
    private static LevelListScriptableObject ListB(IReadOnlyDictionary<string, LevelColorSettings> themes) => new()
    {
        Name = ListBName,
        prefix = "Level_B_",
        playerAttackingDamageValue = 80f,
        minimumEnemyScale = 6f,
        enemyScaleStep = 4,
        enemyScaleRate = 1.1f,
        enemyAttackingDamageValue = 22f,
        enemyCountStep = 2,
        enemyCountMax = 8,
        createNum = LevelsPerList,
        bossScaleRate = 0.8f,
        bossStageStep = 4,
        levelColorSettings = [themes[ColorThemes.Sunset], themes[ColorThemes.Meadow], themes[ColorThemes.Volcano], themes[ColorThemes.Frost], themes[ColorThemes.Candy]],
        OverrideLevelColorSettings = [themes[ColorThemes.Meadow], themes[ColorThemes.Candy], themes[ColorThemes.Frost]],
    };

    /// <summary>Stage order for ordinary levels of list A and B; boss levels always fight in the walled arena.</summary>
    private static readonly StageShape[] StageCycleA = [StageShape.WalledArena, StageShape.Square, StageShape.Cross, StageShape.Diamond, StageShape.Square];
    private static readonly StageShape[] StageCycleB = [StageShape.Cross, StageShape.Square, StageShape.Diamond, StageShape.WalledArena];

    /// <summary>The blueprints of a list's levels, from its authoring fields.</summary>
    public static IReadOnlyList<LevelBlueprint> Blueprints(LevelListScriptableObject list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.bossStageStep < 1 || list.enemyCountStep < 1 || list.enemyScaleStep < 1 || list.levelColorSettings.Count == 0)
        {
            throw new ArgumentException($"Level list '{list.Name}' needs bossStageStep, enemyCountStep and enemyScaleStep of at least 1 and a theme.", nameof(list));
        }

        var cycle = list.Name == ListBName ? StageCycleB : StageCycleA;
        var blueprints = new List<LevelBlueprint>(list.createNum);
        var ordinaryIndex = 0;
        for (var i = 0; i < list.createNum; i++)
        {
            var isBoss = (i + 1) % list.bossStageStep == 0;
            var scale = list.minimumEnemyScale / AuthoringFighterScale * MathF.Pow(list.enemyScaleRate, i / list.enemyScaleStep);
            var theme = list.levelColorSettings[(i / list.bossStageStep) % list.levelColorSettings.Count];
            var name = list.prefix + (i + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            if (isBoss)
            {
                // A boss brings one henchman; two spawners stay below the low-detail threshold, so the boss keeps its size.
                blueprints.Add(new LevelBlueprint(name, StageShape.WalledArena, 1, scale, true, scale * (1f + list.bossScaleRate), theme, 0, 2,
                    list.playerAttackingDamageValue, list.enemyAttackingDamageValue));
                continue;
            }

            var count = Math.Min(list.enemyCountMax, 1 + i / list.enemyCountStep);
            var shape = cycle[ordinaryIndex % cycle.Length];
            var traps = i >= 3 && ordinaryIndex % 3 == 2 ? 2 : 0;
            var props = ordinaryIndex % 2 == 1 ? 3 : 0;
            blueprints.Add(new LevelBlueprint(name, shape, count, scale, false, 0f, theme, traps, props,
                list.playerAttackingDamageValue, list.enemyAttackingDamageValue));
            ordinaryIndex++;
        }

        return blueprints;
    }

    /// <summary>Enemy toughness climbs through a boss cycle and a boss level is tougher still.</summary>
    public static float ReinforceRate(int levelIndex, bool isBoss) => (1f + 0.05f * levelIndex) * (isBoss ? 1.5f : 1f);

    private static LevelListScriptableObject Generate(World world, LevelListScriptableObject list)
    {
        foreach (var blueprint in Blueprints(list))
        {
            var captured = blueprint;
            var template = world.Resources.RegisterTemplate(LevelManager.LevelResourceFolder + blueprint.Name, () => LevelTemplateBuilder.Build(World.Current, captured));
            list.LevelDataList.Add(new LevelData { Level = template, ReinforceRate = ReinforceRate(list.LevelDataList.Count, blueprint.HasBoss) });
        }

        return list;
    }
}
