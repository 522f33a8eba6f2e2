using System.Globalization;

namespace Desktop;

/// <summary>What a soak run measured; <see cref="Line"/> is the one line it prints.</summary>
internal sealed record SoakSummary(
    int LevelsAsked,
    int Cleared,
    int Failed,
    int Exceptions,
    int Errors,
    long PeakRssBytes,
    long? HeapBaselineBytes,
    long HeapAtEndBytes)
{
    /// <summary>The state the game was stuck in when the soak stopped for want of a level ending; null when it ran through.</summary>
    public Game.Main.GameState? StalledIn { get; init; }

    /// <summary>How many frames without a level ending count as stuck.</summary>
    public int StallFrames { get; init; }

    /// <summary>A soak fails when an exception was logged or it stalled.</summary>
    public bool IsFailure => Exceptions > 0 || StalledIn != null;

    public int LevelsEnded => Cleared + Failed;

    /// <summary>Growth of the managed heap from the baseline window to the last one, in percent; null when the run ended before level 20.</summary>
    public double? HeapChangePercent =>
        HeapBaselineBytes is { } baseline and > 0 ? (HeapAtEndBytes - baseline) * 100.0 / baseline : null;

    /// <summary>
    /// "soak: 500 of 500 levels (490 cleared, 10 failed); 0 exceptions, 2 errors logged; peak RSS …; managed heap at level
    /// start after a full GC, median of 20 levels: … from level 20, … at the end (+1.2 %)".
    /// </summary>
    public string Line
    {
        get
        {
            var baseline = HeapBaselineBytes is { } bytes ? Mebibytes(bytes) : "n/a";
            var change = HeapChangePercent is { } percent ? string.Create(CultureInfo.InvariantCulture, $" ({percent:+0.0;-0.0;0.0} %)") : string.Empty;
            var stall = StalledIn is { } state ? string.Create(CultureInfo.InvariantCulture, $"; stalled in {state}: no level ended in {StallFrames} frames") : string.Empty;
            return string.Create(CultureInfo.InvariantCulture,
                $"soak: {LevelsEnded} of {LevelsAsked} levels ({Cleared} cleared, {Failed} failed); " +
                $"{Exceptions} exceptions, {Errors} errors logged; peak RSS {Mebibytes(PeakRssBytes)}; " +
                $"managed heap at level start after a full GC, median of {LevelHeapReadings.WindowLength} levels: " +
                $"{baseline} from level {LevelHeapReadings.BaselineLevel}, {Mebibytes(HeapAtEndBytes)} at the end{change}{stall}");
        }
    }

    private static string Mebibytes(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024.0):0.0} MiB");
}
