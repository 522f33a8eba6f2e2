/*
 * Checks the figures that SystemService takes from a level and what it does with them: level time,
 * average frame time and play time in the first class, render resolution, multisampling and shadow
 * quality in the second. Both run on a ServiceFixture, whose world advances in frames of fixed
 * length on a 1080 by 2340 screen of 400 dpi, so the expected numbers can be worked out by hand.
 * The telemetry tests start a level, run time and end it, then read the events and log lines. The
 * resolution tests put a saved record in storage before the start and read it back afterwards.
 */
using Engine;
using Engine.Rendering;
using Velmo.HyperCasual;

namespace Game.Tests.Services;

public class LevelTelemetryTests
{
    [Fact]
    public void Level_time_excludes_time_in_the_background()
    {
        using var fixture = new ServiceFixture(frameDuration: 0.1);
        fixture.StartAndWaitForAnalytics();
        fixture.Service.OnLevelStart(send: false);
        fixture.World.RunSeconds(5);
        fixture.World.World.Application.SetPaused(true);
        // Pausing a second time must change nothing; the background time still counts from the
        // first call.
        fixture.World.World.Application.SetPaused(true);
        fixture.World.RunSeconds(10);
        fixture.World.World.Application.SetPaused(false);
        fixture.World.RunSeconds(5);

        fixture.Service.OnLevelEnd(send: true);

        var sent = fixture.World.AnalyticsEvents().Single(e => e.Name == "level_end");
        Assert.Equal(new[] { "level_time", "avg_frame_time", "total_play_time" }, sent.Parameters.EnumerateObject().Select(p => p.Name));
        // 20 seconds pass, 10 of them in the background, so 5 + 5 remain.
        Assert.Equal(10.0, sent.Parameters.GetProperty("level_time").GetDouble(), 3);
        // The divisor is every frame that ran, 50 + 100 + 50 at 0.1 seconds, including those in
        // the background. 10 / 200 gives 0.05 seconds, which the log line shows as 50.00
        // milliseconds.
        Assert.Equal(10.0 / 200, sent.Parameters.GetProperty("avg_frame_time").GetDouble(), 6);
        Assert.Contains("LevelEnd: t=10.000 avgFrameTime=50.00", fixture.World.Messages);
    }

