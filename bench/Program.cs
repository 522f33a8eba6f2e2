namespace Bench;

/// <summary>
/// Benchmark runner: `dotnet run -c Release --project bench -- &lt;suite&gt; [options]`.
/// Each suite prints a table of medians; run suites in one process invocation to compare within a run.
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, Func<string[], int>> Suites = new(StringComparer.OrdinalIgnoreCase)
    {
        ["loop"] = LoopBench.Run,
        ["scenes"] = SceneBench.Run,
        ["ragdoll"] = RagdollBench.Run,
        ["voxels-authoring"] = VoxelAuthoringBench.Run,
        ["voxels-physics"] = VoxelPhysicsBench.Run,
        ["render"] = Rendering.RenderBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["render-shots"] = Rendering.RenderShots.Run,
        ["game-shots"] = Rendering.GameShots.Run,
        ["frame"] = Rendering.FrameBench.Run,
        ["battle"] = BattleBench.Run,
        ["battle-shots"] = BattleShots.Run,
        ["fuzz"] = ReliabilityBench.Fuzz,
        ["kill"] = ReliabilityBench.Kill,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Suites.TryGetValue(args[0], out var suite))
        {
            Console.Error.WriteLine("usage: voxelbrawl-bench <suite> [options]");
            Console.Error.WriteLine("suites: " + string.Join(", ", Suites.Keys));
            return 2;
        }

        return suite(args[1..]);
    }
}
