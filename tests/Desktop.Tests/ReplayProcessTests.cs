using System.Diagnostics;
using System.Globalization;

namespace Desktop.Tests;

/// <summary>
/// Replays across processes: runs of the executable started together with the same demo and seed
/// print the same state hash, a different seed (where the demo draws from it) another one. In-process
/// replays are checked in the game tests; this one also catches state that differs from one process
/// to the next (hash seeds, object hash codes, thread timing). Such a difference often splits the runs
/// into two groups by chance, so one run against another would pass often; several at once seldom do.
/// </summary>
public sealed class ReplayProcessTests
{
    private const int RunsAtOnce = 6;

    public static TheoryData<string, string[], int, bool> Demos => new()
    {
        // Parts broken off, hit in clusters and thrown around by the sandbox's script.
        { "voxels", [], 400, true },
        { "ragdoll", [], 400, false },
        // Fighters with weapons fighting each other to the end of a level.
        { "battle", ["--level", "3", "--autoplay"], 1500, true },
    };

    [SkippableTheory]
    [MemberData(nameof(Demos))]
    public void Runs_started_together_with_the_same_seed_print_the_same_state_hash(string demo, string[] demoArguments, int frames, bool drawsFromTheSeed)
    {
        // Jitter2's regular solver meets contacts in an order seeded per process; only its
        // deterministic mode replays. Runs by itself once the physics world has that mode.
        Skip.If(typeof(Engine.Physics.PhysicsWorld).GetProperty("Deterministic") == null,
            "the physics world has no deterministic solver mode yet");
        var seeds = Enumerable.Repeat(3, RunsAtOnce).Append(4).ToArray();

        var hashes = StateHashesOfRunsAtOnce(demo, demoArguments, frames, seeds);

        var sameSeed = hashes[..RunsAtOnce];
        var groups = sameSeed.GroupBy(hash => hash).Select(group => $"{group.Count()} × {group.Key}");
        Assert.True(sameSeed.Distinct().Count() == 1, $"{demo}, seed 3, {RunsAtOnce} runs: {string.Join(", ", groups)}");
        if (drawsFromTheSeed)
        {
            Assert.NotEqual(sameSeed[0], hashes[^1]);
        }
    }

    /// <summary>Starts one run per seed, all before any is waited for, and returns their "state-hash" lines in seed order.</summary>
    private static string[] StateHashesOfRunsAtOnce(string demo, string[] demoArguments, int frames, int[] seeds)
    {
        var dataRoot = Path.Combine(Path.GetTempPath(), "voxelbrawl-replay-test", Guid.NewGuid().ToString("N"));
        var runs = new List<(Process Process, Task<string> Stdout, Task<string> Stderr)>();
        try
        {
            for (var i = 0; i < seeds.Length; i++)
            {
                var arguments = new[] { "--headless", "--demo", demo }
                    .Concat(demoArguments)
                    .Concat(["--seed", seeds[i].ToString(CultureInfo.InvariantCulture),
                        "--frames", frames.ToString(CultureInfo.InvariantCulture),
                        "--data-dir", Path.Combine(dataRoot, i.ToString(CultureInfo.InvariantCulture)), "--state-hash"])
                    .ToArray();
                var process = DesktopProcess.StartHeadless(arguments);
                runs.Add((process, process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync()));
            }

            var hashes = new string[runs.Count];
            for (var i = 0; i < runs.Count; i++)
            {
                var (process, stdout, stderr) = runs[i];
                process.WaitForExit();
                Assert.True(process.ExitCode == 0, $"{demo} run {i} exited with {process.ExitCode}: {stderr.Result}");
                var last = stdout.Result.TrimEnd().Split('\n')[^1];
                Assert.Matches("^state-hash [0-9a-f]{16}$", last);
                hashes[i] = last;
            }

            return hashes;
        }
        finally
        {
            foreach (var (process, _, _) in runs)
            {
                if (!process.HasExited)
                {
                    process.Kill(entireProcessTree: true);
                }

                process.Dispose();
            }

            if (Directory.Exists(dataRoot))
            {
                Directory.Delete(dataRoot, recursive: true);
            }
        }
    }
}
