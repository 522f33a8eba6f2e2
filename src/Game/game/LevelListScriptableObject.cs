using Engine;

namespace Game;

/// <summary>
/// One campaign: its levels in play order, its override colour themes and the length of a boss
/// cycle. The remaining fields are level-authoring settings carried with the asset; the game does
/// not read them.
/// </summary>
public sealed class LevelListScriptableObject
{
    /// <summary>The asset's name, as logged when a level of it loads.</summary>
    public string Name = nameof(LevelListScriptableObject);

    public string prefix = "Level";
    public List<LevelData> LevelDataList = new();
    public List<LevelColorSettings> OverrideLevelColorSettings = new();
    public Template? originalPrefab;
    public Template? enemySpawnerPrefab;
    public List<Template> stagePrefabs = new();
    public List<Template> bossStagePrefabs = new();
    public float playerAttackingDamageValue = 80f;
    public float minimumEnemyScale = 6f;
    public int enemyScaleStep = 5;
    public float enemyScaleRate = 1.2f;
    public float enemyAttackingDamageValue = 20f;
    public int enemyCountStep = 5;
    public int enemyCountMax = 8;
    public int createNum = 1;
    public string path = "Assets/Levels/Generated";
    public float bossScaleRate;

    /// <summary>The HUD's progress bar fills in this many steps; every list sets at least 1.</summary>
    public int bossStageStep;

    public List<LevelColorSettings> levelColorSettings = new();

    /// <summary>The level template names in play order (an entry without a template gives an empty name).</summary>
    public List<string> GetLevelNames()
    {
        var names = new List<string>(LevelDataList.Count);
        foreach (var levelData in LevelDataList)
        {
            names.Add(levelData.Level?.Name ?? string.Empty);
        }

        return names;
    }
}
