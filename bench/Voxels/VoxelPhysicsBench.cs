namespace Bench;

/// <summary>
/// Voxel fighters in the physics, whole frames of one fixed step: nine standing, nine with a hit
/// landing before every measured step, nine just after one fighter's death blast, and 33 standing.
/// Each on one thread, on --threads N (default 8) and with the thread count left to the physics
/// world, in the deterministic solver mode; the nine standing and hit scenes also in the regular
/// mode. Options: --block N (default 50), --rounds N (default 3), --only standing9,hit9,blast9,standing33, --json PATH.
/// </summary>
public static class VoxelPhysicsBench
{
    public static int Run(string[] args)
    {
        var block = Options.Int(args, "--block", 50);
        var rounds = Options.Int(args, "--rounds", 3);
        var threads = Options.Int(args, "--threads", 8);
        var only = Options.Text(args, "--only", "standing9,hit9,blast9,standing33");
        var report = new BenchReport("voxels-physics", args);
        Console.WriteLine($"{rounds} rounds, each on a fresh scene, after warm-up rounds that end when the JIT has settled; variants take turns in blocks of {block} steps");

        if (only.Contains("standing9"))
        {
            Measure(report, "9 voxel fighters standing", () => new VoxelFighterScene(9, false, false), Variants(threads, withRegular: true), block, rounds);
        }

        if (only.Contains("hit9"))
        {
            Measure(report, "9 voxel fighters, a hit every step", () => new VoxelFighterScene(9, true, false), Variants(threads, withRegular: true), block, rounds, freshPerVariant: true);
        }

        if (only.Contains("blast9"))
        {
            Measure(report, "9 voxel fighters after a death blast", () => new VoxelFighterScene(9, false, true), Variants(threads, withRegular: false), block, rounds, freshPerVariant: true);
        }

        if (only.Contains("standing33"))
        {
            Measure(report, "33 voxel fighters standing", () => new VoxelFighterScene(33, false, false), Variants(threads, withRegular: false), block, rounds);
        }

        report.WriteJsonLines();
        return 0;
    }

    /// <summary>A scene that changes as it runs (parts breaking off, a blast settling) gives each variant a fresh copy from the same start.</summary>
    private static void Measure(BenchReport report, string scene, Func<IStepScene> build, IReadOnlyList<BenchVariant> variants, int block, int rounds, bool freshPerVariant = false)
    {
        var samples = freshPerVariant
            ? BlockRunner.RunFresh([build], variants, maxSteps: block, quietSteps: int.MaxValue, rounds)
            : BlockRunner.Run([build], variants, block, rounds);
        foreach (var sample in samples)
        {
            report.Add(scene, sample, "bodies");
        }

        // The regular solver is the reference of the deterministic one on the same thread count.
        report.Print(scene, row => row.Variant == "deterministic" ? report.Rows.FirstOrDefault(r => r.Scene == row.Scene && r.Variant == "regular" && r.Threads == row.Threads) : null);
    }

    private static List<BenchVariant> Variants(int threads, bool withRegular)
    {
        var deterministic = PhysicsSettings.HasThreadPolicyAndSolverModes;
        var name = deterministic ? "deterministic" : "regular";
        var variants = new List<BenchVariant>
        {
            new(name, 1, 0, scene => PhysicsSettings.Apply(((VoxelFighterScene)scene).Physics, 1, deterministic)),
            new(name, threads, 0, scene => PhysicsSettings.Apply(((VoxelFighterScene)scene).Physics, threads, deterministic)),
        };
        if (PhysicsSettings.HasThreadPolicyAndSolverModes)
        {
            variants.Add(new(name, 0, 0, scene => PhysicsSettings.Apply(((VoxelFighterScene)scene).Physics, 0, deterministic)));
            if (withRegular)
            {
                variants.Add(new("regular", 1, 0, scene => PhysicsSettings.Apply(((VoxelFighterScene)scene).Physics, 1, false)));
                variants.Add(new("regular", threads, 0, scene => PhysicsSettings.Apply(((VoxelFighterScene)scene).Physics, threads, false)));
            }
        }

        return variants;
    }
}
