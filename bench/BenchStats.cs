using System.Diagnostics;

namespace Bench;

/// <summary>
/// Per-step samples with their median, p90, max and mean. The buffer is allocated up front (and
/// grows only between measurements), so storing a sample allocates nothing inside a measured step.
/// </summary>
public sealed class BenchStats
{
    private double[] _samples;

    public BenchStats(string name, int capacity = 1024)
    {
        Name = name;
        _samples = new double[Math.Max(capacity, 16)];
    }

    public string Name { get; }

    public int Count { get; private set; }

    /// <summary>The samples in the order they were added.</summary>
    public ReadOnlySpan<double> Values => _samples.AsSpan(0, Count);

    public void Add(double value)
    {
        if (Count == _samples.Length)
        {
            Array.Resize(ref _samples, _samples.Length * 2);
        }

        _samples[Count++] = value;
    }

    /// <summary>Times <paramref name="action"/> <paramref name="iterations"/> times, in milliseconds each.</summary>
    public static BenchStats Measure(string name, int iterations, Action action)
    {
        var stats = new BenchStats(name, iterations);
        for (var i = 0; i < iterations; i++)
        {
            var start = Stopwatch.GetTimestamp();
            action();
            stats.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        return stats;
    }

    public double Median => Percentile(0.5);

    public double P90 => Percentile(0.9);

    public double Max => Percentile(1.0);

    public double Mean
    {
        get
        {
            if (Count == 0)
            {
                return double.NaN;
            }

            var sum = 0.0;
            for (var i = 0; i < Count; i++)
            {
                sum += _samples[i];
            }

            return sum / Count;
        }
    }

    public double Percentile(double fraction)
    {
        if (Count == 0)
        {
            return double.NaN;
        }

        var sorted = _samples.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        var index = (int)Math.Round(fraction * (sorted.Length - 1));
        return sorted[index];
    }

    public override string ToString() => $"{Name,-48} median {Median,9:F4}  p90 {P90,9:F4}  max {Max,9:F4}  (n={Count})";
}
