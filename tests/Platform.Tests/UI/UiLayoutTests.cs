/*
 * Checks the layout arithmetic of canvases and RectTransforms: the scale of an Expand canvas, the
 * inverse mapping done by SetScreenPosition, and the agreement of two ways to compute an element's
 * frame. PlaceTopDown hands frames down the tree from parent to child, while rect.Frame is asked
 * of each element by itself, and both must give the same result. Screen coordinates start at the
 * bottom left with y pointing up.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Platform.Tests.UI;

public sealed class UiLayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920. For 1280×720 that is min(1.185,
    /// 0.375) = 0.375, and dividing the screen by it gives a canvas of 3413.33×1920.
    /// </summary>
    [Theory]
    // screen → scale factor and canvas size: the whole 1080×1920 layout always fits, the longer side grows
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1280, 720, 0.375f, 3413.33f, 1920f)]
    [InlineData(1080, 2400, 1f, 1080f, 2400f)]
    public void an_Expand_canvas_always_fits_its_reference_layout(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        using var test = new HeadlessTestWorld();
        test.World.Screen.SetSize(width, height);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.Expand;

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(canvasWidth, canvas.Size.X, 1);
        Assert.Equal(canvasHeight, canvas.Size.Y, 1);
    }

    /// <summary>
    /// SetScreenPosition has to undo the whole chain of anchors, pivots, turns and scales. The
    /// parent's uneven scale under a rotation, the child's stretched anchors and its off-centre
    /// pivot are there so that leaving out a step, or doing it in the wrong order, misses the
    /// point.
    /// </summary>
    [Fact]
    public void SetScreenPosition_puts_the_pivot_on_the_point_under_turned_scaled_parents()
    {
        using var test = new HeadlessTestWorld();
        test.World.Screen.SetSize(540, 960);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var parent = new GameObject("Parent", canvas.Transform).AddComponent<RectTransform>();
        parent.SetAnchors(new Vector2(0.2f, 0.7f));
        parent.SizeDelta = new Vector2(300f, 200f);
        parent.Transform.LocalRotation = QuaternionMath.Euler(0f, 0f, 30f);
        parent.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1f);
        var child = new GameObject("Child", parent.Transform).AddComponent<RectTransform>();
        child.AnchorMin = new Vector2(0.1f, 0.2f);
        child.AnchorMax = new Vector2(0.9f, 0.4f);
        child.Pivot = new Vector2(0.3f, 0.8f);
        child.Transform.LocalRotation = QuaternionMath.Euler(0f, 0f, -50f);
        child.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        child.SetScreenPosition(new Vector2(123f, 456f));

        Assert.Equal(123f, child.ScreenPosition.X, 2);
        Assert.Equal(456f, child.ScreenPosition.Y, 2);
    }

    /// <summary>Places the subtree top-down the way the overlay drawing does, recording each element's frame.</summary>
    private static void PlaceTopDown(Transform node, in ScreenFrame received, Dictionary<RectTransform, ScreenFrame> placed)
    {
        // An object without a RectTransform has no frame of its own, so it hands on the one it
        // received and is not recorded.
        var rect = node.GameObject.GetComponent<RectTransform>();
        var frame = rect != null ? ScreenFrame.Place(rect, received) : received;
        if (rect != null)
        {
            placed[rect] = frame;
        }

        // What the children receive can differ from this node's own frame, because a canvas on the
        // node starts a new layout for what is below it. That is why the object is passed along
        // with the frame.
        var passedOn = ScreenFrame.PassedOn(node.GameObject, rect, frame);
        foreach (var child in node.Children)
        {
            PlaceTopDown(child, passedOn, placed);
        }
    }

    /// <summary>
    /// Builds one element from its complete layout. The turn is in degrees about z, and the scale
    /// is the same on x and y, so a test that needs an uneven scale sets it afterwards.
    /// </summary>
    private static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, float turn = 0f, float scale = 1f)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = sizeDelta;
        rect.Transform.LocalRotation = QuaternionMath.Euler(0f, 0f, turn);
        rect.Transform.LocalScale = new Vector3(scale, scale, 1f);
        return rect;
    }

    /// <summary>
    /// The tree holds the cases where the two computations could drift apart: stretched and turned
    /// elements, a plain object in between, a nested canvas, and an element that is itself a
    /// canvas. A change to either way of computing frames has to be matched in the other.
    /// </summary>
    [Fact]
    public void Placing_the_tree_top_down_gives_every_element_the_frame_its_own_properties_give()
    {
        using var test = new HeadlessTestWorld();
        test.World.Screen.SetSize(540, 960);
        var root = new GameObject("Canvas").AddComponent<Canvas>();
        var full = Element("Full", root.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var panel = Element("Panel", full.Transform, new Vector2(0.1f, 0.6f), new Vector2(0.7f, 0.9f), new Vector2(0.2f, 0.7f), new Vector2(15f, -40f), new Vector2(30f, 60f), turn: 20f, scale: 1.3f);
        panel.Transform.LocalScale = new Vector3(1.3f, 0.9f, 1f);
        // A plain object between two elements: the inner one is placed in the panel.
        var group = new GameObject("Group", panel.Transform);
        var inner = Element("Inner", group.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 1f), new Vector2(-20f, 10f), new Vector2(80f, 40f), turn: -35f, scale: 0.7f);
        // A canvas of its own below the panel: its elements are placed in it, not in the panel.
        var nested = new GameObject("Nested", panel.Transform).AddComponent<Canvas>();
        nested.ScaleMode = CanvasScaleMode.Expand;
        // On the 540×960 screen this gives the nested canvas a scale of 540 / 720 = 960 / 1280 =
        // 0.75, unlike the root's 0.5, so using the wrong canvas shows in the numbers.
        nested.ReferenceResolution = new Vector2(720f, 1280f);
        var badge = Element("Badge", nested.Transform, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-10f, 10f), new Vector2(120f, 50f));
        // An element that is a canvas itself is placed by its own canvas, whatever canvas is above it.
        var own = Element("Own", nested.Transform, new Vector2(0.2f), new Vector2(0.8f), new Vector2(0.5f), Vector2.Zero, new Vector2(-10f, 0f));
        own.GameObject.AddComponent<Canvas>().MatchWidthOrHeight = 0f;
        var ownChild = Element("OwnChild", own.Transform, Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0f), new Vector2(5f, 5f), Vector2.Zero, turn: 90f);

        var placed = new Dictionary<RectTransform, ScreenFrame>();
        // The walk starts from a default frame, so the elements' real frames have to come from the
        // canvases met on the way down.
        PlaceTopDown(root.Transform, default, placed);

        foreach (var rect in new[] { full, panel, inner, badge, own, ownChild })
        {
            Assert.True(placed.TryGetValue(rect, out var frame), rect.GameObject.Name + " was not placed");
            // Compared without a tolerance, so both ways must arrive at equal frames and not
            // merely close ones.
            Assert.Equal(rect.Frame, frame);
        }

        // The properties themselves: a stretched element covers the screen, and the nested canvas's corner element sits in the screen's corner.
        Span<Vector2> corners = stackalloc Vector2[4];
        // Corner 0 is the bottom left, 2 the top right and 3 the bottom right.
        full.GetScreenCorners(corners);
        Assert.Equal(0f, corners[0].X, 3);
        Assert.Equal(0f, corners[0].Y, 3);
        Assert.Equal(540f, corners[2].X, 3);
        Assert.Equal(960f, corners[2].Y, 3);
        badge.GetScreenCorners(corners);
        // The badge's pivot is its bottom-right corner, 10 units in from both edges. At a scale of
        // 0.75 that is 7.5 px, so the corner lands at (532.5, 7.5), untouched by the panel's turn
        // and scale.
        Assert.Equal(new Vector2(540f - 10f * nested.ScaleFactor, 10f * nested.ScaleFactor).X, corners[3].X, 3);
        Assert.Equal(10f * nested.ScaleFactor, corners[3].Y, 3);
    }
}
