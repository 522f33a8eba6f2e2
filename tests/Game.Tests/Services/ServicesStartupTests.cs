/*
 * Provides the ServiceFixture that the service tests share and checks how SystemService starts,
 * reports exceptions and attribution, keeps user data and vibrates. The fixture builds a world,
 * sets its screen, adds the advertisement wrapper if asked and creates the service, but starting
 * is left to the test. Start calls ManualStart, and StartAndWaitForAnalytics also runs frames
 * until the queued events can be sent. Tests that depend on a saved record must write it to
 * storage before Start. Results are read from the world's analytics events, its log and its
 * storage.
 */
using System.Collections;
using Engine;
using Engine.Services;
using Velmo;
using Velmo.HyperCasual;

namespace Game.Tests.Services;

/// <summary>The system service started as the game controller starts it, with the local SDK stand-ins.</summary>
internal sealed class ServiceFixture : IDisposable
{
    /// <summary>
    /// The screen is set before the service exists, since the resolution depends on its size and
    /// density.
    /// </summary>
    public ServiceFixture(double frameDuration = 0.1, bool withKeys = true, bool launchAdWrapper = true, Action<SystemService>? configure = null,
        LocalAdNetworkOptions? adNetwork = null)
    {
        World = new ServicesTestWorld(frameDuration, withKeys: withKeys, adNetwork: adNetwork);
        World.World.Screen.SetSize(1080, 2340);
        World.World.Screen.Dpi = 400;
        if (launchAdWrapper)
        {
            new GameObject(World.World, "Launcher").AddComponent<ScalabilityAdWrapperLauncher>();
            // The wrapper can be found as soon as the launcher has been added, without running a
            // frame. It stays null when launchAdWrapper is false.
            AdWrapper = World.World.Scene.FindFirstObjectOfType<ScalabilityAdWrapper>();
        }

        Service = new GameObject(World.World, "SystemService").AddComponent<SystemService>();
        // Runs after the component is created but before ManualStart, so a test can still change
        // the settings the start will use.
        configure?.Invoke(Service);
    }

    public ServicesTestWorld World { get; }

    public SystemService Service { get; }

    public ScalabilityAdWrapper? AdWrapper { get; }

    /// <summary>
    /// Counts how often ManualStart calls back, so a repeated callback would be visible.
    /// </summary>
    public int GroupsAssigned { get; private set; }

    /// <summary>
    /// Without entries a single default test is used. A start with an empty list therefore has to
    /// call ManualStart itself, as the vibration test does.
    /// </summary>
    public void Start(params AbTestEntry[] entries) =>
        Service.ManualStart(entries.Length > 0 ? entries : new[] { AbTestEntry.CreateBool(0, "ShowLevelNumber") }, () => GroupsAssigned++);

    public void StartAndWaitForAnalytics(params AbTestEntry[] entries)
    {
        Start(entries);
        // Fails the test here if analytics does not start within the limit, rather than in a later
        // and less clear check.
        Assert.True(World.RunUntil(() => Service.FirebaseWrapper!.AnalyticsReady, 100));
    }

    public RoutineHandle Run(IEnumerator routine) => Service.StartRoutine(routine);

    public void Dispose() => World.Dispose();
}

/// <summary>
/// A routine that yields once before throwing, so that the exception arises while the engine runs
/// it and not inside StartRoutine.
/// </summary>
internal sealed class Thrower : Component
{
    public IEnumerator Explode()
    {
        yield return null;
        throw new InvalidOperationException("kaboom in a routine");
    }
}

public class ServicesStartupTests
{
    [Fact]
    public void Analytics_starts_only_after_the_ad_sdk_is_ready_then_sends_user_properties_and_the_queue_in_order()
    {
        using var fixture = new ServiceFixture();
        // The indexes 0 and 2 leave a gap, and test_group_1 is still sent, with an empty value.
        fixture.Start(AbTestEntry.CreateBool(0, "ShowLevelNumber"), AbTestEntry.CreateBool(2, "Connection"));
        // Reported while the start routine is still waiting, so the event has to be queued.
        fixture.Service.OnLevelStart(send: true);
        Assert.False(fixture.Service.StartRoutineHandle!.IsDone);
        Assert.Empty(fixture.World.AnalyticsLines());

        Assert.True(fixture.World.RunUntil(() => fixture.Service.FirebaseWrapper!.AnalyticsReady, 100));

        var lines = fixture.World.AnalyticsLines();
        Assert.Equal(new[] { "test_group_0", "test_group_1", "test_group_2" }, lines.Take(3).Select(line => line.GetProperty("user_property").GetString()));
        // Just the prefix is compared, because the group the player lands in is not fixed by the
        // test.
        Assert.StartsWith("ShowLevelNumber_", lines[0].GetProperty("value").GetString());
        Assert.Equal(string.Empty, lines[1].GetProperty("value").GetString());
        // The banner shown at SDK start reports its revenue after these.
        Assert.Equal(new[] { "level_start", "session_start", "vl_revenue" }, fixture.World.AnalyticsEvents().Select(e => e.Name));
        Assert.Equal(0, fixture.World.AnalyticsEvents()[0].Parameters.GetProperty("total_play_time").GetDouble(), 1);
        // No consent platform is integrated: the flow for existing users reports its error.
        Assert.Contains(fixture.World.Logged, line => line.Entry.Kind == LogKind.Error && line.Entry.Message.Contains("consent management"));
    }

