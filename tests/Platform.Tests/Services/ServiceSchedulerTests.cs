using Engine;
using Engine.Services;

namespace Platform.Tests.Services;

public class ServiceSchedulerTests
{
    [Fact]
    public void CallbacksArriveInDueOrderOnTheUnscaledClockFromTheFrameLoop()
    {
        using var world = new TestWorld(frameDuration: 0.1);
        var services = PlatformServices.InstallLocal(world.World, new LocalServicesOptions { Settings = ServiceSettings.Empty });
        var order = new List<string>();
        world.World.Time.TimeScale = 0;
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
    public void AFailingCallbackIsLoggedAndTheOthersStillRun()
    {
        using var world = new TestWorld();
        var services = PlatformServices.InstallLocal(world.World, new LocalServicesOptions { Settings = ServiceSettings.Empty });
        var ran = false;
        var nested = false;
        services.Scheduler.Post(() => throw new InvalidOperationException("boom"));
        services.Scheduler.Post(() =>
        {
            ran = true;
            services.Scheduler.Post(() => nested = true);
        });

        world.RunFrames(1);

        Assert.True(ran);
        Assert.False(nested);
        Assert.Contains(world.Logged, entry => entry.Kind == LogKind.Exception && entry.Message.Contains("boom"));
        world.RunFrames(1);
        Assert.True(nested);
    }

    [Fact]
    public void OfInstallsTheLocalStandInsOnce()
    {
        using var world = new TestWorld();
        var first = world.World.GetOrAddSystem<PlatformServices>();
        Assert.Same(first, world.World.GetOrAddSystem<PlatformServices>());
        Assert.IsType<LocalAdNetwork>(first.Ads);
        Assert.Throws<InvalidOperationException>(() => PlatformServices.InstallLocal(world.World));
    }
}
