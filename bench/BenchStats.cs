using System.Diagnostics;

namespace Bench;

/// <summary>Collects per-iteration samples and reports medians, so a noisy shared machine skews little.</summary>
public sealed class BenchStats
{
    private readonly List<double> _samples = new();

    public string Name { get; }

    public BenchStats(string name)
    {
        Name = name;
    }

    public int Count => _samples.Count;

    public void Add(double value) => _samples.Add(value);

    /// <summary>Times <paramref name="action"/> <paramref name="iterations"/> times, in milliseconds each.</summary>
    public static BenchStats Measure(string name, int iterations, Action action)
    {
        var stats = new BenchStats(name);
        for (var i = 0; i < iterations; i++)
        {
            var start = Stopwatch.GetTimestamp();
            action();
            stats.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        return stats;
    }

    public double Median => Percentile(0.5);

    public double Percentile(double fraction)
    {
        if (_samples.Count == 0)
        {
            return double.NaN;
        }

        var sorted = _samples.ToArray();
        Array.Sort(sorted);
        var index = (int)Math.Round(fraction * (sorted.Length - 1));
        return sorted[index];
    }

    public override string ToString() => $"{Name,-48} median {Median,9:F4}  p90 {Percentile(0.9),9:F4}  (n={Count})";
}
