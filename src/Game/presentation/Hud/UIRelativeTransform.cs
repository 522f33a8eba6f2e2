using System.Numerics;
using Engine;
using Engine.UI;

namespace Utilities;

/// <summary>Keeps an element at a fixed share of the screen (from the left and from the bottom), whatever the screen size.</summary>
public sealed class UIRelativeTransform : Component, IUpdatable
{
    private RectTransform? _rectTransform;
    private float _posLeftPercentage = 0.5f;
    private float _posTopPercentage = 0.5f;

    /// <param name="left">Share of the screen width from the left edge.</param>
    /// <param name="top">Share of the screen height from the bottom edge (screen y grows upwards).</param>
    public void Configure(float left, float top)
    {
        _posLeftPercentage = left;
        _posTopPercentage = top;
        Apply();
    }

    protected override void Awake() => _rectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected override void Start() => Apply();

    void IUpdatable.Update() => Apply();

    private void Apply()
    {
        var screen = World.Screen;
        _rectTransform!.SetScreenPosition(new Vector2(_posLeftPercentage * screen.Width, _posTopPercentage * screen.Height));
    }
}
