using System.Globalization;
using Engine;
using Engine.Services;

namespace Platform.Tests.Services;

public class LocalDeviceServicesTests
{
    private sealed class RecordingLauncher : IUrlLauncher
    {
        public List<Uri> Launched { get; } = new();

        public void Launch(Uri address) => Launched.Add(address);
    }

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/a?b=c d", true)]
    [InlineData("HTTPS://EXAMPLE.COM", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("/relative/path", false)]
    [InlineData("https://user:secret@example.com", false)]
    [InlineData("https://example.com/\n--foo", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("", false)]
    public void Open_url_passes_only_http_and_https_addresses_to_the_launcher(string url, bool opened)
    {
        using var world = new HeadlessTestWorld();
        var launcher = new RecordingLauncher();
        var device = new LocalDeviceServices(world.World, new DeviceOptions { UrlLauncher = launcher });

        Assert.Equal(opened, device.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, launcher.Launched.Count);
        if (opened)
        {
            Assert.StartsWith("http", launcher.Launched[0].Scheme);
        }
    }

    [Fact]
    public void Force_offline_reports_not_reachable_and_clearing_it_restores_the_probe()
    {
        using var world = new HeadlessTestWorld();
        var device = new LocalDeviceServices(world.World, new DeviceOptions
        {
            ForceOffline = true,
            ReachabilityProbe = () => NetworkReachability.ReachableViaLocalAreaNetwork,
        });

        Assert.Equal(NetworkReachability.NotReachable, device.InternetReachability);
        device.ForceOffline = false;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, device.InternetReachability);
    }

    [Fact]
    public void The_offline_setting_forces_not_reachable()
    {
        using var world = new HeadlessTestWorld();
        var settings = new ServiceSettings(new Dictionary<string, string> { ["Offline"] = "1", ["Language"] = "Japanese" });
        var device = PlatformServices.InstallLocal(world.World, new LocalServicesOptions { Settings = settings }).Device;
        Assert.Equal(NetworkReachability.NotReachable, device.InternetReachability);
        Assert.Equal(SystemLanguage.Japanese, device.Language);
    }

    [Fact]
    public void The_interfaces_are_listed_again_only_on_a_reported_change_or_after_the_refresh_interval()
    {
        var scanned = NetworkReachability.ReachableViaLocalAreaNetwork;
        var changes = 0;
        var probe = new InterfaceReachabilityProbe(() => scanned, () => changes);

        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, probe.Read(0));
        scanned = NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, probe.Read(InterfaceReachabilityProbe.RefreshSeconds - 0.1));
        Assert.Equal(1, probe.Scans);

        changes++;
        Assert.Equal(NetworkReachability.NotReachable, probe.Read(InterfaceReachabilityProbe.RefreshSeconds - 0.05));
        Assert.Equal(2, probe.Scans);

        // A change the system did not report is still seen once the interval has passed.
        scanned = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.Equal(NetworkReachability.NotReachable, probe.Read(2 * InterfaceReachabilityProbe.RefreshSeconds - 0.1));
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, probe.Read(2 * InterfaceReachabilityProbe.RefreshSeconds));
        Assert.Equal(3, probe.Scans);
    }

    [Fact]
    public void Asking_for_reachability_every_frame_allocates_nothing_between_refreshes()
    {
        using var world = new HeadlessTestWorld();
        var device = new LocalDeviceServices(world.World);
        _ = device.InternetReachability; // the first ask lists the interfaces and starts the change watch
        world.RunFrames(1);

        // Half a refresh interval of frames (seconds of play); only the asks are measured, not the frames.
        long allocated = 0;
        var frames = (int)(InterfaceReachabilityProbe.RefreshSeconds / 2 / HeadlessHost.DefaultFrameDuration);
        for (var i = 0; i < frames; i++)
        {
            world.RunFrames(1);
            var before = GC.GetAllocatedBytesForCurrentThread();
            _ = device.InternetReachability;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData("ja-JP", SystemLanguage.Japanese)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("sv-SE", SystemLanguage.Unknown)]
    public void Language_follows_the_culture(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, LocalDeviceServices.LanguageOf(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void A_desktop_has_no_vibrator_and_vibrating_does_nothing()
    {
        using var world = new HeadlessTestWorld();
        var device = new LocalDeviceServices(world.World);
        Assert.False(device.HasVibrator);
        device.Vibrate(100);
        device.VibrateDefault();
        Assert.Equal(world.World.Application.ProductName, device.ProductName);
        Assert.Equal(world.World.Application.Version, device.AppVersion);
    }
}
