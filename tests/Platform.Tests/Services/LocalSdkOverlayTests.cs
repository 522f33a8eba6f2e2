using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;

namespace Platform.Tests.Services;

/// <summary>The stand-ins' overlays, driven as a player would: taps of the scripted pointer.</summary>
public class LocalSdkOverlayTests
{
    private const string Unit = "0123456789abcdef";

    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            World.World.Screen.SetSize(540, 960);
            Services = PlatformServices.InstallLocal(World.World, new LocalServicesOptions
            {
                Settings = ServiceSettings.Empty,
                AdNetwork = new LocalAdNetworkOptions { FillRate = 1, CountryCode = "US", InterstitialSeconds = 5, RewardedSeconds = 15 },
                Device = new DeviceOptions { ReachabilityProbe = () => NetworkReachability.ReachableViaLocalAreaNetwork },
            });
            Network = (LocalAdNetwork)Services.Ads;
            Network.InterstitialHidden += (_, _) => Events.Add("interstitial hidden");
            Network.RewardedHidden += (_, _) => Events.Add("rewarded hidden");
            Network.RewardedReceivedReward += (_, _, _) => Events.Add("reward");
            Network.SetSdkKey("any-non-empty-key-works-here");
            Network.InitializeSdk();
            Assert.True(Host.RunUntil(() => Network.IsInitialized, 120));
        }

        public HeadlessTestWorld World { get; } = new(frameDuration: 0.1);

        public HeadlessHost Host => World.Host;

        public PlatformServices Services { get; }

        public LocalAdNetwork Network { get; }

        public LocalSdkOverlay Overlay => Services.Overlay;

        public List<string> Events { get; } = new();

        public void Show(FullScreenAdKind kind)
        {
            if (kind == FullScreenAdKind.Interstitial)
            {
                Network.LoadInterstitial(Unit);
                Assert.True(Host.RunUntil(() => Network.IsInterstitialReady(Unit), 60));
                Network.ShowInterstitial(Unit);
            }
            else
            {
                Network.LoadRewardedAd(Unit);
                Assert.True(Host.RunUntil(() => Network.IsRewardedAdReady(Unit), 60));
                Network.ShowRewardedAd(Unit);
            }

            World.RunFrames(1);
            Assert.NotNull(Overlay.AdView);
        }

        public void RunSeconds(double seconds) => World.RunFrames((int)System.Math.Round(seconds / Host.FrameDuration));

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void An_interstitial_closes_only_by_tapping_its_close_button_after_the_count_down()
    {
        using var fixture = new Fixture();
        // A game button under the advertisement must not get the taps meant for the advertisement.
        var gameCanvas = new GameObject("Game canvas").AddComponent<Canvas>();
        var gameButton = OverlayElements.AddButton(OverlayElements.Stretched("Whole screen", gameCanvas.Transform), null, Color.White, string.Empty, 10f, Color.White, () => { });
        fixture.Show(FullScreenAdKind.Interstitial);
        var close = fixture.Overlay.AdCloseButton!;
        var closeAt = HeadlessTaps.ScreenCentre(close.GetComponent<RectTransform>()!);

        fixture.RunSeconds(2);
        Assert.False(close.GameObject.ActiveSelf);
        fixture.Host.Tap(closeAt);
        Assert.NotNull(fixture.Network.Showing);
        Assert.Equal(0, gameButton.TapCount);

        fixture.RunSeconds(3.2);
        Assert.True(close.GameObject.ActiveSelf);
        Assert.True(closeAt.X > 270 && closeAt.Y > 480, $"close button at {closeAt}: expected the top-right quarter");
        fixture.Host.Tap(closeAt);
        fixture.World.RunFrames(1);

        Assert.Null(fixture.Network.Showing);
        Assert.Null(fixture.Overlay.AdView);
        Assert.Equal(new[] { "interstitial hidden" }, fixture.Events);
        Assert.Equal(0, gameButton.TapCount);
    }

    [Theory]
    [InlineData(3.0, false)]
    [InlineData(15.5, true)]
    public void A_rewarded_ad_grants_its_reward_only_when_watched_to_the_end(double secondsWatched, bool rewarded)
    {
        using var fixture = new Fixture();
        fixture.Show(FullScreenAdKind.Rewarded);
        fixture.RunSeconds(secondsWatched);

        var close = fixture.Overlay.AdCloseButton!;
        Assert.True(close.GameObject.ActiveSelf, "a rewarded advertisement can be closed at any time");
        fixture.Host.Tap(close.GetComponent<RectTransform>()!);
        fixture.World.RunFrames(1);

        Assert.Null(fixture.Network.Showing);
        Assert.Equal(rewarded ? new[] { "reward", "rewarded hidden" } : new[] { "rewarded hidden" }, fixture.Events);
    }

    [Fact]
    public void The_banner_is_a_strip_along_the_bottom_in_its_background_colour()
    {
        using var fixture = new Fixture();
        fixture.Network.CreateBanner(Unit, BannerPosition.BottomCenter);
        fixture.Network.SetBannerBackgroundColor(Unit, new Vector4(1f, 1f, 1f, 0.8f));
        fixture.World.RunFrames(1);
        var banner = Assert.Single(fixture.Network.Banners);
        Assert.Null(fixture.Overlay.BannerView(banner));

        fixture.Network.ShowBanner(Unit);
        fixture.World.RunFrames(1);
        var view = fixture.Overlay.BannerView(banner)!;
        Span<Vector2> corners = stackalloc Vector2[4];
        view.GetScreenCorners(corners);
        Assert.Equal(new Vector2(0f, 0f), corners[0]);
        Assert.Equal(540f, corners[2].X, 3);
        Assert.InRange(corners[2].Y, 40f, 120f);
        Assert.Equal(new Color(1f, 1f, 1f, 0.8f), view.GetComponent<Image>()!.Color);

        fixture.Network.HideBanner(Unit);
        fixture.World.RunFrames(1);
        Assert.False(view.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(0, 0)]
    public void The_rating_dialog_reports_a_rating_or_a_dismissal(int starTapped, int expectedRating)
    {
        using var fixture = new Fixture();
        var review = (LocalStoreReview)fixture.Services.StoreReview;
        var request = review.RequestReviewFlow();
        Assert.True(fixture.Host.RunUntil(() => request.IsDone, 20));
        var launch = review.LaunchReviewFlow(request.Result!);
        fixture.World.RunFrames(1);
        Assert.Equal(LocalReviewDialog.MaximumRating, fixture.Overlay.ReviewStarButtons.Count);

        var target = starTapped > 0 ? fixture.Overlay.ReviewStarButtons[starTapped - 1] : fixture.Overlay.ReviewDismissButton!;
        fixture.Host.Tap(target.GetComponent<RectTransform>()!);
        Assert.True(fixture.Host.RunUntil(() => launch.IsDone, 5));

        Assert.Equal(ReviewErrorCode.NoError, launch.Error);
        Assert.Equal(expectedRating, review.LastRating);
        Assert.Null(review.Dialog);
        Assert.Empty(fixture.Overlay.ReviewStarButtons);
    }

    [Fact]
    public void The_mediation_debugger_lists_the_units_with_masked_ids_and_closes_on_a_tap()
    {
        using var fixture = new Fixture();
        fixture.Network.LoadInterstitial(Unit);
        fixture.Host.RunFrames(1);

        fixture.Network.ShowMediationDebugger();
        fixture.Host.RunFrames(1);

        var close = fixture.Overlay.DebuggerCloseButton!;
        var card = close.Transform.Parent!;
        var lines = card.Children.Select(t => t.GameObject.GetComponent<Text>()?.Content).Where(c => c != null).ToList();
        Assert.Contains(lines, line => line!.StartsWith("interstitial ") && line.Contains("cdef") && !line.Contains(Unit));
        fixture.Host.Tap(close.GetComponent<RectTransform>()!);
        fixture.Host.RunFrames(1);

        Assert.False(fixture.Network.IsMediationDebuggerOpen);
        Assert.Null(fixture.Overlay.DebuggerCloseButton);
    }
}
