using System.Numerics;

namespace Engine;

/// <summary>
/// The game's one finger, which the keyboard and the gamepad can move too. WASD or the arrows (and
/// the left stick) press at the screen centre and drag from there in their direction, as far as
/// <see cref="Reach"/> of the screen at full push, so the game's drag logic sees an ordinary drag.
/// Space or the pad's South button makes a short tap with a tiny drag, which is what starts a
/// fight. The real finger (the mouse) wins whenever it is down. While game time is paused the keys
/// belong to the menus and the virtual finger stays up.
/// </summary>
public sealed class VirtualFinger : IPointerSource
{
    /// <summary>How far the tap's drag moves, in pixels: past the game's start threshold, too small to push.</summary>
    public const float TapNudgePixels = 2f;

    private const int TapFrames = 2;

    private readonly World _world;
    private readonly IPointerSource? _finger;
    private bool _down;
    private Vector2 _position;
    private int _tapFramesLeft;

    public VirtualFinger(World world, IPointerSource? finger)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _finger = finger;
    }

    /// <summary>Drag length of a full push as a share of the screen's width (sideways) and height (up and down).</summary>
    public float Reach { get; set; } = 0.25f;

    /// <summary>Where the virtual finger goes down: the centre of the screen.</summary>
    public Vector2 Anchor => new(_world.Screen.Width * 0.5f, _world.Screen.Height * 0.5f);

    public PointerSample Sample(int frame)
    {
        var real = _finger?.Sample(frame) ?? default;
        if (real.IsDown)
        {
            // Hand over with a release, so the real press is a fresh press.
            _tapFramesLeft = 0;
            return _down ? Release() : real;
        }

        var paused = _world.Time.IsPaused;
        var push = paused ? Vector2.Zero : Push();
        if (!paused && (_world.Keyboard.WentDown(Key.Space) || _world.Gamepad.WentDown(GamepadButton.South)))
        {
            _tapFramesLeft = TapFrames;
        }

        if (push != Vector2.Zero)
        {
            _tapFramesLeft = 0;
            return Hold(Anchor + (push * Reach * new Vector2(_world.Screen.Width, _world.Screen.Height)));
        }

        if (_tapFramesLeft > 0 && !paused)
        {
            _tapFramesLeft--;
            return Hold(Anchor + new Vector2(0f, TapNudgePixels));
        }

        _tapFramesLeft = 0;
        return _down ? Release() : real;
    }

    /// <summary>The wanted push, x right and y up, at most length 1: the stick when tilted, else the keys.</summary>
    private Vector2 Push()
    {
        var stick = _world.Gamepad.LeftStick;
        if (stick != Vector2.Zero)
        {
            return stick;
        }

        var keys = _world.Keyboard;
        var x = (keys.IsDown(Key.D) || keys.IsDown(Key.Right) ? 1f : 0f) - (keys.IsDown(Key.A) || keys.IsDown(Key.Left) ? 1f : 0f);
        var y = (keys.IsDown(Key.W) || keys.IsDown(Key.Up) ? 1f : 0f) - (keys.IsDown(Key.S) || keys.IsDown(Key.Down) ? 1f : 0f);
        var direction = new Vector2(x, y);
        return direction == Vector2.Zero ? direction : Vector2.Normalize(direction);
    }

    /// <summary>Down at the anchor on the first frame (a press), at <paramref name="target"/> after it.</summary>
    private PointerSample Hold(Vector2 target)
    {
        _position = _down ? target : Anchor;
        _down = true;
        return new PointerSample(true, _position);
    }

    private PointerSample Release()
    {
        _down = false;
        return new PointerSample(false, _position);
    }
}
