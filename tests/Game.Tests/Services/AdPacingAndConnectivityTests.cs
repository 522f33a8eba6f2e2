/*
 * Steps a simulated game world to pin down when an interstitial, the store review or the
 * no-connection window may appear. Apart from the language table, the tests start a
 * ServiceFixture, wait for its analytics, launch service routines with Run, then advance frames
 * until the routine handle reports done. The pacing tests close the ad on the simulated network
 * themselves, since the show routine stays pending until then. The window tests change the world's
 * Reachability, which the device probe reads on each call, and check both the window and the
 * pending routine.
 */
using Engine;
using Engine.Services;
using Engine.UI;
using Velmo;
using Velmo.HyperCasual;

namespace Game.Tests.Services;

public class AdPacingTests
{
    /// <summary>
    /// The assertion turns a run that reaches its limit of 20000 before the play time does into a
    /// failure instead of an endless loop.
    /// </summary>
    private static void PlayUntil(ServiceFixture fixture, double totalPlayTime) =>
        Assert.True(fixture.World.RunUntil(() => fixture.Service.TotalPlayTime >= totalPlayTime, 20000));

    /// <summary>
    /// Counts log lines by their exact prefix, so a change to the network's log text would make
    /// this return 0. The total covers the whole life of the fixture, so callers compare it before
    /// and after a step.
    /// </summary>
    private static int InterstitialsShown(ServiceFixture fixture) =>
        fixture.World.Messages.Count(message => message.StartsWith("[LocalAdNetwork] showing Interstitial", StringComparison.Ordinal));

    /// <summary>
    /// Plays one full ad turn on a started fixture. The order matters: the ad must be loaded before
    /// the routine runs, closable before Close is called, and the routine finished before
    /// OnInterstitialAdEnd books the turn. Passing showConnect false keeps the connection window
    /// out of it.
    /// </summary>
    private static void ShowInterstitialAndClose(ServiceFixture fixture)
    {
        Assert.True(fixture.World.RunUntil(() => fixture.Service.InterstitialReady, 200));
        var show = fixture.Run(fixture.Service.CoTryShowInterstitial(showConnect: false));
        Assert.True(fixture.World.RunUntil(() => fixture.World.Network.Showing is { CanClose: true }, 100));
        fixture.World.Network.Showing!.Close();
        Assert.True(fixture.World.RunUntil(() => show.IsDone, 10));
        fixture.Service.OnInterstitialAdEnd();
    }

    [Fact]
    public void The_review_replaces_exactly_one_interstitial_after_2400_seconds_of_play()
    {
        // Frames of a third of a second bring 2400 seconds of play down to about 7200 frames;
        // frames of 0.1 would need 24000 and pass the limit in PlayUntil.
        using var fixture = new ServiceFixture(frameDuration: 1.0 / 3.0);
        fixture.StartAndWaitForAnalytics();
        var review = (LocalStoreReview)fixture.World.Services.StoreReview;

        PlayUntil(fixture, 2399);
        // PlayUntil can overshoot by up to a frame. This guard proves that the first ad turn still
        // begins below the threshold.
        Assert.True(fixture.Service.TotalPlayTime < 2400);
        ShowInterstitialAndClose(fixture);
        Assert.True(fixture.Service.LastAdShown);

        PlayUntil(fixture, 2400);
        var shownBefore = InterstitialsShown(fixture);
        // The same call that showed an ad a moment ago must now open the review dialog, with
        // nothing showing on the ad network.
        var reviewStep = fixture.Run(fixture.Service.CoTryShowInterstitial(showConnect: false));
        Assert.True(fixture.World.RunUntil(() => review.Dialog != null, 30));
        Assert.Null(fixture.World.Network.Showing);
        review.Dialog!.Dismiss();
        Assert.True(fixture.World.RunUntil(() => reviewStep.IsDone, 10));
        // The turn is ended the same way as after an ad, although the number of ads shown has not
        // moved.
        fixture.Service.OnInterstitialAdEnd();
        Assert.Equal(shownBefore, InterstitialsShown(fixture));
        Assert.Single(fixture.World.AnalyticsEvents(), e => e.Name == "vl_store_review");
        Assert.Contains(fixture.World.Messages, message => message.StartsWith("StoreReview: ", StringComparison.Ordinal) && message.EndsWith(" >= 2400", StringComparison.Ordinal));

        // Play time is still above 2400 here, so getting an ad again proves that the review takes
        // only one turn.
        ShowInterstitialAndClose(fixture);
        Assert.True(fixture.Service.LastAdShown);
        var record = Velmo.HyperCasual.SaveData.FromJson(fixture.World.World.Storage.GetString(SystemService.SaveDataKey));
        Assert.True(record.reviewRequested);
        // Three turns were ended, two with an ad and one with the review, and the saved count is
        // 3: the review's turn counts too.
        Assert.Equal(3, record.interstitialCount);
    }

