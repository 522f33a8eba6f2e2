/*
 * Builds a headless game for service tests: the constructor makes a unique temp folder, starts the
 * host on it, hooks the log and then installs the local platform services on that world. Tests
 * advance time in frames, read back logged lines or the analytics file, and dispose the world to
 * remove the folder. The small classes after it step a test's own code each frame, or record
 * attribution and vibration calls in lists that tests compare.
 */
using System.Text.Json;
using Engine;
using Engine.Services;

namespace Game.Tests.Services;

/// <summary>
/// A headless game with a throwaway data folder, the local SDK stand-ins configured with test keys
/// and a scripted network, and the log captured with the unscaled time of each line.
/// </summary>
internal sealed class ServicesTestWorld : IDisposable
{
    public const string SdkKey = "local-sdk-key-for-tests-0000";
    public const string InterstitialUnit = "1111111111111111";
    public const string RewardedUnit = "2222222222222222";
    public const string BannerUnit = "3333333333333333";
    public const string AppToken = "abcdefghijkl";

    /// <summary>
    /// With withKeys false, just the entries in settings reach the services, so a test can run with
    /// no keys configured.
    /// </summary>
    public ServicesTestWorld(double frameDuration = 0.1, Dictionary<string, string>? settings = null,
        LocalAdNetworkOptions? adNetwork = null, IVibrationMotor? vibrationMotor = null, bool withKeys = true)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "voxelbrawl-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Host = new HeadlessHost(new WorldOptions { Seed = 7, DataPath = DataPath }, frameDuration);
        // Subscribed before the services are installed, so lines they log during installation are
        // captured too. The time is read when the line arrives.
        Host.World.Log.MessageLogged += entry => Logged.Add((World.Time.UnscaledTime, entry));
        var values = withKeys
            ? new Dictionary<string, string>
            {
                ["MaxSdkKey"] = SdkKey,
                ["MaxInterstitialAdUnitId"] = InterstitialUnit,
                ["MaxRewardedAdUnitId"] = RewardedUnit,
                ["MaxBannerAdUnitId"] = BannerUnit,
                ["AdjustAppToken"] = AppToken,
            }
            : new Dictionary<string, string>();
        // Applied after the test keys, so an entry with the same name replaces that key and leaves
        // the others in place.
        foreach (var (key, value) in settings ?? new Dictionary<string, string>())
        {
            values[key] = value;
        }

        // The probe reads the Reachability property on each call, so a test can change the network
        // state while the game runs.
        Services = PlatformServices.InstallLocal(World, new LocalServicesOptions
        {
            Settings = new ServiceSettings(values),
            AdNetwork = adNetwork ?? new LocalAdNetworkOptions { FillRate = 1, CountryCode = "US" },
            Device = new DeviceOptions { ReachabilityProbe = () => Reachability, VibrationMotor = vibrationMotor },
        });
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public string DataPath { get; }

    public PlatformServices Services { get; }

    /// <summary>
    /// The cast throws if a test has replaced Services.Ads with another implementation.
    /// </summary>
    public LocalAdNetwork Network => (LocalAdNetwork)Services.Ads;

    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public List<(double Time, LogEntry Entry)> Logged { get; } = new();

    /// <summary>
    /// Evaluated lazily: enumerating it again later also yields the lines logged in between.
    /// </summary>
    public IEnumerable<string> Messages => Logged.Select(line => line.Entry.Message);

    public void RunFrames(int frames) => Host.RunFrames(frames);

    /// <summary>
    /// Rounds to whole frames. At the default 0.1 seconds, 1 second runs 10 frames, but 0.04
    /// seconds runs none.
    /// </summary>
    public void RunSeconds(double seconds) => Host.RunFrames((int)Math.Round(seconds / Host.FrameDuration));

    public bool RunUntil(Func<bool> condition, int maxFrames = 2000) => Host.RunUntil(condition, maxFrames);

    /// <summary>Initialises the local ad SDK with the test key and waits until it is up.</summary>
    public void InitializeAds()
    {
        Network.SetSdkKey(SdkKey);
        Network.InitializeSdk();
        // Fails here if the SDK is not up within 100 frames, which is 10 seconds at the default
        // frame duration.
        Assert.True(RunUntil(() => Network.IsInitialized, 100));
    }

    /// <summary>The events that reached analytics.jsonl, in order, with their parameters.</summary>
    public List<(string Name, JsonElement Parameters)> AnalyticsEvents()
    {
        // Lines without an "event" property are skipped. A line that has one must also have
        // "parameters", or GetProperty throws.
        return AnalyticsLines()
            .Where(line => line.TryGetProperty("event", out _))
            .Select(line => (line.GetProperty("event").GetString()!, line.GetProperty("parameters")))
            .ToList();
    }

    public List<JsonElement> AnalyticsLines()
    {
        var path = Path.Combine(DataPath, LocalAnalytics.FileName);
        // Clone detaches each element from its JsonDocument, so the list does not depend on the
        // documents. A missing file reads as no lines.
        return File.Exists(path)
            ? File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToList()
            : new List<JsonElement>();
    }

    public void Dispose()
    {
        // The host goes first, so the world is shut down before its folder is deleted. A folder
        // that is still in use is left behind instead of failing the test.
        Host.Dispose();
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Calls an action every frame, as an owner steps its parts.</summary>
internal sealed class FrameStepper : Component, IUpdatable
{
    public Action? Step { get; set; }

    public void Update() => Step?.Invoke();
}

internal sealed class RecordingAttribution : IAttributionSdk
{
    public List<AttributionEvent> Events { get; } = new();

    public List<AttributionAdRevenue> Revenues { get; } = new();

    public List<AttributionConfig> Starts { get; } = new();

    /// <summary>
    /// Follows from the recorded starts, so it turns true with the first Start call. Repeated
    /// starts are all kept.
    /// </summary>
    public bool IsStarted => Starts.Count > 0;

    public string? AdvertisingId => "adid-0001";

    public void Start(AttributionConfig config) => Starts.Add(config);

    public void TrackEvent(AttributionEvent attributionEvent) => Events.Add(attributionEvent);

    public void TrackAdRevenue(AttributionAdRevenue revenue) => Revenues.Add(revenue);
}

internal sealed class RecordingMotor : IVibrationMotor
{
    public List<long> Vibrations { get; } = new();

    public void Vibrate(long milliseconds) => Vibrations.Add(milliseconds);

    /// <summary>
    /// Recorded as -1 to tell it apart from a timed vibration while keeping both in one ordered
    /// list.
    /// </summary>
    public void VibrateDefault() => Vibrations.Add(-1);
}
