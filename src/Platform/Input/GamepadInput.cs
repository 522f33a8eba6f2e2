using System.Numerics;

namespace Engine;

/// <summary>Gamepad buttons by position (South is A on an Xbox pad, Cross on a PlayStation pad).</summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    Start,
    Select,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}

/// <summary>What a gamepad reports at one instant: connected, the left stick (x right, y up, −1…1) and the held buttons.</summary>
public readonly record struct GamepadSample(bool Connected, Vector2 LeftStick, int HeldButtons)
{
    public static GamepadSample Disconnected => default;

    public bool IsHeld(GamepadButton button) => (HeldButtons & (1 << (int)button)) != 0;

    public static int Mask(params GamepadButton[] buttons)
    {
        var mask = 0;
        foreach (var button in buttons)
        {
            mask |= 1 << (int)button;
        }

        return mask;
    }
}

/// <summary>Where gamepad samples come from: the first connected pad on the desktop, a script in tests.</summary>
public interface IGamepadSource
{
    GamepadSample Sample(int frame);
}

/// <summary>The game's gamepad, sampled once at the start of every frame like the keys; a pad plugged in or out mid-game just changes the samples.</summary>
public sealed class GamepadInput
{
    /// <summary>Stick tilts below this read as centred (worn sticks rest a little off centre).</summary>
    public const float DeadZone = 0.2f;

    private GamepadSample _current;
    private GamepadSample _previous;

    public IGamepadSource? Source { get; set; }

    public bool IsConnected => _current.Connected;

    /// <summary>The left stick with the dead zone removed and the rest rescaled to 0…1 (x right, y up).</summary>
    public Vector2 LeftStick
    {
        get
        {
            var stick = _current.LeftStick;
            var length = stick.Length();
            if (length <= DeadZone)
            {
                return Vector2.Zero;
            }

            var scaled = MathF.Min(1f, (length - DeadZone) / (1f - DeadZone));
            return stick / length * scaled;
        }
    }

    public bool IsDown(GamepadButton button) => _current.IsHeld(button);

    public bool WentDown(GamepadButton button) => _current.IsHeld(button) && !_previous.IsHeld(button);

    internal void Sample(int frame)
    {
        _previous = _current;
        _current = Source?.Sample(frame) ?? GamepadSample.Disconnected;
    }
}

/// <summary>A gamepad driven by a script of samples from given frames on, for headless runs and tests.</summary>
public sealed class ScriptedGamepad : IGamepadSource
{
    private readonly SortedList<int, GamepadSample> _events = new();
    private GamepadSample _state;

    public ScriptedGamepad Set(int frame, GamepadSample sample)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frame);
        _events[frame] = sample;
        return this;
    }

    public GamepadSample Sample(int frame)
    {
        while (_events.Count > 0 && _events.Keys[0] <= frame)
        {
            _state = _events.Values[0];
            _events.RemoveAt(0);
        }

        return _state;
    }
}
