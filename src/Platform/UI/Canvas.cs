using System.Numerics;

namespace Engine.UI;

/// <summary>
/// How a canvas scales its reference layout to the screen: blending the width and height ratios, or
/// expanding so the whole reference rectangle always fits (the canvas grows along the longer side).
/// </summary>
public enum CanvasScaleMode { MatchWidthOrHeight, Expand }

/// <summary>
/// The root of an overlay drawn over the 3D view. Its elements are laid out in reference units
/// (<see cref="ReferenceResolution"/>, 1080×1920 portrait by default) and scaled to the window, the
/// scale blending the width and height ratios by <see cref="MatchWidthOrHeight"/> in log space.
/// Canvas space has its origin at the bottom-left of the screen.
/// </summary>
public sealed class Canvas : Component
{
    private float _match = 0.5f;

    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.MatchWidthOrHeight;

    /// <summary>0 follows the width, 1 the height, between blends them (in <see cref="CanvasScaleMode.MatchWidthOrHeight"/>).</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Canvases draw in ascending order; later ones cover earlier ones and get taps first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Pixels per reference unit at the current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = World.Screen;
            if (ScaleMode == CanvasScaleMode.Expand)
            {
                return MathF.Min(screen.Width / ReferenceResolution.X, screen.Height / ReferenceResolution.Y);
            }

            var logWidth = MathF.Log2(screen.Width / ReferenceResolution.X);
            var logHeight = MathF.Log2(screen.Height / ReferenceResolution.Y);
            return MathF.Pow(2f, logWidth + (logHeight - logWidth) * _match);
        }
    }

    /// <summary>The canvas size in reference units (the screen divided by the scale factor).</summary>
    public Vector2 Size => new Vector2(World.Screen.Width, World.Screen.Height) / ScaleFactor;

    protected internal override void OnEnable() => World.GetOrAddSystem<UiScene>().Add(this);

    protected internal override void OnDisable() => World.GetOrAddSystem<UiScene>().Remove(this);
}
