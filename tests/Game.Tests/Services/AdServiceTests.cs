/*
 * Checks how AdService loads, retries, shows and reports ads, by stepping it against a simulated
 * ad network. The nested Fixture builds the world, starts the service, initialises the network and
 * then analytics, and ties ManualUpdate to the world's frames so that load queues and retry timers
 * advance. Tests shape the outcome through fill rate, country, revenue scale and reachability,
 * then read service flags, analytics events and log lines. Retry behaviour is rebuilt from the log
 * by LoadTimeline, so those tests depend on the exact wording of the messages.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Engine.Services;
using Velmo;
using Velmo.HyperCasual;

namespace Game.Tests.Services;

public class AdServiceTests
{
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// The constructor returns a service that is fully started, so tests begin after CoStart
        /// and analytics setup. By default each load is filled, the country is outside China and a
        /// frame lasts 0.1 seconds.
        /// </summary>
        public Fixture(double fillRate = 1, string country = "US", double frameDuration = 0.1, double revenueScale = 1)
        {
            World = new ServicesTestWorld(frameDuration, adNetwork: new LocalAdNetworkOptions { FillRate = fillRate, CountryCode = country, RevenueScale = revenueScale });
            var root = new GameObject(World.World, "SystemService");
            Service = root.AddComponent<AdService>();
            Button = new GameObject(World.World, "EmergencyNextButton");
            Service.EmergencyNextButton = Button.AddComponent<Engine.UI.Button>();
            // Ties the service to the world's clock: without this step its retry timers would
            // stand still while frames run.
            root.AddComponent<FrameStepper>().Step = Service.ManualUpdate;
            Firebase = new FirebaseWrapper(string.Empty);

            var start = Service.StartRoutine(Service.CoStart(Firebase));
            // CoStart hides the button in its first stretch, before any frame has run.
            Assert.False(Button.ActiveSelf);
            World.RunFrames(3);
            // Three frames change nothing, because the start routine waits for the ad network,
            // which InitializeAds brings up on the next line.
            Assert.False(start.IsDone);
            World.InitializeAds();
            Assert.True(World.RunUntil(() => start.IsDone, 10));
            // IsInChina is passed on only once CoStart has finished, because it derives from the
            // country code that the ad network supplies.
            Firebase.Initialize(Service.IsInChina);
            // Waits for analytics to settle either way: ready, or no longer initialising. A test
            // that needs events must therefore use settings under which analytics does become
            // ready.
            Assert.True(World.RunUntil(() => Firebase.AnalyticsReady || !Firebase.AnalyticsInitializing, 20));
        }

        public ServicesTestWorld World { get; }

        public AdService Service { get; }

        public GameObject Button { get; }

        public FirebaseWrapper Firebase { get; }

        public RoutineHandle Run(System.Collections.IEnumerator routine) => Service.StartRoutine(routine);

        /// <summary>
        /// Leaves the service just after the close, with the routine finished. The assertion on
        /// Close shows that the network accepts it after 5.2 seconds of showing.
        /// </summary>
        public void ShowAndCloseInterstitial()
        {
            Assert.True(World.RunUntil(() => Service.InterstitialReady, 100));
            var show = Run(Service.CoShowInterstitial());
            World.RunSeconds(5.2);
            Assert.True(World.Network.Showing!.Close());
            Assert.True(World.RunUntil(() => show.IsDone, 5));
        }

        /// <summary>(unscaled time, fail count, wait) of each "Interstitial Load Failed" line, and the times of "LoadInterstitial".</summary>
        public (List<(double Time, int Count, float Wait)> Failures, List<double> Loads) LoadTimeline(string kind)
        {
            // For kind Interstitial, the line "Interstitial Load Failed: 3 t=8" gives count 3 and
            // wait 8. Numbers are parsed with the invariant culture so that the machine's locale
            // cannot change the result.
            var failure = new Regex("^" + kind + " Load Failed: (\\d+) t=(.+)$");
            var failures = new List<(double, int, float)>();
            var loads = new List<double>();
            foreach (var (time, entry) in World.Logged)
            {
                var match = failure.Match(entry.Message);
                if (match.Success)
                {
                    failures.Add((time, int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture)));
                }
                else if (entry.Message == "Load" + kind)
                {
                    // The whole message must match. A longer line such as "LoadRewarded: False
                    // True T=..." records a request to the service and is not counted as a load.
                    loads.Add(time);
                }
            }

            return (failures, loads);
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// The wait doubles from 2 seconds with each failure in a row and stays at 64 from the sixth
    /// on. The seventh failure therefore comes only after 2+4+8+16+32+64 = 126 seconds of waiting.
    /// </summary>
    [Fact]
    public void Load_failures_back_off_to_sixty_four_seconds_and_a_ready_poll_resets_them()
    {
        using var fixture = new Fixture(fillRate: 0);
        Assert.True(fixture.World.RunUntil(() => fixture.LoadTimeline("Interstitial").Failures.Count == 7, 3000));

        var (failures, loads) = fixture.LoadTimeline("Interstitial");
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, failures.Select(f => f.Count));
        Assert.Equal(new[] { 2f, 4f, 8f, 16f, 32f, 64f, 64f }, failures.Select(f => f.Wait));
        // Stops at six because the run ended on the seventh failure, which has no later load in
        // the log yet.
        for (var i = 0; i < 6; i++)
        {
            // The next load goes out when the wait has run down, within a frame.
            var nextLoad = loads.First(time => time > failures[i].Time);
            // The upper margin is one frame of 0.1 plus 0.01 for rounding.
            Assert.InRange(nextLoad - failures[i].Time, failures[i].Wait - 0.01, failures[i].Wait + 0.11);
        }

        fixture.World.Network.FillRate = 1;
        Assert.True(fixture.World.RunUntil(() => fixture.Service.InterstitialReady, 800));
        // The fill rate drops only after an ad is loaded: this one can still be shown, but the
        // reload after its close fails. That eighth failure starts again at count 1 and wait 2,
        // where an unbroken series would have waited 64.
        fixture.World.Network.FillRate = 0;
        fixture.ShowAndCloseInterstitial();
        Assert.True(fixture.World.RunUntil(() => fixture.LoadTimeline("Interstitial").Failures.Count == 8, 100));
        var afterReset = fixture.LoadTimeline("Interstitial").Failures[^1];
        Assert.Equal((1, 2f), (afterReset.Count, afterReset.Wait));
    }

    [Fact]
    public void Offline_loads_count_as_a_first_failure_and_retry_every_two_seconds()
    {
        using var fixture = new Fixture();
        fixture.World.Reachability = NetworkReachability.NotReachable;
        // The failures and loads checked below are limited to those after this moment, so activity
        // from the fixture's start cannot blur the result.
        var offlineSince = fixture.World.World.Time.UnscaledTime;
        fixture.World.RunSeconds(9);

        var (allFailures, allLoads) = fixture.LoadTimeline("Interstitial");
        var failures = allFailures.Where(f => f.Time > offlineSince).ToList();
        // No load reaches the network while offline, yet failures are still logged. With a steady
        // wait of 2 seconds at least four fit into 9 seconds, and none raises the count above 1.
        Assert.DoesNotContain(allLoads, time => time > offlineSince);
        Assert.True(failures.Count >= 4);
        Assert.All(failures, failure => Assert.Equal((1, 2f), (failure.Count, failure.Wait)));
        fixture.World.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(fixture.World.RunUntil(() => fixture.Service.InterstitialReady, 100));
    }

    [Fact]
    public void An_interstitial_wait_does_not_count_down_while_a_rewarded_load_is_queued()
    {
        using var fixture = new Fixture(fillRate: 0);
        Assert.True(fixture.World.RunUntil(() => fixture.LoadTimeline("Interstitial").Failures.Count == 2, 200));
        // The second failure sets a wait of 4 seconds; after one more frame the timer must lie
        // just below that.
        fixture.World.RunFrames(1);
        var frozen = fixture.Service.InterstitialLoadTimer;
        Assert.InRange(frozen, 3.5f, 4f);

        fixture.Service.LoadRewarded();
        // A hundred frames are 10 seconds, far more than the 4 left on the timer. The comparison
        // is exact, so even one step of countdown would fail.
        for (var i = 0; i < 100; i++)
        {
            fixture.World.RunFrames(1);
            Assert.True(fixture.Service.IsRewardedQueued);
            Assert.Equal(frozen, fixture.Service.InterstitialLoadTimer);
        }

        // Shows that the rewarded slot really tried and failed in that time, while still reading
        // as queued after each frame.
        Assert.NotEmpty(fixture.LoadTimeline("Rewarded").Failures);
    }

    [Fact]
    public void Load_rewarded_during_a_long_back_off_issues_the_load_on_the_next_step()
    {
        using var fixture = new Fixture(fillRate: 0);
        fixture.Service.LoadRewarded();
        Assert.True(fixture.World.RunUntil(() => fixture.LoadTimeline("Rewarded").Failures.Count == 5, 1000));
        // The fifth failure sets a wait of 2^5 = 32 seconds, so a load on the next frame can only
        // come from the new request.
        Assert.InRange(fixture.Service.RewardedLoadTimer, 31f, 32f);
        var loadsBefore = fixture.LoadTimeline("Rewarded").Loads.Count;

        fixture.Service.LoadRewarded();
        fixture.World.RunFrames(1);

        Assert.Equal(loadsBefore + 1, fixture.LoadTimeline("Rewarded").Loads.Count);
        Assert.True(fixture.Service.IsRewardedLoading);
    }

    [Fact]
    public void Load_rewarded_leaves_a_loading_or_ready_ad_alone()
    {
        using var fixture = new Fixture();
        fixture.Service.LoadRewarded();
        Assert.True(fixture.World.RunUntil(() => fixture.Service.RewardedReady, 100));
        fixture.Service.LoadRewarded();
        fixture.World.RunFrames(1);
        Assert.True(fixture.Service.RewardedReady);
        // The last number is float.MaxValue as text. This line belongs to the second request: at
        // the first one no ad was ready yet.
        Assert.Contains("LoadRewarded: False True T=3.4028235E+38", fixture.World.Messages);
    }

    /// <summary>
    /// With nothing to show, the routine ends inside Run without a frame. Single also demands that
    /// the event is sent exactly once, and it carries no parameters.
    /// </summary>
    [Fact]
    public void Showing_an_interstitial_that_is_not_ready_sends_not_ready()
    {
        using var fixture = new Fixture(fillRate: 0);
        var show = fixture.Run(fixture.Service.CoShowInterstitial());

        Assert.True(show.IsDone);
        Assert.False(fixture.Service.LastAdShown);
        Assert.False(fixture.Service.Playing);
        Assert.False(fixture.Button.ActiveSelf);
        var sent = fixture.World.AnalyticsEvents().Single(e => e.Name == "vl_interstitial_not_ready");
        Assert.Empty(sent.Parameters.EnumerateObject());
    }

    [Fact]
    public void A_shown_interstitial_reports_revenue_counts_as_shown_and_reloads()
    {
        using var fixture = new Fixture();
        fixture.ShowAndCloseInterstitial();

        Assert.True(fixture.Service.LastAdShown);
        Assert.False(fixture.Service.Playing);
        Assert.False(fixture.Button.ActiveSelf);
        // The next load is queued by the time the show routine ends, so no caller has to ask for
        // another interstitial.
        Assert.True(fixture.Service.IsInterstitialQueued);
        var revenue = fixture.World.AnalyticsEvents().Single(e => e.Name == "vl_revenue");
        Assert.Equal("interstitial", revenue.Parameters.GetProperty("placement").GetString());
        Assert.True(revenue.Parameters.GetProperty("revenue").GetDouble() > 0);
        Assert.True(fixture.World.RunUntil(() => fixture.Service.InterstitialReady, 100));
    }

    [Fact]
    public void A_stuck_advertisement_shows_the_emergency_button_after_five_unscaled_seconds()
    {
        using var fixture = new Fixture(frameDuration: 0.05);
        Assert.True(fixture.World.RunUntil(() => fixture.Service.InterstitialReady, 200));
        var show = fixture.Run(fixture.Service.CoShowInterstitial());
        // Stopping scaled time proves that the emergency delay runs on unscaled time; a scaled
        // timer would never reach 5.
        fixture.World.World.Time.TimeScale = 0;

        fixture.World.RunSeconds(4.9);
        Assert.True(fixture.Service.Playing);
        Assert.False(fixture.Button.ActiveSelf);
        // 4.9 + 0.15 = 5.05 seconds, one frame of 0.05 beyond the limit.
        fixture.World.RunSeconds(0.15);
        Assert.True(fixture.Button.ActiveSelf);

        // The click clears the playing state at once and the turn still counts as shown, but the
        // routine needs one more frame to notice and end.
        fixture.Service.OnClickEmergencyNextButton();
        Assert.False(fixture.Button.ActiveSelf);
        Assert.False(fixture.Service.Playing);
        Assert.True(fixture.Service.LastAdShown);
        fixture.World.RunFrames(1);
        Assert.True(show.IsDone);
    }

    /// <summary>
    /// Closing after 16 seconds earns the reward and queues nothing, while closing after 3 earns
    /// none and queues a new load. Both count as shown, and both use up the loaded ad.
    /// </summary>
    [Theory]
    [InlineData(16.0, true, false)]
    [InlineData(3.0, false, true)]
    public void A_rewarded_ad_is_rewarded_only_when_watched_and_reloads_otherwise(double secondsWatched, bool rewarded, bool reloadQueued)
    {
        using var fixture = new Fixture();
        fixture.Service.LoadRewarded();
        Assert.True(fixture.World.RunUntil(() => fixture.Service.RewardedReady, 100));
        var show = fixture.Run(fixture.Service.CoShowRewarded());

        fixture.World.RunSeconds(secondsWatched);
        Assert.True(fixture.World.Network.Showing!.Close());
        Assert.True(fixture.World.RunUntil(() => show.IsDone, 5));

        Assert.Equal(rewarded, fixture.Service.LastRewardedReceived);
        Assert.True(fixture.Service.LastAdShown);
        Assert.Equal(reloadQueued, fixture.Service.IsRewardedQueued);
        Assert.False(fixture.Service.RewardedReady);
    }

    [Fact]
    public void A_display_failure_is_an_error_event_and_queues_a_reload()
    {
        using var fixture = new Fixture();
        Assert.True(fixture.World.RunUntil(() => fixture.Service.InterstitialReady, 100));
        // Something else took the loaded advertisement: the SDK cannot show ours.
        fixture.World.Network.ShowInterstitial(ServicesTestWorld.InterstitialUnit);
        var show = fixture.Run(fixture.Service.CoShowInterstitial());

        Assert.True(fixture.World.RunUntil(() => show.IsDone, 5));

        // A failed display releases the playing state just as a close does, but it does not count
        // as shown. The reload is queued in either case.
        Assert.False(fixture.Service.Playing);
        Assert.False(fixture.Service.LastAdShown);
        Assert.True(fixture.Service.IsInterstitialQueued);
        var error = fixture.World.AnalyticsEvents().Single(e => e.Name == "vl_error");
        // The text is compared letter for letter, so the spelling "AddService" is part of what the
        // event must carry.
        Assert.Equal("AddService.InterstitialDisplayFailed", error.Parameters.GetProperty("arg").GetString());
    }

    /// <summary>
    /// Two-letter, three-letter and full-name forms are recognised regardless of case. The log
    /// shows the code in upper case, so "cn" appears as CN.
    /// </summary>
    [Theory]
    [InlineData("cn", true)]
    [InlineData("CHN", true)]
    [InlineData("China", true)]
    [InlineData("US", false)]
    [InlineData("JP", false)]
    public void The_country_code_decides_is_in_china(string country, bool inChina)
    {
        using var fixture = new Fixture(country: country);
        Assert.Equal(inChina, fixture.Service.IsInChina);
        Assert.Contains("CountryCode: " + country.ToUpperInvariant() + " isInChina=" + inChina, fixture.World.Messages);
    }

    [Theory]
    [InlineData("DE", true)]
    [InlineData("US", false)]
    public void The_consent_dialog_is_needed_where_it_applies_and_no_consent_was_given(string country, bool needed)
    {
        using var fixture = new Fixture(country: country);
        Assert.Equal(needed, fixture.Service.NeedGdprDialog);
        Assert.Contains("ConsentDialogState: " + (needed ? "Applies" : "DoesNotApply"), fixture.World.Messages);
    }

    /// <summary>
    /// The ad itself runs and counts as normal; only the revenue event is left out when the amount
    /// is zero.
    /// </summary>
    [Fact]
    public void Zero_revenue_is_not_reported()
    {
        using var fixture = new Fixture(revenueScale: 0);
        fixture.ShowAndCloseInterstitial();
        Assert.True(fixture.Service.LastAdShown);
        Assert.DoesNotContain(fixture.World.AnalyticsEvents(), e => e.Name == "vl_revenue");
    }

    /// <summary>
    /// Weights of 1 per interstitial and 1.4 per rewarded ad fit each row: 3 + 2.8 = 5.8 rounds to
    /// 6, 1 + 1.4 = 2.4 rounds to 2, and 10 + 56 = 66 is capped at 63.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 2)]
    [InlineData(0, 5, 7)]
    [InlineData(3, 2, 6)]
    [InlineData(0, 45, 63)]
    [InlineData(10, 40, 63)]
    public void Conversion_value_is_the_rounded_weighted_sum_capped_at_63(int interstitials, int rewarded, int expected) =>
        Assert.Equal(expected, AdService.CalcConversionValue(interstitials, rewarded));
}
