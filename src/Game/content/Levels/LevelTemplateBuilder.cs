/*
 * Turns a level blueprint into a tree of objects under one root, and is run by the template
 * factory that LevelContent registers for each level. Build creates the stage, hit stops, light
 * and spawners first, then crates and traps, and adds the Level component near the end because it
 * is handed references to the earlier pieces. The fall volume and time limit receive that Level
 * last. Spawners only hold a template and a pose here, while crates and traps are instantiated at
 * once. Player spawn, enemy arc and enemy facing all derive from the same spawn depth, so they
 * move together.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using MeshVoxelization;
using Utilities;

namespace Game;

/// <summary>
/// Builds a level's scene tree from its blueprint: the stage under its <see cref="Stage"/> node, the
/// player's spawner on the near side facing the enemies' arc on the far side, the physics root, the
/// fight and result hit stops, a placeholder camera rig, the sun, a fall volume, and any traps and
/// breakable crates.
/// </summary>
public static class LevelTemplateBuilder
{
    public const string TrapPath = TrapContent.SpikeRollerPath;

    /// <summary>Distance from the player's spawn to the enemies' arc.</summary>
    private const float EnemyArcRadius = 14f;
    /// <summary>
    /// Also the centre of the enemies' arc and the point they face: changing it shifts the whole
    /// line-up, while crates and traps keep their own fixed depths.
    /// </summary>
    private const float PlayerSpawnZ = -8f;
    /// <summary>
    /// At radius 14 neighbours stand about 4.4 units apart (2 * 14 * sin 9°). Eight enemies span 7
    /// * 18 = 126 degrees, which puts the outer two at x of about ±12.5 and z of about -1.6, so a
    /// wider step or larger count needs a stage that reaches that far.
    /// </summary>
    private const float EnemyArcStepDegrees = 18f;

    /// <summary>
    /// The participant templates must be registered before this runs, since a missing player
    /// template throws. LevelContent does so before it registers any level.
    /// </summary>
    public static GameObject Build(World world, LevelBlueprint blueprint)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(blueprint);
        var root = new GameObject(world, blueprint.Name);

        var stageManager = new GameObject(world, "StageManager", root.Transform);
        stageManager.AddComponent<StageManager>();
        var stage = new GameObject(world, "Stage", stageManager.Transform).AddComponent<Stage>();
        StageTemplates.Build(stage, blueprint.Shape);

        var physicsRoot = new GameObject(world, "PhysicsRoot", root.Transform).AddComponent<PhysicsRoot>();
        var hitStopper = new GameObject(world, "GlobalHitStopper", root.Transform).AddComponent<GlobalHitStopperObj>();
        var resultHitStopper = new GameObject(world, "ResultGlobalHitStopper", root.Transform).AddComponent<GlobalHitStopperObj>();
        // Only the result hit stop is tuned here; the ordinary one keeps the component's own
        // values.
        resultHitStopper.HitStopRealDelayTime = 0.9f;
        resultHitStopper.HitStopDelayTimeScale = 0.25f;
        var placeholderCamera = new GameObject(world, "CameraController", root.Transform).AddComponent<CameraController>();

        var light = StageKit.Sun(world, Color.FromHex(0xFFF2DE), 1.1f, 52f, 35f);
        // The sun is created without the level root, so it is attached afterwards with its world
        // pose kept, and it then belongs to the level's tree.
        light.Transform.SetParent(root.Transform, worldPositionStays: true);
        root.AddComponent<LightController>().Light = light;

        var playerSpawner = Spawner(world, root.Transform, "PlayerSpawner", new Vector3(0f, 0f, PlayerSpawnZ), Vector3.UnitZ, world.Resources.Load<Template>(ParticipantTemplates.PlayerPath) ?? throw new InvalidOperationException("No player template at \"" + ParticipantTemplates.PlayerPath + "\"."));
        var enemySpawners = EnemySpawners(world, root.Transform, blueprint);

        var props = new GameObject(world, "Props", root.Transform);
        PlaceCrates(world, props.Transform, physicsRoot.Transform, blueprint);
        PlaceTraps(world, props.Transform, blueprint);

        // Walls are low enough to be thrown over, so every stage has its fall volume.
        var fall = root.AddComponent<FallKillZone>();
        // Six units below the height at which the spawners, crates and traps are placed.
        fall.KillHeight = -6f;
        var timeLimit = root.AddComponent<FightTimeLimit>();

        var level = root.AddComponent<Level>();
        level.SetSceneReferences(playerSpawner, physicsRoot, hitStopper, resultHitStopper, placeholderCamera);
        level.SetUpEnemyAIControllerSpawners(enemySpawners);
        level.SetColorSettings(blueprint.Theme);
        level.SetAttackingDamageValue(blueprint.PlayerAttackingDamageValue, blueprint.EnemyAttackingDamageValue);
        // These two components were added before the Level existed, so they get their reference
        // only now.
        fall.SetLevel(level);
        timeLimit.SetLevel(level);
        return root;
    }

    /// <summary>Where the enemies stand: an arc facing the player, widening with their number; a boss takes the middle.</summary>
    public static IReadOnlyList<Vector3> EnemyPositions(int count)
    {
        var positions = new List<Vector3>(count);
        var center = new Vector3(0f, 0f, PlayerSpawnZ);
        for (var i = 0; i < count; i++)
        {
            // Angles are centred on zero, which is straight ahead of the player. One enemy gets 0°
            // and stands at (0, 0, 6); three get -18°, 0° and 18°, with the outer two at about
            // (±4.3, 0, 5.3). A count of zero gives an empty list.
            var angle = (i - (count - 1) * 0.5f) * EnemyArcStepDegrees * Mathf.Deg2Rad;
            positions.Add(center + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * EnemyArcRadius);
        }

        return positions;
    }

    private static List<ParticipantControllerSpawner> EnemySpawners(World world, Transform root, LevelBlueprint blueprint)
    {
        var count = blueprint.EnemyCount + (blueprint.HasBoss ? 1 : 0);
        var positions = EnemyPositions(count);
        // Integer division gives the exact middle only for an odd count. A boss with one henchman
        // makes count 2 and slot 1, so the boss stands at +9°. Without a boss, -1 matches no
        // index.
        var bossSlot = blueprint.HasBoss ? count / 2 : -1;
        var spawners = new List<ParticipantControllerSpawner>(count);
        var enemyTemplate = ParticipantTemplates.EnemyTemplate(EnemyTier.Grunt, blueprint.EnemyScale);
        // Requested even without a boss, when LevelContent passes a scale of 0; the result is then
        // assigned to no spawner.
        var bossTemplate = ParticipantTemplates.EnemyTemplate(EnemyTier.Boss, blueprint.BossScale);
        var playerPosition = new Vector3(0f, 0f, PlayerSpawnZ);
        for (var i = 0; i < count; i++)
        {
            var facing = playerPosition - positions[i];
            spawners.Add(Spawner(world, root, i == bossSlot ? "BossSpawner" : "EnemySpawner" + i, positions[i], facing, i == bossSlot ? bossTemplate : enemyTemplate));
        }

        return spawners;
    }

    private static ParticipantControllerSpawner Spawner(World world, Transform root, string name, Vector3 position, Vector3 facing, Template template)
    {
        var node = new GameObject(world, name, root);
        node.Transform.LocalPosition = position;
        // Flattening keeps the fighter upright. The facing needs some horizontal length, as
        // normalizing a zero vector yields NaN.
        node.Transform.LocalRotation = QuaternionMath.LookRotation(Vector3.Normalize(facing with { Y = 0f }));
        var spawner = node.AddComponent<ParticipantControllerSpawner>();
        spawner.ParticipantControllerPrefab = template;
        return spawner;
    }

    private static void PlaceCrates(World world, Transform parent, Transform physicsRoot, LevelBlueprint blueprint)
    {
        // In the charge lanes between the player and the enemies' arc, where fights smash into them.
        Vector3[] corners = [new(-4.5f, 0f, -1.5f), new(5f, 0f, -0.5f), new(-10f, 0f, 3f), new(10.5f, 0f, 2f)];
        var trail = new Material(Shader.Unlit, "Crate part trail") { Blend = BlendMode.Transparent };
        // The corner list caps the crates at four, whatever the blueprint asks for. A crate that
        // cannot be instantiated is skipped and its corner stays empty.
        for (var i = 0; i < Math.Min(blueprint.PropCount, corners.Length); i++)
        {
            var crate = (DestructibleVoxelStaticMesh?)DestructibleVoxelMesh.InstantiateMesh(VoxelContent.CrateName, parent);
            if (crate == null)
            {
                continue;
            }

            crate.Transform.LocalPosition = corners[i];
            // Turns successive crates to 20°, 55°, 90° and 125° so they don't line up.
            crate.Transform.LocalRotation = QuaternionMath.Euler(0f, 20f + 35f * i, 0f);
            crate.Transform.LocalScale = new Vector3(1.3f);
            crate.GameObject.AddComponent<DestructibleVoxelSubstance>().Setup(
                crate,
                new DestructibleVoxelStaticMeshAttributes { PhysicsParent = physicsRoot },
                new DestructibleVoxelPartsAttributes
                {
                    TagName = VoxelRagdollFighterTemplate.PartsTag,
                    LayerId = VoxelRagdollFighterTemplate.PartsLayer,
                    AutoHiddenDurationWhenDestructed = 6f,
                    TrailMaterial = trail,
                    TrailStartWidth = 0.12f,
                    TrailEndWidth = 0f,
                    TrailAliveTime = 0.15f,
                    TrailMinVertexPosition = 0.25f,
                });
            foreach (var part in crate.VoxelParts)
            {
                // Every voxel part gets its own breakable component, added once the crate's
                // substance has been set up.
                part.GameObject.AddComponent<BreakablePropPart>().Setup(part);
            }
        }
    }

    private static void PlaceTraps(World world, Transform parent, LevelBlueprint blueprint)
    {
        if (blueprint.TrapCount <= 0)
        {
            return;
        }

        var template = world.Resources.Load<Template>(TrapPath);
        if (template == null)
        {
            // A missing trap template costs the level only its traps, unlike a missing player
            // template, which stops the build.
            world.Log.Warning("[LevelTemplateBuilder] no trap template at \"" + TrapPath + "\"; " + blueprint.Name + " has no traps");
            return;
        }

        var reach = StageTemplates.HalfExtent(blueprint.Shape) * 0.45f;
        for (var i = 0; i < blueprint.TrapCount; i++)
        {
            var trap = template.Instantiate(parent);
            var side = i % 2 == 0 ? -1f : 1f;
            // Traps fill in pairs, left then right: indices 0 and 1 stand at z = -1, indices 2 and
            // 3 at z = 5. The sideways reach is 45% of the stage's half extent, so it scales with
            // the shape, but the depth does not.
            trap.Transform.LocalPosition = new Vector3(side * reach, 0f, (i / 2) * 6f - 1f);
        }
    }
}
