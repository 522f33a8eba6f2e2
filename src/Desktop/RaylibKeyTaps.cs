using Raylib_cs;

namespace Desktop;

/// <summary>
/// Keys pressed since the last frame, from Raylib's press queue. A quick tap can go down and up
/// between two frames, which the held state alone never shows; the queue still has it.
/// </summary>
internal sealed class RaylibKeyTaps
{
    private readonly bool[] _pressed = new bool[512];

    /// <summary>Call once per frame, before anything asks.</summary>
    public void BeginFrame()
    {
        Array.Clear(_pressed);
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (key > 0 && key < _pressed.Length)
            {
                _pressed[key] = true;
            }
        }
    }

    public bool WasPressed(KeyboardKey key) => (int)key > 0 && (int)key < _pressed.Length && _pressed[(int)key];

    /// <summary>Held now, or tapped since the last frame.</summary>
    public bool IsDownOrTapped(KeyboardKey key) => Raylib.IsKeyDown(key) || WasPressed(key);
}
