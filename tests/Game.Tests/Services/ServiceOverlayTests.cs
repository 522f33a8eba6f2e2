/*
 * Drives the advertisement overlays, the consent dialog, the no-connection window, the debug menu
 * and the vibration button through taps on a headless host. Most tests start a ServiceFixture,
 * launch one of the service's routines, run frames until the window is up, tap it and then check
 * that the routine has ended and what the service recorded. Taps go either to a fixed point on the
 * 1080 by 2340 screen or to the centre of an element. A whole-screen game button underneath shows
 * through its TapCount whether a window blocked a tap.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;
using Velmo;
using Velmo.HyperCasual;

namespace Game.Tests.Services;

/// <summary>The services' windows and the stand-ins' overlays as a player meets them: through taps of the scripted pointer.</summary>
public class ServiceOverlayTests
{
    private static HeadlessHost Host(ServiceFixture fixture) => fixture.World.Host;

    /// <summary>A whole-screen game button on a game canvas, to see whether an overlay lets taps through.</summary>
    private static Button GameButton(World world)
    {
        var canvas = new GameObject(world, "Game canvas").AddComponent<Canvas>();
        // The callback does nothing, since the tests read TapCount instead.
        return OverlayElements.AddButton(OverlayElements.Stretched("Whole screen", canvas.Transform), null, Color.White, string.Empty, 10f, Color.White, () => { });
    }

    [Fact]
    public void An_interstitial_ends_when_the_player_taps_close_after_the_count_down()
    {
        using var fixture = new ServiceFixture();
        fixture.StartAndWaitForAnalytics();
        Assert.True(fixture.World.RunUntil(() => fixture.Service.InterstitialReady, 200));
        var show = fixture.Run(fixture.Service.CoTryShowInterstitial(showConnect: false));
        // One frame lets the routine put the overlay up, so that its close button exists when it
        // is read.
        fixture.World.RunFrames(1);
        var overlay = fixture.World.Services.Overlay;
        var close = overlay.AdCloseButton!;
        // The position is noted now so that the same spot can be tapped before and after the
        // button becomes active.
        var closeAt = HeadlessTaps.ScreenCentre(close.GetComponent<RectTransform>()!);

        // A tap during the count-down must be ignored: two seconds later the advertisement is
        // still playing.
        Host(fixture).Tap(closeAt);
        fixture.World.RunSeconds(2);
        Assert.False(show.IsDone);
        Assert.True(fixture.Service.AdPlaying);

        Assert.True(fixture.World.RunUntil(() => close.GameObject.ActiveSelf, 40));
        Host(fixture).Tap(closeAt);
        Assert.True(fixture.World.RunUntil(() => show.IsDone, 5));
        Assert.True(fixture.Service.LastAdShown);
        Assert.Null(overlay.AdView);
    }

    /// <summary>
    /// Closing after 4 seconds is too early for the reward, while 15.5 seconds is long enough.
    /// </summary>
    [Theory]
    [InlineData(4.0, false)]
    [InlineData(15.5, true)]
    public void A_rewarded_ad_closed_early_gives_no_reward(double secondsWatched, bool rewarded)
    {
        using var fixture = new ServiceFixture();
        fixture.StartAndWaitForAnalytics();
        // Rewarded ads are asked for explicitly here, whereas the interstitial tests just wait for
        // readiness.
        fixture.Service.LoadRewarded();
        Assert.True(fixture.World.RunUntil(() => fixture.Service.RewardedReady, 200));
        var show = fixture.Run(fixture.Service.CoShowRewarded());
        fixture.World.RunSeconds(secondsWatched);

        Host(fixture).Tap(fixture.World.Services.Overlay.AdCloseButton!.GetComponent<RectTransform>()!);
        Assert.True(fixture.World.RunUntil(() => show.IsDone, 5));

        // Shown and rewarded are separate results: an ad closed early still counts as shown.
        Assert.True(fixture.Service.LastAdShown);
        Assert.Equal(rewarded, fixture.Service.LastRewardedReceived);
    }

    [Fact]
    public void When_the_sdk_loses_the_hidden_callback_the_emergency_button_ends_the_wait()
    {
        // This network closes its advertisement without telling the service, which would otherwise
        // wait on for the hidden callback.
        using var fixture = new ServiceFixture(frameDuration: 0.05, adNetwork: new LocalAdNetworkOptions { FillRate = 1, CountryCode = "US", LosesHiddenCallbacks = true });
        fixture.StartAndWaitForAnalytics();
        Assert.True(fixture.World.RunUntil(() => fixture.Service.InterstitialReady, 400));
        var show = fixture.Run(fixture.Service.CoShowInterstitial());
        // The button may not exist yet or may still be inactive, so the pattern checks for both.
        Assert.True(fixture.World.RunUntil(() => fixture.World.Services.Overlay.AdCloseButton is { GameObject.ActiveSelf: true }, 200));
        Host(fixture).Tap(fixture.World.Services.Overlay.AdCloseButton!.GetComponent<RectTransform>()!);
        fixture.World.RunFrames(5);
        // The network has finished but the service has not heard of it; this gap is what the
        // emergency button is for.
        Assert.Null(fixture.World.Network.Showing);
        Assert.True(fixture.Service.AdPlaying, "without the callback the service still waits");

        var emergency = fixture.Service.adService!.EmergencyNextButton!;
        Assert.True(emergency.GameObject.ActiveSelf);
        Host(fixture).Tap(emergency.GetComponent<RectTransform>()!);

        Assert.True(fixture.World.RunUntil(() => show.IsDone, 3));
        Assert.False(fixture.Service.AdPlaying);
        // Ending the wait by hand still counts the advertisement as shown, and the button hides
        // itself again.
        Assert.True(fixture.Service.LastAdShown);
        Assert.False(emergency.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The scale from before the dialog comes back, 1 or 0.5. A scale of 0 would leave the game
    /// frozen after the dialog, so 1 is used instead and an error is logged.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false)]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(0f, 1f, true)]
    public void The_consent_dialog_stops_time_until_accepted_then_records_consent(float timeScale, float restored, bool errorLogged)
    {
        using var fixture = new ServiceFixture();
        fixture.StartAndWaitForAnalytics();
        var world = fixture.World.World;
        var gameButton = GameButton(world);
        world.Time.TimeScale = timeScale;
        Assert.False(fixture.World.Network.HasUserConsent);

        var consent = fixture.Run(fixture.Service.CoShowGdprDialog());
        fixture.World.RunFrames(2);
        var dialog = world.Scene.FindFirstObjectOfType<GdprDialog>()!;
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.True(dialog.blackScreen!.Enabled);
        Assert.StartsWith(world.Application.ProductName + " and its ad partners use", dialog.messageText!.Content);
        Assert.DoesNotContain(GdprDialog.AppNamePlaceholder, dialog.messageText.Content);

        // A point away from the accept button: the dialog must stay open and the game button
        // beneath must not receive the tap.
        Host(fixture).Tap(new Vector2(100f, 100f));
        fixture.World.RunFrames(10);
        Assert.False(consent.IsDone);
        Assert.Equal(0, gameButton.TapCount);

        // Found by its object name; Single also fails the test if a second object is called
        // "Accept".
        var accept = dialog.Transform.Children.SelectMany(Descendants).Single(t => t.GameObject.Name == "Accept");
        Host(fixture).Tap(accept.GameObject.GetComponent<RectTransform>()!);
        Assert.True(fixture.World.RunUntil(() => consent.IsDone, 3));
        // One more frame, so that the destruction of the dialog has taken effect before it is
        // checked.
        fixture.World.RunFrames(1);

        Assert.True(dialog.IsDestroyed);
        Assert.Equal(restored, world.Time.TimeScale);
        Assert.True(fixture.World.Network.HasUserConsent);
        Assert.Contains("Accept Gdpr: True", fixture.World.Messages);
        Assert.Equal(errorLogged, fixture.World.Messages.Contains("Original TimeScale is 0. is that OK?"));
        Assert.True(fixture.World.RunUntil(() => fixture.World.AnalyticsEvents().Any(e => e.Name == "vl_gdpr_accept"), 5));
    }

    /// <summary>
    /// Walks the tree depth first and includes the starting node itself.
    /// </summary>
    private static IEnumerable<Transform> Descendants(Transform node) => new[] { node }.Concat(node.Children.SelectMany(Descendants));

    [Fact]
    public void The_no_connection_window_blocks_the_game_then_closes_when_the_network_returns()
    {
        using var fixture = new ServiceFixture();
        fixture.StartAndWaitForAnalytics();
        fixture.Service.InitNoConnectionWindow(30);
        var window = fixture.Service.NoConnectionWindow!;
        var gameButton = GameButton(fixture.World.World);
        // A first tap at the screen's centre proves that the game button is reachable, so the
        // blocked tap later on means something.
        Host(fixture).Tap(new Vector2(540f, 1170f));
        Assert.Equal(1, gameButton.TapCount);
        Assert.False(window.Visible);

        fixture.World.Reachability = NetworkReachability.NotReachable;
        // Slightly more than the 30 given to InitNoConnectionWindow, all of it spent offline.
        fixture.World.RunSeconds(31.5);
        var check = fixture.Run(fixture.Service.CoTryShowConnectWindow());
        fixture.World.RunSeconds(2);
        Assert.True(window.Visible);
        Assert.Equal(0.75f, window.frameTransform!.LocalScale.X, 2);
        Assert.Equal(NoConnectionWindow.EnglishText, window.text!.Content);
        Host(fixture).Tap(new Vector2(540f, 1170f));
        Assert.Equal(1, gameButton.TapCount);
        // The routine stays open as long as the window does, so a caller that waits for it is held
        // up too.
        Assert.False(check.IsDone);

        fixture.World.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // No tap is needed; the return of the network alone closes the window and ends the
        // routine.
        Assert.True(fixture.World.RunUntil(() => check.IsDone, 100));
        Assert.False(window.Visible);
        Host(fixture).Tap(new Vector2(540f, 1170f));
        Assert.Equal(2, gameButton.TapCount);
    }

    [Fact]
    public void The_hidden_command_opens_the_debug_menu_with_its_frame_rate_toggle_and_level_jumps()
    {
        using var fixture = new ServiceFixture();
        fixture.StartAndWaitForAnalytics();
        var jumps = new List<int>();
        fixture.Service.SetDebugLevels(new[] { "Level_01", "Level_02", "Level_03" }, jumps.Add);
        // Screen coordinates grow upwards, so a y of 2300 of 2340 lies at the top edge.
        var topLeft = new Vector2(40f, 2300f);
        var topRight = new Vector2(1040f, 2300f);

        // The fifth and sixth taps are swapped compared with the real command, so six taps in the
        // right corners are not enough.
        foreach (var point in new[] { topLeft, topRight, topLeft, topRight, topRight, topLeft })
        {
            Host(fixture).Tap(point);
        }

        Assert.Null(fixture.Service.DebugMenu);
        // Follows directly on the failed attempt, whose taps must neither shorten the command nor
        // spoil it.
        var command = new[] { topLeft, topRight, topLeft, topRight, topLeft, topRight };
        for (var i = 0; i < command.Length; i++)
        {
            // Only the sixth tap of the command may open the menu.
            Assert.Null(fixture.Service.DebugMenu);
            Host(fixture).Tap(command[i]);
        }

        var menu = fixture.Service.DebugMenu!;
        Assert.True(menu.Visible);
        Assert.Contains("[SystemService.ShowDebugMenu]", fixture.World.Messages);
        var fpsToggle = menu.Transform.Children.SelectMany(Descendants).Single(t => t.GameObject.Name == "FPS view");
        Host(fixture).Tap(fpsToggle.GameObject.GetComponent<RectTransform>()!);
        Assert.True(fixture.Service.FpsView!.GameObject.ActiveSelf);
        // Gives the view time to measure before its label is read.
        fixture.World.RunSeconds(1);
        Assert.EndsWith(" fps", fixture.Service.FpsView.label!.Content);

        Assert.Equal(3, menu.LevelButtons.Count);
        Host(fixture).Tap(menu.LevelButtons[1].GetComponent<RectTransform>()!);
        // The callback receives the zero-based index, so the second button reports 1, and the jump
        // also closes the menu.
        Assert.Equal(new[] { 1 }, jumps);
        Assert.False(menu.Visible);
    }

    [Fact]
    public void The_vibration_button_flips_its_state_and_icon_on_a_tap()
    {
        using var fixture = new ServiceFixture();
        var canvas = new GameObject(fixture.World.World, "Menu").AddComponent<Canvas>();
        // A 200 by 200 square in the middle of the screen, which is where the taps at (540, 1170)
        // land.
        var rect = OverlayElements.Centered("Vibration", canvas.Transform, Vector2.Zero, new Vector2(200f, 200f));
        var onSprite = SpriteFactory.Disc(16);
        var offSprite = SpriteFactory.Ring(16, 3f);
        var toggle = rect.GameObject.AddComponent<VibrationButton>();
        toggle.root = rect;
        toggle.iconImage = OverlayElements.AddImage(rect, Color.White);
        toggle.button = rect.GameObject.AddComponent<Button>();
        toggle.onSprite = onSprite;
        toggle.offSprite = offSprite;
        var changes = new List<bool>();

        // Started as not visible, the button must ignore the tap: no change is reported and the
        // icon stays as it was.
        toggle.ManunalStart(initialState: true, visible: false, changes.Add);
        Host(fixture).Tap(new Vector2(540f, 1170f));
        Assert.Empty(changes);
        Assert.Same(onSprite, toggle.iconImage.Sprite);

        // Starting again must not register the tap twice; otherwise each tap below would report
        // two changes.
        toggle.ManunalStart(initialState: true, visible: true, changes.Add);
        Host(fixture).Tap(new Vector2(540f, 1170f));
        Host(fixture).Tap(new Vector2(540f, 1170f));
        Assert.Equal(new[] { false, true }, changes);
        Assert.Same(onSprite, toggle.iconImage.Sprite);
        Host(fixture).Tap(new Vector2(540f, 1170f));
        // The third tap turns the state off again, and the icon follows it.
        Assert.Same(offSprite, toggle.iconImage.Sprite);
    }
}
