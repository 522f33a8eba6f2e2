/*
 * Checks the two components that connect the game to the ad SDK and to attribution. The
 * ScalabilityAdWrapper tests create it mostly through its launcher, let the world run until
 * MaxSdkInitComplete, and then inspect the simulated network, the log and the attribution file.
 * The AdjustWrapper tests swap in a recording attribution service, and one also places the wrapper
 * behind Analytics to follow events from the queue to both receivers. Services must be replaced
 * before the wrapper is put to use, as these tests do.
 */
using System.Text.Json;
using Engine;
using Engine.Services;
using Velmo;
using Velmo.HyperCasual;

namespace Game.Tests.Services;

public class ScalabilityAdWrapperTests
{
    /// <summary>
    /// The wrapper can be found straight after the launcher is added, so it is created without
    /// waiting for a frame. On a second call the search returns the wrapper that already exists.
    /// </summary>
    private static ScalabilityAdWrapper Launch(ServicesTestWorld world)
    {
        new GameObject(world.World, "Launcher").AddComponent<ScalabilityAdWrapperLauncher>();
        return world.World.Scene.FindFirstObjectOfType<ScalabilityAdWrapper>()!;
    }

    [Fact]
    public void Two_launchers_make_one_wrapper()
    {
        using var world = new ServicesTestWorld();
        var first = Launch(world);
        var second = Launch(world);
        world.RunFrames(1);
        Assert.Same(first, second);
        // The frame before this check gives a second wrapper time to start or be removed; exactly
        // one root may carry the component.
        Assert.Single(world.World.Scene.RootObjects, root => root.GetComponent<ScalabilityAdWrapper>() != null);
    }

    [Fact]
    public void With_a_key_the_sdk_starts_and_on_ready_shows_the_banner_and_preloads_an_interstitial()
    {
        using var world = new ServicesTestWorld();
        var wrapper = Launch(world);
        world.RunFrames(1);
        // Attribution is started after the first frame, while the ad SDK still needs more frames
        // to report ready.
        Assert.False(wrapper.MaxSdkInitComplete);
        Assert.True(world.Services.Attribution.IsStarted);

        Assert.True(world.RunUntil(() => wrapper.MaxSdkInitComplete, 30));
        var banner = Assert.Single(world.Network.Banners);
        Assert.Equal(BannerPosition.BottomCenter, banner.Position);
        Assert.Equal(new System.Numerics.Vector4(1, 1, 1, 0.8f), banner.BackgroundColor);
        Assert.True(banner.Visible);
        // The test asks for no load, so the interstitial must come from the wrapper's own ready
        // handling.
        Assert.True(world.RunUntil(() => world.Network.IsInterstitialReady(ServicesTestWorld.InterstitialUnit), 40));
        // Neither the SDK key nor the ad unit id may appear in the log.
        Assert.DoesNotContain(world.Messages, message => message.Contains(ServicesTestWorld.SdkKey) || message.Contains(ServicesTestWorld.InterstitialUnit));
    }

    [Fact]
    public void Without_a_key_initialisation_is_skipped_at_once_with_an_error()
    {
        using var world = new ServicesTestWorld(withKeys: false);
        var wrapper = Launch(world);
        world.RunFrames(30);
        // The flag turns true even though the network was never initialised, so code that waits
        // for it does not hang without a key. The error names the missing setting.
        Assert.True(wrapper.MaxSdkInitComplete);
        Assert.False(world.Network.IsInitialized);
        Assert.Contains(world.Logged, line => line.Entry.Kind == LogKind.Error && line.Entry.Message.Contains("MaxSdkKey"));
    }

