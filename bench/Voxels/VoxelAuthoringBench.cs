/*
 * Times the building of voxel body assets in three passes over one world: all variants in
 * parallel, each once in series, then 20 repeats of each. The order matters, because each pass
 * leaves compiled code behind for the next.
 */
using System.Diagnostics;
using Engine;
using MeshVoxelization;

namespace Bench;

/// <summary>Authoring cost of the voxel bodies: per body (warm, median) and every variant once from a cold start.</summary>
public static class VoxelAuthoringBench
{
    public static int Run(string[] args)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;

        // First, from a cold start: what the game's start-up pays.
        var parallel = Stopwatch.StartNew();
        // Must stay the first authoring work in this method, or the cold figure would no longer
        // include first-use costs such as JIT compilation.
        VoxelContent.RegisterAuthoredInParallel(world);
        Console.WriteLine($"{"every body variant, in parallel, cold (ms)",-48} {parallel.Elapsed.TotalMilliseconds:F1}");

        var cold = Stopwatch.StartNew();
        foreach (var name in VoxelContent.BodyNames)
        {
            var one = Stopwatch.StartNew();
            VoxelBodyAuthoring.Author(VoxelContent.CreateBlueprint(name), world);
            Console.WriteLine($"{"  first serial " + name + " (ms)",-48} {one.Elapsed.TotalMilliseconds:F1}");
        }

        Console.WriteLine($"{"every body variant once, one after another (ms)",-48} {cold.Elapsed.TotalMilliseconds:F1}");
        foreach (var name in VoxelContent.BodyNames)
        {
            VoxelBodyAsset? asset = null;
            // The lambda keeps the asset of the latest repeat, so its part, voxel and vertex
            // counts can be printed beside the timing.
            var stats = BenchStats.Measure($"author {name} (ms)", 20, () => asset = VoxelBodyAuthoring.Author(VoxelContent.CreateBlueprint(name), world));
            Console.WriteLine($"{stats}  parts {asset!.Parts.Count}, voxels {asset.VoxelCount}, vertices {asset.VertexCount}");
        }

        return 0;
    }
}