    [Fact]
    public void The_interval_routine_shows_nothing_before_its_interval_and_restarts_the_timer_after_an_ad()
    {
        using var fixture = new ServiceFixture();
        fixture.StartAndWaitForAnalytics();
        Assert.True(fixture.World.RunUntil(() => fixture.Service.InterstitialReady, 200));

        // An ad is already loaded, so only the interval of 1000 can hold it back. The routine ends
        // inside Run, before another frame passes.
        var early = fixture.Run(fixture.Service.CoTryShowInterstitial(interval: 1000f));
        Assert.True(early.IsDone);
        Assert.False(fixture.Service.AdPlaying);

        var due = fixture.Run(fixture.Service.CoTryShowInterstitial(interval: 1f));
        Assert.True(fixture.Service.AdPlaying);
        Assert.True(fixture.World.RunUntil(() => fixture.World.Network.Showing is { CanClose: true }, 100));
        fixture.World.Network.Showing!.Close();
        Assert.True(fixture.World.RunUntil(() => due.IsDone, 10));
        // The timer is back near zero although OnInterstitialAdEnd was not called. Comparing to
        // one decimal place leaves room for time gained around the close.
        Assert.Equal(0, fixture.Service.InterstitialTimer, 1);
    }

    [Fact]
    public void A_rewarded_routine_reports_the_reward_through_the_service()
    {
        using var fixture = new ServiceFixture();
        fixture.StartAndWaitForAnalytics();
        // A rewarded ad has to be requested; the interstitial tests above get theirs without
        // asking.
        fixture.Service.LoadRewarded();
        Assert.True(fixture.World.RunUntil(() => fixture.Service.RewardedReady, 200));
        var show = fixture.Run(fixture.Service.CoShowRewarded());
        fixture.World.RunSeconds(15.5);
        fixture.World.Network.Showing!.Close();
        Assert.True(fixture.World.RunUntil(() => show.IsDone, 10));
        fixture.Service.OnRewardedAdEnd();
        Assert.True(fixture.Service.LastRewardedReceived);
        // The saved JSON is checked as well, so the count must have reached storage by the time
        // OnRewardedAdEnd returns.
        Assert.Contains("\"rewardedCount\":1", fixture.World.World.Storage.GetString(SystemService.SaveDataKey));
    }
}

public class NoConnectionWindowTests
{
    /// <summary>A window template with its named parts (texts stand in for the images; only colour and enabled matter here).</summary>
    private static void RegisterTemplate(World world) =>
        world.Resources.RegisterTemplate(NoConnectionWindow.ResourcePath, () =>
        {
            // The black screen is a sibling of the frame, not a child, so moving or scaling
            // frameTransform leaves it alone. Icon and text follow the frame.
            var root = new GameObject(world, "NoConnectionWindow");
            var window = root.AddComponent<NoConnectionWindow>();
            window.blackScreen = new GameObject(world, "BlackScreen", root.Transform).AddComponent<Text>();
            var frame = new GameObject(world, "Frame", root.Transform);
            window.frameTransform = frame.Transform;
            window.icon = new GameObject(world, "Icon", frame.Transform).AddComponent<Text>();
            window.text = new GameObject(world, "Text", frame.Transform).AddComponent<Text>();
            return root;
        });

