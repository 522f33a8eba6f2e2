using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using MeshVoxelization;
using Utilities;

namespace Bench;

/// <summary>
/// Voxel fighters in the physics: nine full-detail fighters standing on their active ragdolls
/// (parts riding the bone bodies as triggers, animation and IK driving the joints), one of them
/// taking a hit every step (parts flying, its limb shoved), and the steps after one fighter's
/// death blast. Each frame is one fixed step, measured whole (components, animation, physics, events).
/// </summary>
public static class VoxelPhysicsBench
{
    private const int Steps = 300;

    public static int Run(string[] args)
    {
        foreach (var threads in new[] { 1, 8 })
        {
            Console.WriteLine($"-- {threads} physics thread(s)");
            RunScene(threads);
        }

        return 0;
    }

    private static void RunScene(int threads)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 }, 0.02);
        var world = host.World;
        world.MakeCurrent();
        var physics = world.GetOrAddSystem<PhysicsWorld>();
        physics.MultiThreaded = threads > 1;
        PhysicsWorld.ThreadCount = threads;
        VoxelContent.Register(world);
        var floor = new GameObject("floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(80f, 1f, 80f);
        floor.Center = new Vector3(0f, -0.5f, 0f);
        var services = new GameObject("Services").AddComponent<ServiceLocator>();
        var root = new GameObject("PhysicsRoot").AddComponent<Game.PhysicsRoot>();
        services.Register(root, allowOverride: true);

        var fighters = new List<DestructibleVoxelSkinnedMesh>();
        var names = VoxelContent.FighterStyles.Keys.ToList();
        for (var i = 0; i < 9; i++)
        {
            var ragdoll = Game.VoxelRagdollFighterTemplate.Build(world, names[i % names.Count], new Vector3((i % 3 - 1) * 4f, 0f, (i / 3 - 1) * 4f));
            ragdoll.Initialize(1f, null, null);
            fighters.Add(ragdoll.DestructibleVoxelSkinnedMesh!);
        }

        // Let the ragdolls settle onto their feet first.
        host.RunFrames(100);
        var parts = fighters.Sum(f => f.VoxelParts.Count);
        Console.WriteLine($"  {fighters.Count} fighters, {parts} parts riding as triggers, {physics.BodyCount} bodies");
        Measure(host, "standing: ms per step", () => { });

        var target = fighters[0];
        var hits = 0;
        Measure(host, "one fighter hit every step: ms per step", () =>
        {
            if (target.IsDead || target.AliveVoxelParts.Count == 0)
            {
                return;
            }

            var part = target.AliveVoxelParts[world.Random.Range(0, target.AliveVoxelParts.Count)];
            part.FindParentJoint(5)?.AddForce(new Vector3(0f, 0f, -20f), ForceMode.Impulse);
            part.ApplyDamage(new DamageData { Damage = 60f, Force = new Vector3(0f, 2f, -3f), ForceMode = ForceMode.Impulse });
            hits++;
        });
        Console.WriteLine($"  hits {hits}, loose bodies now {physics.BodyCount}");

        var victim = fighters[1];
        var blasted = false;
        Measure(host, "after a death blast: ms per step", () =>
        {
            if (!blasted)
            {
                victim.Dead();
                blasted = true;
            }
        });

        var batches = world.GetOrAddSystem<RenderScene>().Renderers.Count(r => r is BatchedBodyRenderer);
        var heads = world.GetOrAddSystem<RenderScene>().Renderers.Count(r => r is MeshRenderer m && m.GameObject.Name == VoxelBodyBuilder.HeadBlockName);
        Console.WriteLine($"  renderers: {batches} batched bodies for {fighters.Count} fighters, {heads} head blocks; loose bodies {physics.BodyCount}");
    }

    private static void Measure(HeadlessHost host, string name, Action beforeStep)
    {
        var times = new BenchStats(name);
        var bytes = new BenchStats(name.Replace("ms", "bytes", StringComparison.Ordinal));
        for (var i = 0; i < Steps; i++)
        {
            beforeStep();
            // Bytes on the stepping thread, read before the samples are stored so their lists' growth is not counted.
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.RunFrames(1);
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var stepBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            times.Add(elapsed);
            bytes.Add(stepBytes);
        }

        Console.WriteLine("  " + times + $"  max {times.Percentile(1.0):F3}");
        Console.WriteLine("  " + bytes);
    }
}