    [Fact]
    public void Without_an_sdk_key_analytics_never_starts_and_events_stay_queued()
    {
        // Without keys the advertisement SDK does not become ready, and the start routine waits
        // for it. 300 frames are 30 seconds of game time, far more than a normal start needs.
        using var fixture = new ServiceFixture(withKeys: false);
        fixture.Start();
        fixture.Service.OnLevelStart(send: true);
        fixture.World.RunFrames(300);

        Assert.False(fixture.Service.StartRoutineHandle!.IsDone);
        Assert.Equal(1, fixture.Service.FirebaseWrapper!.QueuedEventCount);
        Assert.Empty(fixture.World.AnalyticsLines());
    }

    [Fact]
    public void An_exception_in_a_routine_reaches_analytics_with_its_trace_pieces()
    {
        using var fixture = new ServiceFixture();
        fixture.StartAndWaitForAnalytics();
        var thrower = new GameObject(fixture.World.World, "Thrower").AddComponent<Thrower>();
        thrower.StartRoutine(thrower.Explode());

        fixture.World.RunFrames(2);

        var sent = fixture.World.AnalyticsEvents().Single(e => e.Name == "vl_exception");
        var names = sent.Parameters.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal("message", names[0]);
        // The type name is put in front of the exception's own text.
        Assert.Equal("InvalidOperationException: kaboom in a routine", sent.Parameters.GetProperty("message").GetString());
        Assert.True(names.Length >= 2);
        // The pieces must be numbered from 1 without gaps, however many the runtime's trace
        // yields.
        Assert.Equal(Enumerable.Range(1, names.Length - 1).Select(i => "trace" + i), names.Skip(1));
        Assert.Contains("Explode", sent.Parameters.GetProperty("trace1").GetString());
        Assert.Contains(fixture.World.Logged, line => line.Entry.Kind == LogKind.Error && line.Entry.Message.Contains("\ttrace1: "));
    }

    /// <summary>
    /// Three traces: blank lines are dropped, a long trace is limited to eight pieces, and an empty
    /// one gives no pieces.
    /// </summary>
    public static IEnumerable<object[]> Traces()
    {
        yield return new object[] { "at A\n\nat B\n\n\nat C\n", new[] { "at A", "at B", "at C" } };
        var twelve = string.Join("\n", Enumerable.Range(1, 12).Select(i => $"   at Frame{i:00}.Method() in /src/some/long/path/File{i:00}.cs:line {i * 10}"));
        // The eighth piece takes all that is left and is then cut to 99 characters. A frame line
        // is 63 long, so it holds frame 8, the line break and the first 35 characters of frame 9.
        var eighth = twelve[twelve.IndexOf("   at Frame08", StringComparison.Ordinal)..][..99];
        yield return new object[] { twelve, Enumerable.Range(1, 7).Select(i => $"   at Frame{i:00}.Method() in /src/some/long/path/File{i:00}.cs:line {i * 10}").Append(eighth).ToArray() };
        yield return new object[] { string.Empty, Array.Empty<string>() };
    }

    [Theory]
    [MemberData(nameof(Traces))]
    public void On_exception_splits_the_trace_into_at_most_eight_pieces(string stackTrace, string[] expectedPieces)
    {
        using var fixture = new ServiceFixture();
        fixture.StartAndWaitForAnalytics();

        // The message is subject to the same limit, so 150 characters arrive as 99.
        fixture.Service.OnException(new string('m', 150), stackTrace);

        var sent = fixture.World.AnalyticsEvents().Single(e => e.Name == "vl_exception");
        var values = sent.Parameters.EnumerateObject().Select(p => (p.Name, p.Value.GetString()!)).ToArray();
        Assert.Equal(("message", new string('m', 99)), values[0]);
        Assert.Equal(expectedPieces.Select((piece, i) => ("trace" + (i + 1), piece)), values.Skip(1));
    }

