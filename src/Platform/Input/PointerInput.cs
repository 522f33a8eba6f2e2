using System.Numerics;

namespace Engine;

/// <summary>What a pointer device reports at one instant: pressed or not, and where (pixels, origin bottom-left).</summary>
public readonly record struct PointerSample(bool IsDown, Vector2 Position);

/// <summary>Where pointer samples come from: the mouse on the desktop, a script in headless runs.</summary>
public interface IPointerSource
{
    PointerSample Sample(int frame);
}

/// <summary>
/// The single pointer of the game (the left mouse button stands for the touch). Sampled once at
/// the start of every frame, so every reader in a frame sees the same state.
/// </summary>
public sealed class PointerInput
{
    private PointerSample _current;
    private PointerSample _previous;

    public IPointerSource? Source { get; set; }

    public bool IsDown => _current.IsDown;

    /// <summary>Pixels, origin bottom-left.</summary>
    public Vector2 Position => _current.Position;

    public bool WentDown => _current.IsDown && !_previous.IsDown;

    public bool WentUp => !_current.IsDown && _previous.IsDown;

    internal void Sample(int frame)
    {
        _previous = _current;
        if (Source != null)
        {
            _current = Source.Sample(frame);
        }
    }
}

/// <summary>
/// A pointer driven by a script of presses, moves and releases on given frames; between events
/// the last state holds. Used by headless runs and tests.
/// </summary>
public sealed class ScriptedPointer : IPointerSource
{
    private readonly SortedList<int, PointerSample> _events = new();
    private PointerSample _state;

    public ScriptedPointer Press(int frame, Vector2 position) => Set(frame, new PointerSample(true, position));

    public ScriptedPointer Move(int frame, Vector2 position) => Set(frame, new PointerSample(true, position));

    public ScriptedPointer Release(int frame, Vector2 position) => Set(frame, new PointerSample(false, position));

    /// <summary>Presses at <paramref name="from"/>, moves in a straight line for <paramref name="frames"/> frames, releases at <paramref name="to"/>.</summary>
    public ScriptedPointer Drag(int startFrame, Vector2 from, Vector2 to, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        Press(startFrame, from);
        for (var i = 1; i <= frames; i++)
        {
            Move(startFrame + i, Vector2.Lerp(from, to, i / (float)frames));
        }

        return Release(startFrame + frames + 1, to);
    }

    public PointerSample Sample(int frame)
    {
        // Events are applied in frame order; frames may be sampled only once each, in order.
        while (_events.Count > 0 && _events.Keys[0] <= frame)
        {
            _state = _events.Values[0];
            _events.RemoveAt(0);
        }

        return _state;
    }

    private ScriptedPointer Set(int frame, PointerSample sample)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frame);
        _events[frame] = sample;
        return this;
    }
}
