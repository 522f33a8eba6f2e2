using Engine.Rendering;

namespace Engine.UI;

/// <summary>A drawable overlay element (image or text) on an object with a <see cref="RectTransform"/>.</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether taps on it count (it blocks taps to what lies below).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => _rect is { IsDestroyed: false } ? _rect : _rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    // Every overlay element needs a rectangle; adding it here saves each caller the step.
    protected internal override void Awake() => _rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}
