using Raylib_cs;

namespace Desktop;

/// <summary>
/// Key presses from Raylib's press queue, handed out one per frame in the order they were made. A
/// quick tap can go down and up between two frames, which the held state alone never shows; and
/// several taps within one frame (fast typing, a menu key and the next) still act one after
/// another, each on a frame of its own, with an empty frame between two taps of the same key.
/// </summary>
internal sealed class RaylibKeyTaps
{
    private const int MaximumQueued = 32;

    private readonly Queue<int> _queued = new();
    private int _current;

    /// <summary>Call once per frame, before anything asks.</summary>
    public void BeginFrame()
    {
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (_queued.Count < MaximumQueued)
            {
                _queued.Enqueue(key);
            }
        }

        var previous = _current;
        _current = 0;
        if (_queued.Count > 0 && _queued.Peek() != previous)
        {
            _current = _queued.Dequeue();
        }
    }

    /// <summary>Whether the press handed out this frame is <paramref name="key"/>.</summary>
    public bool WasPressed(KeyboardKey key) => _current != 0 && _current == (int)key;

    /// <summary>
    /// Tapped this frame, or held with no press of it still waiting its turn (a key pressed in the
    /// same frame as others reads as down only when its press is handed out).
    /// </summary>
    public bool IsDownOrTapped(KeyboardKey key) => WasPressed(key) || (Raylib.IsKeyDown(key) && !IsWaiting((int)key));

    private bool IsWaiting(int key)
    {
        foreach (var queued in _queued)
        {
            if (queued == key)
            {
                return true;
            }
        }

        return false;
    }
}