    /// <summary>
    /// AdService drops a revenue of zero, but this wrapper must pass it on. No ad is opened by the
    /// test, so the single record stems from what the wrapper starts by itself once the SDK is
    /// ready.
    /// </summary>
    [Fact]
    public void Every_revenue_callback_is_reported_to_attribution_even_at_zero()
    {
        using var world = new ServicesTestWorld(adNetwork: new LocalAdNetworkOptions { FillRate = 1, RevenueScale = 0 });
        var wrapper = Launch(world);
        Assert.True(world.RunUntil(() => wrapper.MaxSdkInitComplete, 30));
        world.RunFrames(2);

        var revenue = AttributionLines(world).Single(line => line.GetProperty("kind").GetString() == "ad_revenue");
        Assert.Equal(AdRevenueSources.AppLovinMax, revenue.GetProperty("source").GetString());
        Assert.Equal(0, revenue.GetProperty("revenue").GetDouble());
        Assert.Equal("USD", revenue.GetProperty("currency").GetString());
        Assert.Equal(LocalAdNetwork.NetworkName, revenue.GetProperty("network").GetString());
    }

    [Fact]
    public void A_level_call_before_start_runs_the_start_first()
    {
        using var world = new ServicesTestWorld();
        var wrapper = new GameObject(world.World, "Wrapper").AddComponent<ScalabilityAdWrapper>();
        // No frame has run since the component was added, so the started attribution can only come
        // from this call.
        wrapper.OnLevelStart();
        Assert.True(world.Services.Attribution.IsStarted);
    }

    [Fact]
    public void Co_show_interstitial_needs_its_flag_and_then_waits_for_the_advertisement()
    {
        using var world = new ServicesTestWorld();
        var wrapper = Launch(world);
        // The exception comes from the call itself, before anything steps the routine, so the flag
        // has to be checked outside an iterator body. The message is compared letter for letter,
        // spelling included.
        var error = Assert.Throws<InvalidOperationException>(() => wrapper.CoShowInterstitial());
        Assert.Equal("ScalabiliryAdWrapper.CoShowInterstitial: enable 'showInterstitial' flag.", error.Message);

        wrapper.ShowInterstitial = true;
        Assert.True(world.RunUntil(() => world.Network.IsInterstitialReady(ServicesTestWorld.InterstitialUnit), 60));
        var show = wrapper.StartRoutine(wrapper.CoShowInterstitial());
        world.RunSeconds(5.5);
        // After 5.5 seconds the routine is still pending: it waits for the close, not for a fixed
        // time.
        Assert.False(show.IsDone);
        world.Network.Showing!.Close();
        Assert.True(world.RunUntil(() => show.IsDone, 5));
    }

    [Fact]
    public void The_attribution_record_arrives_and_is_logged()
    {
        using var world = new ServicesTestWorld();
        var wrapper = Launch(world);
        Assert.True(world.RunUntil(() => wrapper.Attribution != null, 60));
        Assert.Equal("Organic", wrapper.Attribution!.Network);
        // The header, its spelling and the tab before each field are part of the checked format.
        Assert.StartsWith("[AttributeionInfo]\n\tAdId: ", wrapper.Attribution.ToString());
        Assert.Contains(world.Messages, message => message.Contains("\tTrackerName: Organic\n"));
    }

    /// <summary>
    /// The attribution file holds one JSON document per line, and an empty line would make Parse
    /// throw. Clone detaches each element from its document, so the list does not depend on the
    /// documents staying alive.
    /// </summary>
    private static List<JsonElement> AttributionLines(ServicesTestWorld world) =>
        File.ReadAllLines(Path.Combine(world.DataPath, LocalAttribution.FileName)).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToList();
}

public class AdjustWrapperTests
{
    /// <summary>
    /// Serves both as the configured token and as the filter when counting, so the start and other
    /// events do not affect the result.
    /// </summary>
    private const string Engagement = "engage000001";

