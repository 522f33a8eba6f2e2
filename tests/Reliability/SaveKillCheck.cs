using System.Diagnostics;
using Engine;

namespace Reliability;

/// <summary>What a series of kills left: how many kills, how many stores were checked, how many kills cut a save short (a temp file left), and every fault found.</summary>
public sealed record KillReport(int Kills, int StoresChecked, int KilledMidSave, IReadOnlyList<string> Failures);

/// <summary>
/// Starts the real executable headless with the hidden save churn (a large record saved every
/// frame), kills it at a random moment once it has saved, and checks the store each time: it must
/// open without a corrupt-file warning, keep the progress written before the first run, and hold a
/// whole churn record. The test run kills a few dozen times, the bench's "kill" suite a thousand.
/// </summary>
public static class SaveKillCheck
{
    public const string ProgressKey = "SAVE_DATA_KEY";
    public const string Progress = """{"LevelIndex":12,"ClearedLevelCount":12,"UnlockedWeapons":[0,3],"EquippedWeapon":3,"EquippedOption":0,"Money":990,"UnlockedOptions":[],"SeMuted":false}""";

    private const int MaximumFailuresKept = 20;

    /// <param name="start">Starts the executable with the given arguments (output redirected or not, as the caller likes).</param>
    /// <param name="maximumDelayMilliseconds">Kills land up to this long after the first save was seen.</param>
    public static KillReport Run(Func<string[], Process> start, int kills, int seed, string dataFolder, int maximumDelayMilliseconds = 250)
    {
        ArgumentNullException.ThrowIfNull(start);
        Directory.CreateDirectory(dataFolder);
        var storagePath = Path.Combine(dataFolder, World.StorageFileName);
        using (var store = KeyValueStore.Open(storagePath))
        {
            store.SetString(ProgressKey, Progress);
            // The game saves once at start-up before its first churn save; on a loaded machine the
            // first kill can land between the two, and must then find this whole record, not none.
            store.SetString(Desktop.SaveChurn.Key, Desktop.SaveChurn.Record(0));
            store.Save();
        }

        var random = new Random(seed);
        var failures = new List<string>();
        var checkedStores = 0;
        var killedMidSave = 0;
        for (var kill = 0; kill < kills; kill++)
        {
            var before = File.GetLastWriteTimeUtc(storagePath);
            using (var process = start(["--headless", "--frames", "100000000", "--save-churn", "--data-dir", dataFolder]))
            {
                // Wait for the run's first save, so the kill lands among saves rather than at start-up.
                while (!process.HasExited && File.GetLastWriteTimeUtc(storagePath) == before)
                {
                    Thread.Sleep(5);
                }

                Thread.Sleep(random.Next(maximumDelayMilliseconds + 1));
                if (process.HasExited)
                {
                    Fail(failures, kill, $"the run ended by itself with exit code {process.ExitCode}");
                    continue;
                }

                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }

            checkedStores++;
            killedMidSave += File.Exists(storagePath + ".tmp") ? 1 : 0;
            CheckStore(storagePath, kill, failures);
        }

        return new KillReport(kills, checkedStores, killedMidSave, failures);
    }

    private static void CheckStore(string storagePath, int kill, List<string> failures)
    {
        var warnings = new List<string>();
        using var store = KeyValueStore.Open(storagePath, warnings.Add);
        if (warnings.Count > 0)
        {
            Fail(failures, kill, "the store opened with: " + string.Join(" | ", warnings));
        }

        if (store.GetString(ProgressKey) != Progress)
        {
            Fail(failures, kill, "the progress written before the runs is gone");
        }

        var churn = store.GetString(Desktop.SaveChurn.Key);
        if (!Desktop.SaveChurn.TryReadFrame(churn, out _))
        {
            Fail(failures, kill, $"the churn record is torn ({churn.Length} characters)");
        }
    }

    private static void Fail(List<string> failures, int kill, string fault)
    {
        if (failures.Count < MaximumFailuresKept)
        {
            failures.Add($"kill {kill}: {fault}");
        }
    }
}
