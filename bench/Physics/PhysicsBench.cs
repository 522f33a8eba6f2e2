using Jitter2;

namespace Bench;

/// <summary>
/// Physics step cost of our layer against the same scenes built directly on Jitter2: 2,000 loose
/// boxes falling (only the steps with boxes awake count) and asleep, and driven 11-body ragdolls
/// swinging among 500 raining boxes (9 and 33 of them). Each on one thread and on --threads N
/// (default 8), in the deterministic and the regular solver mode, and with the thread count left
/// to the physics world. Options: --block N steps per turn (default 60), --rounds N (default 3),
/// --only falling,asleep,ragdolls9,ragdolls33, --json PATH.
/// </summary>
public static class PhysicsBench
{
    public static int Run(string[] args)
    {
        var block = Options.Int(args, "--block", 60);
        var rounds = Options.Int(args, "--rounds", 3);
        var threads = Options.Int(args, "--threads", 8);
        var only = Options.Text(args, "--only", "falling,asleep,ragdolls9,ragdolls33");
        var report = new BenchReport("physics", args);
        Console.WriteLine($"{rounds} rounds after warm-up rounds that end when the JIT has settled; variants take turns in blocks of {block} steps; multithreaded variants use {threads} threads");
        var variants = Variants(threads);
        string Ratio(BenchReport.Row row) => row.Variant.Replace("ours", "raw", StringComparison.Ordinal);
        BenchReport.Row? Reference(BenchReport.Row row) =>
            row.Variant.StartsWith("ours", StringComparison.Ordinal) ? report.Rows.FirstOrDefault(r => r.Scene == row.Scene && r.Variant == Ratio(row) && r.Threads == row.Threads) : null;

        if (only.Contains("falling"))
        {
            const string scene = "2,000 boxes falling (awake steps only)";
            var samples = BlockRunner.RunFresh([() => OursPhysicsScene.Boxes(false), () => RawPhysicsScene.Boxes(false)], variants, maxSteps: 800, quietSteps: 1, rounds);
            AddAll(report, scene, samples, "awake bodies");
            report.Print(scene, Reference);
        }

        if (only.Contains("asleep"))
        {
            Measure(report, "2,000 boxes asleep", "awake bodies", [() => OursPhysicsScene.Boxes(true), () => RawPhysicsScene.Boxes(true)], variants, block, rounds, Reference);
        }

        if (only.Contains("ragdolls9"))
        {
            Measure(report, "9 ragdolls + 500 boxes", "awake bodies", [() => OursPhysicsScene.Ragdolls(9), () => RawPhysicsScene.Ragdolls(9)], variants, block, rounds, Reference);
        }

        if (only.Contains("ragdolls33"))
        {
            Measure(report, "33 ragdolls + 500 boxes", "awake bodies", [() => OursPhysicsScene.Ragdolls(33), () => RawPhysicsScene.Ragdolls(33)], variants, block, rounds, Reference);
        }

        report.WriteJsonLines();
        return 0;
    }

    private static void Measure(BenchReport report, string scene, string loadLabel, Func<IStepScene>[] scenes, IReadOnlyList<BenchVariant> variants, int block, int rounds, Func<BenchReport.Row, BenchReport.Row?> reference)
    {
        AddAll(report, scene, BlockRunner.Run(scenes, variants, block, rounds), loadLabel);
        report.Print(scene, reference);
    }

    private static void AddAll(BenchReport report, string scene, IReadOnlyList<StepSamples> samples, string loadLabel)
    {
        foreach (var sample in samples)
        {
            report.Add(scene, sample, loadLabel);
        }
    }

    /// <summary>Ours is scene 0, raw scene 1; each pair on the same thread count and solver mode.</summary>
    private static List<BenchVariant> Variants(int threads)
    {
        var variants = new List<BenchVariant>();
        foreach (var deterministic in PhysicsSettings.HasThreadPolicyAndSolverModes ? new[] { true, false } : new[] { false })
        {
            var mode = deterministic ? "deterministic" : "regular";
            foreach (var count in new[] { 1, threads })
            {
                variants.Add(new BenchVariant($"ours {mode}", count, 0, scene => PhysicsSettings.Apply(((OursPhysicsScene)scene).Physics, count, deterministic)));
                variants.Add(new BenchVariant($"raw {mode}", count, 1, scene => ConfigureRaw((RawPhysicsScene)scene, count, deterministic)));
            }
        }

        if (PhysicsSettings.HasThreadPolicyAndSolverModes)
        {
            variants.Add(new BenchVariant("ours deterministic", 0, 0, scene => PhysicsSettings.Apply(((OursPhysicsScene)scene).Physics, 0, true)));
        }

        return variants;
    }

    private static void ConfigureRaw(RawPhysicsScene scene, int threads, bool deterministic)
    {
        scene.Threads = threads;
        scene.World.SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular;
    }
}
