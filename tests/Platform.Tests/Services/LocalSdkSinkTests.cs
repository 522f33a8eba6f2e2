/*
 * Exercises the local analytics, attribution and store-review services and the JSON-lines writer
 * on a headless world. Apart from the JsonLinesSink test, each test takes its service from
 * PlatformServices.InstallLocal with empty settings and calls it directly. Callback and review
 * results arrive in a later frame, so those tests first assert that nothing has happened, then
 * advance frames by hand and look again. Recorded data is read back from the service's file in the
 * data folder, and rejected input is judged from the log.
 */
using System.Text.Json;
using Engine;
using Engine.Services;

namespace Platform.Tests.Services;

public class LocalAnalyticsTests
{
    /// <summary>
    /// The null check straight after the call is half the test: a callback run inside
    /// CheckAndFixDependencies would already have set status. Six frames of 0.1 s then give the
    /// answer 0.6 s to arrive, and it must be the status set in the options.
    /// </summary>
    [Fact]
    public void The_dependency_check_completes_later_with_its_status()
    {
        using var world = new HeadlessTestWorld(frameDuration: 0.1);
        var services = PlatformServices.InstallLocal(world.World, new LocalServicesOptions
        {
            Settings = ServiceSettings.Empty,
            AnalyticsDependencyStatus = DependencyStatus.UnavailableMissing,
        });
        DependencyStatus? status = null;

        services.Analytics.CheckAndFixDependencies(result => status = result);

        Assert.Null(status);
        world.RunFrames(6);
        Assert.Equal(DependencyStatus.UnavailableMissing, status);
    }

    /// <summary>
    /// Covers both what is written and what is refused. Four calls are made but three lines are
    /// expected, since an event name starting with a digit is dropped whole, whereas a bad
    /// parameter name costs the event just that parameter.
    /// </summary>
    [Fact]
    public void Events_and_user_properties_land_in_analytics_jsonl_as_parsable_lines()
    {
        using var world = new HeadlessTestWorld();
        var analytics = PlatformServices.InstallLocal(world.World, new LocalServicesOptions { Settings = ServiceSettings.Empty }).Analytics;

        analytics.SetUserProperty("test_group_0", "ShowLevelNumber_on");
        // The parameters mix valid values with hard ones: quotes and a line break must be escaped
        // to keep the record on one line, a name with a space is refused, and NaN has no JSON
        // number form.
        analytics.LogEvent("level_end", new[]
        {
            new AnalyticsParameter("level_time", 12.5),
            new AnalyticsParameter("index", 3L),
            new AnalyticsParameter("arg", "text \"quoted\"\nline"),
            new AnalyticsParameter("bad name", 1L),
            new AnalyticsParameter("broken", double.NaN),
        });
        analytics.LogEvent("session_start");
        analytics.LogEvent("9starts_with_digit");

        // Parsing each physical line by itself proves the format: a raw line break inside "arg"
        // would split its record in two and make JsonDocument.Parse throw.
        var lines = File.ReadAllLines(Path.Combine(world.DataPath, LocalAnalytics.FileName)).Select(line => JsonDocument.Parse(line).RootElement).ToArray();
        Assert.Equal(3, lines.Length);
        Assert.Equal("test_group_0", lines[0].GetProperty("user_property").GetString());
        Assert.Equal("ShowLevelNumber_on", lines[0].GetProperty("value").GetString());
        Assert.Equal("level_end", lines[1].GetProperty("event").GetString());
        var parameters = lines[1].GetProperty("parameters");
        // The names are compared in order, so parameters must keep the order they were passed in.
        // "bad name" is missing while "broken" stays, because NaN is stored as the string "NaN"
        // rather than dropped.
        Assert.Equal(new[] { "level_time", "index", "arg", "broken" }, parameters.EnumerateObject().Select(p => p.Name));
        Assert.Equal(12.5, parameters.GetProperty("level_time").GetDouble());
        Assert.Equal(3, parameters.GetProperty("index").GetInt64());
        Assert.Equal("text \"quoted\"\nline", parameters.GetProperty("arg").GetString());
        Assert.Equal("NaN", parameters.GetProperty("broken").GetString());
        Assert.Equal("session_start", lines[2].GetProperty("event").GetString());
        Assert.True(DateTime.TryParse(lines[2].GetProperty("time").GetString(), out _));
        // Two warnings match the two refusals, the parameter "bad name" and the event
        // "9starts_with_digit". The NaN value adds none.
        Assert.Equal(2, world.Logged.Count(entry => entry.Kind == LogKind.Warning));
    }
}

