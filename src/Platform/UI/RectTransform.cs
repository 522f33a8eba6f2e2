using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Places an overlay element inside its parent's rectangle: anchors (fractions of the parent
/// rectangle), a pivot (fraction of its own), an anchored position (pivot offset from the anchor
/// point) and a size delta (size beyond the anchors' span), in reference units. Scale and rotation
/// (about Z) come from the object's <see cref="Transform"/> and apply about the pivot.
/// The parent is the nearest <see cref="RectTransform"/> up the hierarchy, else the canvas.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The canvas this element belongs to (null when not under one).</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    public RectTransform? ParentRect
    {
        get
        {
            for (var node = Transform.Parent; node != null; node = node.Parent)
            {
                var rect = node.GameObject.GetComponent<RectTransform>();
                if (rect != null)
                {
                    return rect;
                }

                if (node.GameObject.GetComponent<Canvas>() != null)
                {
                    return null;
                }
            }

            return null;
        }
    }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>Anchors to the parent's edges with no size delta: the element fills its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The element's size in reference units.</summary>
    public Vector2 Size => Frame.Size;

    /// <summary>The rectangle in the element's own space, relative to its pivot: (x, y, width, height).</summary>
    public (Vector2 Min, Vector2 Size) LocalRect
    {
        get
        {
            var frame = Frame;
            return (frame.Min, frame.Size);
        }
    }

    /// <summary>Where the element is on screen: its matrix and its rectangle, worked out once up the hierarchy.</summary>
    public ScreenFrame Frame => FrameIn(ParentFrame);

    /// <summary>The frame the element is placed in: its parent rectangle's, else its canvas's.</summary>
    public ScreenFrame ParentFrame => ParentRect is { } parent ? parent.Frame : ScreenFrame.Of(Canvas);

    /// <summary>
    /// The element placed in <paramref name="parentFrame"/>, which must be its <see cref="ParentFrame"/>. Walks
    /// that place a whole tree top-down (the overlay drawing) pass each frame on instead of walking back up.
    /// </summary>
    public ScreenFrame FrameIn(in ScreenFrame parentFrame)
    {
        var size = parentFrame.Size * (AnchorMax - AnchorMin) + SizeDelta;
        var anchorPoint = AnchorMin + (AnchorMax - AnchorMin) * Pivot;
        var pivotInParent = parentFrame.Min + parentFrame.Size * anchorPoint + AnchoredPosition;
        var scale = Transform.LocalScale;
        var local = Matrix3x2.CreateScale(scale.X, scale.Y)
            * Matrix3x2.CreateRotation(RotationDegrees * Mathf.Deg2Rad)
            * Matrix3x2.CreateTranslation(pivotInParent);
        return new ScreenFrame(local * parentFrame.LocalToScreen, -Pivot * size, size);
    }

    /// <summary>The z rotation in degrees taken from the transform.</summary>
    public float RotationDegrees
    {
        get
        {
            var q = Transform.LocalRotation;
            return 2f * MathF.Atan2(q.Z, q.W) * Mathf.Rad2Deg;
        }
    }

    /// <summary>Element space (origin at the pivot, reference units) to screen pixels (origin bottom-left).</summary>
    public Matrix3x2 LocalToScreenMatrix => Frame.LocalToScreen;

    /// <summary>Where the pivot is on screen, in pixels from the bottom-left (3D objects fly here via <c>Camera.ScreenToWorldPoint</c>).</summary>
    public Vector2 ScreenPosition => Vector2.Transform(Vector2.Zero, LocalToScreenMatrix);

    /// <summary>
    /// Moves the element (by its anchored position) so its pivot lands on screen pixel <paramref name="screenPoint"/>
    /// (bottom-left origin), whatever its anchors and parents; nothing when its parents cannot be inverted.
    /// </summary>
    public void SetScreenPosition(Vector2 screenPoint)
    {
        var parentToScreen = LocalToScreenMatrix;
        // The element's own scale and rotation do not move its pivot: strip them to get the parent's frame.
        var local = Matrix3x2.CreateScale(Transform.LocalScale.X, Transform.LocalScale.Y) * Matrix3x2.CreateRotation(RotationDegrees * Mathf.Deg2Rad);
        if (!Matrix3x2.Invert(local, out var inverseLocal) || !Matrix3x2.Invert(inverseLocal * parentToScreen, out var screenToPivotFrame))
        {
            return;
        }

        // In the frame where the current pivot is the origin, the target point is the needed offset.
        AnchoredPosition += Vector2.Transform(screenPoint, screenToPivotFrame);
    }

    /// <summary>Fills <paramref name="corners"/> (length ≥ 4) with the screen corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Needs room for four corners.", nameof(corners));
        }

        var (matrix, min, size) = Frame;
        corners[0] = Vector2.Transform(min, matrix);
        corners[1] = Vector2.Transform(min + new Vector2(0, size.Y), matrix);
        corners[2] = Vector2.Transform(min + size, matrix);
        corners[3] = Vector2.Transform(min + new Vector2(size.X, 0), matrix);
    }

    /// <summary>Whether screen pixel <paramref name="screenPoint"/> (bottom-left origin) is inside the element.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var (matrix, min, size) = Frame;
        if (!Matrix3x2.Invert(matrix, out var inverse))
        {
            return false;
        }

        var local = Vector2.Transform(screenPoint, inverse);
        return local.X >= min.X && local.Y >= min.Y && local.X <= min.X + size.X && local.Y <= min.Y + size.Y;
    }
}
