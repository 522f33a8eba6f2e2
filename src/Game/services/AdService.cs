/*
 * Each advertisement kind has one float timer whose range encodes its load state, so changing the
 * number changes the state. CoStart must run first: once the SDK is initialised it sets _adKeys,
 * which lets ManualUpdate count timers down, start loads and poll for readiness. The show
 * coroutines set Playing and wait until an SDK callback or the emergency button clears it;
 * LastAdShown and LastRewardedReceived then hold the outcome. Those callbacks also put the timers
 * back into a state from which the next load can start. OnDestroy detaches them.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Services;
using Engine.UI;
using Velmo;

namespace Velmo.HyperCasual;

/// <summary>
/// Keeps one interstitial and one rewarded advertisement loaded, shows them on request, reports
/// their revenue to analytics and offers an emergency next button when an advertisement does not
/// give control back. Loads are serialised (no interstitial load while a rewarded one is queued),
/// readiness is polled, and failures back off 2, 4, 8, 16, 32, then 64 s.
/// </summary>
public sealed class AdService : Component
{
    /// <summary>Load timers: at most −10^10 idle, (0, 10^10) waiting, (−10^10, 0] loading, above 10^10 ready.</summary>
    private const float StateThreshold = 1e10f;
    /// <summary>
    /// Lies below every range that the state tests accept, so an idle slot is neither waiting,
    /// loading nor ready and ManualUpdate leaves it alone.
    /// </summary>
    private const float Idle = float.MinValue;
    private const float Ready = float.MaxValue;
    /// <summary>
    /// A waiting time short enough to run out on the next update that gets its turn, yet above
    /// zero, because zero would already count as loading.
    /// </summary>
    private const float NextStep = 0.001f;
    /// <summary>
    /// Caps the delay at 2^6 = 64 s, however many failures follow.
    /// </summary>
    private const int MaximumBackOffExponent = 6;

    private IAdMediation? _ads;
    private IDeviceServices? _device;
    private FirebaseWrapper? _firebaseWrapper;
    /// <summary>
    /// Stays null until the SDK is initialised. Non-null therefore also means that _ads, _device
    /// and _firebaseWrapper are set, which the null-forgiving uses below rely on.
    /// </summary>
    private AdKeys? _adKeys;
    private int _interstitialLoadFailCount;
    private int _rewardedLoadFailCount;
    private float _interstitialLoadTimer = Idle;
    private float _rewardedLoadTimer = Idle;
    private float _loadStateCheckTimer;
    /// <summary>
    /// Latched by HideBanner and cleared only once ManualUpdate has passed the request to the SDK,
    /// so a request made before start-up finishes is kept.
    /// </summary>
    private bool _bannerDisableRequested;
    private bool _subscribed;

    /// <summary>Unscaled seconds an advertisement may keep <see cref="Playing"/> before the emergency button shows.</summary>
    public float EmergencyNextButtonWaitTime { get; set; } = 5f;

    /// <summary>Seconds between readiness polls of loading advertisements.</summary>
    public float CheckLoadStateInterval { get; set; } = 1f;

    /// <summary>The emergency next button; its active state is its visibility; <see cref="CoStart"/> binds its press to <see cref="OnClickEmergencyNextButton"/>.</summary>
    public Button? EmergencyNextButton { get; set; }

    /// <summary>
    /// True from just before a show call until the advertisement is hidden, fails to display or the
    /// emergency button is pressed. While it is true, both show routines end at once.
    /// </summary>
    public bool Playing { get; private set; }

    /// <summary>
    /// Reset when a show begins; set when the advertisement is hidden or the emergency button is
    /// pressed. It stays false after a display failure or when nothing was ready.
    /// </summary>
    public bool LastAdShown { get; private set; }

    /// <summary>
    /// Reset when a rewarded show begins and set by the reward callback. It also decides whether
    /// the next rewarded load starts by itself after the advertisement closes.
    /// </summary>
    public bool LastRewardedReceived { get; private set; }

    public bool IsInChina { get; private set; }

    /// <summary>
    /// Settled at the end of CoStart: false when consent is already stored, otherwise true only if
    /// the SDK reports that the consent dialog applies.
    /// </summary>
    public bool NeedGdprDialog { get; private set; }

    /// <summary>
    /// Answers from the timer, not from the SDK, so it can lag a finished load by up to one polling
    /// interval.
    /// </summary>
    public bool InterstitialReady => IsReady(_interstitialLoadTimer);

    public bool RewardedReady => IsReady(_rewardedLoadTimer);

    /// <summary>
    /// Covers a slot counting down as well as one being loaded; idle and ready slots are not
    /// queued.
    /// </summary>
    public bool IsInterstitialQueued => IsWaiting(_interstitialLoadTimer) || IsLoading(_interstitialLoadTimer);

    public bool IsRewardedQueued => IsWaiting(_rewardedLoadTimer) || IsLoading(_rewardedLoadTimer);

    public bool IsInterstitialLoading => IsLoading(_interstitialLoadTimer);

    public bool IsRewardedLoading => IsLoading(_rewardedLoadTimer);

    /// <summary>Seconds until the next interstitial load goes out, while one is waiting.</summary>
    public float InterstitialLoadTimer => _interstitialLoadTimer;

    public float RewardedLoadTimer => _rewardedLoadTimer;

    /// <summary>Start routine: waits for the ad SDK, subscribes its callbacks, reads country and consent.</summary>
    public IEnumerator CoStart(FirebaseWrapper firebaseWrapper)
    {
        // As this is an iterator, the check runs when the routine is first advanced, not when
        // CoStart is called.
        ArgumentNullException.ThrowIfNull(firebaseWrapper);
        var services = World.GetOrAddSystem<PlatformServices>();
        _ads = services.Ads;
        _device = services.Device;
        _rewardedLoadTimer = Idle;
        _firebaseWrapper = firebaseWrapper;
        EmergencyNextButton?.AddListener(OnClickEmergencyNextButton);
        SetEmergencyButtonVisible(false);
        _loadStateCheckTimer = CheckLoadStateInterval;

        while (!_ads.IsInitialized)
        {
            yield return null;
        }

        var keys = AdKeys.Instantiate();
        // No yield that resumes follows, so ManualUpdate can't run between this assignment and the
        // subscriptions below.
        _adKeys = keys;
        _subscribed = true;
        if (!string.IsNullOrEmpty(keys.MaxBannerAdUnitId))
        {
            _ads.BannerRevenuePaid += OnBannerRevenuePaid;
        }

        if (!string.IsNullOrEmpty(keys.MaxInterstitialAdUnitId))
        {
            _ads.InterstitialDisplayFailed += OnInterstitialDisplayFailed;
            _ads.InterstitialHidden += OnInterstitialHidden;
            _ads.InterstitialRevenuePaid += OnInterstitialRevenuePaid;
            _ads.InterstitialLoadFailed += OnInterstitialLoadFailed;
            // The interstitial queues its own first load here; the rewarded slot stays idle until
            // LoadRewarded is called.
            _interstitialLoadTimer = NextStep;
        }

        if (!string.IsNullOrEmpty(keys.MaxRewardedAdUnitId))
        {
            _ads.RewardedDisplayFailed += OnRewardedDisplayFailed;
            _ads.RewardedHidden += OnRewardedHidden;
            _ads.RewardedRevenuePaid += OnRewardedRevenuePaid;
            _ads.RewardedReceivedReward += OnRewardedReceivedReward;
            _ads.RewardedLoadFailed += OnRewardedLoadFailed;
        }

        var configuration = _ads.GetSdkConfiguration();
        var countryCode = (configuration.CountryCode ?? string.Empty).ToUpperInvariant();
        // The three tests don't overlap: "CHN" does not contain "CN", and "CHINA" contains
        // neither. Upper-casing first lets "cn" match too.
        IsInChina = countryCode.Contains("CN", StringComparison.Ordinal) || countryCode.Contains("CHN", StringComparison.Ordinal)
            || countryCode.Contains("CHINA", StringComparison.Ordinal);
        Log.Info("CountryCode: " + countryCode + " isInChina=" + IsInChina);

        if (_ads.HasUserConsent)
        {
            NeedGdprDialog = false;
            yield break;
        }

        NeedGdprDialog = configuration.ConsentDialogState == ConsentDialogState.Applies;
        Log.Info("ConsentDialogState: " + configuration.ConsentDialogState);
    }

    public void ManualUpdate()
    {
        if (_adKeys == null)
        {
            return;
        }

        // Unscaled time keeps loads and polls going while the game's time scale is zero.
        var dt = World.Time.UnscaledDeltaTime;
        // A queued rewarded load holds back the interstitial countdown, even during a back-off of
        // up to 64 s. An interstitial that is already loading does not hold back the rewarded one.
        if (IsWaiting(_rewardedLoadTimer) || IsLoading(_rewardedLoadTimer))
        {
            if (IsWaiting(_rewardedLoadTimer))
            {
                _rewardedLoadTimer -= dt;
                if (_rewardedLoadTimer <= 0)
                {
                    LoadRewardedInternal();
                }
            }
        }
        else if (IsWaiting(_interstitialLoadTimer))
        {
            _interstitialLoadTimer -= dt;
            if (_interstitialLoadTimer <= 0)
            {
                LoadInterstitialInternal();
            }
        }

        _loadStateCheckTimer -= dt;
        if (_loadStateCheckTimer <= 0)
        {
            // Polling is the only way from loading to ready; a load-failure callback moves the
            // slot back to waiting instead.
            if (IsLoading(_rewardedLoadTimer))
            {
                RewardedReadyInternal();
            }

            if (IsLoading(_interstitialLoadTimer))
            {
                InterstitialReadyInternal();
            }

            _loadStateCheckTimer = CheckLoadStateInterval;
        }

        if (_bannerDisableRequested && !string.IsNullOrEmpty(_adKeys.MaxBannerAdUnitId))
        {
            _ads!.HideBanner(_adKeys.MaxBannerAdUnitId);
            _bannerDisableRequested = false;
        }
    }

    public void LoadRewarded()
    {
        Log.Info("LoadRewarded: " + IsRewardedLoading + " " + RewardedReady + " T=" + Text(_rewardedLoadTimer));
        // A ready or loading slot is left alone. An idle one is queued, and a waiting one has its
        // back-off cut short, for example from 32 s to 0.001 s.
        if (IsReady(_rewardedLoadTimer) || IsLoading(_rewardedLoadTimer))
        {
            return;
        }

        _rewardedLoadTimer = NextStep;
    }

    public void HideBanner() => _bannerDisableRequested = true;

    public void ShowMediationDebugger() => World.GetOrAddSystem<PlatformServices>().Ads.ShowMediationDebugger();

    public IEnumerator CoShowInterstitial()
    {
        if (Playing)
        {
            yield break;
        }

        LastAdShown = false;
        var unit = _adKeys?.MaxInterstitialAdUnitId;
        if (!string.IsNullOrEmpty(unit))
        {
            if (InterstitialReady)
            {
                // Set before the show call so that a callback raised inside it can clear the flag;
                // CoWaitAd then returns without waiting.
                Playing = true;
                _ads!.ShowInterstitial(unit);
                yield return CoWaitAd();
            }
            else
            {
                _firebaseWrapper!.AddEvent("vl_interstitial_not_ready");
            }
        }

        SetEmergencyButtonVisible(false);
    }

    public IEnumerator CoShowRewarded()
    {
        if (Playing)
        {
            yield break;
        }

        LastAdShown = false;
        LastRewardedReceived = false;
        var unit = _adKeys?.MaxRewardedAdUnitId;
        // The unit is null until CoStart has loaded the keys, so an early call ends here with both
        // result flags false.
        if (!string.IsNullOrEmpty(unit) && RewardedReady)
        {
            Playing = true;
            _ads!.ShowRewardedAd(unit);
            yield return CoWaitAd();
        }

        SetEmergencyButtonVisible(false);
    }

    public void OnClickEmergencyNextButton()
    {
        // Ends the loop in CoWaitAd on its next check, which lets the waiting show routine finish
        // without an SDK callback.
        Playing = false;
        LastAdShown = true;
        SetEmergencyButtonVisible(false);
    }

    /// <summary>The whole number nearest 1.4 × rewarded + interstitial (halves to even), at most 63.</summary>
    public static int CalcConversionValue(int interstitialCount, int rewardedCount) =>
        Math.Min(63, (int)Math.Round((1.4 * rewardedCount) + interstitialCount, MidpointRounding.ToEven));

    protected override void OnDestroy()
    {
        // Before start-up reaches the subscriptions there is nothing to detach. Afterwards all
        // handlers are removed, including those skipped for an empty unit id, since removing an
        // absent handler does nothing.
        if (!_subscribed || _ads == null)
        {
            return;
        }

        _ads.BannerRevenuePaid -= OnBannerRevenuePaid;
        _ads.InterstitialDisplayFailed -= OnInterstitialDisplayFailed;
        _ads.InterstitialHidden -= OnInterstitialHidden;
        _ads.InterstitialRevenuePaid -= OnInterstitialRevenuePaid;
        _ads.InterstitialLoadFailed -= OnInterstitialLoadFailed;
        _ads.RewardedDisplayFailed -= OnRewardedDisplayFailed;
        _ads.RewardedHidden -= OnRewardedHidden;
        _ads.RewardedRevenuePaid -= OnRewardedRevenuePaid;
        _ads.RewardedReceivedReward -= OnRewardedReceivedReward;
        _ads.RewardedLoadFailed -= OnRewardedLoadFailed;
    }

    private IEnumerator CoWaitAd()
    {
        var elapsed = 0f;
        while (Playing)
        {
            yield return null;
            elapsed += World.Time.UnscaledDeltaTime;
            if (elapsed >= EmergencyNextButtonWaitTime)
            {
                SetEmergencyButtonVisible(true);
            }
        }
    }

    private void LoadInterstitialInternal()
    {
        if (_device!.InternetReachability != NetworkReachability.NotReachable)
        {
            _ads!.LoadInterstitial(_adKeys!.MaxInterstitialAdUnitId);
            // Zero is the top of the loading range, so the countdown stops and polling takes over.
            _interstitialLoadTimer = 0;
            Log.Info("LoadInterstitial");
        }
        else
        {
            // The handler raises the count to 1, so being offline retries every 2 s instead of
            // backing off further.
            _interstitialLoadFailCount = 0;
            OnInterstitialLoadFailed(string.Empty, new AdError(AdErrorCode.NoNetwork, "not reachable"));
        }
    }

    private void LoadRewardedInternal()
    {
        if (_device!.InternetReachability != NetworkReachability.NotReachable)
        {
            _ads!.LoadRewardedAd(_adKeys!.MaxRewardedAdUnitId);
            _rewardedLoadTimer = 0;
            Log.Info("LoadRewarded");
        }
        else
        {
            _rewardedLoadFailCount = 0;
            OnRewardedLoadFailed(string.Empty, new AdError(AdErrorCode.NoNetwork, "not reachable"));
        }
    }

    private bool InterstitialReadyInternal()
    {
        var unit = _adKeys!.MaxInterstitialAdUnitId;
        if (string.IsNullOrEmpty(unit) || !_ads!.IsInterstitialReady(unit))
        {
            return false;
        }

        _interstitialLoadFailCount = 0;
        _interstitialLoadTimer = Ready;
        return true;
    }

    private bool RewardedReadyInternal()
    {
        var unit = _adKeys!.MaxRewardedAdUnitId;
        if (string.IsNullOrEmpty(unit) || !_ads!.IsRewardedAdReady(unit))
        {
            return false;
        }

        _rewardedLoadFailCount = 0;
        _rewardedLoadTimer = Ready;
        return true;
    }

    private void OnInterstitialLoadFailed(string adUnitId, AdError error)
    {
        _interstitialLoadFailCount++;
        _interstitialLoadTimer = BackOff(_interstitialLoadFailCount);
        Log.Info("Interstitial Load Failed: " + _interstitialLoadFailCount + " t=" + Text(_interstitialLoadTimer));
    }

    private void OnRewardedLoadFailed(string adUnitId, AdError error)
    {
        _rewardedLoadFailCount++;
        _rewardedLoadTimer = BackOff(_rewardedLoadFailCount);
        Log.Info("Rewarded Load Failed: " + _rewardedLoadFailCount + " t=" + Text(_rewardedLoadTimer));
    }

    private void OnInterstitialHidden(string adUnitId, AdInfo info)
    {
        Playing = false;
        LastAdShown = true;
        // Queues the replacement straight away, as a shown advertisement is used up.
        _interstitialLoadTimer = NextStep;
    }

    private void OnInterstitialDisplayFailed(string adUnitId, AdError error, AdInfo info)
    {
        _firebaseWrapper!.AddErrorEvent("AddService.InterstitialDisplayFailed");
        Playing = false;
        _interstitialLoadTimer = NextStep;
    }

    private void OnRewardedHidden(string adUnitId, AdInfo info)
    {
        Playing = false;
        // Must leave the ready state first, because LoadRewarded ignores a ready slot. After an
        // earned reward the slot stays idle until LoadRewarded is called again.
        _rewardedLoadTimer = Idle;
        if (!LastRewardedReceived)
        {
            LoadRewarded();
        }

        LastAdShown = true;
    }

    private void OnRewardedDisplayFailed(string adUnitId, AdError error, AdInfo info)
    {
        _firebaseWrapper!.AddErrorEvent("AddService.RewardedDisplayFailed");
        Playing = false;
        _rewardedLoadTimer = Idle;
        if (!LastRewardedReceived)
        {
            LoadRewarded();
        }
    }

    private void OnRewardedReceivedReward(string adUnitId, AdReward reward, AdInfo info) => LastRewardedReceived = true;

    private void OnInterstitialRevenuePaid(string adUnitId, AdInfo info) => ReportRevenue("interstitial", info.Revenue);

    private void OnRewardedRevenuePaid(string adUnitId, AdInfo info) => ReportRevenue("rewarded", info.Revenue);

    private void OnBannerRevenuePaid(string adUnitId, AdInfo info) => ReportRevenue("banner", info.Revenue);

    private void ReportRevenue(string placement, double revenue)
    {
        // Zero, negative and undefined (NaN) amounts are not reported.
        if (revenue > 0)
        {
            _firebaseWrapper!.AddEvent("vl_revenue", new FirebaseWrapper.Param("placement", placement), new FirebaseWrapper.Param("revenue", revenue));
        }
    }

    private void SetEmergencyButtonVisible(bool visible) => EmergencyNextButton?.GameObject.SetActive(visible);

    /// <summary>
    /// One failure gives 2 s, three give 8 s, and six or more give 64 s. All are positive and far
    /// below StateThreshold, so the result always reads as waiting.
    /// </summary>
    private static float BackOff(int failures) => MathF.Pow(2, Math.Min(failures, MaximumBackOffExponent));

    private static bool IsWaiting(float timer) => timer > 0 && timer < StateThreshold;

    private static bool IsLoading(float timer) => timer <= 0 && timer > -StateThreshold;

    private static bool IsReady(float timer) => timer > StateThreshold;

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
