using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>
/// A stand-in player's finger for headless runs, benches and autoplay: it presses near the middle of
/// the screen and drags toward the nearest standing enemy as the camera sees it, holding each charge
/// for <see cref="HoldSeconds"/> and lifting for <see cref="ReleaseSeconds"/> before aiming again. It
/// feeds the engine's pointer, so everything downstream (input controller, drag-to-start, player
/// controller) runs as for a real finger. Set it with <c>world.Pointer.Source = bot</c>.
/// </summary>
public sealed class PlayerBot : IPointerSource
{
    private readonly World _world;
    private readonly Func<Level?> _level;
    private bool _isDown;
    private double _phaseStart = double.NegativeInfinity;
    private Vector2 _pressPosition;
    private Vector2 _dragDirection;

    /// <param name="level">The level being fought (looked up each frame, so it may change between loads).</param>
    public PlayerBot(World world, Func<Level?> level)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _level = level ?? throw new ArgumentNullException(nameof(level));
    }

    /// <summary>Drag length as a fraction of the screen; past about a quarter the push is at full power.</summary>
    public float DragScreenFraction { get; set; } = 0.22f;

    /// <summary>Game-time seconds a charge is held.</summary>
    public float HoldSeconds { get; set; } = 1.4f;

    /// <summary>Game-time seconds the finger is lifted between charges.</summary>
    public float ReleaseSeconds { get; set; } = 0.3f;

    /// <summary>Where the finger goes down, as fractions of the screen.</summary>
    public Vector2 PressViewportPoint { get; set; } = new(0.5f, 0.35f);

    /// <summary>Off: the finger stays up.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The enemy aimed at in the last sample, if any.</summary>
    public ParticipantController? Target { get; private set; }

    public PointerSample Sample(int frame)
    {
        var now = _world.Time.Time;
        var width = (float)_world.Screen.Width;
        var height = (float)_world.Screen.Height;
        if (!Enabled || !TryAim(out var direction))
        {
            _isDown = false;
            return new PointerSample(false, _pressPosition);
        }

        var elapsed = now - _phaseStart;
        if (_isDown && elapsed >= HoldSeconds)
        {
            _isDown = false;
            _phaseStart = now;
        }
        else if (!_isDown && elapsed >= ReleaseSeconds)
        {
            // A fresh press: this sample is the touch-down point; the drag follows from the next one.
            _isDown = true;
            _phaseStart = now;
            _pressPosition = new Vector2(PressViewportPoint.X * width, PressViewportPoint.Y * height);
            return new PointerSample(true, _pressPosition);
        }

        if (!_isDown)
        {
            return new PointerSample(false, _pressPosition);
        }

        // Keep steering during the charge, as a thumb would.
        _dragDirection = direction;
        var drag = _dragDirection * DragScreenFraction;
        return new PointerSample(true, _pressPosition + new Vector2(drag.X * width, drag.Y * height));
    }

    /// <summary>The drag direction (screen fractions, unit length) that pushes the player toward the nearest standing enemy.</summary>
    private bool TryAim(out Vector2 direction)
    {
        direction = Vector2.Zero;
        Target = null;
        var level = _level();
        var player = level?.PlayerController;
        var camera = _world.GetOrAddSystem<RenderScene>().MainCamera;
        if (level == null || level.IsDestroyed || player == null || player.IsDestroyed || player.IsDead || camera == null)
        {
            return false;
        }

        var from = player.ControlCharacter.SpinePosition;
        var nearest = float.PositiveInfinity;
        var toTarget = Vector3.Zero;
        var enemies = level.EnemyAIControllers;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (enemy.IsDestroyed || enemy.IsDead)
            {
                continue;
            }

            var offset = enemy.ControlCharacter.SpinePosition - from;
            offset.Y = 0f;
            var distance = offset.LengthSquared();
            if (distance < nearest)
            {
                nearest = distance;
                toTarget = offset;
                Target = enemy;
            }
        }

        if (Target == null)
        {
            return false;
        }

        // The player's controller turns a drag (x, y) into right·x + forward·y on the ground; invert that.
        var forward = (camera.Transform.Forward with { Y = 0f }).Normalized();
        var right = (camera.Transform.Right with { Y = 0f }).Normalized();
        var screen = new Vector2(Vector3.Dot(toTarget, right), Vector3.Dot(toTarget, forward));
        if (screen.LengthSquared() < 1e-8f)
        {
            screen = Vector2.UnitY;
        }

        direction = Vector2.Normalize(screen);
        return true;
    }
}