    [Fact]
    public void The_attribution_record_is_reported_once_per_request()
    {
        using var fixture = new ServiceFixture();
        fixture.StartAndWaitForAnalytics();
        fixture.Service.RequestAttributionEvents(fixture.AdWrapper!);
        Assert.True(fixture.World.RunUntil(() => fixture.World.AnalyticsEvents().Any(e => e.Name == "vl_attribution"), 100));
        // Keeps running after the first report, so that a second one would make Single fail.
        fixture.World.RunFrames(30);

        var sent = fixture.World.AnalyticsEvents().Single(e => e.Name == "vl_attribution");
        Assert.Equal(
            new[] { "attr_ad_id", "attr_network", "attr_ad_group", "attr_campaign", "attr_creative", "attr_click_label", "attr_tracker_name",
                "attr_tracker_token", "attr_cost_type", "attr_cost_amount", "attr_cost_currency" },
            sent.Parameters.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Organic", sent.Parameters.GetProperty("attr_network").GetString());
        Assert.Equal(0, sent.Parameters.GetProperty("attr_cost_amount").GetDouble());
        Assert.Equal(string.Empty, sent.Parameters.GetProperty("attr_campaign").GetString());
    }

    /// <summary>
    /// Its default values, 0 and an empty name, are what an unreadable record must come back as.
    /// </summary>
    private sealed class Progress
    {
        public int Coins { get; set; }

        public string Name { get; set; } = string.Empty;
    }

    [Fact]
    public void User_data_round_trips_through_the_record_and_an_unreadable_one_reads_as_new()
    {
        using var fixture = new ServiceFixture();
        fixture.Start();
        Assert.True(fixture.Service.SaveUserData(new Progress { Coins = 12, Name = "a" }));
        var loaded = fixture.Service.LoadUserData<Progress>();
        Assert.Equal((12, "a"), (loaded.Coins, loaded.Name));
        Assert.Contains("userData", fixture.World.World.Storage.GetString(SystemService.SaveDataKey));

        // Saving plain text succeeds, but it cannot be read as a Progress. Loading then logs the
        // exception and returns a new object instead of throwing.
        fixture.Service.SaveUserData("not a progress record");
        Assert.Equal(0, fixture.Service.LoadUserData<Progress>().Coins);
        Assert.Contains(fixture.World.Logged, line => line.Entry.Kind == LogKind.Exception);
    }

    [Fact]
    public void User_data_holding_text_that_is_not_valid_unicode_reads_as_new_with_a_log_line()
    {
        using var fixture = new ServiceFixture();
        // The user data is JSON stored as a string inside the record's JSON. The outer text is
        // valid; the inner name is half of a surrogate pair, which cannot be turned into a string.
        fixture.World.World.Storage.SetString(SystemService.SaveDataKey, """{"testGroupAssigned":true,"userData":"{\"Coins\":3,\"Name\":\"\\ud800\"}"}""");
        fixture.Start();

        var loaded = fixture.Service.LoadUserData<Progress>();

        // Coins was readable as 3 but is 0 here: a record that fails in one place is given up as a
        // whole.
        Assert.Equal((0, ""), (loaded.Coins, loaded.Name));
        Assert.Contains(fixture.World.Logged, line => line.Entry.Kind == LogKind.Exception);
    }

    [Fact]
    public void Vibration_follows_the_saved_setting()
    {
        var motor = new RecordingMotor();
        // Builds the world directly, because the fixture has no way to pass in a motor.
        using var world = new ServicesTestWorld(vibrationMotor: motor);
        var service = new GameObject(world.World, "SystemService").AddComponent<SystemService>();
        service.ManualStart(Array.Empty<AbTestEntry>());
        Assert.True(service.HasVibrator);

        service.SetEnableVibration(false);
        service.VibrateStrong();
        Assert.Empty(motor.Vibrations);
        // Negative infinity stands for not having fired yet, so the blocked call has left no trace
        // in the timing either.
        Assert.Equal(double.NegativeInfinity, Vibrator.Instance.LastFireTime);

        service.SetEnableVibration(true);
        service.Vibrator.VibrateWeak();
        Assert.Equal(new long[] { 5 }, motor.Vibrations);
        // The setting is also written to the saved record, so it lasts beyond this run.
        Assert.Contains("\"vibrationEnabled\":true", world.World.Storage.GetString(SystemService.SaveDataKey));
    }
}
