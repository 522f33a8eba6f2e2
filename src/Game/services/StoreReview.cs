/*
 * Runs the platform's review flow as a routine in two waits, first for the request and then for
 * the launch, which needs the request's result.
 */
using System.Collections;
using Engine;
using Engine.Services;

namespace Velmo;

/// <summary>The in-app store review: request the review flow, then launch it; errors are only logged.</summary>
public static class StoreReview
{
    public static IEnumerator CoRequestReview() => CoRequestReview(null);

    public static IEnumerator CoRequestReview(Action? onComplete)
    {
        yield return CoReview();
        // Also runs after a failed review, since CoReview logs errors and ends normally; the
        // callback learns nothing of the outcome.
        onComplete?.Invoke();
    }

    public static RoutineHandle RequestReview(Component runner, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(runner);
        return runner.StartRoutine(CoRequestReview(onComplete));
    }

    private static IEnumerator CoReview()
    {
        var reviewManager = World.Current.GetOrAddSystem<PlatformServices>().StoreReview;
        var request = reviewManager.RequestReviewFlow();
        yield return request;

        Log.Info("CoAndroidReview: RequestReviewFlow()");
        if (request.Error != ReviewErrorCode.NoError)
        {
            Log.Error("RequestReviewFlow Error: " + request.Error);
            yield break;
        }

        // The result is read only here, after the error check has ended the routine for failed
        // requests.
        var launch = reviewManager.LaunchReviewFlow(request.Result!);
        Log.Info("CoAndroidReview: LauncheReviewFlow()");
        yield return launch;

        if (launch.Error != ReviewErrorCode.NoError)
        {
            Log.Error("LaunchReviewFlow Error: " + launch.Error);
        }

        // Reached after a failed launch too, so the logged code tells the two cases apart.
        Log.Info("CoAndroidReview end : " + launch.Error);
    }
}
