/*
 * Turns Raylib's polled pad state into one engine sample: a connected flag, the left stick and a
 * bit mask of held buttons. Each Sample call picks a pad through FirstConnected, logs if it
 * differs from the remembered one, then reads it, or returns the disconnected sample when there is
 * none.
 */
using System.Numerics;
using Engine;
using Raylib_cs;
using RaylibButton = Raylib_cs.GamepadButton;

namespace Desktop;

/// <summary>The first connected gamepad, looked for every frame so a pad plugged in (or out) mid-game just works.</summary>
internal sealed class RaylibGamepadSource : IGamepadSource
{
    private const int MaximumPads = 4;

    private static readonly (Engine.GamepadButton Button, RaylibButton Raylib)[] Buttons =
    {
        (Engine.GamepadButton.South, RaylibButton.RightFaceDown),
        (Engine.GamepadButton.East, RaylibButton.RightFaceRight),
        (Engine.GamepadButton.West, RaylibButton.RightFaceLeft),
        (Engine.GamepadButton.North, RaylibButton.RightFaceUp),
        (Engine.GamepadButton.Start, RaylibButton.MiddleRight),
        (Engine.GamepadButton.Select, RaylibButton.MiddleLeft),
        (Engine.GamepadButton.DpadUp, RaylibButton.LeftFaceUp),
        (Engine.GamepadButton.DpadDown, RaylibButton.LeftFaceDown),
        (Engine.GamepadButton.DpadLeft, RaylibButton.LeftFaceLeft),
        (Engine.GamepadButton.DpadRight, RaylibButton.LeftFaceRight),
    };

    private readonly Logger _log;
    /// <summary>
    /// Index used by the last Sample, -1 for none; kept so that a change is logged once and not
    /// every frame.
    /// </summary>
    private int _pad = -1;

    public RaylibGamepadSource(Logger log)
    {
        _log = log;
    }

    public GamepadSample Sample(int frame)
    {
        var pad = FirstConnected();
        if (pad != _pad)
        {
            _log.Info(pad < 0 ? "[Gamepad] disconnected" : $"[Gamepad] using pad {pad}: {Raylib.GetGamepadName_(pad)}");
            _pad = pad;
        }

        if (pad < 0)
        {
            return GamepadSample.Disconnected;
        }

        var held = 0;
        foreach (var (button, raylib) in Buttons)
        {
            if (Raylib.IsGamepadButtonDown(pad, raylib))
            {
                // The engine enum value is the bit position, so a button of value 3 sets 1 << 3 =
                // 8; values must stay distinct and below 32.
                held |= 1 << (int)button;
            }
        }

        // Raylib's stick y points down the screen; the game's points up.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        return new GamepadSample(true, stick, held);
    }

    /// <summary>
    /// The lowest available index wins: with pads 1 and 2 present this gives 1, and play moves to
    /// pad 0 once it appears.
    /// </summary>
    private static int FirstConnected()
    {
        for (var pad = 0; pad < MaximumPads; pad++)
        {
            if (Raylib.IsGamepadAvailable(pad))
            {
                return pad;
            }
        }

        return -1;
    }
}
