using System.Collections;
using System.Globalization;
using Engine;
using Engine.Services;
using Velmo;

namespace Velmo.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>Total play time (seconds) after which one store review is asked for instead of an interstitial.</summary>
    public int reviewRequestTimeInSeconds = 2400;

    private float interstitialTimer;

    public bool AdPlaying => adService?.Playing ?? false;

    public bool LastAdShown => adService?.LastAdShown ?? false;

    public bool LastRewardedReceived => adService?.LastRewardedReceived ?? false;

    public bool InterstitialReady => adService?.InterstitialReady ?? false;

    public bool RewardedReady => adService?.RewardedReady ?? false;

    /// <summary>Seconds counted while no advertisement plays since the interval routine last showed an interstitial.</summary>
    public float InterstitialTimer => interstitialTimer;

    /// <summary>Optional no-connection check, then the review or an interstitial, with the sound stopped first.</summary>
    public IEnumerator CoTryShowInterstitial(bool showConnect)
    {
        if (showConnect && noConnectionWindow != null)
        {
            yield return noConnectionWindow.CoTryShow();
        }

        yield return CoReviewOrInterstitial(stopSound: true);
    }

    /// <summary>No-connection check, then the review, or an interstitial once <paramref name="interval"/> seconds have been counted.</summary>
    public IEnumerator CoTryShowInterstitial(float interval)
    {
        if (noConnectionWindow != null)
        {
            yield return noConnectionWindow.CoTryShow();
        }

        if (ReviewIsDue())
        {
            yield return CoRequestReview();
            yield break;
        }

        if (interstitialTimer < interval)
        {
            yield break;
        }

        StopSound();
        yield return adService!.CoShowInterstitial();
        if (adService.LastAdShown)
        {
            interstitialTimer = 0;
        }
    }

    /// <summary>No-connection check, then the review or an interstitial, without touching the sound.</summary>
    public IEnumerator CoShowInterstitial()
    {
        if (noConnectionWindow != null)
        {
            yield return noConnectionWindow.CoTryShow();
        }

        yield return CoReviewOrInterstitial(stopSound: false);
    }

    public IEnumerator CoShowRewarded()
    {
        yield return adService!.CoShowRewarded();
    }

    public void LoadRewarded() => adService?.LoadRewarded();

    public void HideBanner() => adService?.HideBanner();

    public void ShowMediationDebugger() => World.GetOrAddSystem<PlatformServices>().Ads.ShowMediationDebugger();

    /// <summary>Counts a completed interstitial attempt (shown or not).</summary>
    public void OnInterstitialAdEnd()
    {
        RequireRecord().interstitialCount++;
        Save();
    }

    public void OnRewardedAdEnd()
    {
        RequireRecord().rewardedCount++;
        Save();
    }

    private IEnumerator CoReviewOrInterstitial(bool stopSound)
    {
        if (ReviewIsDue())
        {
            yield return CoRequestReview();
            yield break;
        }

        if (stopSound)
        {
            StopSound();
        }

        yield return adService!.CoShowInterstitial();
    }

    private bool ReviewIsDue()
    {
        var record = RequireRecord();
        return !record.reviewRequested && record.totalPlayTime >= reviewRequestTimeInSeconds;
    }

    private IEnumerator CoRequestReview()
    {
        var record = RequireRecord();
        Log.Info("StoreReview: " + record.totalPlayTime.ToString(CultureInfo.InvariantCulture) + " >= " + reviewRequestTimeInSeconds.ToString(CultureInfo.InvariantCulture));
        yield return StoreReview.CoRequestReview();
        firebaseWrapper?.AddEvent("vl_store_review");
        record.reviewRequested = true;
        Save();
    }

    /// <summary>Before an interstitial: the music fades out over 0.5 s and every effect stops at once.</summary>
    private void StopSound() => soundManager?.StopAll(immediately: false);
}
