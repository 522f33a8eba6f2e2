/*
 * Runs the long parser-fuzzing and save-killing checks from the command line and prints their
 * results both as text and as JSON lines. Fuzz and Kill follow one path: read a count and a seed
 * by position, make a scratch folder, run the check, print every failure and delete the folder.
 * The checks themselves are in ParserFuzz and SaveKillCheck; Kill hands the latter StartExecutable
 * to launch the game with. The return value becomes the process's exit code: 0 without faults, 1
 * with any.
 */
using System.Diagnostics;
using Reliability;

namespace Bench;

/// <summary>
/// Soak runs of the reliability checks: "fuzz [mutations-per-parser] [seed]" feeds every parser the
/// game reads from disk (default 100,000 mutations each); "kill [kills] [seed]" kills the headless
/// executable in the middle of saves (default 1,000 times) and checks the store after each.
/// </summary>
public static class ReliabilityBench
{
    public static int Fuzz(string[] args)
    {
        // Text that is not an integer throws here, before the scratch folder exists, so nothing is
        // left behind.
        var mutations = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 100_000;
        var seed = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
        var folder = ScratchFolder("fuzz");
        try
        {
            Console.WriteLine($"fuzz: {mutations} mutations per parser, seed {seed}");
            Console.WriteLine($"{"parser",-18} {"clean",8} {"refused/repaired",17} {"faults",7} {"ms",8}");
            var faults = 0;
            // The runs are delegates so that each starts under its own clock, one after another.
            // Each parser has its own seed, while the JSON line records the base seed: with seed
            // 1, Settings runs on 4 and its line says 1.
            foreach (var run in new Func<FuzzReport>[]
                     {
                         () => ParserFuzz.Store(mutations, seed, folder),
                         () => ParserFuzz.SaveRecord(mutations, seed + 1, folder),
                         () => ParserFuzz.ServicesRecordText(mutations, seed + 2),
                         () => ParserFuzz.Settings(mutations, seed + 3, folder),
                     })
            {
                var clock = Stopwatch.StartNew();
                var report = run();
                faults += report.Failures.Count;
                Console.WriteLine($"{report.Parser,-18} {report.Clean,8} {report.RefusedOrRepaired,17} {report.Failures.Count,7} {clock.ElapsedMilliseconds,8}");
                Console.WriteLine($"{{\"suite\":\"fuzz\",\"parser\":\"{report.Parser}\",\"mutations\":{report.Mutations},\"clean\":{report.Clean},\"refusedOrRepaired\":{report.RefusedOrRepaired},\"faults\":{report.Failures.Count},\"seed\":{seed}}}");
                foreach (var failure in report.Failures)
                {
                    Console.WriteLine("  " + failure);
                }
            }

            // Decided after the last parser, so a fault in one does not keep the others from
            // running.
            return faults == 0 ? 0 : 1;
        }
        finally
        {
            // Also runs when a check throws, and takes whatever files the run left with it.
            Directory.Delete(folder, recursive: true);
        }
    }

    public static int Kill(string[] args)
    {
        var kills = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1000;
        var seed = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
        var folder = ScratchFolder("kill");
        try
        {
            var clock = Stopwatch.StartNew();
            // StartExecutable is passed as a method, so the check decides when to launch a process
            // and with which arguments.
            var report = SaveKillCheck.Run(StartExecutable, kills, seed, folder);
            Console.WriteLine($"kill: {report.StoresChecked} of {report.Kills} kills checked, {report.KilledMidSave} cut a save short, {report.Failures.Count} faults, {clock.Elapsed.TotalSeconds:F0} s (seed {seed})");
            Console.WriteLine($"{{\"suite\":\"kill\",\"kills\":{report.Kills},\"checked\":{report.StoresChecked},\"midSave\":{report.KilledMidSave},\"faults\":{report.Failures.Count},\"seed\":{seed}}}");
            foreach (var failure in report.Failures)
            {
                Console.WriteLine("  " + failure);
            }

            return report.Failures.Count == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The caller owns the returned process. Both output streams are redirected, so what the child
    /// prints does not reach the console and must be read from the process; redirecting requires
    /// UseShellExecute to be off.
    /// </summary>
    private static Process StartExecutable(string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Found beside the bench's own binaries, so the working directory does not matter. It
        // comes first because dotnet takes the arguments after it as the program's.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "voxelbrawl.dll"));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        // Start returns null when no new process was started; a missing dotnet command throws by
        // itself.
        return Process.Start(start) ?? throw new InvalidOperationException("Could not start the executable.");
    }

    private static string ScratchFolder(string name)
    {
        // The GUID keeps runs at the same time apart. Callers delete only that innermost folder,
        // so the named one above it stays.
        var folder = Path.Combine(Path.GetTempPath(), "voxelbrawl-bench-" + name, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