public class LocalAttributionTests
{
    /// <summary>
    /// Any non-empty text lets Start go ahead. It must be distinctive as well, because the masking
    /// test searches the whole file for it.
    /// </summary>
    private const string AppToken = "abcdefghijkl";

    /// <summary>
    /// With an empty token Start returns without throwing, and the service stays unstarted with a
    /// null advertising id.
    /// </summary>
    [Fact]
    public void Start_without_an_app_token_does_not_start()
    {
        using var world = new HeadlessTestWorld();
        var attribution = PlatformServices.InstallLocal(world.World, new LocalServicesOptions { Settings = ServiceSettings.Empty }).Attribution;
        attribution.Start(new AttributionConfig(string.Empty, AttributionEnvironment.Production));
        Assert.False(attribution.IsStarted);
        Assert.Null(attribution.AdvertisingId);
    }

    /// <summary>
    /// Two hosts run one after the other on the same data folder to imitate two launches of one
    /// install. The first is disposed before the second is built, so an equal id can come from
    /// nothing but what was stored in that folder.
    /// </summary>
    [Fact]
    public void Start_delivers_an_organic_record_later_and_keeps_the_advertising_id_per_install()
    {
        string firstId;
        // The folder is named here rather than left to HeadlessTestWorld because it has to outlive
        // the first host. The fresh Guid keeps parallel or earlier runs from sharing an id.
        var dataPath = Path.Combine(Path.GetTempPath(), "voxelbrawl-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new HeadlessHost(new WorldOptions { DataPath = dataPath }, 0.1))
            {
                var attribution = PlatformServices.InstallLocal(host.World, new LocalServicesOptions { Settings = ServiceSettings.Empty }).Attribution;
                AttributionRecord? record = null;
                attribution.Start(new AttributionConfig(AppToken, AttributionEnvironment.Production)
                {
                    NeedsCost = true,
                    AttributionChanged = r => record = r,
                });
                // Start must not call AttributionChanged before it returns. The record is
                // delivered while the host runs, and RunUntil gives up at its limit of 40 instead
                // of waiting forever.
                Assert.Null(record);
                Assert.True(host.RunUntil(() => record != null, 40));
                firstId = attribution.AdvertisingId!;
                Assert.Equal(32, firstId.Length);
                // The id in the record and the one on the service must be the same value.
                // CostAmount stays null for this organic record even though the config sets
                // NeedsCost.
                Assert.Equal(firstId, record!.Adid);
                Assert.Equal("Organic", record.Network);
                Assert.Null(record.CostAmount);
            }

            using (var host = new HeadlessHost(new WorldOptions { DataPath = dataPath }, 0.1))
            {
                var attribution = PlatformServices.InstallLocal(host.World, new LocalServicesOptions { Settings = ServiceSettings.Empty }).Attribution;
                attribution.Start(new AttributionConfig(AppToken, AttributionEnvironment.Production));
                // No frames are run in this second launch, so the stored id has to be available as
                // soon as Start returns.
                Assert.Equal(firstId, attribution.AdvertisingId);
            }
        }
        finally
        {
            // Runs after both hosts are disposed, and also when an assertion fails, so no folder
            // is left in the temp directory.
            Directory.Delete(dataPath, recursive: true);
        }
    }