    /// <summary>
    /// Order matters here: the device services are replaced before the service starts, and the
    /// template is registered before InitNoConnectionWindow needs it. The probe is a lambda over
    /// the fixture, so a later change to Reachability takes effect at once. The 30 is the offline
    /// tolerance in seconds.
    /// </summary>
    private static ServiceFixture StartWithWindow(SystemLanguage language = SystemLanguage.English)
    {
        var fixture = new ServiceFixture(frameDuration: 0.1);
        fixture.World.Services.Device = new LocalDeviceServices(fixture.World.World, new DeviceOptions
        {
            Language = language,
            ReachabilityProbe = () => fixture.World.Reachability,
        });
        RegisterTemplate(fixture.World.World);
        fixture.StartAndWaitForAnalytics();
        fixture.Service.InitNoConnectionWindow(30);
        return fixture;
    }

    [Theory]
    [InlineData(29, false)]
    [InlineData(31, true)]
    public void The_window_opens_only_when_offline_longer_than_the_tolerance(int secondsOffline, bool opens)
    {
        using var fixture = StartWithWindow();
        var window = fixture.Service.NoConnectionWindow!;
        Assert.False(window.Visible);
        fixture.World.Reachability = NetworkReachability.NotReachable;
        // The extra 0.05 is half a frame: 29.05 seconds stays under the tolerance of 30 and 31.05
        // lies above it.
        fixture.World.RunSeconds(secondsOffline + 0.05);

        var check = fixture.Run(fixture.Service.CoTryShowConnectWindow());

        Assert.Equal(opens, window.Visible);
        // An open window keeps the routine waiting, so the routine is done exactly when the window
        // stayed closed.
        Assert.Equal(!opens, check.IsDone);
        Assert.Contains(fixture.World.Messages, message => message.StartsWith("CheckConnection : ", StringComparison.Ordinal) && message.EndsWith(" <> 30", StringComparison.Ordinal));
    }

    [Fact]
    public void The_window_closes_by_itself_when_the_connection_returns()
    {
        using var fixture = StartWithWindow();
        var window = fixture.Service.NoConnectionWindow!;
        fixture.World.Reachability = NetworkReachability.NotReachable;
        fixture.World.RunSeconds(32);
        var check = fixture.Run(fixture.Service.CoTryShowConnectWindow());
        // Three seconds are enough for the opening animation to reach 1 to two decimals, while the
        // lost connection keeps the routine pending.
        fixture.World.RunSeconds(3);
        Assert.True(window.Visible);
        Assert.Equal(1f, window.animCurrent, 2);
        Assert.Equal(NoConnectionWindow.EnglishText, window.text!.Content);
        Assert.False(check.IsDone);

        // Only the reachability changes; no call tells the window to close.
        fixture.World.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(fixture.World.RunUntil(() => check.IsDone, 100));
        Assert.False(window.Visible);
        // The fade need not land on exactly zero: below 1/512, about 0.002, is enough, and the
        // black screen must then be disabled.
        Assert.True(window.animCurrent < 1f / 512f);
        Assert.False(window.blackScreen!.Enabled);
    }

    [Fact]
    public void Without_a_window_or_with_show_connect_off_the_check_ends_at_once()
    {
        using var fixture = new ServiceFixture();
        fixture.StartAndWaitForAnalytics();
        Assert.True(fixture.Run(fixture.Service.CoTryShowConnectWindow()).IsDone);

        using var windowed = StartWithWindow();
        windowed.World.Reachability = NetworkReachability.NotReachable;
        // Forty seconds is beyond the tolerance of 30, so only showConnect false keeps the window
        // closed.
        windowed.World.RunSeconds(40);
        windowed.Run(windowed.Service.CoTryShowInterstitial(showConnect: false));
        Assert.False(windowed.Service.NoConnectionWindow!.Visible);
    }

    /// <summary>
    /// Chinese and ChineseSimplified share one text, while ChineseTraditional gets the English
    /// fallback, just as French does.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Japanese, NoConnectionWindow.JapaneseText)]
    [InlineData(SystemLanguage.Chinese, NoConnectionWindow.ChineseText)]
    [InlineData(SystemLanguage.ChineseSimplified, NoConnectionWindow.ChineseText)]
    [InlineData(SystemLanguage.ChineseTraditional, NoConnectionWindow.EnglishText)]
    [InlineData(SystemLanguage.French, NoConnectionWindow.EnglishText)]
    public void The_message_follows_the_device_language(SystemLanguage language, string expected) =>
        Assert.Equal(expected, NoConnectionWindow.MessageFor(language));
}
