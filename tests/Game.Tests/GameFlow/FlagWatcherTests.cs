/*
 * Checks two edge detectors that are fed one boolean at a time through Watch and report through
 * IsFlagged whether that last value was an edge. FlagWatcher compares with the value before it,
 * while OnceFlagWatcher fires a single time.
 */
using Utilities;

namespace Game.Tests.GameFlow;

public sealed class FlagWatcherTests
{
    /// <summary>
    /// Starting from false, "TTFF" changes at the first and third value, which gives TFTF; with
    /// isOnlyTrue the fall from T to F does not count, so "FTTF" gives FTFF.
    /// </summary>
    [Theory]
    [InlineData(false, "TFTF", "TTTT")]
    [InlineData(true, "TFTF", "TFTF")]
    [InlineData(false, "TTFF", "TFTF")]
    [InlineData(true, "FTTF", "FTFF")]
    public void Fires_on_every_change_or_only_on_rising_edges(bool isOnlyTrue, string watched, string expectedFlags)
    {
        var watcher = new FlagWatcher(initialFlag: false, isOnlyTrue);
        var flags = "";
        foreach (var value in watched)
        {
            watcher.Watch(value == 'T');
            flags += watcher.IsFlagged ? 'T' : 'F';
        }

        Assert.Equal(expectedFlags, flags);
    }

    [Fact]
    public void Init_and_SetValue_clear_the_edge_and_set_the_baseline()
    {
        var watcher = new FlagWatcher(initialFlag: true);
        watcher.Watch(false);
        Assert.True(watcher.IsFlagged);

        // Init goes back to the constructor's initial flag, true here, although the last watched
        // value was false.
        watcher.Init();
        Assert.False(watcher.IsFlagged);
        Assert.True(watcher.CurrentFlag);

        // SetValue moves the baseline to false without raising an edge, so watching false
        // afterwards is no change.
        watcher.SetValue(false);
        watcher.Watch(false);
        Assert.False(watcher.IsFlagged);
    }

    [Fact]
    public void OnceFlagWatcher_fires_on_the_first_rising_edge_only_for_its_whole_life()
    {
        var watcher = new OnceFlagWatcher();
        var flags = "";
        foreach (var value in "FTTFTFT")
        {
            watcher.Watch(value == 'T');
            flags += watcher.IsFlagged ? 'T' : 'F';
        }

        Assert.Equal("FTFFFFF", flags);
        // The last value watched was T, so after firing CurrentFlag no longer mirrors the input.
        Assert.False(watcher.CurrentFlag);
    }
}
