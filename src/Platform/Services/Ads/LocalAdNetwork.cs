/*
 * Simulates an ad SDK without contacting any ad provider, driven by a scheduler that supplies
 * delays, posted callbacks and a per-frame tick. Initialisation has to finish first: before that,
 * loads and shows report an error and banners are refused. A full-screen unit then goes from
 * loading to ready, and showing it uses up the ready state and fills the single on-screen slot
 * that interstitials and rewarded ads share. The tick advances the advertisement in that slot,
 * whose own callbacks bring the reward and the closing back here. Banners skip loading altogether
 * and earn a small revenue at each refresh while visible.
 */
using System.Numerics;

namespace Engine.Services;

/// <summary>
/// A mediation SDK that runs on this machine: initialisation completes after a short latency, loads
/// fill after a random latency with <see cref="LocalAdNetworkOptions.FillRate"/> (the rest fail with
/// "no fill"; offline loads fail with "no network"), a shown advertisement is a
/// <see cref="LocalFullScreenAd"/> that an overlay draws and closes, impressions report a small
/// simulated revenue, and the banner is a strip at the bottom. Every callback goes through the
/// <see cref="ServiceScheduler"/>, so it arrives on the main thread between frame steps.
/// </summary>
public sealed class LocalAdNetwork : IAdMediation, IConsentFlow
{
    public const string NetworkName = "LocalNetwork";

    private readonly ServiceScheduler _scheduler;
    private readonly IDeviceServices _device;
    private readonly LocalAdNetworkOptions _options;
    private readonly Logger _log;
    /// <summary>
    /// Ids are matched exactly, including case. Interstitials and rewarded ads have separate
    /// tables, so one id used for both kinds has two independent load states.
    /// </summary>
    private readonly Dictionary<string, UnitState> _interstitials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UnitState> _rewarded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LocalBanner> _banners = new(StringComparer.Ordinal);
    private string _sdkKey = string.Empty;
    /// <summary>
    /// True from an accepted InitializeSdk call until CompleteInitialization runs, so a second call
    /// in between cannot schedule a second completion.
    /// </summary>
    private bool _initializing;
    private double _fillRate;
    /// <summary>
    /// Holds an empty country and an Unknown dialog state until initialisation completes, so an
    /// early GetSdkConfiguration returns this placeholder and not null.
    /// </summary>
    private SdkConfiguration _configuration = new(string.Empty, ConsentDialogState.Unknown);

    /// <summary>
    /// The scheduler and device are required, while missing options fall back to defaults. The
    /// configured fill rate goes through the property so that it is clamped too. The ticker is
    /// registered last, when the fields Tick reads are already set.
    /// </summary>
    public LocalAdNetwork(ServiceScheduler scheduler, IDeviceServices device, LocalAdNetworkOptions? options = null)
    {
        _scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
        _device = device ?? throw new ArgumentNullException(nameof(device));
        _options = options ?? new LocalAdNetworkOptions();
        FillRate = _options.FillRate;
        _log = scheduler.World.Log;
        scheduler.AddTicker(Tick);
    }

    public event Action<SdkConfiguration>? SdkInitialized;

    public event Action<string, AdError>? InterstitialLoadFailed;

    public event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;

    public event Action<string, AdInfo>? InterstitialHidden;

    public event Action<string, AdInfo>? InterstitialRevenuePaid;

    public event Action<string, AdError>? RewardedLoadFailed;

    public event Action<string, AdError, AdInfo>? RewardedDisplayFailed;

    public event Action<string, AdInfo>? RewardedHidden;

    public event Action<string, AdInfo>? RewardedRevenuePaid;

    public event Action<string, AdReward, AdInfo>? RewardedReceivedReward;

    public event Action<string, AdInfo>? BannerRevenuePaid;

    /// <summary>Raised when the game asks for the mediation debugger (an overlay may show it).</summary>
    public event Action? MediationDebuggerRequested;

    public bool IsInitialized { get; private set; }

