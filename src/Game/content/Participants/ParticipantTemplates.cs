using Engine;

namespace Game;

/// <summary>
/// The participant templates: a controller on a root node with its fighter below. The player pushes
/// with a responsive curve (a short drag already gives most of the power); enemies charge in short
/// bursts between pauses, tougher tiers harder and more often; bosses are scaled-up fighters worth
/// more money.
/// </summary>
public static class ParticipantTemplates
{
    public const string PlayerPath = "Participants/Player";
    public const string EnemyPath = "Participants/Enemy";
    public const string EnemyLowPath = Level.LowPolyEnemyPath;
    public const string BossPath = "Participants/Boss";

    /// <summary>The player's fighter size; enemy and boss scales are relative to it.</summary>
    public const float BossScale = 1.6f;

    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTemplate(PlayerPath, () => BuildPlayer(World.Current));
        resources.RegisterTemplate(EnemyPath, () => BuildEnemy(World.Current, EnemyTier.Grunt, 1f));
        resources.RegisterTemplate(EnemyLowPath, () => BuildEnemy(World.Current, EnemyTier.Low, 1f));
        resources.RegisterTemplate(BossPath, () => BuildEnemy(World.Current, EnemyTier.Boss, BossScale));
    }

    /// <summary>An enemy template of <paramref name="tier"/> at <paramref name="scale"/>, for levels whose enemies grow.</summary>
    public static Template EnemyTemplate(EnemyTier tier, float scale) =>
        new(tier + "_" + scale.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), () => BuildEnemy(World.Current, tier, scale));

    public static GameObject BuildPlayer(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = new GameObject(world, "Player");
        var controller = root.AddComponent<PlayerController>();
        controller.MovePower = 1000f;
        // Half the power at a small drag, full power at a quarter of the screen: a thumb never has to travel far.
        controller.InputPowerMultiplierAnimationCurve = new AnimationCurve(
            new Keyframe(0f, 0f, 0f, 9f),
            new Keyframe(0.08f, 0.55f, 4f, 4f),
            new Keyframe(0.25f, 1f, 0f, 0f),
            new Keyframe(1f, 1f, 0f, 0f));
        controller.SetCharacter(FighterTemplate.Build(world, root.Transform, FighterTemplate.PlayerBodyName));
        return root;
    }

    public static GameObject BuildEnemy(World world, EnemyTier tier, float scale)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(scale);
        var root = new GameObject(world, tier == EnemyTier.Boss ? "Boss" : "Enemy");
        var controller = root.AddComponent<EnemyAIController>();
        controller.EnabledAutoPlay = true;
        var weaponCount = WeaponCatalogue.Weapons(world).WeaponInfos.Count;
        switch (tier)
        {
            case EnemyTier.Boss:
                controller.SetMovePowerRange(1400f * scale, 1800f * scale);
                controller.SetKeepInputDurationRange(1.2f, 2f);
                controller.SetKeepIntervalDurationRange(1f, 1.8f);
                controller.SetEquippedWeaponRange(0, weaponCount);
                controller.SetMoney(60);
                break;
            case EnemyTier.Low:
                controller.SetMovePowerRange(700f, 1000f);
                controller.SetKeepInputDurationRange(0.8f, 1.5f);
                controller.SetKeepIntervalDurationRange(1.8f, 3f);
                controller.SetEquippedWeaponRange(0, Math.Min(2, weaponCount));
                controller.SetMoney(8);
                break;
            default:
                controller.SetMovePowerRange(800f * scale, 1100f * scale);
                controller.SetKeepInputDurationRange(1f, 1.8f);
                controller.SetKeepIntervalDurationRange(1.5f, 2.6f);
                controller.SetEquippedWeaponRange(0, weaponCount);
                controller.SetMoney(12);
                break;
        }

        var body = tier == EnemyTier.Low ? FighterTemplate.EnemyLowBodyName : FighterTemplate.EnemyBodyName;
        controller.SetCharacter(FighterTemplate.Build(world, root.Transform, body, scale));
        return root;
    }
}

/// <summary>Kinds of enemy: the ordinary fighter, its low-detail stand-in for crowded levels, and the boss.</summary>
public enum EnemyTier
{
    Grunt,
    Low,
    Boss,
}
