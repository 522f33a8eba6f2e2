using System.Numerics;
using Engine;
using Engine.Physics;
using MeshVoxelization;
using Utilities;

namespace Game.Tests.Voxels;

/// <summary>A headless world stepping one physics step per frame, with a floor at y = 0, a physics root and the voxel bodies registered.</summary>
internal sealed class VoxelRagdollStage : IDisposable
{
    public const double Step = 0.02;

    private readonly HeadlessTestWorld _world = new(frameDuration: Step, scene: HeadlessTestWorld.EngineOnly);

    public VoxelRagdollStage()
    {
        World.MakeCurrent();
        VoxelContent.Register(World);
        var floor = new GameObject(World, "Floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(80f, 1f, 80f);
        floor.Center = new Vector3(0f, -0.5f, 0f);
        PhysicsRoot = new GameObject(World, "PhysicsRoot").AddComponent<PhysicsRoot>();
        _world.Scene!.ServiceLocator.Register(PhysicsRoot);
    }

    public World World => _world.World;

    public PhysicsRoot PhysicsRoot { get; }

    public List<LogEntry> Logged => _world.Logged;

    /// <summary>A full-detail voxel fighter on the ragdoll, set up as its character would.</summary>
    public DestructibleVoxelRagdoll Fighter(Vector3 feet, string name = "VoxelFighter_Blue", DestructibleVoxelPartsAttributes? parts = null)
    {
        var fighter = VoxelRagdollFighterTemplate.Build(World, name, feet, parts);
        fighter.Initialize(1f, null, null);
        return fighter;
    }

    /// <summary>A fighting character on a full-detail voxel fighter, initialised as a level's enemy would be.</summary>
    public Character Character(Vector3 feet, string name = "VoxelFighter_Blue", DestructibleVoxelPartsAttributes? parts = null, bool isPlayer = false, ParticipantController? controller = null)
    {
        var node = new GameObject(World, name + " participant");
        node.Transform.Position = feet;
        var character = FighterTemplate.Build(World, node.Transform, name, partsAttributes: parts);
        var look = FighterStyleLooks.ColorAttributes(name);
        character.Initialize(isPlayer, controller, 1f, 1f, look.HeadVoxelProxyBlockPrefab, look.SkinMaterial, look.ParticlePrefab);
        return character;
    }

    public void Seconds(double seconds) => _world.Host.RunFrames((int)Math.Round(seconds / Step));

    public void Steps(int steps) => _world.Host.RunFrames(steps);

    public void Dispose() => _world.Dispose();
}
