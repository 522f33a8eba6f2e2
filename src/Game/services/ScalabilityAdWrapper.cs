/*
 * Connects the game to the ad-mediation and attribution SDKs. All entry points go through
 * EnsureStarted, which runs its body once, fetches both services and the keys, and hooks the SDK
 * events, so callers need not wait for Start. When the ad SDK reports ready, OnMaxSdkInitialized
 * sets up the banner and the first interstitial. From then on, each interstitial that closes or
 * fails triggers the next load and releases the routine waiting in CoShowInterstitialSteps. Level,
 * session and engagement events all leave through SendAdjustEvent.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Services;

namespace Velmo;

/// <summary>
/// The persistent starter of the outside SDKs: initialises the ad-mediation SDK with the build's
/// key (then creates the bottom banner and preloads an interstitial), starts the attribution SDK,
/// reports every advertisement's revenue to it and keeps the install's attribution record.
/// </summary>
public sealed partial class ScalabilityAdWrapper : Component, IUpdatable
{
    public const string InterstitialFlagError = "ScalabiliryAdWrapper.CoShowInterstitial: enable 'showInterstitial' flag.";

    private IAdMediation? _ads;
    private IAttributionSdk? _attribution;
    private AdKeys? _adKeys;
    private bool _startCalled;
    private bool _maxSdkInitComplete;
    /// <summary>
    /// True from just before an interstitial is shown until its hidden or failed callback; the
    /// waiting routine polls it.
    /// </summary>
    private bool _playingInterstitial;
    private float _engagementTime;

    public float EngagementEventInterval { get; set; } = 30f;

    /// <summary>The developers' touch command; once started, a match opens the mediation debugger.</summary>
    public HiddenCommand? HiddenCommand { get; set; }

    /// <summary>Must be set by the scene to use <see cref="CoShowInterstitial"/>.</summary>
    public bool ShowInterstitial { get; set; }

    public AttributionInfo? Attribution { get; private set; }

    /// <summary>The ad SDK reported ready, or no SDK key is configured.</summary>
    public bool MaxSdkInitComplete => _maxSdkInitComplete;

    /// <summary>
    /// Valid only after EnsureStarted has loaded the keys, so a new public method must call that
    /// first.
    /// </summary>
    private AdKeys Keys => _adKeys!;

    protected override void Start() => EnsureStarted();

    public void EnsureStarted()
    {
        if (_startCalled)
        {
            return;
        }

        // Set before the work begins, because SendAdjustEvent at the end of this method calls
        // EnsureStarted again; setting it later would recurse without end.
        _startCalled = true;
        if (HiddenCommand != null)
        {
            // Assigned rather than added, so it replaces any handler set on the command before.
            HiddenCommand.OnMatch = OnHiddenCommandMatched;
        }

        var services = World.GetOrAddSystem<PlatformServices>();
        _ads = services.Ads;
        _attribution = services.Attribution;
        _adKeys = AdKeys.Instantiate();

        if (string.IsNullOrEmpty(Keys.MaxSdkKey))
        {
            // Reported as complete even though nothing was initialised, so code waiting for this
            // flag does not wait forever in a build without a key.
            _maxSdkInitComplete = true;
            Log.Error("[ScalabilityAdWrapper] no MaxSdkKey is configured; ad SDK initialisation is skipped");
        }
        else
        {
            _maxSdkInitComplete = false;
            try
            {
                // Handlers are attached before InitializeSdk, so a callback raised during that
                // call is not missed.
                _ads.SdkInitialized += OnMaxSdkInitialized;
                _ads.InterstitialRevenuePaid += OnAdRevenuePaid;
                _ads.RewardedRevenuePaid += OnAdRevenuePaid;
                _ads.BannerRevenuePaid += OnAdRevenuePaid;
                _ads.SetSdkKey(Keys.MaxSdkKey);
                _ads.InitializeSdk();
            }
            catch (Exception exception)
            {
                // A failure in the ad SDK is only logged, so the attribution SDK below still
                // starts.
                Log.Exception(exception);
            }
        }

        _attribution.Start(new AttributionConfig(Keys.AdjustAppToken, AttributionEnvironment.Production)
        {
            NeedsCost = true,
            AttributionChanged = OnAttributionChanged,
        });
        // Comes after Start, so the attribution SDK is running when it gets its first event.
        SendAdjustEvent(Keys.AdjustSessionStartEventToken);
    }

    /// <summary>The developers' hidden command: the mediation debugger, once the SDK is up.</summary>
    public void OnHiddenCommandMatched()
    {
        EnsureStarted();
        if (_maxSdkInitComplete)
        {
            _ads!.ShowMediationDebugger();
        }
    }

    public void SendAdjustEvent(string token)
    {
        EnsureStarted();
        // An event whose token is empty or null is skipped, so a build can leave single events
        // unconfigured.
        if (!string.IsNullOrEmpty(token))
        {
            _attribution!.TrackEvent(new AttributionEvent(token));
        }
    }

    public void OnLevelStart()
    {
        EnsureStarted();
        SendAdjustEvent(Keys.AdjustLevelStartEventToken);
    }

    public void OnLevelEnd(bool justLooped)
    {
        EnsureStarted();
        SendAdjustEvent(Keys.AdjustLevelEndEventToken);
        // A level that ends a loop sends two events: the ordinary level end first, then the loop.
        if (justLooped)
        {
            SendAdjustEvent(Keys.AdjustLevelLoopEventToken);
        }
    }

    /// <summary>Shows a preloaded interstitial and waits until it is gone.</summary>
    public IEnumerator CoShowInterstitial()
    {
        EnsureStarted();
        if (!ShowInterstitial)
        {
            // This method is no iterator itself, so a missing flag throws at the call and not at
            // the routine's first step.
            throw new InvalidOperationException(InterstitialFlagError);
        }

        return CoShowInterstitialSteps();
    }

    void IUpdatable.Update()
    {
        EnsureStarted();
        _engagementTime += World.Time.FrameDeltaTime;
        if (_engagementTime >= EngagementEventInterval)
        {
            SendAdjustEvent(Keys.AdjustEngagementEventToken);
            // Subtracting keeps the overshoot, so the rhythm does not drift: 30.02 s leaves 0.02 s
            // for the next round. At most one event goes out per frame; after a 65 s frame the
            // second follows in the next frame.
            _engagementTime -= EngagementEventInterval;
        }
    }

    protected override void OnDestroy()
    {
        // Null means the component was destroyed before it ever started, so no handler was
        // attached.
        if (_ads == null)
        {
            return;
        }

        _ads.SdkInitialized -= OnMaxSdkInitialized;
        _ads.InterstitialRevenuePaid -= OnAdRevenuePaid;
        _ads.RewardedRevenuePaid -= OnAdRevenuePaid;
        _ads.BannerRevenuePaid -= OnAdRevenuePaid;
        // These last two were attached only if the SDK came up with an interstitial unit
        // configured; removing a handler that was not added does nothing.
        _ads.InterstitialHidden -= OnInterstitialEnd;
        _ads.InterstitialDisplayFailed -= OnInterstitialDisplayFailed;
    }

    private IEnumerator CoShowInterstitialSteps()
    {
        var unit = Keys.MaxInterstitialAdUnitId;
        if (_ads!.IsInitialized && _ads.IsInterstitialReady(unit))
        {
            // Set before the call: if the ad failed at once and the callback ran inside
            // ShowInterstitial, setting it afterwards would leave the loop below waiting forever.
            // With no ad ready it stays false and the routine ends without a pause.
            _playingInterstitial = true;
            _ads.ShowInterstitial(unit);
        }

        while (_playingInterstitial)
        {
            yield return null;
        }
    }

    private void OnMaxSdkInitialized(SdkConfiguration configuration)
    {
        _maxSdkInitComplete = true;
        var banner = Keys.MaxBannerAdUnitId;
        if (!string.IsNullOrEmpty(banner))
        {
            _ads!.CreateBanner(banner, BannerPosition.BottomCenter);
            _ads.SetBannerBackgroundColor(banner, new Vector4(1f, 1f, 1f, 0.8f));
            _ads.ShowBanner(banner);
        }

        var interstitial = Keys.MaxInterstitialAdUnitId;
        if (!string.IsNullOrEmpty(interstitial))
        {
            _ads!.InterstitialHidden += OnInterstitialEnd;
            _ads.InterstitialDisplayFailed += OnInterstitialDisplayFailed;
            _ads.LoadInterstitial(interstitial);
        }
    }

    /// <summary>
    /// A failed display counts as an end, since otherwise CoShowInterstitialSteps would go on
    /// waiting for an ad that never appeared.
    /// </summary>
    private void OnInterstitialDisplayFailed(string adUnitId, AdError error, AdInfo info) => OnInterstitialEnd(adUnitId, info);

    private void OnInterstitialEnd(string adUnitId, AdInfo info)
    {
        // A shown or failed interstitial is used up, so the next one is requested here.
        _ads!.LoadInterstitial(Keys.MaxInterstitialAdUnitId);
        _playingInterstitial = false;
    }

    /// <summary>
    /// Shared by interstitial, rewarded and banner ads; the amount is passed on unconverted and
    /// labelled as US dollars.
    /// </summary>
    private void OnAdRevenuePaid(string adUnitId, AdInfo info) =>
        _attribution!.TrackAdRevenue(new AttributionAdRevenue(AdRevenueSources.AppLovinMax, info.Revenue, "USD",
            info.NetworkName, info.AdUnitIdentifier, info.Placement));

    private void OnAttributionChanged(AttributionRecord record)
    {
        // Replaces the earlier record, so the property holds the latest attribution and is null
        // until the first callback.
        Attribution = new AttributionInfo(record);
        Log.Info(Attribution.ToSdkListing("[ScalabilityAdWrapper] Attribution:"));
    }
}
