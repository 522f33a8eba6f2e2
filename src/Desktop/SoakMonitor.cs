using System.Diagnostics;
using Engine;
using Game;

namespace Desktop;

/// <summary>
/// Watches a soak run: counts the levels cleared and failed as the game controller enters those
/// states, counts the exceptions and errors the world logs, and takes the managed heap after a
/// full collection when level 20 and the last level end, so both are read at the same point of a level.
/// </summary>
internal sealed class SoakMonitor : Component, IUpdatable
{
    private Main? _main;
    private int _levels;
    private bool _watchingStates;
    private int _cleared;
    private int _failed;
    private int _exceptions;
    private int _errors;
    private long? _heapAtLevel20;
    private long? _heapAtEnd;

    public void Initialize(Main main, int levels)
    {
        ArgumentNullException.ThrowIfNull(main);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(levels);
        _main = main;
        _levels = levels;
        World.Log.MessageLogged += CountProblem;
    }

    /// <summary>The controller makes its state machine when it starts, so the monitor joins it on the first frame it exists.</summary>
    public void Update()
    {
        if (_watchingStates || _main?.GameStateMachine is not { } states)
        {
            return;
        }

        states.OnSwitchedState += CountLevelEnd;
        _watchingStates = true;
    }

    /// <summary>The summary so far; the end heap is taken now if the run stopped before its last level.</summary>
    public SoakSummary Summarize()
    {
        using var process = Process.GetCurrentProcess();
        return new SoakSummary(_levels, _cleared, _failed, _exceptions, _errors, process.PeakWorkingSet64,
            _heapAtLevel20, _heapAtEnd ?? HeapAfterFullCollection());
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
