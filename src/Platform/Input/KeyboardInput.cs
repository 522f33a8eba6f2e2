namespace Engine;

/// <summary>The keys the game and its demos read; the desktop maps them from the real keyboard.</summary>
public enum Key
{
    Space,
    Enter,
    Escape,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    /// <summary>Either Alt key (menus ignore Enter while it is held: Alt+Enter is the fullscreen toggle).</summary>
    Alt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
}

/// <summary>Where key states come from: the desktop keyboard, or a script in headless runs.</summary>
public interface IKeySource
{
    bool IsDown(Key key, int frame);
}

/// <summary>Key states sampled once at the start of every frame, like the pointer.</summary>
public sealed class KeyboardInput
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly bool[] _current = new bool[AllKeys.Length];
    private readonly bool[] _previous = new bool[AllKeys.Length];

    public IKeySource? Source { get; set; }

    public bool IsDown(Key key) => _current[(int)key];

    public bool WentDown(Key key) => _current[(int)key] && !_previous[(int)key];

    public bool WentUp(Key key) => !_current[(int)key] && _previous[(int)key];

    internal void Sample(int frame)
    {
        Array.Copy(_current, _previous, _current.Length);
        if (Source == null)
        {
            return;
        }

        for (var i = 0; i < AllKeys.Length; i++)
        {
            _current[i] = Source.IsDown(AllKeys[i], frame);
        }
    }
}

/// <summary>Keys pressed and released on given frames, for headless runs and tests.</summary>
public sealed class ScriptedKeys : IKeySource
{
    private readonly List<(int From, int Until, Key Key)> _presses = new();

    /// <summary>Holds <paramref name="key"/> down from <paramref name="frame"/> for <paramref name="frames"/> frames.</summary>
    public ScriptedKeys Press(int frame, Key key, int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frame);
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        _presses.Add((frame, frame + frames, key));
        return this;
    }

    public bool IsDown(Key key, int frame)
    {
        foreach (var press in _presses)
        {
            if (press.Key == key && frame >= press.From && frame < press.Until)
            {
                return true;
            }
        }

        return false;
    }
}
