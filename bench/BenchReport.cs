/*
 * Collects a row of figures per measured variant, prints them scene by scene and appends them to a
 * JSON-lines file. The constructor fixes the suite name, output path and start time; Add flattens
 * a StepSamples into a Row, and Print and WriteJsonLines read the accumulated list. Rows stay in
 * memory until WriteJsonLines runs, so it belongs after the last Add, and a second call appends
 * the same rows again.
 */
using System.Text.Json;

namespace Bench;

/// <summary>
/// Rows of one bench run: printed as a table and appended as JSON lines (one object per row, with
/// the run's start time and the machine's load) so runs can be compared.
/// </summary>
public sealed class BenchReport
{
    private readonly List<Row> _rows = new();
    private readonly string _suite;
    private readonly string _jsonPath;
    /// <summary>
    /// Taken once per instance, so the rows of one run share the same value and can be grouped by
    /// it in a file holding many runs.
    /// </summary>
    private readonly string _runStarted = DateTime.UtcNow.ToString("O");

    public BenchReport(string suite, string[] args)
    {
        _suite = suite;
        var at = Array.IndexOf(args, "--json");
        // A trailing "--json" with no value after it falls back to the default name, as does
        // leaving it out.
        _jsonPath = at >= 0 && at + 1 < args.Length ? args[at + 1] : "bench-results.jsonl";
        Console.WriteLine($"{suite}: {Environment.ProcessorCount} cores, load {LoadAverage()} (1/5/15 min); JSON lines to {_jsonPath}");
    }

    public sealed record Row(
        string Suite,
        string Scene,
        string Variant,
        string Threads,
        int Samples,
        int Steps,
        double MedianMs,
        double P90Ms,
        double MaxMs,
        double MeanBytes,
        double MaxBytes,
        string LoadLabel,
        double LoadMedian,
        string Run,
        string MachineLoad,
        int WarmupPasses,
        bool WarmupSettled,
        long CompiledDuringSteps);

    /// <summary>Adds the variant's figures; <paramref name="loadLabel"/> names what its load count is.</summary>
    public void Add(string scene, StepSamples samples, string loadLabel)
    {
        // When no thread count was asked for, the median of the threads the steps really used is
        // shown, so a median of 6 prints as "auto:6".
        var threads = samples.Threads > 0 ? samples.Threads.ToString() : $"auto:{samples.StepThreads.Median:F0}";
        _rows.Add(new Row(
            _suite,
            scene,
            samples.Variant,
            threads,
            samples.Milliseconds.Count,
            samples.Steps,
            samples.Milliseconds.Median,
            samples.Milliseconds.P90,
            samples.Milliseconds.Max,
            samples.Bytes.Mean,
            samples.Bytes.Max,
            loadLabel,
            samples.Load.Median,
            _runStarted,
            LoadAverage(),
            samples.Warmup.Passes,
            samples.Warmup.Settled,
            samples.CompiledDuringSteps));
    }

    /// <summary>Prints the rows of <paramref name="scene"/>, each with its ratio to <paramref name="reference"/> when given.</summary>
    public void Print(string scene, Func<Row, Row?>? reference = null)
    {
        var rows = _rows.Where(r => r.Scene == scene).ToList();
        Console.WriteLine($"{scene}  [{WarmupSummary(rows)}]");
        Console.WriteLine($"  {"variant",-26} {"threads",8} {"n",6} {"median ms",10} {"p90",8} {"max",8} {"ratio",6} {"B/step mean",12} {"max",9}  load");
        foreach (var row in rows)
        {
            var other = reference?.Invoke(row);
            // Above 1 means slower than the reference: 3 ms against 2 ms prints 1.50. A row that
            // is its own reference, or has none, leaves the column blank.
            var ratio = other != null && other != row ? (row.MedianMs / other.MedianMs).ToString("F2") : "";
            // Both numbers appear only when they differ, so 240 samples from 600 steps print as
            // "240/600".
            var counted = row.Samples == row.Steps ? $"{row.Samples}" : $"{row.Samples}/{row.Steps}";
            Console.WriteLine($"  {row.Variant,-26} {row.Threads,8} {counted,6} {row.MedianMs,10:F3} {row.P90Ms,8:F3} {row.MaxMs,8:F3} {ratio,6} {row.MeanBytes,12:F1} {row.MaxBytes,9:F0}  {row.LoadLabel} {row.LoadMedian:F0}");
        }
    }

    public IReadOnlyList<Row> Rows => _rows;

    private static string WarmupSummary(IReadOnlyList<Row> rows)
    {
        // BlockRunner gives the variants of one run the same warm-up result, so the first row
        // speaks for the scene. Zero passes means none was recorded; a default WarmupResult would
        // otherwise read as settled.
        if (rows.Count == 0 || rows[0].WarmupPasses == 0)
        {
            return "no warm-up record";
        }

        var settled = rows[0].WarmupSettled ? "JIT settled" : "JIT NOT settled";
        return $"{rows[0].WarmupPasses} warm-up rounds, {settled}; methods compiled during measured steps {rows.Sum(r => r.CompiledDuringSteps)}";
    }

    public void WriteJsonLines()
    {
        // Appending keeps the rows of earlier runs and creates the file if it is missing.
        using var writer = File.AppendText(_jsonPath);
        foreach (var row in _rows)
        {
            writer.WriteLine(JsonSerializer.Serialize(row));
        }
    }

    private static string LoadAverage()
    {
        try
        {
            // Keeps the first three fields, so "0.52 0.58 0.59 1/389 1234" becomes
            // "0.52/0.58/0.59". Where the file does not exist, the IOException handler yields
            // "unknown".
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return string.Join('/', parts.Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
        catch (UnauthorizedAccessException)
        {
            return "unknown";
        }
    }
}
