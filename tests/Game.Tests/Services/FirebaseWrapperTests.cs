using Engine;
using Engine.Services;
using Velmo;

namespace Game.Tests.Services;

public class FirebaseWrapperTests
{
    private static readonly KeyValuePair<string, string>[] Groups =
    {
        new("test_group_0", "ShowLevelNumber_on"),
        new("test_group_1", string.Empty),
    };

    [Fact]
    public void QueuedEventsAreDeliveredInOrderAfterTheUserPropertyOnceDependenciesAreAvailable()
    {
        using var world = new ServicesTestWorld();
        var firebase = new FirebaseWrapper(string.Empty);
        firebase.AddEvent(FirebaseWrapper.EventType.LevelStart, new FirebaseWrapper.Param("total_play_time", 12.5));
        firebase.AddEvent("vl_level_fail", new FirebaseWrapper.Param(FirebaseWrapper.ParamType.Index, 3L));

        firebase.Initialize(isInChina: false);
        firebase.SetUserProperty(Groups);
        Assert.Empty(world.AnalyticsLines());
        Assert.True(world.RunUntil(() => firebase.AnalyticsReady, 20));
        firebase.AddErrorEvent("late");

        var lines = world.AnalyticsLines();
        Assert.Equal(new[] { "test_group_0", "test_group_1" }, lines.Take(2).Select(line => line.GetProperty("user_property").GetString()));
        Assert.Equal(string.Empty, lines[1].GetProperty("value").GetString());
        var events = world.AnalyticsEvents();
        Assert.Equal(new[] { "level_start", "vl_level_fail", "session_start", "vl_error" }, events.Select(e => e.Name));
        Assert.Equal(12.5, events[0].Parameters.GetProperty("total_play_time").GetDouble());
        Assert.Equal(3, events[1].Parameters.GetProperty("index").GetInt64());
        Assert.Equal("late", events[3].Parameters.GetProperty("arg").GetString());
        Assert.False(firebase.AnalyticsInitializing);
    }

    [Fact]
    public void InChinaNothingIsSentAndLaterEventsAreDropped()
    {
        using var world = new ServicesTestWorld();
        var firebase = new FirebaseWrapper(string.Empty);
        firebase.Initialize(isInChina: true);
        firebase.AddEvent("vl_store_review");
        world.RunFrames(20);

        Assert.False(firebase.AnalyticsInitializing);
        Assert.False(firebase.AnalyticsReady);
        Assert.Equal(1, firebase.QueuedEventCount);
        Assert.Empty(world.AnalyticsLines());
    }

    [Fact]
    public void AFailedDependencyCheckIsAnErrorAndSendsNothing()
    {
        using var world = new ServicesTestWorld();
        var firebase = new FirebaseWrapper(string.Empty, new LocalAnalytics(world.Services.Scheduler, world.DataPath, DependencyStatus.UnavailableMissing), world.Services.Attribution);
        firebase.Initialize(isInChina: false);
        world.RunFrames(20);
        firebase.AddEvent("vl_gdpr_accept");

        Assert.False(firebase.AnalyticsInitializing);
        Assert.False(firebase.AnalyticsReady);
        Assert.Contains(world.Logged, line => line.Entry.Kind == LogKind.Error && line.Entry.Message.Contains("UnavailableMissing"));
        Assert.Empty(world.AnalyticsLines());
    }

    [Theory]
    [InlineData(150, 99)]
    [InlineData(99, 99)]
    [InlineData(0, 0)]
    public void StringValuesKeepTheirFirst99Characters(int length, int expected)
    {
        var param = new FirebaseWrapper.Param("message", new string('x', length));
        Assert.Equal(expected, param.StringValue.Length);
    }

    [Fact]
    public void ACutNeverSplitsASurrogatePairAndAMissingStringIsEmpty()
    {
        var text = new string('a', 98) + "😀" + "tail";
        Assert.Equal(new string('a', 98), new FirebaseWrapper.Param("message", text).StringValue);
        Assert.Equal(string.Empty, new FirebaseWrapper.Param("message", (string)null!).StringValue);
    }

    [Fact]
    public void WithoutATokenOnlyTheUserPropertyReachesAttributionOnce()
    {
        using var world = new ServicesTestWorld();
        var attribution = new RecordingAttribution();
        var firebase = new FirebaseWrapper(string.Empty, world.Services.Analytics, attribution);
        firebase.SetUserProperty(Groups);
        firebase.StartAnalytics();
        firebase.AddEvent("vl_revenue", new FirebaseWrapper.Param("revenue", 0.5));
        firebase.AddEvent("vl_store_review");

        var mirrored = Assert.Single(attribution.Events);
        Assert.Equal(string.Empty, mirrored.EventToken);
        Assert.Equal(
            new[] { ("event_name", "user_properties"), ("adid", "adid-0001"), ("test_group_0", "ShowLevelNumber_on"), ("test_group_1", "") },
            mirrored.CallbackParameters.Select(p => (p.Key, p.Value)));
    }

    [Fact]
    public void WithATokenEveryEventIsMirroredWithItsParametersAsText()
    {
        using var world = new ServicesTestWorld();
        var attribution = new RecordingAttribution();
        var firebase = new FirebaseWrapper("generic01", world.Services.Analytics, attribution);
        firebase.StartAnalytics();
        firebase.AddEvent(FirebaseWrapper.EventType.LevelEnd,
            new FirebaseWrapper.Param("level_time", 1.5),
            new FirebaseWrapper.Param(FirebaseWrapper.ParamType.LevelName, "Level_3"),
            new FirebaseWrapper.Param("count", 42L),
            new FirebaseWrapper.Param((string)null!, 1L));

        var mirrored = Assert.Single(attribution.Events);
        Assert.Equal("generic01", mirrored.EventToken);
        Assert.Equal(
            new[] { ("event_name", "level_end"), ("adid", "adid-0001"), ("level_time", "1.500000000000000000"), ("level_name", "Level_3"), ("count", "42") },
            mirrored.CallbackParameters.Select(p => (p.Key, p.Value)));
        var sent = Assert.Single(world.AnalyticsEvents());
        Assert.Equal(new[] { "level_time", "level_name", "count" }, sent.Parameters.EnumerateObject().Select(p => p.Name));
    }

    private sealed class FailingAnalytics : IAnalyticsSdk
    {
        public List<string> Logged { get; } = new();

        public bool Fail { get; set; } = true;

        public void CheckAndFixDependencies(Action<DependencyStatus> onCompleted) => onCompleted(DependencyStatus.Available);

        public void LogEvent(string name) => LogEvent(name, Array.Empty<AnalyticsParameter>());

        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
        {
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
    public void ASendFailureLosesThatEventKeepsTheRestAndDoesNotRecurseThroughTheExceptionLog()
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

        firebase.StartAnalytics();

        Assert.Single(world.Logged, line => line.Entry.Kind == LogKind.Exception);
        Assert.Equal(2, firebase.QueuedEventCount);
        analytics.Fail = false;
        firebase.AddEvent("third");
        Assert.Equal(new[] { "second", "vl_exception", "third" }, analytics.Logged);
    }
}
