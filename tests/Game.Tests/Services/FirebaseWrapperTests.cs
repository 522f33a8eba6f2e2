/*
 * Checks how FirebaseWrapper holds events back, sends them, mirrors them to attribution and
 * behaves when sending fails. Each test that needs a running wrapper builds a ServicesTestWorld
 * and takes one of two routes to it. Initialize goes through the dependency check and needs the
 * world to run frames, while StartAnalytics is called directly and has its effect before it
 * returns. Results are read back from the world's analytics output and log, from a
 * RecordingAttribution, or from the nested FailingAnalytics. The Param tests need no world,
 * because they look at the stored string alone.
 */
using Engine;
using Engine.Services;
using Velmo;

namespace Game.Tests.Services;

public class FirebaseWrapperTests
{
    /// <summary>
    /// One group with a value and one without. The empty one must still be sent as a property, so
    /// that the numbering has no gap.
    /// </summary>
    private static readonly KeyValuePair<string, string>[] Groups =
    {
        new("test_group_0", "ShowLevelNumber_on"),
        new("test_group_1", string.Empty),
    };

    [Fact]
    public void Queued_events_are_delivered_in_order_after_the_user_property_once_dependencies_are_available()
    {
        using var world = new ServicesTestWorld();
        var firebase = new FirebaseWrapper(string.Empty);
        // Both events are added before Initialize, so they have to wait in the queue.
        firebase.AddEvent(FirebaseWrapper.EventType.LevelStart, new FirebaseWrapper.Param("total_play_time", 12.5));
        firebase.AddEvent("vl_level_fail", new FirebaseWrapper.Param(FirebaseWrapper.ParamType.Index, 3L));

        firebase.Initialize(isInChina: false);
        firebase.SetUserProperty(Groups);
        // Nothing has been written yet, although Initialize and SetUserProperty have returned: the
        // dependency check completes while the world runs.
        Assert.Empty(world.AnalyticsLines());
        Assert.True(world.RunUntil(() => firebase.AnalyticsReady, 20));
        firebase.AddErrorEvent("late");

        var lines = world.AnalyticsLines();
        // User properties and events share one output, so the first two lines prove that the
        // properties went out ahead of the queue.
        Assert.Equal(new[] { "test_group_0", "test_group_1" }, lines.Take(2).Select(line => line.GetProperty("user_property").GetString()));
        Assert.Equal(string.Empty, lines[1].GetProperty("value").GetString());
        var events = world.AnalyticsEvents();
        // The test never adds session_start. It lands behind the two queued events and ahead of
        // "late", which was added once analytics was ready.
        Assert.Equal(new[] { "level_start", "vl_level_fail", "session_start", "vl_error" }, events.Select(e => e.Name));
        Assert.Equal(12.5, events[0].Parameters.GetProperty("total_play_time").GetDouble());
        Assert.Equal(3, events[1].Parameters.GetProperty("index").GetInt64());
        Assert.Equal("late", events[3].Parameters.GetProperty("arg").GetString());
        Assert.False(firebase.AnalyticsInitializing);
    }

    [Fact]
    public void In_china_nothing_is_sent_and_later_events_are_dropped()
    {
        using var world = new ServicesTestWorld();
        var firebase = new FirebaseWrapper(string.Empty);
        firebase.Initialize(isInChina: true);
        // The event is still accepted into the queue, hence the count of 1 below, but it does not
        // reach the output.
        firebase.AddEvent("vl_store_review");
        world.RunFrames(20);

        Assert.False(firebase.AnalyticsInitializing);
        Assert.False(firebase.AnalyticsReady);
        Assert.Equal(1, firebase.QueuedEventCount);
        Assert.Empty(world.AnalyticsLines());
    }

