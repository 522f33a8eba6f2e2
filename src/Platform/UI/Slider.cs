using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A horizontal value between <see cref="MinValue"/> and <see cref="MaxValue"/> that the player drags:
/// pressing on it and moving sets the value from the pointer's position along it. An optional fill
/// grows from the left edge and an optional handle rides at the value.
/// </summary>
public sealed class Slider : Component
{
    private float _value;
    private float _minValue;
    private float _maxValue = 1f;

    public event Action<float>? OnValueChanged;

    public bool Interactable { get; set; } = true;

    public bool WholeNumbers { get; set; }

    /// <summary>Stretched from the slider's left edge to the value (its anchors are set).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Anchored at the value along the slider.</summary>
    public RectTransform? HandleRect { get; set; }

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Value = _value;
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Value = _value;
        }
    }

    public float Value
    {
        get => _value;
        set
        {
            var low = MathF.Min(_minValue, _maxValue);
            var high = MathF.Max(_minValue, _maxValue);
            var clamped = Math.Clamp(float.IsNaN(value) ? low : value, low, high);
            if (WholeNumbers)
            {
                clamped = MathF.Round(clamped);
            }

            var changed = clamped != _value;
            _value = clamped;
            UpdateVisuals();
            if (changed)
            {
                OnValueChanged?.Invoke(clamped);
            }
        }
    }

    /// <summary>The value as a share (0..1) of the way from the minimum to the maximum.</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0f : (_value - _minValue) / (_maxValue - _minValue);
        set => Value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f);
    }

    public bool IsInteractableInHierarchy => Interactable && IsActiveAndEnabled && CanvasGroup.IsInteractable(Transform);

    /// <summary>Sets the value from where screen pixel <paramref name="screenPoint"/> falls along the slider (as a drag does).</summary>
    public void SetValueFromScreenPoint(Vector2 screenPoint)
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null || !Matrix3x2.Invert(rect.LocalToScreenMatrix, out var inverse))
        {
            return;
        }

        var (min, size) = rect.LocalRect;
        if (size.X <= 0f)
        {
            return;
        }

        var local = Vector2.Transform(screenPoint, inverse);
        NormalizedValue = (local.X - min.X) / size.X;
    }

    private void UpdateVisuals()
    {
        var share = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(share, FillRect.AnchorMax.Y);
        }

        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(share, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(share, HandleRect.AnchorMax.Y);
        }
    }
}
