/*
 * Carries an enemy reinforcement rate and an optional colour theme, both stored as given and
 * replaceable after construction; a null theme means no override.
 */
namespace Game;

/// <summary>Per-load attributes handed to a level's set-up.</summary>
public sealed class LevelAttribute
{
    public LevelAttribute(float enemyReinforceRate, LevelColorSettings? overrideColorSettings)
    {
        EnemyReinforceRate = enemyReinforceRate;
        OverrideColorSettings = overrideColorSettings;
    }

    public float EnemyReinforceRate { get; set; }

    public LevelColorSettings? OverrideColorSettings { get; set; }
}
