namespace Desktop;

/// <summary>
/// The managed heap read at the start of every level's play, and the medians a soak compares: one
/// window of <see cref="WindowLength"/> levels from <see cref="BaselineLevel"/> on and the last window.
/// Levels differ in size, so single readings of two levels say little; a window as long as the
/// level list covers each level about once, and its median is not moved by one heavy level.
/// </summary>
internal sealed class LevelHeapReadings
{
    /// <summary>The first level of the baseline: start-up and the first levels' caches have settled by then.</summary>
    public const int BaselineLevel = 20;

    /// <summary>One pass through a level list.</summary>
    public const int WindowLength = Game.LevelContent.LevelsPerList;

    private readonly List<long> _bytesByLevel = new();

    public int Count => _bytesByLevel.Count;

    /// <summary>The reading of the next level (the first call is level 1).</summary>
    public void Add(long bytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bytes);
        _bytesByLevel.Add(bytes);
    }

    /// <summary>Median of levels <see cref="BaselineLevel"/> to <see cref="BaselineLevel"/> + <see cref="WindowLength"/> − 1 (those read so far); null before level 20.</summary>
    public long? BaselineMedian
    {
        get
        {
            var first = BaselineLevel - 1;
            return Count > first ? Median(first, Math.Min(WindowLength, Count - first)) : null;
        }
    }

    /// <summary>Median of the last <see cref="WindowLength"/> levels; null before the first reading.</summary>
    public long? EndMedian
    {
        get
        {
            var length = Math.Min(WindowLength, Count);
            return length > 0 ? Median(Count - length, length) : null;
        }
    }

    /// <summary>
    /// Bytes in use after a full blocking collection, finalizers run and a second collection for what
    /// they released, so garbage and objects waiting for finalisation are not counted.
    /// </summary>
    public static long HeapAfterFullCollection()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    private long Median(int start, int length)
    {
        var sorted = _bytesByLevel.GetRange(start, length);
        sorted.Sort();
        var middle = length / 2;
        return length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }
}