    /// <summary>
    /// In 61 seconds the 30-second interval passes twice, at about 30 and 60. Without a token the
    /// count stays at 0.
    /// </summary>
    [Theory]
    [InlineData(Engagement, 2)]
    [InlineData("", 0)]
    public void Engagement_is_sent_every_thirty_seconds_of_scaled_time_when_its_token_is_set(string token, int expected)
    {
        using var world = new ServicesTestWorld(frameDuration: 0.1, settings: new Dictionary<string, string> { ["AdjustEngagementEventToken"] = token });
        var attribution = new RecordingAttribution();
        world.Services.Attribution = attribution;
        var adjust = new GameObject(world.World, "Adjust").AddComponent<AdjustWrapper>();
        // The test runs the wrapper by hand: ManualStart once, then ManualUpdate on each world
        // frame.
        adjust.GameObject.AddComponent<FrameStepper>().Step = adjust.ManualUpdate;
        adjust.ManualStart();

        world.RunSeconds(61);

        Assert.Equal(ServicesTestWorld.AppToken, Assert.Single(attribution.Starts).AppToken);
        Assert.Equal(expected, attribution.Events.Count(e => e.EventToken == Engagement));
    }

    [Fact]
    public void Dispatcher_events_stay_queued_without_a_facade_and_reach_attribution_once_one_is_ready()
    {
        using var world = new ServicesTestWorld(settings: new Dictionary<string, string> { ["AdjustGenericEventToken"] = "generic00001" });
        var attribution = new RecordingAttribution();
        world.Services.Attribution = attribution;
        var adjust = new GameObject(world.World, "Adjust").AddComponent<AdjustWrapper>();
        var analytics = new Analytics(adjust);
        analytics.Initialize(firstOpen: true);
        analytics.AddRevenueEvent("banner", 0.25, "LocalNetwork", "unit", "bottom");
        analytics.SetUserProperty(new[] { new KeyValuePair<string, string>("test_group_0", "a_on") });
        // Initialize with firstOpen queues two events, first open and session start, and the
        // revenue event is the third. The user property is held too but is not part of this count.
        Assert.Equal(3, analytics.QueuedEventCount);
        Assert.Empty(attribution.Events);
        // Revenue reaches attribution at once through its own channel, while the event of the same
        // name still waits in the queue.
        Assert.Equal(0.25, Assert.Single(attribution.Revenues).Revenue);

        var facade = new RecordingFacade { Initializing = true };
        analytics.SetFirebase(facade);
        // Handing over a facade that is still initialising releases nothing; the queue empties on
        // the ManualUpdate after it becomes ready.
        Assert.Equal(3, analytics.QueuedEventCount);
        facade.Initializing = false;
        facade.Ready = true;
        analytics.ManualUpdate();

        Assert.Equal(new[] { "vl_first_open", "vl_session_start", "vl_revenue" }, facade.Events.Select(e => e.WireName));
        Assert.Equal(1, facade.UserProperties);
        // The user properties go out first although they were set last. The first callback
        // parameter carries the event's name.
        Assert.Equal(new[] { "user_properties", "vl_first_open", "vl_session_start", "vl_revenue" },
            attribution.Events.Select(e => e.CallbackParameters[0].Value));
        // Index 1 is vl_first_open, since the user properties take index 0; index 3 below is the
        // revenue event.
        var version = attribution.Events[1].CallbackParameters.Single(p => p.Key == "version").Value;
        Assert.Equal(world.World.Application.Version, version);
        // Revenue is sent as text with 18 fixed decimals, so 0.25 is padded with zeros.
        Assert.Equal("0.250000000000000000", attribution.Events[3].CallbackParameters.Single(p => p.Key == "revenue").Value);
    }

    private sealed class RecordingFacade : IFirebaseWrapper
    {
        public bool Initializing { get; set; }

        public bool Ready { get; set; }

        public List<Analytics.Event> Events { get; } = new();

        public int UserProperties { get; private set; }

        public void SendEvent(Analytics.Event analyticsEvent) => Events.Add(analyticsEvent);

        public void SendUserProperty(Analytics.UserProperty userProperty) => UserProperties++;
    }
}
