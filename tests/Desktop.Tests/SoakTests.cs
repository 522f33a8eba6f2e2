/*
 * Covers long unattended play at two levels. One test starts the real executable for three levels
 * and parses the single summary line it prints; the other two build the game in a headless world,
 * attach a SoakMonitor, run until the application is asked to quit and read the monitor's summary
 * directly. Of these, one injects exceptions to check the counting, and one leaves the game
 * without a player to check that a stall ends the run.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Game;

namespace Desktop.Tests;

public sealed class SoakTests
{
    /// <summary>
    /// Anchored at both ends, so text added to the line fails the match. The fixed "n/a from level
    /// 20" fits only runs too short to reach that level, such as the three levels played here.
    /// </summary>
    private const string SummaryPattern =
        @"^soak: (?<ended>\d+) of (?<asked>\d+) levels \((?<cleared>\d+) cleared, (?<failed>\d+) failed\); " +
        @"(?<exceptions>\d+) exceptions, \d+ errors logged; peak RSS \d+\.\d MiB; " +
        @"managed heap at level start after a full GC, median of 20 levels: n/a from level 20, \d+\.\d MiB at the end$";

    [Fact]
    public void A_short_soak_plays_its_levels_and_prints_one_summary_line_with_no_exception()
    {
        var data = HeadlessTestWorld.NewDataPath();
        try
        {
            var (exitCode, stdout, stderr) = DesktopProcess.RunHeadless("--headless", "--autoplay", "--levels", "3", "--soak", "--data-dir", data);

            Assert.True(exitCode == 0, $"exit status {exitCode}: {stdout}{stderr}");
            // Single fails on a second line as well as on none, so any stray console output breaks
            // the test.
            var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            var match = Regex.Match(line, SummaryPattern);
            Assert.True(match.Success, line);
            Assert.Equal(3, Number(match, "asked"));
            Assert.Equal(3, Number(match, "ended"));
            // How the levels end is left open, since the bot may lose some; only the sum has to
            // account for all three.
            Assert.Equal(3, Number(match, "cleared") + Number(match, "failed"));
            Assert.Equal(0, Number(match, "exceptions"));
            // The console stays quiet for the summary; the log file still has the run.
            Assert.Contains("[LevelRunLimit] 3 levels ended", File.ReadAllText(Path.Combine(data, "voxelbrawl.log")));
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    [Fact]
    public void The_monitor_counts_every_exception_the_loop_logs_and_the_levels_the_controller_ends()
    {
        using var test = new HeadlessTestWorld();
        var main = PlayableGame.Build(test.World, options: new PlayableGameOptions { Autoplay = true, LevelLimit = 1 });
        var monitor = new GameObject(test.World, nameof(SoakMonitor)).AddComponent<SoakMonitor>();
        monitor.Initialize(main, levels: 1);
        // Added after the monitor has been initialized, so its first throw, on frame 10, falls
        // within the monitored run.
        new GameObject(test.World, nameof(ThrowsOnFrames)).AddComponent<ThrowsOnFrames>();

        test.WaitUntil("the game quits after its level", () => test.World.Application.QuitRequested, frames: 20_000);
        var summary = monitor.Summarize();

        // Holds only if the level lasts past frame 300, the last one that throws; a game that quit
        // sooner would give 2.
        Assert.Equal(ThrowsOnFrames.Frames.Length, summary.Exceptions);
        Assert.Equal(1, summary.LevelsEnded);
        Assert.Equal(main.EndedLevelCount, summary.LevelsEnded);
        Assert.Null(summary.HeapChangePercent);
        Assert.True(summary.HeapAtEndBytes > 0);
    }

    [Fact]
    public void A_game_in_which_no_level_ends_is_stopped_and_reported_as_stalled()
    {
        using var test = new HeadlessTestWorld();
        // No bot: nobody drags, so the fight never starts.
        var main = PlayableGame.Build(test.World);
        var monitor = new GameObject(test.World, nameof(SoakMonitor)).AddComponent<SoakMonitor>();
        monitor.Initialize(main, levels: 3, stallFrames: 300);

        // The limit of 1,000 frames leaves ample room for the 300-frame stall, and a monitor that
        // never stops the run fails here.
        test.WaitUntil("the monitor stops the run", () => test.World.Application.QuitRequested, frames: 1_000);
        var summary = monitor.Summarize();

        Assert.Equal(Main.GameState.Playing, summary.StalledIn);
        Assert.True(summary.IsFailure);
        Assert.Equal(0, summary.LevelsEnded);
        Assert.EndsWith("; stalled in Playing: no level ended in 300 frames", summary.Line);
        Assert.Contains(test.Logged, entry => entry.Kind == LogKind.Error && entry.Message.StartsWith("[SoakMonitor] no level has ended in 300 frames", StringComparison.Ordinal));
    }

    /// <summary>
    /// The pattern's groups are digits only, so parsing needs no further check; a misspelt group
    /// name has an empty value and throws.
    /// </summary>
    private static int Number(Match match, string group) => int.Parse(match.Groups[group].Value, CultureInfo.InvariantCulture);

    /// <summary>Throws from its update on a few frames, as a faulty component would; the loop logs each and plays on.</summary>
    private sealed class ThrowsOnFrames : Component, IUpdatable
    {
        /// <summary>
        /// Two neighbouring frames and a distant one: repeats in a row have to count separately,
        /// and counting has to go on later in the run.
        /// </summary>
        public static readonly long[] Frames = { 10, 11, 300 };

        public void Update()
        {
            if (Array.IndexOf(Frames, World.Time.FrameCount) >= 0)
            {
                throw new InvalidOperationException("fault injected on frame " + World.Time.FrameCount);
            }
        }
    }
}
