using System.Diagnostics;
using Engine;
using Game;

namespace Desktop;

/// <summary>
/// Watches a soak run: counts the levels cleared and failed as the game controller enters those
/// states, counts the exceptions and errors the world logs, and takes the managed heap after a
/// full collection when level 20 and the last level end, so both are read at the same point of a level.
/// A run in which no level ends for a long while (a dialog nobody answers, a fight that cannot end) is
/// stopped and reported as stalled rather than left spinning.
/// </summary>
internal sealed class SoakMonitor : Component, IUpdatable
{
    /// <summary>Five minutes of play at 60 frames a second; a level with its banners takes well under one.</summary>
    public const int DefaultStallFrames = 18_000;

    private Main? _main;
    private int _levels;
    private int _stallFrames;
    private int _framesSinceLevelEnd;
    private Main.GameState? _stalledIn;
    private bool _watchingStates;
    private int _cleared;
    private int _failed;
    private int _exceptions;
    private int _errors;
    private long? _heapAtLevel20;
    private long? _heapAtEnd;

    public void Initialize(Main main, int levels, int stallFrames = DefaultStallFrames)
    {
        ArgumentNullException.ThrowIfNull(main);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(levels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(stallFrames);
        _main = main;
        _levels = levels;
        _stallFrames = stallFrames;
        World.Log.MessageLogged += CountProblem;
    }

    public void Update()
    {
        if (_main == null)
        {
            return;
        }

        // The controller makes its state machine when it starts, so the monitor joins it on the first frame it exists.
        if (!_watchingStates && _main.GameStateMachine is { } states)
        {
            states.OnSwitchedState += CountLevelEnd;
            _watchingStates = true;
        }

        if (++_framesSinceLevelEnd >= _stallFrames && _stalledIn == null)
        {
            _stalledIn = _main.CurrentState;
            World.Log.Error($"[SoakMonitor] no level has ended in {_stallFrames} frames (state {_stalledIn}); stopping the soak");
            World.Application.Quit();
        }
    }

    /// <summary>The summary so far; the end heap is taken now if the run stopped before its last level.</summary>
    public SoakSummary Summarize()
    {
        using var process = Process.GetCurrentProcess();
        return new SoakSummary(_levels, _cleared, _failed, _exceptions, _errors, process.PeakWorkingSet64,
            _heapAtLevel20, _heapAtEnd ?? HeapAfterFullCollection())
        {
            StalledIn = _stalledIn,
            StallFrames = _stallFrames,
        };
    }

    protected override void OnDestroy()
    {
        World.Log.MessageLogged -= CountProblem;
        if (_watchingStates && _main?.GameStateMachine is { } states)
        {
            states.OnSwitchedState -= CountLevelEnd;
        }
    }

    private void CountProblem(LogEntry entry)
    {
        if (entry.Kind == LogKind.Exception)
        {
            _exceptions++;
        }
        else if (entry.Kind == LogKind.Error)
        {
            _errors++;
        }
    }

    private void CountLevelEnd(Main.GameState previous, Main.GameState next)
    {
        if (next == Main.GameState.Completed)
        {
            _cleared++;
        }
        else if (next == Main.GameState.Failed)
        {
            _failed++;
        }
        else
        {
            return;
        }

        _framesSinceLevelEnd = 0;
        var ended = _cleared + _failed;
        if (ended == SoakSummary.BaselineLevel)
        {
            _heapAtLevel20 = HeapAfterFullCollection();
        }

        if (ended == _levels)
        {
            _heapAtEnd = HeapAfterFullCollection();
        }
    }

    private static long HeapAfterFullCollection() => GC.GetTotalMemory(forceFullCollection: true);
}
