using System.Numerics;
using Engine;
using Engine.UI;

namespace Platform.Tests.UI;

public sealed class UiLayoutTests
{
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
}
