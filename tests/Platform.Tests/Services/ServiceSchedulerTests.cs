/*
 * Checks how the services' scheduler is driven by the world's frame loop, and how PlatformServices
 * is installed. Callbacks are queued with After or Post and none runs until the test advances a
 * frame, so each test alternates RunFrames with assertions on what has run so far.
 */
using Engine;
using Engine.Services;

namespace Platform.Tests.Services;

public class ServiceSchedulerTests
{
    [Fact]
    public void Callbacks_arrive_in_due_order_on_the_unscaled_clock_from_the_frame_loop()
    {
        using var world = new HeadlessTestWorld(frameDuration: 0.1);
        var services = PlatformServices.InstallLocal(world.World, new LocalServicesOptions { Settings = ServiceSettings.Empty });
        var order = new List<string>();
        // A time scale of 0 stops scaled time, so the delayed callbacks can come due just on the
        // unscaled clock.
        world.World.Time.TimeScale = 0;
        // Queued latest first to show that due time sets the order. With 0.1 s frames, 0.15 is
        // reached in frame 2 (0.2 s) and 0.35 in frame 4 (0.4 s).
        services.Scheduler.After(0.35, () => order.Add("late"));
        services.Scheduler.After(0.15, () => order.Add("early"));
        services.Scheduler.Post(() => order.Add("posted"));

        Assert.Empty(order);
        world.RunFrames(1);
        Assert.Equal(new[] { "posted" }, order);
        world.RunFrames(1);
        Assert.Equal(new[] { "posted", "early" }, order);
        world.RunFrames(2);
        Assert.Equal(new[] { "posted", "early", "late" }, order);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_run()
    {
        using var world = new HeadlessTestWorld();
        var services = PlatformServices.InstallLocal(world.World, new LocalServicesOptions { Settings = ServiceSettings.Empty });
        var ran = false;
        var nested = false;
        // The throwing callback is queued first, so "ran" stays false if its exception stops the
        // rest of the queue.
        services.Scheduler.Post(() => throw new InvalidOperationException("boom"));
        services.Scheduler.Post(() =>
        {
            ran = true;
            services.Scheduler.Post(() => nested = true);
        });

        world.RunFrames(1);

        Assert.True(ran);
        // Work posted from inside a callback waits for the next frame, so a callback that keeps
        // reposting itself cannot trap the loop within one frame.
        Assert.False(nested);
        Assert.Contains(world.Logged, entry => entry.Kind == LogKind.Exception && entry.Message.Contains("boom"));
        world.RunFrames(1);
        Assert.True(nested);
    }

    /// <summary>
    /// Asking the world for the system installs the local services on first use and returns the
    /// same instance afterwards. A later InstallLocal throws, so custom options must be installed
    /// before anything asks for the system.
    /// </summary>
    [Fact]
    public void Of_installs_the_local_stand_ins_once()
    {
        using var world = new HeadlessTestWorld();
        var first = world.World.GetOrAddSystem<PlatformServices>();
        Assert.Same(first, world.World.GetOrAddSystem<PlatformServices>());
        Assert.IsType<LocalAdNetwork>(first.Ads);
        Assert.Throws<InvalidOperationException>(() => PlatformServices.InstallLocal(world.World));
    }
}