    /// <summary>Share of loads that fill from now on, in [0, 1] (starts at the configured rate).</summary>
    public double FillRate
    {
        get => _fillRate;
        // Values outside the range are pulled to its ends, so 1.5 becomes 1. Loads already in
        // flight are affected as well, because CompleteLoad reads the rate when the latency has
        // passed, not when the load was requested.
        set => _fillRate = Math.Clamp(value, 0, 1);
    }

    /// <summary>
    /// Stored and reported only: loading and showing here do not depend on it.
    /// </summary>
    public bool HasUserConsent { get; private set; }

    public IConsentFlow ConsentFlow => this;

    public bool HasSupportedCmp => _options.HasSupportedCmp;

    /// <summary>The advertisement on screen, if any.</summary>
    public LocalFullScreenAd? Showing { get; private set; }

    /// <summary>
    /// A live view that includes hidden banners, so whoever draws them must check Visible.
    /// </summary>
    public Dictionary<string, LocalBanner>.ValueCollection Banners => _banners.Values;

    /// <summary>
    /// A null key is stored as an empty one, which InitializeSdk then refuses.
    /// </summary>
    public void SetSdkKey(string sdkKey) => _sdkKey = sdkKey ?? string.Empty;

    /// <summary>
    /// Does nothing when initialisation is done or pending, so SdkInitialized is raised once.
    /// Refusing a missing key leaves both flags false, so the caller can set a key and call this
    /// again.
    /// </summary>
    public void InitializeSdk()
    {
        if (IsInitialized || _initializing)
        {
            return;
        }

        if (_sdkKey.Length == 0)
        {
            _log.Error("[LocalAdNetwork] InitializeSdk: no SDK key set; the SDK stays uninitialised");
            return;
        }

        _initializing = true;
        _log.Info("[LocalAdNetwork] initialising with SDK key " + SecretText.Mask(_sdkKey));
        _scheduler.After(_scheduler.RandomRange(_options.InitializeLatencyMin, _options.InitializeLatencyMax), CompleteInitialization);
    }

    public SdkConfiguration GetSdkConfiguration() => _configuration;

    public void SetHasUserConsent(bool hasUserConsent) => HasUserConsent = hasUserConsent;

    public void ShowCmpForExistingUser(Action<CmpError?> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        // As the real SDK: without an integrated platform there is no flow to show.
        CmpError? error = HasSupportedCmp
            ? null
            : new CmpError(CmpErrorCode.IntegrationError, "No supported consent management platform is integrated");
        // Posted and not called directly, so the caller gets the result after this method returns,
        // whether or not there is an error. HasUserConsent is left as it was.
        _scheduler.Post(() => onCompleted(error));
    }

    /// <summary>True while the mediation debugger is open (the overlay shows <see cref="DescribeState"/>).</summary>
    public bool IsMediationDebuggerOpen { get; private set; }

    public void ShowMediationDebugger()
    {
        foreach (var line in DescribeState())
        {
            _log.Info("[LocalAdNetwork] mediation debugger: " + line);
        }

        // Set before the event is raised, so a handler that checks the flag already sees the
        // debugger as open.
        IsMediationDebuggerOpen = true;
        MediationDebuggerRequested?.Invoke();
    }

    public void CloseMediationDebugger() => IsMediationDebuggerOpen = false;

    /// <summary>What the mediation debugger shows: SDK state and each ad unit's load state, ids masked.</summary>
    public IReadOnlyList<string> DescribeState()
    {
        // Only units with a load accepted after initialisation appear, since Load creates their
        // entries. The fill rate is rounded to two decimals at most: 0.756 reads 0.76 and 1 reads
        // 1.
        var lines = new List<string>
        {
            $"initialised={IsInitialized} key={SecretText.Mask(_sdkKey)}",
            $"fill rate={FillRate:0.##} country={_configuration.CountryCode} consent={HasUserConsent}",
        };
        foreach (var (id, state) in _interstitials)
        {
            lines.Add($"interstitial {SecretText.Mask(id)}: loading={state.Loading} ready={state.Ready}");
        }

        foreach (var (id, state) in _rewarded)
        {
            lines.Add($"rewarded {SecretText.Mask(id)}: loading={state.Loading} ready={state.Ready}");
        }

        return lines;
    }

