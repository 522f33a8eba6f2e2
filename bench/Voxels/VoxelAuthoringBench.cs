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

        var cold = Stopwatch.StartNew();
        foreach (var name in VoxelContent.BodyNames)
        {
            var one = Stopwatch.StartNew();
            VoxelBodyAuthoring.Author(VoxelContent.CreateBlueprint(name), world);
            Console.WriteLine($"{"  cold " + name + " (ms)",-48} {one.Elapsed.TotalMilliseconds:F1}");
        }

        Console.WriteLine($"{"every body variant once, cold (ms)",-48} {cold.Elapsed.TotalMilliseconds:F1}");
        foreach (var name in VoxelContent.BodyNames)
        {
            VoxelBodyAsset? asset = null;
            var stats = BenchStats.Measure($"author {name} (ms)", 20, () => asset = VoxelBodyAuthoring.Author(VoxelContent.CreateBlueprint(name), world));
            Console.WriteLine($"{stats}  parts {asset!.Parts.Count}, voxels {asset.VoxelCount}, vertices {asset.VertexCount}");
        }

        return 0;
    }
}
