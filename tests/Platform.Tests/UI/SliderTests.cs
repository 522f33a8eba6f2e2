/*
 * Drives a Slider with scripted pointer gestures and with direct assignments, and checks its
 * value, its fill and its change events. Build makes the same slider for each test, with a range
 * of 10 to 20, so a pointer at x gives 10 + 10 × (x - 340) / 400. Gestures are queued with frame
 * numbers before RunFrames plays them.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Platform.Tests.UI;

public sealed class SliderTests
{
    /// <summary>A 400-unit slider centred on a 1080×1920 screen (x from 340 to 740 px) with a fill.</summary>
    private static Slider Build(HeadlessTestWorld test)
    {
        test.World.Screen.SetSize(1080, 1920);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var rect = new GameObject("Slider", canvas.Transform).AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(400f, 60f);
        rect.GameObject.AddComponent<Image>();
        var slider = rect.GameObject.AddComponent<Slider>();
        var fill = new GameObject("Fill", rect.Transform).AddComponent<RectTransform>();
        fill.Stretch();
        slider.FillRect = fill;
        slider.MinValue = 10f;
        slider.MaxValue = 20f;
        return slider;
    }

    [Fact]
    public void dragging_moves_the_value_with_the_pointer_until_release()
    {
        using var test = new HeadlessTestWorld();
        var slider = Build(test);
        var changes = new List<float>();
        slider.OnValueChanged += changes.Add;

        // The three positions lie 0.25, 0.75 and 0.875 of the way along, giving 12.5, 17.5 and
        // 18.75. The release moves the value too.
        test.Host.Pointer.Press(2, new Vector2(440f, 960f)).Move(4, new Vector2(640f, 960f)).Release(6, new Vector2(690f, 960f));
        // This press starts left of the slider, so sliding onto it afterwards must not grab it;
        // the change list below would show a fourth entry.
        test.Host.Pointer.Press(8, new Vector2(100f, 960f)).Move(9, new Vector2(400f, 960f)).Release(10, new Vector2(400f, 960f));
        // Stops between the move on frame 4 and the release on frame 6, to read the value in
        // mid-drag.
        test.RunFrames(5);
        Assert.Equal(17.5f, slider.Value, 3);
        test.RunFrames(7);

        Assert.Equal(18.75f, slider.Value, 3);
        Assert.Equal(0.875f, slider.FillRect!.AnchorMax.X, 3);
        Assert.Equal(new[] { 12.5f, 17.5f, 18.75f }, changes.Select(v => MathF.Round(v, 2)));
    }

    /// <summary>
    /// Out-of-range values stop at the nearer end and 13.6 rounds to 14. NaN needs a case of its
    /// own because every ordered comparison with it is false, so a plain clamp would let it
    /// through; it must end at the minimum.
    /// </summary>
    [Theory]
    [InlineData(25f, false, 20f)]
    [InlineData(-3f, false, 10f)]
    [InlineData(13.6f, true, 14f)]
    [InlineData(float.NaN, false, 10f)]
    public void the_value_stays_in_range_and_whole_when_asked(float value, bool wholeNumbers, float expected)
    {
        using var test = new HeadlessTestWorld();
        var slider = Build(test);
        slider.WholeNumbers = wholeNumbers;
        slider.Value = value;
        Assert.Equal(expected, slider.Value);
    }
}
