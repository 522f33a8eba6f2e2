using System.Collections;
using System.Globalization;
using Engine;
using Utilities;
using Timer = Utilities.Timer;

namespace Game;

public sealed partial class Main
{
    /// <summary>(Re)starts the minimum interval before the next interstitial.</summary>
    private void StartInterstitialIntervalTimer()
    {
        Log.Info("[Interstitial]StartInterstitialIntervalTimer");
        _interstitialIntervalTimer?.Stop();
        _interstitialIntervalTimer = new Timer(_interstitialInterval);
        _interstitialIntervalTimer.Start();
    }

    /// <summary>Shows an interstitial when the interval has elapsed; only one actually shown restarts the interval.</summary>
    private IEnumerator CoShowInterstitialIfNeeded()
    {
        var timer = _interstitialIntervalTimer!;
        var elapsed = timer.Rate >= 1f;
        Log.Info("[Interstitial]interstitial interval timer " + (elapsed ? "True" : "False") + " : " + timer.Rate.ToString(CultureInfo.InvariantCulture));
        if (!elapsed)
        {
            yield break;
        }

        var systemService = _systemService!;
        yield return systemService.CoTryShowInterstitial(false);
        systemService.OnInterstitialAdEnd();
        if (systemService.LastAdShown)
        {
            StartInterstitialIntervalTimer();
        }
    }

    /// <summary>
    /// Shows a rewarded advertisement when the feature is on and one is loaded, then requests the
    /// next; <paramref name="rewardComplete"/> is told whether the reward was earned. With none ready
    /// the routine ends at once without calling it.
    /// </summary>
    public IEnumerator CoShowRewardIfNeeded(Action<bool> rewardComplete)
    {
        ArgumentNullException.ThrowIfNull(rewardComplete);
        var systemService = _systemService!;
        if (!_hasRewardFunction || !systemService.RewardedReady)
        {
            yield break;
        }

        yield return systemService.CoShowRewarded();
        systemService.LoadRewarded();
        if (systemService.LastRewardedReceived)
        {
            Log.Info("[Main.CoShowRewardIfNeeded] reward取得成功");
            rewardComplete(true);
        }
        else
        {
            Log.Info("[Main.CoShowRewardIfNeeded] reward取得失敗");
            rewardComplete(false);
        }
    }
}