    [Fact]
    public void A_failed_dependency_check_is_an_error_and_sends_nothing()
    {
        using var world = new ServicesTestWorld();
        // The local analytics gets the world's own data path, so anything it wrote would show up
        // in AnalyticsLines. The status passed in makes the dependency check fail.
        var firebase = new FirebaseWrapper(string.Empty, new LocalAnalytics(world.Services.Scheduler, world.DataPath, DependencyStatus.UnavailableMissing), world.Services.Attribution);
        firebase.Initialize(isInChina: false);
        world.RunFrames(20);
        // Added after the check has had 20 frames to fail, so this also covers events that arrive
        // later.
        firebase.AddEvent("vl_gdpr_accept");

        Assert.False(firebase.AnalyticsInitializing);
        Assert.False(firebase.AnalyticsReady);
        Assert.Contains(world.Logged, line => line.Entry.Kind == LogKind.Error && line.Entry.Message.Contains("UnavailableMissing"));
        Assert.Empty(world.AnalyticsLines());
    }

    /// <summary>
    /// 150 characters are cut to 99, exactly 99 are kept whole, and an empty string stays empty.
    /// </summary>
    [Theory]
    [InlineData(150, 99)]
    [InlineData(99, 99)]
    [InlineData(0, 0)]
    public void String_values_keep_their_first_99_characters(int length, int expected)
    {
        var param = new FirebaseWrapper.Param("message", new string('x', length));
        Assert.Equal(expected, param.StringValue.Length);
    }

    [Fact]
    public void A_cut_never_splits_a_surrogate_pair_and_a_missing_string_is_empty()
    {
        // The 98 letters fill indexes 0 to 97 and the emoji takes two UTF-16 units, 98 and 99. A
        // plain cut at 99 would keep half of the pair, so the result stops at 98.
        var text = new string('a', 98) + "😀" + "tail";
        Assert.Equal(new string('a', 98), new FirebaseWrapper.Param("message", text).StringValue);
        Assert.Equal(string.Empty, new FirebaseWrapper.Param("message", (string)null!).StringValue);
    }

    [Fact]
    public void Without_a_token_only_the_user_property_reaches_attribution_once()
    {
        using var world = new ServicesTestWorld();
        var attribution = new RecordingAttribution();
        var firebase = new FirebaseWrapper(string.Empty, world.Services.Analytics, attribution);
        firebase.SetUserProperty(Groups);
        firebase.StartAnalytics();
        // Sent after the start, when nothing holds events back, so their absence from attribution
        // is due to the missing token and not to the queue.
        firebase.AddEvent("vl_revenue", new FirebaseWrapper.Param("revenue", 0.5));
        firebase.AddEvent("vl_store_review");

        var mirrored = Assert.Single(attribution.Events);
        Assert.Equal(string.Empty, mirrored.EventToken);
        // The order matters: the event name, then the adid, then the groups as given, with the
        // empty group included.
        Assert.Equal(
            new[] { ("event_name", "user_properties"), ("adid", "adid-0001"), ("test_group_0", "ShowLevelNumber_on"), ("test_group_1", "") },
            mirrored.CallbackParameters.Select(p => (p.Key, p.Value)));
    }

    [Fact]
    public void With_a_token_every_event_is_mirrored_with_its_parameters_as_text()
    {
        using var world = new ServicesTestWorld();
        var attribution = new RecordingAttribution();
        var firebase = new FirebaseWrapper("generic01", world.Services.Analytics, attribution);
        // SetUserProperty is not called here, so no user_properties event is mirrored and
        // level_end can be the single one.
        firebase.StartAnalytics();
        // The last parameter has a null name and must be left out of both the mirrored event and
        // the sent one.
        firebase.AddEvent(FirebaseWrapper.EventType.LevelEnd,
            new FirebaseWrapper.Param("level_time", 1.5),
            new FirebaseWrapper.Param(FirebaseWrapper.ParamType.LevelName, "Level_3"),
            new FirebaseWrapper.Param("count", 42L),
            new FirebaseWrapper.Param((string)null!, 1L));

        var mirrored = Assert.Single(attribution.Events);
        Assert.Equal("generic01", mirrored.EventToken);
        // Attribution takes text: a double is written with 18 decimals, so 1.5 becomes
        // 1.500000000000000000, while a long is written plainly.
        Assert.Equal(
            new[] { ("event_name", "level_end"), ("adid", "adid-0001"), ("level_time", "1.500000000000000000"), ("level_name", "Level_3"), ("count", "42") },
            mirrored.CallbackParameters.Select(p => (p.Key, p.Value)));
        var sent = Assert.Single(world.AnalyticsEvents());
        Assert.Equal(new[] { "level_time", "level_name", "count" }, sent.Parameters.EnumerateObject().Select(p => p.Name));
    }

