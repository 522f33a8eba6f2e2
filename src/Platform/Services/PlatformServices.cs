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
public sealed class PlatformServices : IEngineSystem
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
    }

    public ServiceScheduler Scheduler { get; }

    public ServiceSettings Settings { get; }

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

    /// <summary>The services installed in <paramref name="world"/>, installing the local stand-ins on first use.</summary>
    public static PlatformServices Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSystem<PlatformServices>() ?? InstallLocal(world);
    }

    /// <summary>Creates the local stand-ins and adds them to <paramref name="world"/>.</summary>
    public static PlatformServices InstallLocal(World world, LocalServicesOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetSystem<PlatformServices>() != null)
        {
            throw new InvalidOperationException("The world already has its platform services.");
        }

        options ??= new LocalServicesOptions();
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
        world.AddSystem(services);
        return services;
    }

    void IEngineSystem.AfterLateUpdate(float deltaTime) => Scheduler.Deliver();

    private static DeviceOptions DeviceOptionsFrom(ServiceSettings settings, bool forceOffline) => new()
    {
        ForceOffline = forceOffline || settings.GetBool("Offline", false),
        Language = Enum.TryParse<SystemLanguage>(settings.GetString("Language"), true, out var language) ? language : SystemLanguage.Unknown,
    };
}