    public void LoadInterstitial(string adUnitId) => Load(FullScreenAdKind.Interstitial, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => IsReady(_interstitials, adUnitId);

    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) =>
        Show(FullScreenAdKind.Interstitial, adUnitId, placement);

    public void LoadRewardedAd(string adUnitId) => Load(FullScreenAdKind.Rewarded, adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(_rewarded, adUnitId);

    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) =>
        Show(FullScreenAdKind.Rewarded, adUnitId, placement);

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        if (!IsInitialized)
        {
            _log.Error("[LocalAdNetwork] CreateBanner before the SDK is initialised");
            return;
        }

        // Creating a banner again for the same id replaces the old one, so the new one starts
        // hidden with the default background.
        _banners[adUnitId] = new LocalBanner(adUnitId, position);
    }

    public void SetBannerBackgroundColor(string adUnitId, Vector4 color)
    {
        if (TryGetBanner(adUnitId, out var banner))
        {
            banner.BackgroundColor = color;
        }
    }

    public void ShowBanner(string adUnitId)
    {
        // A banner that is already visible is left alone; otherwise repeated calls would reset the
        // countdown and each earn another impression.
        if (TryGetBanner(adUnitId, out var banner) && !banner.Visible)
        {
            banner.Visible = true;
            // Zero makes the next tick count an impression at once instead of after a full refresh
            // interval.
            banner.SecondsToRefresh = 0;
        }
    }

    public void HideBanner(string adUnitId)
    {
        if (TryGetBanner(adUnitId, out var banner))
        {
            banner.Visible = false;
        }
    }

    private void CompleteInitialization()
    {
        var country = _options.ResolveCountryCode();
        // The configuration and both flags are updated before the event, so a handler can read the
        // configuration, start loads or create banners straight away.
        _configuration = new SdkConfiguration(country, _options.ResolveConsentDialogState(country));
        IsInitialized = true;
        _initializing = false;
        _log.Info("[LocalAdNetwork] initialised");
        SdkInitialized?.Invoke(_configuration);
    }

    /// <summary>
    /// Starts a load for either kind. A null id throws, while an empty id or an uninitialised SDK
    /// is reported through the load-failed event. Success raises no event: the caller finds out by
    /// polling the readiness methods.
    /// </summary>
    private void Load(FullScreenAdKind kind, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        var units = UnitsOf(kind);
        if (adUnitId.Length == 0 || !IsInitialized)
        {
            var error = adUnitId.Length == 0
                ? new AdError(AdErrorCode.AdLoadFailed, "Empty ad unit id")
                : new AdError(AdErrorCode.NotInitialized, "The SDK is not initialised");
            // Posted so that the failure arrives after the call returns, as it does for a load
            // that fails later. No unit entry is created on this path.
            _scheduler.Post(() => RaiseLoadFailed(kind, adUnitId, error));
            return;
        }

        if (!units.TryGetValue(adUnitId, out var state))
        {
            state = new UnitState();
            units[adUnitId] = state;
        }

        // One load per unit at a time, and none while an advertisement is waiting to be shown. The
        // repeated request is dropped without an event.
        if (state.Loading || state.Ready)
        {
            return;
        }

        state.Loading = true;
        _scheduler.After(_scheduler.RandomRange(_options.LoadLatencyMin, _options.LoadLatencyMax), () => CompleteLoad(kind, adUnitId, state));
    }

    private void CompleteLoad(FullScreenAdKind kind, string adUnitId, UnitState state)
    {
        // Cleared before any failure is raised, so a handler can request the same unit again; with
        // the flag still set, Load would ignore that retry.
        state.Loading = false;
        // The connection is checked when the latency ends, so going offline during a load makes it
        // fail and coming back online in time lets it fill.
        if (_device.InternetReachability == NetworkReachability.NotReachable)
        {
            RaiseLoadFailed(kind, adUnitId, new AdError(AdErrorCode.NoNetwork, "No network connection"));
            return;
        }

        // The random value includes 1, so a full rate must not depend on it.
        if (FillRate < 1 && _scheduler.World.Random.Value >= FillRate)
        {
            RaiseLoadFailed(kind, adUnitId, new AdError(AdErrorCode.NoFill, "No fill"));
            return;
        }

        state.Ready = true;
        _log.Info($"[LocalAdNetwork] {kind} {SecretText.Mask(adUnitId)} loaded");
    }

    /// <summary>
    /// Raises the event directly, so callers must already be in a scheduler callback. CompleteLoad
    /// is, and Load gets there by posting.
    /// </summary>
    private void RaiseLoadFailed(FullScreenAdKind kind, string adUnitId, AdError error)
    {
        _log.Info($"[LocalAdNetwork] {kind} {SecretText.Mask(adUnitId)} failed to load: {error.Code}");
        if (kind == FullScreenAdKind.Interstitial)
        {
            InterstitialLoadFailed?.Invoke(adUnitId, error);
        }
        else
        {
            RewardedLoadFailed?.Invoke(adUnitId, error);
        }
    }

    /// <summary>
    /// Checks initialisation, then the on-screen slot, then readiness, and reports only the first
    /// failure. A refused show leaves the unit's ready state untouched, so an advertisement blocked
    /// by another one can still be shown later.
    /// </summary>
    private void Show(FullScreenAdKind kind, string adUnitId, string? placement)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        var units = UnitsOf(kind);
        AdError? error = null;
        if (!IsInitialized)
        {
            error = new AdError(AdErrorCode.NotInitialized, "The SDK is not initialised");
        }
        else if (Showing != null)
        {
            error = new AdError(AdErrorCode.FullscreenAdAlreadyShowing, "Another advertisement is showing");
        }
        else if (!units.TryGetValue(adUnitId, out var state) || !state.Ready)
        {
            error = new AdError(AdErrorCode.FullscreenAdNotReady, "The advertisement is not ready");
        }

        if (error != null)
        {
            var failedInfo = new AdInfo(adUnitId, NetworkName, placement ?? string.Empty, 0);
            _scheduler.Post(() => RaiseDisplayFailed(kind, adUnitId, error, failedInfo));
            return;
        }

        // One load pays for one show. The entry exists, because the readiness check above found
        // it, and clearing the flag now lets the next load start while this advertisement is on
        // screen.
        units[adUnitId].Ready = false;
        // A rewarded ad draws from a higher range than an interstitial. With a scale of 2, an
        // interstitial draw of 0.01 gives a revenue of 0.02.
        var revenue = _options.RevenueScale * (kind == FullScreenAdKind.Interstitial
            ? _scheduler.RandomRange(0.002, 0.02)
            : _scheduler.RandomRange(0.005, 0.04));
        // The same object goes to the revenue, reward and hidden events of this impression, so
        // they agree on placement and revenue.
        var info = new AdInfo(adUnitId, NetworkName, placement ?? string.Empty, revenue);
        var duration = kind == FullScreenAdKind.Interstitial ? _options.InterstitialSeconds : _options.RewardedSeconds;
        Showing = new LocalFullScreenAd(kind, info, duration, OnWatched, OnClosed);
        _log.Info($"[LocalAdNetwork] showing {kind} {SecretText.Mask(adUnitId)}");
        // The impression pays when the advertisement appears.
        _scheduler.Post(() =>
        {
            if (kind == FullScreenAdKind.Interstitial)
            {
                InterstitialRevenuePaid?.Invoke(adUnitId, info);
            }
            else
            {
                RewardedRevenuePaid?.Invoke(adUnitId, info);
            }
        });
    }

    private void RaiseDisplayFailed(FullScreenAdKind kind, string adUnitId, AdError error, AdInfo info)
    {
        _log.Info($"[LocalAdNetwork] {kind} {SecretText.Mask(adUnitId)} failed to display: {error.Code}");
        if (kind == FullScreenAdKind.Interstitial)
        {
            InterstitialDisplayFailed?.Invoke(adUnitId, error, info);
        }
        else
        {
            RewardedDisplayFailed?.Invoke(adUnitId, error, info);
        }
    }

    /// <summary>
    /// Passed to the advertisement as its watched callback. Interstitials come through here too but
    /// grant nothing.
    /// </summary>
    private void OnWatched(LocalFullScreenAd ad)
    {
        if (ad.Kind == FullScreenAdKind.Rewarded)
        {
            var reward = new AdReward("coins", 1);
            _scheduler.Post(() => RewardedReceivedReward?.Invoke(ad.Info.AdUnitIdentifier, reward, ad.Info));
        }
    }

    private void OnClosed(LocalFullScreenAd ad)
    {
        // The slot is freed before the hidden event is posted, so a handler can show the next
        // advertisement immediately. An advertisement that no longer holds the slot cannot clear
        // it for another.
        if (Showing == ad)
        {
            Showing = null;
        }

        // Only the event is withheld. The slot is already free, so later shows still work, which
        // lets a game's handling of a missing hidden callback be tried out.
        if (_options.LosesHiddenCallbacks)
        {
            _log.Warning("[LocalAdNetwork] the hidden callback is lost, as configured");
            return;
        }

        _scheduler.Post(() =>
        {
            if (ad.Kind == FullScreenAdKind.Interstitial)
            {
                InterstitialHidden?.Invoke(ad.Info.AdUnitIdentifier, ad.Info);
            }
            else
            {
                RewardedHidden?.Invoke(ad.Info.AdUnitIdentifier, ad.Info);
            }
        });
    }

    /// <summary>
    /// Runs on unscaled time, so advertisements and banner refreshes do not follow the game's time
    /// scale.
    /// </summary>
    private void Tick(float unscaledDeltaTime)
    {
        Showing?.Advance(unscaledDeltaTime);
        foreach (var banner in _banners.Values)
        {
            if (!banner.Visible)
            {
                continue;
            }

            banner.SecondsToRefresh -= unscaledDeltaTime;
            if (banner.SecondsToRefresh <= 0)
            {
                // Adding the interval instead of assigning it keeps the overshoot, so refreshes do
                // not drift. With a 10 second interval, a countdown at -0.02 becomes 9.98. A
                // banner pays at most once per tick, however long the tick was.
                banner.SecondsToRefresh += _options.BannerRefreshSeconds;
                var info = new AdInfo(banner.AdUnitId, NetworkName, string.Empty, _options.RevenueScale * _scheduler.RandomRange(0.0002, 0.002));
                BannerRevenuePaid?.Invoke(banner.AdUnitId, info);
            }
        }
    }

    /// <summary>
    /// Accepts a null id and treats it like an unknown one, with a warning. On false the banner is
    /// null despite its type, so callers must test the result before using it.
    /// </summary>
    private bool TryGetBanner(string adUnitId, out LocalBanner banner)
    {
        if (adUnitId != null && _banners.TryGetValue(adUnitId, out banner!))
        {
            return true;
        }

        _log.Warning("[LocalAdNetwork] no banner was created for that ad unit");
        banner = null!;
        return false;
    }

    /// <summary>
    /// Null and never-loaded ids simply count as not ready, unlike loading and showing, where null
    /// throws.
    /// </summary>
    private static bool IsReady(Dictionary<string, UnitState> units, string adUnitId) =>
        adUnitId != null && units.TryGetValue(adUnitId, out var state) && state.Ready;

    private Dictionary<string, UnitState> UnitsOf(FullScreenAdKind kind) => kind == FullScreenAdKind.Interstitial ? _interstitials : _rewarded;

    /// <summary>
    /// Load state of one unit. Both flags false means idle, and they are never both true: Load
    /// refuses to start when either is set, and CompleteLoad clears Loading before it sets Ready.
    /// </summary>
    private sealed class UnitState
    {
        public bool Loading { get; set; }

        public bool Ready { get; set; }
    }
}

/// <summary>The banner strip of one ad unit: where it sits, its background and whether it is shown.</summary>
public sealed class LocalBanner
{
    internal LocalBanner(string adUnitId, BannerPosition position)
    {
        AdUnitId = adUnitId;
        Position = position;
    }

    public string AdUnitId { get; }

    public BannerPosition Position { get; }

    public Vector4 BackgroundColor { get; internal set; } = Vector4.One;

    public bool Visible { get; internal set; }

    /// <summary>
    /// Seconds left until the next paid impression. It counts down only while the banner is
    /// visible, and ShowBanner resets it when a hidden banner is shown again.
    /// </summary>
    internal double SecondsToRefresh { get; set; }
}
