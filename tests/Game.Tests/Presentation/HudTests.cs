/*
 * Tests the HUD as the game drives it: properties and methods of the UI manager are called, taps
 * are simulated, time is advanced, and the resulting texts, flags, scales and screen positions are
 * read back. Each test builds its own HudWorld, so no state passes between them. Coroutines
 * progress only while frames run. A few tests cover the number formatting and curve helpers.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Utilities;

namespace Game.Tests.Presentation;

public class HudTests
{
    [Theory]
    [InlineData(0, false, "0")]
    [InlineData(-5, false, "-5")]
    [InlineData(1, true, "1")]
    [InlineData(123456, true, "123456")]
    public void SetUpMoney_shows_the_counter_only_for_a_positive_amount(int money, bool shown, string text)
    {
        using var hud = new HudWorld();
        // The display switch is on in each case, so the amount alone decides whether the counter
        // shows. The text is written even when the counter stays hidden.
        hud.Ui.IsDisplayMoney = true;

        hud.Ui.SetUpMoney(money);

        Assert.Equal(shown, hud.Ui.MoneyRoot.GameObject.ActiveSelf);
        Assert.Equal(text, hud.Ui.MoneyText.Content);
    }

    [Theory]
    [InlineData(0, "Level 1")]
    [InlineData(9, "Level 10")]
    public void the_level_number_counts_from_one(int index, string text)
    {
        using var hud = new HudWorld();
        hud.Ui.LevelIndex = index;
        Assert.Equal(text, hud.Ui.LevelIndexText.Content);
    }

    [Fact]
    public void ChangeMoneyCoroutine_counts_up_without_overshoot_and_ends_on_the_target()
    {
        using var hud = new HudWorld(frameDuration: 1.0 / 60.0);
        hud.Ui.SetUpMoney(0);
        var routine = hud.Run(hud.Ui.ChangeMoneyCoroutine(10, 110, 1f));
        var seen = new List<int>();
        var start = hud.World.Time.Time;
        // One second at 60 frames per second needs about 60 passes; the cap of 200 stops a routine
        // that never ends from hanging the test.
        while (!routine.IsDone && seen.Count < 200)
        {
            hud.RunFrames(1);
            seen.Add(int.Parse(hud.Ui.MoneyText.Content));
        }

        Assert.True(routine.IsDone);
        Assert.True(hud.Ui.MoneyRoot.GameObject.ActiveSelf, "counting shows the counter even from 0");
        Assert.Equal(110, seen[^1]);
        Assert.All(seen, value => Assert.InRange(value, 10, 110));
        // Equal to its own sorted copy, so the shown amount never drops.
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.InRange(hud.World.Time.Time - start, 1.0, 1.1);
        // At least one value strictly between the ends proves that it counts and does not jump.
        Assert.Contains(seen, value => value is > 10 and < 110);
    }

    [Fact]
    public void a_retry_tap_fires_the_watcher_on_exactly_one_physics_step()
    {
        using var hud = new HudWorld();
        var probe = new GameObject(hud.World, "probe").AddComponent<RetryProbe>();
        probe.Ui = hud.Ui;

        hud.Tap(hud.Ui.RetryButton!);
        // The extra frames give the flag time to be seen again; if it stayed up for a second
        // physics step the probe would count 2.
        hud.RunFrames(20);

        Assert.Equal(1, probe.FiredSteps);
    }

    /// <summary>
    /// Reads the retry flag on each physics step, as a game component would, and counts the steps
    /// on which it is up. Ui must be set before the first step runs.
    /// </summary>
    private sealed class RetryProbe : Component, IFixedUpdatable
    {
        public UIManager? Ui { get; set; }

        public int FiredSteps { get; private set; }

        public void FixedUpdate()
        {
            if (Ui!.IsClickedRetryButton)
            {
                FiredSteps++;
            }
        }
    }

    /// <summary>
    /// Unlike the retry flag, these stay raised while frames pass, and only the reset lowers them.
    /// Resetting clears both, whichever was tapped.
    /// </summary>
    [Fact]
    public void continue_and_no_thanks_taps_set_their_flags_until_reset()
    {
        using var hud = new HudWorld();
        hud.Ui.IsDisplayContinueButton = true;

        hud.Tap(hud.Ui.ContinueButton!);
        Assert.True(hud.Ui.IsClickedContinueButton);
        Assert.False(hud.Ui.IsClickedContinueNoThanksButton);
        hud.Tap(hud.Ui.ContinueNoThanksButton!);
        Assert.True(hud.Ui.IsClickedContinueNoThanksButton);

        hud.Ui.ResetClickedContinueButton();
        Assert.False(hud.Ui.IsClickedContinueButton);
        Assert.False(hud.Ui.IsClickedContinueNoThanksButton);
    }

    [Fact]
    public void the_continue_count_down_image_shows_the_given_share_of_its_ring()
    {
        using var hud = new HudWorld();
        // The value is a share from 0 to 1, so 0.25 is a quarter of the ring, which needs a radial
        // fill over 360 degrees.
        hud.Ui.ContinueCountDownImageValue = 0.25f;
        Assert.Equal(0.25f, hud.Ui.ContinueCountDownImage.FillAmount);
        Assert.Equal(Engine.UI.ImageType.Filled, hud.Ui.ContinueCountDownImage.Type);
        Assert.Equal(Engine.UI.FillMethod.Radial360, hud.Ui.ContinueCountDownImage.FillMethod);
    }

    [Fact]
    public void the_cleared_banner_pops_after_its_wait_and_stays_until_the_next_level_resets_it()
    {
        using var hud = new HudWorld();
        var banner = hud.Ui.CompletedLevelAnimation;
        var start = hud.World.Time.Time;
        var routine = hud.Run(hud.Ui.CompletedLevel());

        // Hidden at 0.4 s and showing at 0.6 s, so the wait before the pop ends between the two.
        // The whole routine takes about 3 s.
        hud.RunSeconds(0.4);
        Assert.False(banner.levelCompleteImg!.GameObject.ActiveSelf);
        hud.RunSeconds(0.2);
        Assert.True(banner.levelCompleteImg.GameObject.ActiveSelf);
        Assert.True(banner.IsPlayingAnim);
        Assert.True(hud.RunUntil(() => routine.IsDone, 400));
        Assert.InRange(hud.World.Time.Time - start, 2.98, 3.06);
        Assert.True(banner.levelCompleteImg.GameObject.ActiveSelf, "the banner stays after the routine");
        Assert.Equal(1f, banner.levelCompleteImg.Transform.LocalScale.X, 3);

        // Initialize is what hides the banner again; the end of the routine leaves it up at normal
        // size.
        hud.Ui.Initialize(new InputController());
        Assert.False(banner.levelCompleteImg.GameObject.ActiveSelf);
        Assert.False(banner.IsPlayingAnim);
    }

    [Fact]
    public void a_popping_banner_and_a_popping_combo_number_grow_about_their_centres()
    {
        using var hud = new HudWorld();
        var banner = hud.Ui.CompletedLevelAnimation.levelCompleteImg!.RectTransform;
        var centre = CentreOf(banner);
        // Starts the pop directly, without the wait that CompletedLevel puts before it. At 0.25 s
        // the curve is in its hold at twice the size, so growth about a corner would show as a
        // clear shift of the centre.
        hud.Ui.CompletedLevelAnimation.BeginAnimation();
        hud.RunSeconds(0.25);
        Assert.Equal(2f, banner.Transform.LocalScale.X, 3);
        Assert.True(Vector2.Distance(centre, CentreOf(banner)) < 0.5f, $"the banner moved from {centre} to {CentreOf(banner)}");

        hud.Ui.comboManager.IncrementCombo();
        hud.Ui.comboManager.IncrementCombo();
        var number = hud.Ui.comboManager.CurrentNumber!.rectTransform;
        var numberCentre = CentreOf(number);
        Assert.True(number.Transform.LocalScale.X > 1.2f, "a new count lands big");
        // Setting the scale by hand compares the landing size with normal size without letting
        // time pass, as the label may also rise.
        hud.Ui.comboManager.CurrentNumber.rectTransform.Transform.LocalScale = Vector3.One;
        Assert.True(Vector2.Distance(numberCentre, CentreOf(number)) < 0.5f, "the number grows about its centre");
    }

    /// <summary>
    /// Corners 0 and 2 are diagonally opposite, so their mean is the centre on screen whatever the
    /// pivot or scale.
    /// </summary>
    private static Vector2 CentreOf(Engine.UI.RectTransform rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        return (corners[0] + corners[2]) * 0.5f;
    }

    /// <summary>
    /// Grows until 0.2 s, holds at 2 until 0.3 s and shrinks back by 0.5 s; times outside the
    /// animation give 1. Growth slows toward its end: half way, at 0.1 s, it is 1 + (1 − 0.5²) =
    /// 1.75. Shrinking starts slowly: at 0.4 s it is 2 − 0.5² = 1.75.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 1.75f)]
    [InlineData(0.2f, 2f)]
    [InlineData(0.3f, 2f)]
    [InlineData(0.4f, 1.75f)]
    [InlineData(0.5f, 1f)]
    [InlineData(5f, 1f)]
    public void the_banner_grows_to_twice_its_size_holds_and_settles(float t, float scale)
    {
        using var hud = new HudWorld();
        Assert.Equal(scale, hud.Ui.FailedLevelAnimation.ScaleAt(t), 4);
    }

    /// <summary>
    /// The curve rises from a to b, holds 1 until c and falls to 0 at d. When a equals b, the ratio
    /// (v − a)/(b − a) has no value, so the edge must jump. With c and d both 1, a value of 0.99
    /// still gives 1 while 1 itself gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(-0.1f, 0f, 0f, 1f, 1f, 0f)]
    [InlineData(0.99f, 0f, 0.5f, 1f, 1f, 1f)]
    [InlineData(1f, 0f, 0.5f, 1f, 1f, 0f)]
    public void a_TableCurve_edge_of_no_width_is_a_step(float v, float a, float b, float c, float d, float expected)
    {
        Assert.Equal(expected, MathUtilities.TableCurve(v, a, b, c, d), 5);
    }

    /// <summary>
    /// Digits are cut, not rounded: 999.99 becomes 999.9, where rounding would give 1000. Trailing
    /// zeros are dropped, so 2.5M appears even with two decimals allowed. T is the largest unit
    /// here, so bigger amounts grow in front of it, as in 5000T.
    /// </summary>
    [Theory]
    [InlineData(999.99, 1, "999.9")]
    [InlineData(1000, 0, "1K")]
    [InlineData(1234, 1, "1.2K")]
    [InlineData(999, 0, "999")]
    [InlineData(2_500_000, 2, "2.5M")]
    [InlineData(5_000_000_000_000_000, 0, "5000T")]
    public void ConvertToLabelWithUnit_cuts_to_its_decimals_and_adds_a_unit(double value, int decimals, string label)
    {
        Assert.Equal(label, DollarUnitAdjustment.ConvertToLabelWithUnit(value, decimals));
    }

    [Fact]
    public void the_player_marker_follows_the_screen_x_and_keeps_its_height()
    {
        using var hud = new HudWorld();
        var marker = hud.Ui.PlayerAnnotationImage.RectTransform;
        // Read before the call, because the 700 passed as y must be ignored.
        var height = marker.ScreenPosition.Y;

        hud.Ui.SetPlayerAnnotationPosition(new Vector3(123f, 700f, 5f));

        Assert.Equal(123f, marker.ScreenPosition.X, 2);
        Assert.Equal(height, marker.ScreenPosition.Y, 2);
    }

    [Fact]
    public void GetMoneyWorldPosition_lies_on_the_counter_seen_from_the_main_camera()
    {
        using var hud = new HudWorld();
        var cameraObject = new GameObject(hud.World, "Main camera") { Tag = Camera.MainCameraTag };
        // A camera moved off the origin and tilted on two axes makes a mistake in the conversion
        // visible.
        cameraObject.Transform.Position = new Vector3(3f, 8f, -12f);
        cameraObject.Transform.Rotation = QuaternionMath.Euler(20f, 10f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        hud.RunFrames(1);

        var world = hud.Ui.GetMoneyWorldPosition();
        // Projects the world point back through the same camera: x and y must land on the counter,
        // and z is the distance in front of the camera.
        var onScreen = camera.WorldToScreenPoint(world);

        var counter = hud.Ui.MoneyRoot.ScreenPosition;
        Assert.Equal(counter.X, onScreen.X, 1);
        Assert.Equal(counter.Y, onScreen.Y, 1);
        Assert.Equal(UIManager.MoneyWorldDepth, onScreen.Z, 2);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1080, 2400)]
    public void the_bottom_buttons_stay_above_the_banner_strip_at_every_window_shape(int width, int height)
    {
        using var hud = new HudWorld();
        hud.World.Screen.SetSize(width, height);
        hud.RunFrames(1);
        // The banner is 150 units of the advertisement overlay's canvas, which blends width and height.
        var bannerPixels = UIManager.BannerHeight * MathF.Sqrt(width / 1080f * (height / 1920f));
        // Allocated once outside the loop, since stack memory is released only when the method
        // returns; both buttons reuse it.
        Span<Vector2> corners = stackalloc Vector2[4];

        foreach (var button in new[] { hud.Ui.ShowSelectWeaponUIButton, hud.Ui.ShowShopUIButton })
        {
            button.GetComponent<Engine.UI.RectTransform>()!.GetScreenCorners(corners);
            // Corner 0 gives the bottom and left edges, corner 2 the right edge. The bottom must
            // clear the strip by a pixel yet stay in the lowest third of the window.
            Assert.InRange(corners[0].Y, bannerPixels + 1f, height / 3f);
            Assert.InRange(corners[0].X, 0f, width);
            Assert.InRange(corners[2].X, 0f, width);
        }
    }

    [Fact]
    public void the_overlay_allocates_nothing_per_frame_while_its_prompt_animates_and_the_combo_window_runs()
    {
        using var hud = new HudWorld();
        hud.Ui.IsDisplayDragToFightButton = true;
        // A hit starts the chain timer, which the overlay steps every physics step from then on.
        hud.Ui.comboManager.IncrementCombo();
        hud.Ui.comboManager.IncrementCombo();
        // Lets one-time allocations of the first frames happen before the measured part.
        hud.RunFrames(10);

        Assert.Equal(0, AllocationMeter.LeastAllocatedBytes(() =>
        {
            for (var frame = 0; frame < 60; frame++)
            {
                // The level places the player marker every frame.
                hud.Ui.SetPlayerAnnotationPosition(new Vector3(100f + frame, 300f, 8f));
                hud.RunFrames(1);
            }
        }));
    }

    [Fact]
    public void the_mute_toggle_shows_its_state_and_calls_the_handler_on_a_tap()
    {
        using var hud = new HudWorld();
        var taps = 0;
        hud.Ui.InitializeMutedToggleButton(() => taps++);
        // The icon is the button's first child, so the order of the children matters to this test.
        var icon = hud.Ui.MuteButton.Transform.Children[0].GameObject.GetComponent<Engine.UI.Image>()!;

        // The argument follows the sound: false gives the SoundOff sprite and true gives SoundOn.
        hud.Ui.SetMutedEnabled(false);
        Assert.Same(HudSprites.SoundOff, icon.Sprite);
        hud.Ui.SetMutedEnabled(true);
        Assert.Same(HudSprites.SoundOn, icon.Sprite);
        hud.Tap(hud.Ui.MuteButton);
        // The tap has to reach the handler once, not once for the press and again for the release.
        Assert.Equal(1, taps);
    }
}
