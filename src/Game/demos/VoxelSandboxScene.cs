/*
 * Builds the sandbox world step by step: content registration, then sky, camera and stage, then
 * the physics root, then the two fighters and the crate, and last the VoxelSandbox component that
 * is handed camera, fighters and crate. Fighters and crate share one trail material and get their
 * parts settings from the same method, so their parts carry the same layer and tag, by which
 * VoxelSandbox finds what a hit touches. A ServiceLocator must already exist when Build runs,
 * otherwise it throws.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using MeshVoxelization;
using Utilities;

namespace Game.Demos;

/// <summary>
/// The voxel sandbox: two voxel fighters standing on active ragdolls and a breakable crate on a
/// small stage. Clicking a part hits it and shoves its limb; until the first click a short script
/// shows the destruction off (shading, a shattered arm, a severed leg, a knocked-off head and a
/// death blast).
/// </summary>
public static class VoxelSandboxScene
{
    /// <summary>
    /// A layer index, not a mask: VoxelSandbox turns it into one with 1 &lt;&lt; PartsLayer for its
    /// raycast and its overlap query, so the value has to stay within 0 to 31.
    /// </summary>
    public const int PartsLayer = VoxelRagdollFighterTemplate.PartsLayer;
    public const string PartsTag = VoxelRagdollFighterTemplate.PartsTag;

    public static VoxelSandbox Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();
        VoxelContent.Register(world);
        StageKit.Sky(world, Color.FromHex(0x4FA3E8), Color.FromHex(0xD8F0FF), Color.FromHex(0xBFD9F0), "Sandbox sky", fog: (22f, 70f));
        var camera = StageKit.MainCamera(world, new Vector3(0f, 5f, 13.5f), new Vector3(0f, 2f, 0.6f));
        StageKit.Sun(world, Color.FromHex(0xFFF4E0), 1.1f, pitch: 52f, yaw: 205f);
        StageKit.Ground(world, "Ground", new Vector3(0f, -0.6f, 0f), 160f, 160f, StageKit.Toon("Ground", Color.FromHex(0x8FCB6B), Color.FromHex(0x5E9A5A)), solid: true);
        StageKit.Block(world, "Stage", new Vector3(0f, -0.3f, 0.8f), new Vector3(9f, 0.6f, 7f), StageKit.Toon("Stage", Color.FromHex(0xF3E3C3), Color.FromHex(0xC9A98B)), solid: true);

        var services = SingletonComponent<ServiceLocator>.Instance
            ?? throw new InvalidOperationException("The voxel sandbox is built into a game scene (GameScene.Build), which holds the service registry.");
        var physicsRoot = new GameObject("PhysicsRoot").AddComponent<PhysicsRoot>();
        services.Register(physicsRoot, allowOverride: true);

        var trail = new Material(Shader.Unlit, "Loose part trail") { Blend = BlendMode.Transparent };
        var blue = SpawnFighter(world, "VoxelFighter_Blue", new Vector3(-1.7f, 0f, 0f), 18f, trail);
        var red = SpawnFighter(world, "VoxelFighter_Red", new Vector3(1.7f, 0f, 0f), -18f, trail);
        var crate = SpawnCrate(new Vector3(0f, 0f, 3.3f), physicsRoot.Transform, trail);

        var sandbox = new GameObject("VoxelSandbox").AddComponent<VoxelSandbox>();
        // The list order matters: the script takes index 0 as the blue fighter and index 1 as the
        // red one. Setup starts that script at once, so fighters and crate have to be built before
        // this call.
        sandbox.Setup(camera, [blue, red], crate);
        return sandbox;
    }

    /// <summary>A voxel fighter on its ragdoll, turning to face <paramref name="yaw"/> degrees from +Z.</summary>
    private static DestructibleVoxelSkinnedMesh SpawnFighter(World world, string name, Vector3 position, float yaw, Material trail)
    {
        var fighter = VoxelRagdollFighterTemplate.Build(world, name, position, PartsSettings(trail));
        fighter.Initialize(1f, null, null);
        // The heading is +Z rotated about the vertical axis; a yaw of 18 gives about (0.31, 0,
        // 0.95), so the fighter on the left turns a little towards the middle, and -18 mirrors
        // that for the other.
        fighter.GetComponent<RagdollFighterDemoDriver>()!.Heading = Vector3.Transform(Vector3.UnitZ, QuaternionMath.Euler(0f, yaw, 0f));
        return fighter.DestructibleVoxelSkinnedMesh!;
    }

    private static DestructibleVoxelStaticMesh SpawnCrate(Vector3 position, Transform physicsRoot, Material trail)
    {
        var crate = (DestructibleVoxelStaticMesh)DestructibleVoxelMesh.InstantiateMesh(VoxelContent.CrateName)!;
        crate.Transform.Position = position;
        crate.Transform.Rotation = QuaternionMath.Euler(0f, 30f, 0f);
        crate.Transform.LocalScale = new Vector3(0.7f);
        crate.GameObject.AddComponent<DestructibleVoxelSubstance>().Setup(crate, new DestructibleVoxelStaticMeshAttributes { PhysicsParent = physicsRoot }, PartsSettings(trail));
        return crate;
    }

    /// <summary>
    /// Each call returns a new attributes object, so the fighters and the crate do not share one;
    /// the trail material inside is shared, and a change to it shows on all three.
    /// </summary>
    private static DestructibleVoxelPartsAttributes PartsSettings(Material trail) => new()
    {
        TagName = PartsTag,
        LayerId = PartsLayer,
        AutoHiddenDurationWhenDestructed = 6f,
        TrailMaterial = trail,
        TrailStartWidth = 0.12f,
        TrailEndWidth = 0f,
        TrailAliveTime = 0.15f,
        TrailMinVertexPosition = 0.25f,
    };
}
