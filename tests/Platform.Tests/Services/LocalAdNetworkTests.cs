using Engine;
using Engine.Services;

namespace Platform.Tests.Services;

public class LocalAdNetworkTests
{
    private const string Unit = "0123456789abcdef";

    private sealed class Fixture : IDisposable
    {
        public Fixture(LocalAdNetworkOptions? options = null, bool initialize = true)
        {
            Services = PlatformServices.InstallLocal(World.World, new LocalServicesOptions
            {
                Settings = ServiceSettings.Empty,
                AdNetwork = options ?? new LocalAdNetworkOptions { FillRate = 1, CountryCode = "JP" },
                Device = new DeviceOptions { ReachabilityProbe = () => Reachability },
            });
            Network = (LocalAdNetwork)Services.Ads;
            Network.InterstitialLoadFailed += (_, error) => Events.Add("interstitial load failed " + error.Code);
            Network.InterstitialDisplayFailed += (_, error, _) => Events.Add("interstitial display failed " + error.Code);
            Network.InterstitialHidden += (_, _) => Events.Add("interstitial hidden");
            Network.InterstitialRevenuePaid += (_, info) => Events.Add(info.Revenue > 0 ? "interstitial revenue" : "interstitial zero revenue");
            Network.RewardedLoadFailed += (_, error) => Events.Add("rewarded load failed " + error.Code);
            Network.RewardedHidden += (_, _) => Events.Add("rewarded hidden");
            Network.RewardedRevenuePaid += (_, _) => Events.Add("rewarded revenue");
            Network.RewardedReceivedReward += (_, _, _) => Events.Add("reward");
            if (initialize)
            {
                Network.SetSdkKey("any-non-empty-key-works-here");
                Network.InitializeSdk();
                Assert.True(World.Host.RunUntil(() => Network.IsInitialized, 120));
            }
        }

        public HeadlessTestWorld World { get; } = new(frameDuration: 0.1);

        public PlatformServices Services { get; }

        public LocalAdNetwork Network { get; }

        public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

        public List<string> Events { get; } = new();

