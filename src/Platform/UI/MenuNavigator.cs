using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Keyboard and gamepad focus for a menu of buttons: up and down (arrows, W/S, the pad's d-pad or
/// stick) move the focus, left and right adjust the focused entry when it has a value, Enter,
/// Space or the pad's South button taps it, and Escape, Backspace or East go back. Moving the
/// mouse over an entry focuses it too. The focused button's image takes <see cref="FocusColor"/>.
/// Input on the frame the navigator was enabled is ignored, so the key that opened a menu does
/// not also act in it.
/// </summary>
public sealed class MenuNavigator : Component, IUpdatable
{
    private const float StickThreshold = 0.5f;

    private readonly List<Entry> _entries = new();
    private int _focused = -1;
    private int _enabledFrame = -1;
    private int _stickStep;
    private Vector2 _lastPointer = new(float.NaN);
    private UiScene? _ui;

    public Color FocusColor { get; set; } = new(0.95f, 0.58f, 0.12f, 1f);

    /// <summary>Run when the player asks to go back (Escape, Backspace, the pad's East button).</summary>
    public Action? OnBack { get; set; }

    public int FocusedIndex => _focused;

    public Button? Focused => _focused >= 0 ? _entries[_focused].Button : null;

    /// <summary>Adds an entry; <paramref name="adjust"/> (−1 or +1) makes left and right change its value.</summary>
    public void Add(Button button, Action<int>? adjust = null)
    {
        ArgumentNullException.ThrowIfNull(button);
        var image = button.GetComponent<Image>();
        _entries.Add(new Entry(button, adjust, image, image?.Color ?? Color.White));
        if (_focused < 0)
        {
            Focus(0);
        }
    }

    public void Focus(int index)
    {
        if (index < 0 || index >= _entries.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "No entry at this index.");
        }

        if (_focused >= 0 && _entries[_focused].Image is { } previous)
        {
            previous.Color = _entries[_focused].NormalColor;
        }

        _focused = index;
        if (_entries[index].Image is { } image)
        {
            image.Color = FocusColor;
        }
    }

    /// <summary>Focuses the first entry that takes taps (a menu opens on its first choice).</summary>
    public void FocusFirst()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Button.IsInteractableInHierarchy || i == _entries.Count - 1)
            {
                Focus(i);
                return;
            }
        }
    }

    protected internal override void OnEnable()
    {
        _enabledFrame = World.Time.FrameCount;
        _ui ??= World.GetOrAddSystem<UiScene>();
        _lastPointer = World.Pointer.Position;
    }

    public void Update()
    {
        if (_entries.Count == 0 || World.Time.FrameCount == _enabledFrame)
        {
            return;
        }

        FollowPointer();
        var keys = World.Keyboard;
        var pad = World.Gamepad;
        var step = StickStep(pad.LeftStick.Y);
        if (keys.WentDown(Key.Up) || keys.WentDown(Key.W) || pad.WentDown(GamepadButton.DpadUp) || step > 0)
        {
            Move(-1);
        }
        else if (keys.WentDown(Key.Down) || keys.WentDown(Key.S) || keys.WentDown(Key.Tab) || pad.WentDown(GamepadButton.DpadDown) || step < 0)
        {
            Move(1);
        }
        else if (keys.WentDown(Key.Left) || keys.WentDown(Key.A) || pad.WentDown(GamepadButton.DpadLeft))
        {
            _entries[_focused].Adjust?.Invoke(-1);
        }
        else if (keys.WentDown(Key.Right) || keys.WentDown(Key.D) || pad.WentDown(GamepadButton.DpadRight))
        {
            _entries[_focused].Adjust?.Invoke(1);
        }
        else if ((keys.WentDown(Key.Enter) && !keys.IsDown(Key.Alt)) || keys.WentDown(Key.Space) || pad.WentDown(GamepadButton.South))
        {
            var button = _entries[_focused].Button;
            if (button.IsInteractableInHierarchy)
            {
                button.Tap();
            }
        }
        else if (keys.WentDown(Key.Escape) || keys.WentDown(Key.Backspace) || pad.WentDown(GamepadButton.East))
        {
            OnBack?.Invoke();
        }
    }

    private void Move(int direction)
    {
        // Wraps around, skipping entries that take no taps now.
        for (var i = 1; i <= _entries.Count; i++)
        {
            var index = (((_focused + (direction * i)) % _entries.Count) + _entries.Count) % _entries.Count;
            if (_entries[index].Button.IsInteractableInHierarchy)
            {
                Focus(index);
                return;
            }
        }
    }

    /// <summary>+1 or −1 once when the stick is pushed past the threshold, 0 until it comes back.</summary>
    private int StickStep(float y)
    {
        var now = y > StickThreshold ? 1 : y < -StickThreshold ? -1 : 0;
        var edge = now != _stickStep ? now : 0;
        _stickStep = now;
        return edge;
    }

    private void FollowPointer()
    {
        var position = World.Pointer.Position;
        if (position == _lastPointer)
        {
            return;
        }

        _lastPointer = position;
        var hit = _ui?.Raycast(position)?.GetComponentInParent<Button>();
        for (var i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Button == hit && i != _focused && hit.IsInteractableInHierarchy)
            {
                Focus(i);
                return;
            }
        }
    }

    private readonly record struct Entry(Button Button, Action<int>? Adjust, Image? Image, Color NormalColor);
}
