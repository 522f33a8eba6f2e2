namespace Game;

/// <summary>What one generated level holds: its stage, its enemies and their size, its theme and its extras.</summary>
public sealed record LevelBlueprint(
    string Name,
    StageShape Shape,
    int EnemyCount,
    float EnemyScale,
    bool HasBoss,
    float BossScale,
    LevelColorSettings Theme,
    int TrapCount,
    int PropCount,
    float PlayerAttackingDamageValue,
    float EnemyAttackingDamageValue);
