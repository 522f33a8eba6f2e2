using System.Numerics;
using Engine;
using Engine.Physics;
using MeshVoxelization;
using Utilities;

namespace Bench;

/// <summary>
/// Full-detail voxel fighters standing on their active ragdolls (parts riding the bone bodies as
/// triggers, animation and IK driving the joints). A step is one whole frame of one fixed step
/// (components, animation, physics, events). Optionally a hit lands on a fighter before every step
/// (the next fighter takes over when one dies), or one fighter has just died in a blast.
/// </summary>
internal sealed class VoxelFighterScene : IStepScene
{
    private readonly HeadlessHost _host;
    private readonly List<DestructibleVoxelSkinnedMesh> _fighters = new();
    // One hit record for every hit, as a weapon keeps its own: the bench's allocation is not the game's.
    private readonly DamageData _hit = new() { Damage = 60f, Force = new Vector3(0f, 2f, -3f), ForceMode = ForceMode.Impulse };
    private readonly bool _hitEveryStep;
    private int _target;

    public VoxelFighterScene(int fighters, bool hitEveryStep, bool deathBlast)
    {
        _hitEveryStep = hitEveryStep;
        _host = new HeadlessHost(new WorldOptions { Seed = 1 }, 0.02);
        var world = _host.World;
        world.MakeCurrent();
        var scene = Game.GameScene.Build(world, new Game.GameSceneOptions { WithGameOwners = false });
        Physics = world.RequireSystem<PhysicsWorld>();
        VoxelContent.Register(world);
        var floor = new GameObject("floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(80f, 1f, 80f);
        floor.Center = new Vector3(0f, -0.5f, 0f);
        var root = new GameObject("PhysicsRoot").AddComponent<Game.PhysicsRoot>();
        scene.ServiceLocator.Register(root, allowOverride: true);

        var names = VoxelContent.FighterStyles.Keys.ToList();
        var columns = fighters <= 9 ? 3 : 6;
        var rows = (fighters + columns - 1) / columns;
        for (var i = 0; i < fighters; i++)
        {
            var feet = new Vector3((i % columns - (columns - 1) / 2f) * 4f, 0f, (i / columns - (rows - 1) / 2f) * 4f);
            var ragdoll = Game.VoxelRagdollFighterTemplate.Build(world, names[i % names.Count], feet);
            ragdoll.Initialize(1f, null, null);
            _fighters.Add(ragdoll.DestructibleVoxelSkinnedMesh!);
        }

        // Let the ragdolls settle onto their feet first.
        _host.RunFrames(100);
        if (deathBlast)
        {
            _fighters[^1].Dead();
        }
    }

    public PhysicsWorld Physics { get; }

    public int PartCount => _fighters.Sum(f => f.VoxelParts.Count);

    public int Hits { get; private set; }

    public int Load => Physics.BodyCount;

    public int ThreadsUsed => PhysicsSettings.LastStepThreads(Physics);

    /// <summary>In the hit scene, lands the hit of this step; a step without one does not count.</summary>
    public bool Prepare()
    {
        if (!_hitEveryStep)
        {
            return true;
        }

        while (_target < _fighters.Count && (_fighters[_target].IsDead || _fighters[_target].AliveVoxelParts.Count == 0))
        {
            _target++;
        }

        if (_target == _fighters.Count)
        {
            return false;
        }

        var target = _fighters[_target];
        var part = target.AliveVoxelParts[_host.World.Random.Range(0, target.AliveVoxelParts.Count)];
        part.FindParentJoint(5)?.AddForce(new Vector3(0f, 0f, -20f), ForceMode.Impulse);
        part.ApplyDamage(_hit);
        Hits++;
        return true;
    }

    public void Step() => _host.RunFrames(1);

    public void Dispose() => _host.Dispose();
}