    /// <summary>
    /// An analytics SDK whose sends throw while Fail is set and are otherwise recorded by name, so
    /// a test can break and restore sending in the middle of a run.
    /// </summary>
    private sealed class FailingAnalytics : IAnalyticsSdk
    {
        public List<string> Logged { get; } = new();

        public bool Fail { get; set; } = true;

        /// <summary>
        /// Completes inside the call, so no frames have to run.
        /// </summary>
        public void CheckAndFixDependencies(Action<DependencyStatus> onCompleted) => onCompleted(DependencyStatus.Available);

        public void LogEvent(string name) => LogEvent(name, Array.Empty<AnalyticsParameter>());

        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
        {
            // Throws before the name is recorded, so Logged holds just the events that got
            // through.
            if (Fail)
            {
                throw new InvalidOperationException("sdk down");
            }

            Logged.Add(name);
        }

        public void SetUserProperty(string name, string? value)
        {
        }
    }

    [Fact]
    public void A_send_failure_loses_that_event_keeps_the_rest_and_does_not_recurse_through_the_exception_log()
    {
        using var world = new ServicesTestWorld();
        var analytics = new FailingAnalytics();
        var firebase = new FirebaseWrapper(string.Empty, analytics, new RecordingAttribution());
        // As the system service does: every logged exception becomes an analytics event.
        world.World.Log.MessageLogged += entry =>
        {
            if (entry.Kind == LogKind.Exception)
            {
                firebase.AddEvent("vl_exception", new FirebaseWrapper.Param("message", entry.Message));
            }
        };
        firebase.AddEvent("first");
        firebase.AddEvent("second");

        // Sending "first" throws and the event is lost. The logged exception makes the handler
        // above add vl_exception while the queue is being sent. That leaves "second" and
        // vl_exception, which is the count of 2 below.
        firebase.StartAnalytics();

        // A second exception entry would mean that the wrapper went on sending into the broken
        // SDK, with each failure adding a further event.
        Assert.Single(world.Logged, line => line.Entry.Kind == LogKind.Exception);
        Assert.Equal(2, firebase.QueuedEventCount);
        analytics.Fail = false;
        // With the SDK working again, one new event is enough to send the waiting ones first, in
        // their old order.
        firebase.AddEvent("third");
        Assert.Equal(new[] { "second", "vl_exception", "third" }, analytics.Logged);
    }

    [Fact]
    public void While_analytics_has_not_started_the_queue_keeps_the_newest_events_and_says_so_once()
    {
        using var world = new ServicesTestWorld();
        var analytics = new FailingAnalytics { Fail = false };
        var firebase = new FirebaseWrapper(string.Empty, analytics, new RecordingAttribution());
        const int extra = 10;
        // Ten events more than fit, so e0 to e9 are pushed out and e10 is the oldest one left.
        for (var i = 0; i < FirebaseWrapper.MaxQueuedEvents + extra; i++)
        {
            firebase.AddEvent("e" + i);
        }

        Assert.Equal(FirebaseWrapper.MaxQueuedEvents, firebase.QueuedEventCount);
        // The message is matched with the number 1000 written out, while the loop uses
        // MaxQueuedEvents, so changing the limit affects this text too.
        Assert.Single(world.Logged, line => line.Entry.Kind == LogKind.Warning && line.Entry.Message.StartsWith("[FirebaseWrapper] 1000 events are waiting", StringComparison.Ordinal));

        firebase.StartAnalytics();
        Assert.Equal(Enumerable.Range(extra, FirebaseWrapper.MaxQueuedEvents).Select(i => "e" + i), analytics.Logged);
        Assert.Equal(0, firebase.QueuedEventCount);
    }
}
