/*
 * Tests small overlay components one at a time: canvas and panel faders, elements placed relative
 * to the screen, and a text that mirrors a slider. Each test adds the component to an object in a
 * fresh HudWorld, configures it, advances frames, and compares the result with values worked out
 * from its inputs, such as durations or the screen size. Fader builds a canvas-group fader whose
 * events are collected in a list, so their order can be checked along with the alpha.
 */
using System.Drawing;
using System.Numerics;
using Engine;
using Engine.UI;
using Utilities;

namespace Game.Tests.Presentation;

public class UiComponentTests
{
    private static CanvasGroupFader Fader(HudWorld hud, out List<string> events)
    {
        var group = new GameObject(hud.World, "Group", hud.Ui.Canvas.Transform).AddComponent<CanvasGroup>();
        // The fader sits on an object of its own, so that object stays active when the group is
        // switched off.
        var fader = new GameObject(hud.World, "Fader").AddComponent<CanvasGroupFader>();
        fader.Configure(group, fadeInDuration: 0.5f, fadeOutDuration: 0.5f);
        var seen = new List<string>();
        fader.OnFadeInCallback += () => seen.Add("in");
        // Records the group's state at the moment of the event; out:True therefore means the event
        // came before the switch-off.
        fader.OnFadeOutCallback += () => seen.Add("out:" + group.GameObject.ActiveSelf);
        events = seen;
        return fader;
    }

    [Fact]
    public void a_faded_out_group_is_switched_off_after_its_event()
    {
        using var hud = new HudWorld();
        var fader = Fader(hud, out var events);
        fader.Hide();
        fader.FadeIn();
        Assert.True(fader.CanvasGroup.GameObject.ActiveSelf);
        hud.RunSeconds(0.25);
        Assert.InRange(fader.CanvasGroup.Alpha, 0.3f, 0.99f);
        hud.RunSeconds(0.3);
        Assert.Equal(1f, fader.CanvasGroup.Alpha);

        fader.FadeOut();
        hud.RunSeconds(0.6);
        Assert.Equal(0f, fader.CanvasGroup.Alpha);
        Assert.False(fader.CanvasGroup.GameObject.ActiveSelf);
        Assert.Equal(new[] { "in", "out:True" }, events);
    }

    [Fact]
    public void hide_stops_the_running_fade_but_not_a_routine_fade()
    {
        using var hud = new HudWorld();
        var fader = Fader(hud, out var events);
        fader.Hide();
        fader.FadeIn();
        hud.RunSeconds(0.1);
        // Interrupts the fade after 0.1 of its 0.5 s; the 0.6 s that follow would be enough to
        // finish it and raise the event if it were still running.
        fader.Hide();
        hud.RunSeconds(0.6);
        Assert.Equal(0f, fader.CanvasGroup.Alpha);
        Assert.Empty(events);

        // This fade runs as a routine of the overlay, so Show and Hide do not end it: it still
        // reaches alpha 1 and raises its event.
        var routine = hud.Run(fader.FadeInByCoroutine());
        hud.RunSeconds(0.1);
        fader.Show();
        fader.Hide();
        Assert.True(hud.RunUntil(() => routine.IsDone, 60));
        Assert.Equal(new[] { "in" }, events);
        Assert.Equal(1f, fader.CanvasGroup.Alpha);
    }

    [Fact]
    public void a_panel_fader_ramps_its_alpha_on_the_physics_clock_then_idles()
    {
        using var hud = new HudWorld();
        var image = new GameObject(hud.World, "Panel", hud.Ui.Canvas.Transform).AddComponent<Image>();
        image.Color = new Engine.Rendering.Color(0.2f, 0.4f, 0.6f, 0.9f);
        var fader = image.GameObject.AddComponent<UIPanelFader>();
        fader.Configure(image, fadeDuration: 1f, fromAlpha: 0f, toAlpha: 0.8f);
        Assert.False(image.Enabled);

        fader.BeginAnimation();
        Assert.True(image.Enabled);
        hud.RunSeconds(0.5);
        // Half of the one-second ramp from 0 to 0.8 gives 0.4. The image's own alpha of 0.9 is
        // replaced, while its red stays at 0.2.
        Assert.InRange(image.Color.A, 0.35f, 0.45f);
        Assert.Equal(0.2f, image.Color.R, 4);
        hud.RunSeconds(0.6);
        Assert.Equal(0.8f, image.Color.A, 4);
        Assert.True(fader.IsIdle);
    }

    [Fact]
    public void relative_and_safe_area_elements_follow_the_screen()
    {
        using var hud = new HudWorld();
        var relative = new GameObject(hud.World, "Relative", hud.Ui.Canvas.Transform).AddComponent<UIRelativeTransform>();
        relative.Configure(0.25f, 0.75f);
        var safe = new GameObject(hud.World, "Safe", hud.Ui.Canvas.Transform).AddComponent<SafeArea>();
        var rect = relative.GetComponent<RectTransform>()!;

        hud.World.Screen.SetSize(800, 600);
        hud.World.Screen.SafeArea = new RectangleF(40, 20, 700, 560);
        hud.RunFrames(1);

        // 0.25 × 800 = 200 and 0.75 × 600 = 450.
        Assert.Equal(200f, rect.ScreenPosition.X, 2);
        Assert.Equal(450f, rect.ScreenPosition.Y, 2);
        var safeRect = safe.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(40f / 800f, 20f / 600f), safeRect.AnchorMin);
        // Far edges are position plus size, 40 + 700 = 740 and 20 + 560 = 580, divided by the
        // screen size.
        Assert.Equal(new Vector2(740f / 800f, 580f / 600f), safeRect.AnchorMax);
    }

    [Fact]
    public void a_sliders_value_is_shown_as_text()
    {
        using var hud = new HudWorld();
        var slider = new GameObject(hud.World, "Slider", hud.Ui.Canvas.Transform).AddComponent<Slider>();
        slider.MaxValue = 10f;
        var text = new GameObject(hud.World, "Value", hud.Ui.Canvas.Transform).AddComponent<Text>();
        var view = text.GameObject.AddComponent<SliderValueVisibility>();
        view.Configure(slider, text);

        slider.Value = 2.5f;
        hud.RunFrames(2);
        Assert.Equal("2.5", text.Content);
        Assert.Equal(2.5f, view.SliderValue);
    }
}
