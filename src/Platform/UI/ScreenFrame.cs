using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A placed overlay rectangle: element space (origin at the pivot, reference units) to screen pixels
/// (origin bottom-left), and the rectangle in element space.
/// </summary>
public readonly record struct ScreenFrame(Matrix3x2 LocalToScreen, Vector2 Min, Vector2 Size)
{
    /// <summary>The frame a canvas gives its top elements: its size from the bottom-left, scaled to pixels (nothing without a canvas).</summary>
    public static ScreenFrame Of(Canvas? canvas) =>
        canvas == null ? new(Matrix3x2.Identity, Vector2.Zero, Vector2.Zero) : new(Matrix3x2.CreateScale(canvas.ScaleFactor), Vector2.Zero, canvas.Size);

    /// <summary>
    /// A top-down walk's placing of <paramref name="rect"/>, given the frame its parent passed on. A canvas's own
    /// object is placed by its properties, so a walk may start at any canvas with any frame.
    /// </summary>
    public static ScreenFrame Place(RectTransform rect, in ScreenFrame received) =>
        rect.GameObject.GetComponent<Canvas>() != null ? rect.Frame : rect.FrameIn(received);

    /// <summary>
    /// The frame a walk passes on to <paramref name="node"/>'s children: its own when it has a rectangle
    /// (<paramref name="rect"/>), a canvas's when it is a canvas without one, else what it received.
    /// </summary>
    public static ScreenFrame PassedOn(GameObject node, RectTransform? rect, in ScreenFrame frame) =>
        rect == null && node.GetComponent<Canvas>() is { } canvas ? Of(canvas) : frame;
}
