/*
 * Answers key queries through a tap queue shared with the window loop, which must call BeginFrame
 * on it before each frame's queries.
 */
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>The real keyboard, mapped onto the game's keys; a tap between two frames reads as down for one frame.</summary>
internal sealed class RaylibKeySource : IKeySource
{
    private readonly RaylibKeyTaps _taps;

    public RaylibKeySource(RaylibKeyTaps taps)
    {
        _taps = taps;
    }

    /// <summary>
    /// Either Alt key counts, read from the held state alone, so an Alt tap between two frames goes
    /// unseen.
    /// </summary>
    public bool IsDown(Key key, int frame) => key == Key.Alt
        ? Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)
        : _taps.IsDownOrTapped(ToRaylib(key));

    /// <summary>
    /// Letters and digits map by offset (Key.C is A + 2), so both enums must keep these runs
    /// consecutive; a key without an arm throws.
    /// </summary>
    private static KeyboardKey ToRaylib(Key key) => key switch
    {
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Tab => KeyboardKey.Tab,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "No keyboard key for this game key."),
    };
}