    /// <summary>
    /// Looks at the sink's file twice: as raw text to prove that no secret appears in any field,
    /// and as parsed lines to prove that the useful data is still there.
    /// </summary>
    [Fact]
    public void The_sink_masks_tokens_and_ad_units_and_drops_events_without_a_token()
    {
        using var world = new HeadlessTestWorld();
        var attribution = PlatformServices.InstallLocal(world.World, new LocalServicesOptions { Settings = ServiceSettings.Empty }).Attribution;
        attribution.Start(new AttributionConfig(AppToken, AttributionEnvironment.Production));
        var tracked = new AttributionEvent("tok123456789");
        tracked.AddCallbackParameter("event_name", "level_end");
        tracked.AddCallbackParameter("level_time", "12.500000000000000000");
        attribution.TrackEvent(tracked);
        // An empty event token makes TrackEvent log a warning and write nothing, which is why a
        // single "event" line is expected between "start" and "ad_revenue".
        attribution.TrackEvent(new AttributionEvent(string.Empty));
        attribution.TrackAdRevenue(new AttributionAdRevenue(AdRevenueSources.AppLovinMax, 0, "USD", "LocalNetwork", "0123456789abcdef", "banner"));

        var text = File.ReadAllText(Path.Combine(world.DataPath, LocalAttribution.FileName));
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => JsonDocument.Parse(line).RootElement).ToArray();
        Assert.Equal(new[] { "start", "event", "ad_revenue" }, lines.Select(line => line.GetProperty("kind").GetString()));
        // The search covers the raw text, not chosen properties, so a token or ad unit id leaking
        // into a new field would fail here too.
        Assert.DoesNotContain(AppToken, text);
        Assert.DoesNotContain("tok123456789", text);
        Assert.DoesNotContain("0123456789abcdef", text);
        Assert.Equal("level_end", lines[1].GetProperty("callback_parameters").GetProperty("event_name").GetString());
        // Zero revenue is still a record: the line is written with 0 rather than skipped.
        Assert.Equal(0, lines[2].GetProperty("revenue").GetDouble());
        Assert.Contains(world.Logged, entry => entry.Kind == LogKind.Warning && entry.Message.Contains("missing event token"));
    }
}

public class LocalStoreReviewTests
{
    /// <summary>
    /// Walks the whole flow in the order it requires: request, wait for the result, launch with
    /// that result, rate. A request result is good for one launch, which the last step proves by
    /// using it again.
    /// </summary>
    [Fact]
    public void Request_then_launch_shows_a_rating_dialog_that_completes_the_flow()
    {
        using var world = new HeadlessTestWorld(frameDuration: 0.1);
        // The cast gives access to Dialog and LastRating, through which the test plays the part of
        // the user.
        var review = (LocalStoreReview)PlatformServices.InstallLocal(world.World, new LocalServicesOptions { Settings = ServiceSettings.Empty }).StoreReview;

        var request = review.RequestReviewFlow();
        Assert.False(request.IsDone);
        Assert.True(world.Host.RunUntil(() => request.IsDone, 10));
        Assert.Equal(ReviewErrorCode.NoError, request.Error);

        var launch = review.LaunchReviewFlow(request.Result!);
        // Thirty frames of 0.1 s are 3 s without input, showing that the launch waits for a rating
        // and does not finish by itself.
        world.RunFrames(30);
        Assert.False(launch.IsDone);
        review.Dialog!.Rate(4);
        // Rate does not have to complete the launch at once; one more frame is allowed for it.
        // After that the dialog is gone and the rating can be read.
        world.RunFrames(1);
        Assert.True(launch.IsDone);
        Assert.Equal(ReviewErrorCode.NoError, launch.Error);
        Assert.Equal(4, review.LastRating);
        Assert.Null(review.Dialog);

        var reused = review.LaunchReviewFlow(request.Result!);
        world.RunFrames(1);
        Assert.Equal(ReviewErrorCode.InvalidRequest, reused.Error);
    }
}

public class JsonLinesSinkTests
{
    /// <summary>
    /// Opening a FIFO for writing can block until a reader appears, so a sink that skipped the
    /// file-type check could hang here instead of failing. Append has to return normally and leave
    /// one warning.
    /// </summary>
    [Fact]
    public void A_fifo_in_place_of_the_file_is_warned_and_never_opened()
    {
        using var world = new HeadlessTestWorld();
        var path = Path.Combine(world.DataPath, "analytics.jsonl");
        Platform.Tests.Storage.StoreFileFaultTests.MakeFifo(path);

        new JsonLinesSink(path, world.World.Log).Append(writer => writer.WriteString("event", "e"));

        Assert.Contains("not a regular file", Assert.Single(world.Logged, entry => entry.Kind == LogKind.Warning).Message);
    }
}