        public void LoadInterstitial()
        {
            Network.LoadInterstitial(Unit);
            World.RunFrames(30);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Initialisation_completes_later_on_the_main_thread_with_the_configuration()
    {
        using var fixture = new Fixture(new LocalAdNetworkOptions { CountryCode = "DE" }, initialize: false);
        var configurations = new List<SdkConfiguration>();
        fixture.Network.SdkInitialized += configurations.Add;
        fixture.Network.SetSdkKey("key-0123456789-secret");

        fixture.Network.InitializeSdk();
        fixture.Network.InitializeSdk();

        Assert.False(fixture.Network.IsInitialized);
        Assert.True(fixture.World.Host.RunUntil(() => fixture.Network.IsInitialized, 30));
        fixture.World.RunFrames(20);
        var configuration = Assert.Single(configurations);
        Assert.Equal(new SdkConfiguration("DE", ConsentDialogState.Applies), configuration);
        Assert.DoesNotContain(fixture.World.Logged, entry => entry.Message.Contains("key-0123456789-secret"));
    }

    [Fact]
    public void Without_a_key_the_sdk_never_initialises()
    {
        using var fixture = new Fixture(initialize: false);
        fixture.Network.InitializeSdk();
        fixture.World.RunFrames(100);
        Assert.False(fixture.Network.IsInitialized);
        Assert.Contains(fixture.World.Logged, entry => entry.Kind == LogKind.Error);
    }

    [Theory]
    [InlineData(1.0, NetworkReachability.ReachableViaLocalAreaNetwork, true, null)]
    [InlineData(0.0, NetworkReachability.ReachableViaLocalAreaNetwork, false, "interstitial load failed NoFill")]
    [InlineData(1.0, NetworkReachability.NotReachable, false, "interstitial load failed NoNetwork")]
    public void Loads_fill_or_fail_after_a_latency(double fillRate, NetworkReachability reachability, bool ready, string? failure)
    {
        using var fixture = new Fixture(new LocalAdNetworkOptions { FillRate = fillRate }) { Reachability = reachability };
        fixture.Network.LoadInterstitial(Unit);
        fixture.World.RunFrames(2);
        Assert.False(fixture.Network.IsInterstitialReady(Unit));
        Assert.Empty(fixture.Events);

        fixture.World.RunFrames(30);

        Assert.Equal(ready, fixture.Network.IsInterstitialReady(Unit));
        Assert.Equal(failure == null ? Array.Empty<string>() : new[] { failure }, fixture.Events);
    }

    [Fact]
    public void Half_fill_rate_fills_roughly_half_of_the_loads()
    {
        using var fixture = new Fixture(new LocalAdNetworkOptions { FillRate = 0.5 });
        var filled = 0;
        for (var i = 0; i < 200; i++)
        {
            fixture.Network.LoadRewardedAd(Unit);
            fixture.World.RunFrames(26);
            if (fixture.Network.IsRewardedAdReady(Unit))
            {
                filled++;
                fixture.Network.ShowRewardedAd(Unit);
                fixture.Network.Showing!.Close();
                fixture.World.RunFrames(1);
            }
        }

        Assert.InRange(filled, 70, 130);
    }

    [Fact]
    public void Showing_what_is_not_loaded_fails_to_display()
    {
        using var fixture = new Fixture();
        fixture.Network.ShowInterstitial(Unit);
        fixture.World.RunFrames(1);
        Assert.Null(fixture.Network.Showing);
        Assert.Equal(new[] { "interstitial display failed FullscreenAdNotReady" }, fixture.Events);
    }

    [Fact]
    public void An_interstitial_pays_on_impression_and_closes_only_after_its_countdown()
    {
        using var fixture = new Fixture();
        fixture.LoadInterstitial();

        fixture.Network.ShowInterstitial(Unit);
        var ad = fixture.Network.Showing!;
        Assert.Equal(LocalFullScreenAd.Title, "Advertisement");
        Assert.Equal(5, ad.CountdownSeconds);
        Assert.False(fixture.Network.IsInterstitialReady(Unit));
        fixture.World.RunFrames(1);
        Assert.Equal(new[] { "interstitial revenue" }, fixture.Events);

        fixture.World.RunFrames(40);
        Assert.False(ad.Close());
        fixture.World.RunFrames(10);
        Assert.True(ad.Close());
        Assert.Null(fixture.Network.Showing);
        fixture.World.RunFrames(1);
        Assert.Equal(new[] { "interstitial revenue", "interstitial hidden" }, fixture.Events);
    }

    [Theory]
    [InlineData(160, true)]
    [InlineData(50, false)]
    public void A_rewarded_ad_grants_its_reward_only_when_watched_to_the_end(int framesWatched, bool rewarded)
    {
        using var fixture = new Fixture();
        fixture.Network.LoadRewardedAd(Unit);
        fixture.World.RunFrames(30);
        fixture.Network.ShowRewardedAd(Unit);

        fixture.World.RunFrames(framesWatched);
        Assert.True(fixture.Network.Showing!.Close());
        fixture.World.RunFrames(1);

        var expected = rewarded
            ? new[] { "rewarded revenue", "reward", "rewarded hidden" }
            : new[] { "rewarded revenue", "rewarded hidden" };
        Assert.Equal(expected, fixture.Events);
    }

    [Fact]
    public void A_second_full_screen_ad_cannot_show_over_the_first()
    {
        using var fixture = new Fixture();
        fixture.LoadInterstitial();
        fixture.Network.LoadRewardedAd(Unit);
        fixture.World.RunFrames(30);
        fixture.Network.ShowInterstitial(Unit);
        fixture.Network.ShowRewardedAd(Unit);
        fixture.World.RunFrames(1);
        Assert.Equal(FullScreenAdKind.Interstitial, fixture.Network.Showing!.Kind);
        Assert.True(fixture.Network.IsRewardedAdReady(Unit));
    }

    [Fact]
    public void The_banner_is_a_strip_that_pays_per_refresh_while_shown()
    {
        using var fixture = new Fixture(new LocalAdNetworkOptions { BannerRefreshSeconds = 30 });
        var revenues = 0;
        fixture.Network.BannerRevenuePaid += (_, _) => revenues++;
        fixture.Network.CreateBanner(Unit, BannerPosition.BottomCenter);
        fixture.Network.SetBannerBackgroundColor(Unit, new System.Numerics.Vector4(1, 1, 1, 0.8f));
        fixture.Network.ShowBanner(Unit);

        fixture.World.RunFrames(1);
        var banner = Assert.Single(fixture.Network.Banners);
        Assert.True(banner.Visible);
        Assert.Equal(BannerPosition.BottomCenter, banner.Position);
        Assert.Equal(0.8f, banner.BackgroundColor.W);
        Assert.Equal(1, revenues);
        fixture.World.RunFrames(300);
        Assert.Equal(2, revenues);

        fixture.Network.HideBanner(Unit);
        fixture.World.RunFrames(600);
        Assert.False(banner.Visible);
        Assert.Equal(2, revenues);
    }

    [Theory]
    [InlineData(false, CmpErrorCode.IntegrationError)]
    [InlineData(true, null)]
    public void The_consent_flow_reports_an_error_without_an_integrated_platform(bool integrated, CmpErrorCode? expected)
    {
        using var fixture = new Fixture(new LocalAdNetworkOptions { HasSupportedCmp = integrated });
        CmpError? reported = new(CmpErrorCode.Unspecified, "not called");
        fixture.Network.ConsentFlow.ShowCmpForExistingUser(error => reported = error);
        fixture.World.RunFrames(1);
        Assert.Equal(integrated, fixture.Network.ConsentFlow.HasSupportedCmp);
        Assert.Equal(expected, reported?.Code);
    }

    [Theory]
    [InlineData("US", ConsentDialogState.DoesNotApply)]
    [InlineData("fr", ConsentDialogState.Applies)]
    [InlineData("GB", ConsentDialogState.Applies)]
    public void Consent_dialog_state_follows_the_country(string country, ConsentDialogState expected)
    {
        using var fixture = new Fixture(new LocalAdNetworkOptions { CountryCode = country });
        Assert.Equal(expected, fixture.Network.GetSdkConfiguration().ConsentDialogState);
        Assert.Equal(country, fixture.Network.GetSdkConfiguration().CountryCode);
    }

    [Fact]
    public void Settings_configure_the_local_network()
    {
        var settings = new ServiceSettings(new Dictionary<string, string>
        {
            ["LocalAdFillRate"] = "1.7",
            ["LocalAdCountryCode"] = "CN",
            ["LocalAdConsentDialogState"] = "applies",
            ["LocalAdCmpIntegrated"] = "true",
        });

        var options = LocalAdNetworkOptions.FromSettings(settings);

        Assert.Equal(1.0, options.FillRate);
        Assert.Equal("CN", options.CountryCode);
        Assert.Equal(ConsentDialogState.Applies, options.ConsentDialogState);
        Assert.True(options.HasSupportedCmp);
    }
}
