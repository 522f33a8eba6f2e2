using System.Drawing;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Keeps its element inside the screen's safe area (away from notches and rounded corners): each
/// frame, when the safe area changed, its anchors become the safe area as fractions of the screen.
/// </summary>
public sealed class SafeArea : Component, IUpdatable
{
    private RectTransform? _rectTransform;
    private RectangleF _lastSafeArea;

    protected override void Awake() => _rectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    void IUpdatable.Update() => Refresh();

    /// <summary>Applies the current safe area now (also done every frame).</summary>
    public void Refresh()
    {
        var screen = World.Screen;
        var area = screen.SafeArea;
        if (area == _lastSafeArea || screen.Width <= 0 || screen.Height <= 0)
        {
            return;
        }

        _lastSafeArea = area;
        var size = new Vector2(screen.Width, screen.Height);
        _rectTransform!.AnchorMin = new Vector2(area.X, area.Y) / size;
        _rectTransform.AnchorMax = new Vector2(area.X + area.Width, area.Y + area.Height) / size;
        _rectTransform.SizeDelta = Vector2.Zero;
        _rectTransform.AnchoredPosition = Vector2.Zero;
    }
}
