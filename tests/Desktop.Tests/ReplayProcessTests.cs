namespace Desktop.Tests;

/// <summary>
/// Replays across processes: two runs of the executable with the same demo and seed print the same
/// state hash, a different seed (where the demo draws from it) another one. In-process replays are
/// checked in the game tests; this one also catches state that differs from one process to the next
/// (hash seeds, thread timing).
/// </summary>
public sealed class ReplayProcessTests
{
    [SkippableTheory]
    [InlineData("voxels", true)]
    [InlineData("ragdoll", false)]
    public void Two_runs_with_the_same_seed_print_the_same_state_hash(string demo, bool drawsFromTheSeed)
    {
        // Jitter2's regular solver meets contacts in an order seeded per process; only its
        // deterministic mode replays. Runs by itself once the physics world has that mode.
        Skip.If(typeof(Engine.Physics.PhysicsWorld).GetProperty("Deterministic") == null,
            "the physics world has no deterministic solver mode yet");
        var first = StateHash(demo, seed: 3);
        var second = StateHash(demo, seed: 3);

        Assert.Equal(first, second);
        if (drawsFromTheSeed)
        {
            Assert.NotEqual(first, StateHash(demo, seed: 4));
        }
    }

    private static string StateHash(string demo, int seed)
    {
        var data = Path.Combine(Path.GetTempPath(), "voxelbrawl-replay-test", Guid.NewGuid().ToString("N"));
        try
        {
            var (exitCode, stdout, _) = DesktopProcess.RunHeadless(new[] {
                "--headless", "--demo", demo, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--frames", "400", "--data-dir", data, "--state-hash" });
            Assert.Equal(0, exitCode);
            var last = stdout.TrimEnd().Split('\n')[^1];
            Assert.Matches("^state-hash [0-9a-f]{16}$", last);
            return last;
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }
}
