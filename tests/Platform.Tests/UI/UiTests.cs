/*
 * Covers the basic UI behaviour: anchoring at different window sizes, nested rotation and scale,
 * the outline of a radial fill, and what counts as a tap. Layout tests set the screen size, build
 * elements through the Element helper and compare screen pixels with values worked out from canvas
 * units times the scale. The tap test queues pointer events by frame number and then runs enough
 * frames to play them, so its RunFrames totals must stay past the last queued frame.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Platform.Tests.UI;

public sealed class UiTests
{
    private static RectTransform Element(Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var element = new GameObject("Element", parent).AddComponent<RectTransform>();
        element.AnchorMin = anchorMin;
        element.AnchorMax = anchorMax;
        element.Pivot = pivot;
        element.AnchoredPosition = position;
        element.SizeDelta = size;
        return element;
    }

    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    public void Anchored_elements_keep_their_place_at_every_window_size(int width, int height, float scale)
    {
        using var test = new HeadlessTestWorld();
        test.World.Screen.SetSize(width, height);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        // A 200×100 box pinned 50 units from the top-right corner, pivot at its top-right.
        var box = Element(canvas.Transform, Vector2.One, Vector2.One, Vector2.One, new Vector2(-50f, -50f), new Vector2(200f, 100f));
        // Anchored across the whole bottom edge, so its width is the canvas width plus the size
        // delta: 1080 - 100 = 980 units.
        var strip = Element(canvas.Transform, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(-100f, 80f));

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        var corners = new Vector2[4];
        box.GetScreenCorners(corners);
        // From the right edge it is 50 units of margin plus 200 of width, and from the top 50 plus
        // 100 of height, hence 250 and 150 times the scale.
        AssertNear(new Vector2(width - 250f * scale, height - 150f * scale), corners[0]);
        AssertNear(new Vector2(width - 50f * scale, height - 50f * scale), corners[2]);
        // Size is in canvas units, so it is the same at both window sizes.
        Assert.Equal(new Vector2(980f, 80f), strip.Size);
        AssertNear(new Vector2(width / 2f, 0f), strip.ScreenPosition);
        Assert.True(box.ContainsScreenPoint(new Vector2(width - 100f * scale, height - 100f * scale)));
        // Only 10 units from the right edge, so the point falls in the 50-unit margin beside the
        // box.
        Assert.False(box.ContainsScreenPoint(new Vector2(width - 10f * scale, height - 100f * scale)));
    }

    /// <summary>
    /// The shapes include windows narrower, wider and exactly as tall as the portrait reference. At
    /// 1920×1080 the scale is 0.5625, so the panel is 607.5 px wide and fills the height; at
    /// 540×960 it touches all four edges.
    /// </summary>
    [Theory]
    [InlineData(480, 640)]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    [InlineData(3440, 1440)]
    public void AnExpandingCanvasKeepsAPortraitLayoutWholeOnEveryWindowShape(int width, int height)
    {
        using var test = new HeadlessTestWorld();
        test.World.Screen.SetSize(width, height);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.Expand;
        // A panel filling the whole reference area, centred.
        var panel = Element(canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, canvas.ReferenceResolution);

        var corners = new Vector2[4];
        panel.GetScreenCorners(corners);

        foreach (var corner in corners)
        {
            Assert.InRange(corner.X, -0.01f, width + 0.01f);
            Assert.InRange(corner.Y, -0.01f, height + 0.01f);
        }

        // It touches two opposite edges: as large as fits, no larger.
        var touchesSides = MathF.Abs(corners[0].X) < 0.01f && MathF.Abs(corners[2].X - width) < 0.01f;
        var touchesTopAndBottom = MathF.Abs(corners[0].Y) < 0.01f && MathF.Abs(corners[2].Y - height) < 0.01f;
        // One axis limits the scale and the other may have room to spare, so touching on either
        // axis is enough.
        Assert.True(touchesSides || touchesTopAndBottom);
    }

    [Fact]
    public void Rotation_and_scale_apply_about_the_pivot_and_nest()
    {
        using var test = new HeadlessTestWorld();
        test.World.Screen.SetSize(1080, 1920);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var parent = Element(canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        parent.Transform.LocalRotation = QuaternionMath.Euler(0f, 0f, 90f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // Anchored to the middle of the parent's right edge, so its position depends on the
        // parent's turn and scale and not on any offset of its own.
        var child = Element(parent.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));

        // The child sits on the parent's right edge (200 units out); turned 90° counter-clockwise and doubled it is 400 px above the centre.
        AssertNear(new Vector2(540f, 960f + 400f), child.ScreenPosition);
        Assert.Equal(90f, parent.RotationDegrees, 3);
    }

    /// <summary>
    /// The outline is the centre, the top middle, each corner passed, and the end point. A
    /// clockwise quarter has 4 points: centre, top, top-right corner and right middle. A full turn
    /// has 7, as it passes four corners and ends at the top again. An eighth ends exactly on a
    /// corner, which is counted once, giving 3.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true, 4)]
    [InlineData(0.5f, true, 5)]
    [InlineData(1f, true, 7)]
    [InlineData(0f, true, 0)]
    [InlineData(0.125f, false, 3)]
    public void Radial_fill_sweeps_from_the_top(float amount, bool clockwise, int expectedPoints)
    {
        var points = new Vector2[RadialFill.MaximumPoints];
        var count = RadialFill.Build(Vector2.Zero, new Vector2(100f, 100f), amount, clockwise, points);

        Assert.Equal(expectedPoints, count);
        // An empty fill yields no points, and the checks below would index before the start of the
        // array.
        if (count == 0)
        {
            return;
        }

        AssertNear(new Vector2(50f, 50f), points[0]);
        AssertNear(new Vector2(50f, 100f), points[1]);
        var end = points[count - 1];
        // Passing x before y measures the angle from straight up, growing clockwise: an end at
        // (100, 50) gives a quarter turn. The sign is flipped for counter-clockwise fills.
        var angle = MathF.Atan2(end.X - 50f, end.Y - 50f) * (clockwise ? 1f : -1f);
        var expected = amount * MathF.Tau;
        // Atan2 returns negative angles past half a turn, so those get a full turn added. The
        // small tolerance keeps an end just short of the top from becoming nearly a full turn.
        var turned = angle < -1e-3f ? angle + MathF.Tau : angle;
        // The remainder makes a full fill, which ends where it began, compare as 0 on both sides.
        Assert.Equal(expected % MathF.Tau, turned % MathF.Tau, 3);
        if (amount == 0.125f)
        {
            // Counter-clockwise an eighth reaches the top-left corner.
            AssertNear(new Vector2(0f, 100f), end);
        }

        // Skips the centre; every other point must have a coordinate on an edge of the 100×100
        // square.
        foreach (var p in points.AsSpan(1, count - 1))
        {
            Assert.True(MathF.Abs(p.X) < 1e-3f || MathF.Abs(p.X - 100f) < 1e-3f || MathF.Abs(p.Y) < 1e-3f || MathF.Abs(p.Y - 100f) < 1e-3f, $"{p} is on the rim");
        }
    }

    [Fact]
    public void A_tap_is_press_and_release_over_the_same_interactable_button()
    {
        using var test = new HeadlessTestWorld();
        test.World.Screen.SetSize(1080, 1920);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var rect = Element(canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 150f));
        rect.GameObject.AddComponent<Image>();
        var button = rect.GameObject.AddComponent<Button>();
        var label = new GameObject("Label", rect.Transform).AddComponent<Text>();
        // The label covers the whole button, so the taps land on it too and must still reach the
        // button beneath.
        label.RectTransform.Stretch();
        var taps = 0;
        button.AddListener(() => taps++);
        // The button spans 390 to 690 by 885 to 1035 px, so this point is well inside it.
        var inside = new Vector2(560f, 970f);
        var outside = new Vector2(100f, 100f);

        test.Host.Pointer.Press(2, inside).Release(4, inside);          // tap
        test.Host.Pointer.Press(6, inside).Release(8, outside);         // slid off: no tap
        test.Host.Pointer.Press(10, outside).Release(12, inside);       // slid on: no tap
        test.RunFrames(13);
        Assert.Equal(1, taps);

        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        // The group sits on the canvas, not on the button, so this shows that an ancestor can
        // switch the button off.
        group.Interactable = false;
        test.Host.Pointer.Press(14, inside).Release(16, inside);
        test.RunFrames(4);
        Assert.Equal(1, taps);

        group.Interactable = true;
        button.RemoveAllListeners();
        test.Host.Pointer.Press(18, inside).Release(20, inside);
        test.RunFrames(4);
        Assert.Equal(1, taps);
        // The first and the last tap count. TapCount rises even with no listeners left, but not
        // for the tap made while the group was not interactable.
        Assert.Equal(2, button.TapCount);
    }

    /// <summary>
    /// Allows a total distance of 0.01, since scaling and rotation leave small rounding errors.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");
}
