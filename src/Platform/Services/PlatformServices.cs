namespace Engine.Services;

/// <summary>Choices for <see cref="PlatformServices.InstallLocal"/>; anything left null comes from the settings.</summary>
public sealed class LocalServicesOptions
{
    public ServiceSettings? Settings { get; init; }

    /// <summary>Reports "not reachable" whatever the network says (the --offline switch); the "Offline" setting does the same.</summary>
    public bool ForceOffline { get; init; }

    public DeviceOptions? Device { get; init; }

    public LocalAdNetworkOptions? AdNetwork { get; init; }

    public DependencyStatus AnalyticsDependencyStatus { get; init; } = DependencyStatus.Available;
}

/// <summary>
/// The platform SDKs of one world behind the interfaces the game calls. On the desktop they are the
/// local stand-ins; a test or another host may replace any of them before the game starts. As an
/// engine system it delivers the stand-ins' callbacks once per frame, after the late updates.
/// </summary>
public sealed class PlatformServices : IEngineSystem, IEngineSystemFactory<PlatformServices>
{
    private IDeviceServices _device;
    private IAdMediation _ads;
    private IAnalyticsSdk _analytics;
    private IAttributionSdk _attribution;
    private IStoreReviewSdk _storeReview;

    private PlatformServices(ServiceScheduler scheduler, ServiceSettings settings, IDeviceServices device, IAdMediation ads,
        IAnalyticsSdk analytics, IAttributionSdk attribution, IStoreReviewSdk storeReview)
    {
        Scheduler = scheduler;
        Settings = settings;
        _device = device;
        _ads = ads;
        _analytics = analytics;
        _attribution = attribution;
        _storeReview = storeReview;
        Overlay = new LocalSdkOverlay(scheduler.World, this);
    }

    public ServiceScheduler Scheduler { get; }

    public ServiceSettings Settings { get; }

    /// <summary>Draws the local stand-ins' advertisements, banners and rating dialog (nothing for replaced ones).</summary>
    public LocalSdkOverlay Overlay { get; }

    public IDeviceServices Device
    {
        get => _device;
        set => _device = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IAdMediation Ads
    {
        get => _ads;
        set => _ads = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IAnalyticsSdk Analytics
    {
        get => _analytics;
        set => _analytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IAttributionSdk Attribution
    {
        get => _attribution;
        set => _attribution = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IStoreReviewSdk StoreReview
    {
        get => _storeReview;
        set => _storeReview = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>A world whose host gave no options gets the local stand-ins with the settings from its data folder.</summary>
    static PlatformServices IEngineSystemFactory<PlatformServices>.Create(World world) => CreateLocal(world, new LocalServicesOptions());

    /// <summary>
    /// Creates the local stand-ins configured by <paramref name="options"/> and adds them to
    /// <paramref name="world"/>; a world has one set, so a second call throws.
    /// </summary>
    public static PlatformServices InstallLocal(World world, LocalServicesOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetSystem<PlatformServices>() != null)
        {
            throw new InvalidOperationException("The world already has its platform services.");
        }

        var services = CreateLocal(world, options ?? new LocalServicesOptions());
        world.AddSystem(services);
        return services;
    }

    private static PlatformServices CreateLocal(World world, LocalServicesOptions options)
    {
        var settings = options.Settings ?? ServiceSettings.Load(world.Application.DataPath, world.Log);
        var scheduler = new ServiceScheduler(world);
        var device = new LocalDeviceServices(world, options.Device ?? DeviceOptionsFrom(settings, options.ForceOffline));
        var dataPath = world.Application.DataPath;
        var services = new PlatformServices(
            scheduler,
            settings,
            device,
            new LocalAdNetwork(scheduler, device, options.AdNetwork ?? LocalAdNetworkOptions.FromSettings(settings)),
            new LocalAnalytics(scheduler, dataPath, options.AnalyticsDependencyStatus),
            new LocalAttribution(scheduler, dataPath),
            new LocalStoreReview(scheduler));
        return services;
    }

    void IEngineSystem.AfterLateUpdate(float deltaTime)
    {
        Scheduler.Deliver();
        Overlay.Sync();
    }

    private static DeviceOptions DeviceOptionsFrom(ServiceSettings settings, bool forceOffline) => new()
    {
        ForceOffline = forceOffline || settings.GetBool("Offline", false),
        Language = Enum.TryParse<SystemLanguage>(settings.GetString("Language"), true, out var language) ? language : SystemLanguage.Unknown,
    };
}
