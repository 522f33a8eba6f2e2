using Game.Demos;
using Engine;

namespace Bench;

/// <summary>Whole scenes run headless as a player would leave them: ms and bytes per frame once they settle.</summary>
public static class SceneBench
{
    private const int SettleFrames = 900;
    private const int MeasuredFrames = 600;

    public static int Run(string[] args)
    {
        Measure("placeholder scene", PlaceholderScene.Build);
        Measure("ragdoll demo (2 fighters swinging)", RagdollDemoScene.Build);
        Measure("voxel sandbox (after its opening script)", world => VoxelSandboxScene.Build(world));
        return 0;
    }

    private static void Measure(string name, Action<World> build)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        Game.GameScene.Build(host.World, new Game.GameSceneOptions { WithGameOwners = false });
        build(host.World);
        host.RunFrames(SettleFrames);
        var stats = BenchStats.Measure($"{name}, ms per frame", MeasuredFrames, () => host.RunFrames(1));
        var bytes = AllocationMeter.AllocatedBytes(() => host.RunFrames(MeasuredFrames)) / (double)MeasuredFrames;
        Console.WriteLine(stats);
        Console.WriteLine($"{"  bytes allocated per frame (this thread)",-48} {bytes:F1}");
    }
}
