using System.Numerics;
using Engine;

namespace Velmo;

/// <summary>
/// A developers' touch command nobody hits by chance: taps alternating between the top-left and
/// the top-right corner, <see cref="TapCount"/> of them, each within <see cref="MaximumGap"/>
/// unscaled seconds of the last. It reads the pointer itself, so it takes no tap from the game.
/// </summary>
public sealed class HiddenCommand : Component, IUpdatable
{
    public int TapCount { get; set; } = 6;

    public float MaximumGap { get; set; } = 1f;

    /// <summary>Corner size as a share of the screen's shorter side.</summary>
    public float CornerSize { get; set; } = 0.15f;

    /// <summary>Runs when the command has been entered.</summary>
    public Action? OnMatch { get; set; }

    private int _matched;
    private int _pressedCorner = -1;
    private double _lastTapTime;

    public void Update()
    {
        var pointer = World.Pointer;
        if (pointer.WentDown)
        {
            _pressedCorner = CornerAt(pointer.Position);
        }

        if (!pointer.WentUp)
        {
            return;
        }

        var corner = CornerAt(pointer.Position);
        if (corner != _pressedCorner)
        {
            corner = -1;
        }

        var now = World.Time.UnscaledTime;
        if (_matched > 0 && now - _lastTapTime > MaximumGap)
        {
            _matched = 0;
        }

        // The expected corner advances the command; out of turn, a first-corner tap starts it again.
        _matched = corner == _matched % 2 ? _matched + 1 : (corner == 0 ? 1 : 0);
        _lastTapTime = now;
        if (_matched >= TapCount)
        {
            _matched = 0;
            OnMatch?.Invoke();
        }
    }

    /// <summary>0 top-left, 1 top-right, −1 elsewhere.</summary>
    private int CornerAt(Vector2 position)
    {
        var screen = World.Screen;
        var size = MathF.Min(screen.Width, screen.Height) * CornerSize;
        if (position.Y < screen.Height - size)
        {
            return -1;
        }

        if (position.X <= size)
        {
            return 0;
        }

        return position.X >= screen.Width - size ? 1 : -1;
    }
}
