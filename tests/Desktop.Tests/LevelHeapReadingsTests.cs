namespace Desktop.Tests;

public sealed class LevelHeapReadingsTests
{
    /// <summary>Level n reads 2n bytes, except one heavy level that reads a million.</summary>
    private static LevelHeapReadings Read(int levels, int heavyLevel = 0)
    {
        var readings = new LevelHeapReadings();
        for (var level = 1; level <= levels; level++)
        {
            readings.Add(level == heavyLevel ? 1_000_000 : 2 * level);
        }

        return readings;
    }

    [Theory]
    // Before level 20 there is no baseline; the end is what was read.
    [InlineData(0, 0, null, null)]
    [InlineData(7, 0, null, 8L)]
    // Level 20 alone is the baseline until more levels are read.
    [InlineData(20, 0, 40L, 21L)]
    // Levels 20 to 39, an even count: the mean of the middle two (58 and 60).
    [InlineData(45, 0, 59L, 71L)]
    [InlineData(500, 0, 59L, 981L)]
    // One heavy level in either window shifts its median by one rank, not towards the million.
    [InlineData(500, 25, 61L, 981L)]
    [InlineData(500, 490, 59L, 983L)]
    public void The_baseline_is_the_median_of_the_levels_from_20_and_the_end_the_median_of_the_last_20(int levels, int heavyLevel, long? baseline, long? end)
    {
        var readings = Read(levels, heavyLevel);

        Assert.Equal(baseline, readings.BaselineMedian);
        Assert.Equal(end, readings.EndMedian);
    }

    [Fact]
    public void The_summary_line_compares_the_two_medians()
    {
        const long mebibyte = 1024 * 1024;
        var summary = new SoakSummary(500, 490, 10, 0, 2, 150 * mebibyte, 40 * mebibyte, 42 * mebibyte);

        Assert.Equal(5.0, summary.HeapChangePercent!.Value, precision: 6);
        Assert.EndsWith("median of 20 levels: 40.0 MiB from level 20, 42.0 MiB at the end (+5.0 %)", summary.Line);
    }
}
