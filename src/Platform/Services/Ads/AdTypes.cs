using System.Numerics;

namespace Engine.Services;

/// <summary>Error codes of the mediation SDK, with its numeric values.</summary>
public enum AdErrorCode
{
    Unspecified = -1,
    NoFill = 204,
    AdLoadFailed = -5001,
    NetworkError = -1000,
    NoNetwork = -1009,
    FullscreenAdAlreadyShowing = -23,
    FullscreenAdNotReady = -24,
    NotInitialized = -5601,
}

public sealed record AdError(AdErrorCode Code, string Message);

/// <summary>What the SDK tells about an impression: the unit, who filled it, where, and what it earned (USD).</summary>
public sealed record AdInfo(string AdUnitIdentifier, string NetworkName, string Placement, double Revenue);

public sealed record AdReward(string Label, int Amount);

public enum ConsentDialogState
{
    Unknown = 0,
    Applies = 1,
    DoesNotApply = 2,
}

public sealed record SdkConfiguration(string CountryCode, ConsentDialogState ConsentDialogState);

public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}

public enum CmpErrorCode
{
    Unspecified = -1,
    IntegrationError = 1,
    FormUnavailable = 2,
    FormNotRequired = 3,
}

public sealed record CmpError(CmpErrorCode Code, string Message);

/// <summary>The consent-management side of the mediation SDK.</summary>
public interface IConsentFlow
{
    /// <summary>Whether a supported consent-management platform is integrated in the build.</summary>
    bool HasSupportedCmp { get; }

    /// <summary>Shows the consent flow for a user who has used the app before; reports an error or none (null).</summary>
    void ShowCmpForExistingUser(Action<CmpError?> onCompleted);
}

/// <summary>
/// The advertising-mediation SDK: initialisation with a key, interstitial and rewarded ads by
/// ad-unit id, a banner, consent and the mediation debugger. Callbacks arrive on the main thread.
/// </summary>
public interface IAdMediation
{
    bool IsInitialized { get; }

    /// <summary>Raised once when initialisation completes.</summary>
    event Action<SdkConfiguration>? SdkInitialized;

    void SetSdkKey(string sdkKey);

    void InitializeSdk();

    /// <summary>The configuration read at initialisation (country code, consent-dialog state).</summary>
    SdkConfiguration GetSdkConfiguration();

    bool HasUserConsent { get; }

    void SetHasUserConsent(bool hasUserConsent);

    IConsentFlow ConsentFlow { get; }

    void ShowMediationDebugger();

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null);

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null);

    void CreateBanner(string adUnitId, BannerPosition position);

    void SetBannerBackgroundColor(string adUnitId, Vector4 color);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    event Action<string, AdError>? InterstitialLoadFailed;

    event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;

    event Action<string, AdInfo>? InterstitialHidden;

    event Action<string, AdInfo>? InterstitialRevenuePaid;

    event Action<string, AdError>? RewardedLoadFailed;

    event Action<string, AdError, AdInfo>? RewardedDisplayFailed;

    event Action<string, AdInfo>? RewardedHidden;

    event Action<string, AdInfo>? RewardedRevenuePaid;

    event Action<string, AdReward, AdInfo>? RewardedReceivedReward;

    event Action<string, AdInfo>? BannerRevenuePaid;
}
