using System.Diagnostics;
using Engine;
using Game;

namespace Desktop;

/// <summary>
/// Watches a soak run: counts the levels cleared and failed as the game controller enters those
/// states, counts the exceptions and errors the world logs, and reads the managed heap after a full
/// collection each time a level starts its play (built, the previous level gone, no fight yet), so
/// every reading is taken at the same point of a level.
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
    private readonly LevelHeapReadings _heap = new();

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
            states.OnSwitchedState += OnSwitchedState;
            _watchingStates = true;
        }

        if (++_framesSinceLevelEnd >= _stallFrames && _stalledIn == null)
        {
            _stalledIn = _main.CurrentState;
            World.Log.Error($"[SoakMonitor] no level has ended in {_stallFrames} frames (state {_stalledIn}); stopping the soak");
            World.Application.Quit();
        }
    }

    /// <summary>The summary so far; the end heap is read now if no level has started.</summary>
    public SoakSummary Summarize()
    {
        using var process = Process.GetCurrentProcess();
        return new SoakSummary(_levels, _cleared, _failed, _exceptions, _errors, process.PeakWorkingSet64,
            _heap.BaselineMedian, _heap.EndMedian ?? LevelHeapReadings.HeapAfterFullCollection())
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
            states.OnSwitchedState -= OnSwitchedState;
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

    private void OnSwitchedState(Main.GameState previous, Main.GameState next)
    {
        // A continued level resumes play from Continue; only a freshly loaded one is read.
        if (previous == Main.GameState.Loading && next == Main.GameState.Playing)
        {
            _heap.Add(LevelHeapReadings.HeapAfterFullCollection());
            return;
        }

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
    }
}