    /// <summary>
    /// The same flag goes to the start and the end of the level, so both events appear or neither
    /// does, while the log line is there in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Level_fail_sends_its_own_event_only_when_asked_but_always_logs(bool send, bool sent)
    {
        using var fixture = new ServiceFixture();
        fixture.StartAndWaitForAnalytics();
        fixture.Service.OnLevelStart(send);
        fixture.World.RunSeconds(2);

        fixture.Service.OnLevelFail(send);

        Assert.Equal(sent, fixture.World.AnalyticsEvents().Any(e => e.Name == "vl_level_fail"));
        Assert.Equal(sent, fixture.World.AnalyticsEvents().Any(e => e.Name == "level_start"));
        // 2 seconds at the fixture's default of 0.1 per frame are 20 frames, so the average is 100
        // milliseconds.
        Assert.Contains(fixture.World.Messages, message => message.StartsWith("LevelFail: t=2.000 avgFrameTime=100.00", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_ended_in_its_first_frame_leaves_the_resolution_alone()
    {
        using var fixture = new ServiceFixture();
        fixture.StartAndWaitForAnalytics();
        fixture.Service.OnLevelStart(send: false);
        // No frame has run since the start, so there is nothing to average. The event reports 0,
        // and that 0 must not be taken for a very fast level that deserves a higher resolution.
        fixture.Service.OnLevelEnd(send: true);

        Assert.DoesNotContain(fixture.World.Messages, message => message.StartsWith("TryChangeReso", StringComparison.Ordinal));
        Assert.Equal(0, fixture.World.AnalyticsEvents().Single(e => e.Name == "level_end").Parameters.GetProperty("avg_frame_time").GetDouble());
    }

    [Fact]
    public void Play_time_and_the_interstitial_interval_do_not_grow_while_an_advertisement_plays()
    {
        // Half a second per frame is longer than the engine's maximum step, so play time grows by
        // the capped step.
        using var fixture = new ServiceFixture(frameDuration: 0.5);
        fixture.StartAndWaitForAnalytics();
        var start = fixture.Service.TotalPlayTime;
        fixture.World.RunFrames(6);
        // Frames longer than the engine's maximum count only that much.
        Assert.Equal(start + (6 * TimeState.DefaultMaximumDeltaTime), fixture.Service.TotalPlayTime, 4);

        Assert.True(fixture.World.RunUntil(() => fixture.Service.InterstitialReady, 100));
        fixture.Run(fixture.Service.CoShowInterstitial());
        Assert.True(fixture.Service.AdPlaying);
        // Taken once the advertisement is playing, so the eight frames that follow must leave both
        // values exactly as they are.
        var (playTime, interval) = (fixture.Service.TotalPlayTime, fixture.Service.InterstitialTimer);
        fixture.World.RunFrames(8);
        Assert.Equal(playTime, fixture.Service.TotalPlayTime);
        Assert.Equal(interval, fixture.Service.InterstitialTimer);
    }
}

public class ResolutionScalingTests
{
    /// <summary>
    /// Starts the service with three qualities of rising shadow map size. A storedDpi of 0 means a
    /// first start without a record, and storedMsaa is then ignored.
    /// </summary>
    private static ServiceFixture StartOn1080x2340(float storedDpi = 0, int storedMsaa = 0)
    {
        var fixture = new ServiceFixture(launchAdWrapper: false, configure: service =>
            service.resolutionSettings.urpAssets = new[]
            {
                new RenderQuality("A", 1024, 1, 1f), new RenderQuality("B", 2048, 1, 1f), new RenderQuality("C", 4096, 1, 1f),
            });
        // The record has to be in storage before Start, which is when the service reads it.
        if (storedDpi > 0)
        {
            var record = Velmo.HyperCasual.SaveData.CreateNew(250f, DateTime.UtcNow);
            record.testGroupAssigned = true;
            record.urpDpi = storedDpi;
            record.msaa = storedMsaa;
            fixture.World.World.Storage.SetString(SystemService.SaveDataKey, record.ToJson());
        }

        fixture.Start();
        return fixture;
    }

    /// <summary>
    /// Parses storage anew on each call, so it shows what was really saved and not what the service
    /// holds in memory.
    /// </summary>
    private static Velmo.HyperCasual.SaveData StoredRecord(ServiceFixture fixture) =>
        Velmo.HyperCasual.SaveData.FromJson(fixture.World.World.Storage.GetString(SystemService.SaveDataKey));

    /// <summary>
    /// At 250 of 400 dpi the scale is 0.625, giving 675 by 1462.5, rounded to 1463. 150 dpi would
    /// give a width of 405, so it is raised to 480: the scale becomes 0.4444, the height 1040 and
    /// the density 177.7778. 500 is capped at the screen's own 400. The longest sides 1463, 1040
    /// and 2340 then lead to shadow maps of 2048, 2048 and 4096.
    /// </summary>
    [Theory]
    [InlineData(250f, 675, 1463, 250f, 2048)]
    [InlineData(150f, 480, 1040, 177.7778f, 2048)]
    [InlineData(500f, 1080, 2340, 400f, 4096)]
    public void Update_resolution_follows_the_worked_examples(float dpi, int width, int height, float reached, int shadow)
    {
        using var fixture = StartOn1080x2340();

        var density = fixture.Service.UpdateResolution(dpi, 2);

        Assert.Equal(reached, density, 3);
        Assert.Equal((width, height), (fixture.Service.ScreenWidth, fixture.Service.ScreenHeight));
        var active = fixture.World.World.GetOrAddSystem<RenderScene>().Quality.Active;
        Assert.Equal(shadow, active.ShadowMapResolution);
        Assert.Equal(2, active.MultisampleCount);
        Assert.Equal(fixture.Service.RenderScale, active.RenderScale);
    }

    /// <summary>
    /// 1462.5 passes over 1024 and takes 2048. 5000 is larger than all of them, so the largest map
    /// is used and the index is -1. 100 fits the first.
    /// </summary>
    [Theory]
    [InlineData(1462.5f, 2048, 1)]
    [InlineData(5000f, 4096, -1)]
    [InlineData(100f, 1024, 0)]
    public void The_quality_with_the_smallest_shadow_map_above_the_render_size_is_chosen(float longestSide, int shadow, int index)
    {
        var assets = new[] { new RenderQuality("A", 1024, 1, 1f), new RenderQuality("B", 2048, 1, 1f), new RenderQuality("C", 4096, 1, 1f), new RenderQuality("D", 4096, 1, 1f) };
        var (asset, chosen) = SystemService.ChooseQuality(assets, longestSide);
        Assert.Equal(shadow, asset!.ShadowMapResolution);
        Assert.Equal(index, chosen);
        if (index == -1)
        {
            // C and D tie at 4096, and the earlier one wins.
            Assert.Same(assets[2], asset);
        }
    }

    [Fact]
    public void A_start_above_the_screens_density_stores_the_density_reached()
    {
        // 500 dpi cannot be reached on a 400 dpi screen, so the record is corrected to 400. The
        // multisample count of 3 is treated differently: rendering uses 1 while the record keeps
        // 3.
        using var fixture = StartOn1080x2340(storedDpi: 500, storedMsaa: 3);
        Assert.Equal(400f, StoredRecord(fixture).urpDpi);
        Assert.Equal(1, fixture.World.World.GetOrAddSystem<RenderScene>().Quality.Active.MultisampleCount);
        Assert.Equal(3, StoredRecord(fixture).msaa);
    }

    /// <summary>
    /// A fast level (60 fps) raises density by 25 first, and doubles multisampling once the density
    /// is at the screen's 400; at 400 and 4 nothing is left to raise. A slow level (20 fps) gives
    /// up multisampling before it lowers density by 25. 40 fps changes nothing at 1 sample, while
    /// 55 fps at 4 samples halves them.
    /// </summary>
    [Theory]
    [InlineData(250f, 1, 1000f / 60f, 275f, 1)]
    [InlineData(400f, 1, 1000f / 60f, 400f, 2)]
    [InlineData(400f, 4, 1000f / 60f, 400f, 4)]
    [InlineData(250f, 2, 1000f / 20f, 250f, 1)]
    [InlineData(250f, 1, 1000f / 20f, 225f, 1)]
    [InlineData(250f, 1, 1000f / 40f, 250f, 1)]
    [InlineData(250f, 4, 1000f / 55f, 250f, 2)]
    public void Try_change_resolution_takes_one_step_per_level(float dpi, int msaa, float avgFrameTime, float expectedDpi, int expectedMsaa)
    {
        using var fixture = StartOn1080x2340(storedDpi: dpi, storedMsaa: msaa);
        var before = fixture.World.World.Storage.GetString(SystemService.SaveDataKey);

        fixture.Service.TryChangeResolution(avgFrameTime);

        var record = StoredRecord(fixture);
        Assert.Equal(expectedDpi, record.urpDpi, 3);
        Assert.Equal(expectedMsaa, record.msaa);
        // The stored text must stay identical when no step was taken, and must differ when one
        // was.
        Assert.Equal(expectedDpi == dpi && expectedMsaa == msaa, before == fixture.World.World.Storage.GetString(SystemService.SaveDataKey));
        Assert.Contains(fixture.World.Messages, message => message.StartsWith("TryChangeReso: ", StringComparison.Ordinal));
    }
}
