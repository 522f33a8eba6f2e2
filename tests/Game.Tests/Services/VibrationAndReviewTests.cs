/*
 * Covers vibration and store review on top of the local services. Vibrator drops a request that
 * comes too soon after the last one that fired, so its timing tests choose a frame duration that
 * places requests at known times. The review routine requests a flow, launches it and then runs a
 * completion callback. Its tests run frames until the routine is done, and FailingReview makes
 * either step report an error.
 */
using Engine;
using Engine.Services;
using Velmo;
using Velmo.HyperCasual;

namespace Game.Tests.Services;

public class VibratorTests
{
    [Fact]
    public void Ten_weak_requests_within_a_tenth_of_a_second_vibrate_once_and_the_next_fires_after_125_milliseconds()
    {
        var motor = new RecordingMotor();
        using var world = new ServicesTestWorld(frameDuration: 0.01, vibrationMotor: motor);
        var vibrator = Vibrator.Instance;
        Assert.True(vibrator.Enabled);

        // Requests fall at 0.00, 0.01 and so on up to 0.09 seconds after the first. Just the first
        // fires, for 5 milliseconds.
        for (var i = 0; i < 10; i++)
        {
            vibrator.VibrateWeak();
            world.RunFrames(1);
        }

        Assert.Equal(new long[] { 5 }, motor.Vibrations);
        // The loop ended at 0.10 seconds, so this reaches 0.12 and the strong request is still
        // dropped. One more frame reaches 0.13, past the 0.125 limit, and the second strong
        // request fires for 100 milliseconds.
        world.RunFrames(2);
        vibrator.VibrateStrong();
        world.RunFrames(1);
        vibrator.VibrateStrong();
        Assert.Equal(new long[] { 5, 100 }, motor.Vibrations);
    }

    [Fact]
    public void A_strong_request_right_after_a_weak_one_is_skipped()
    {
        var motor = new RecordingMotor();
        using var world = new ServicesTestWorld(frameDuration: 0.05, vibrationMotor: motor);
        Vibrator.Instance.VibrateWeak();
        // Two frames are 0.1 seconds, less than the 0.125 limit. Weak and strong requests share
        // that limit, so the stronger one does not break through.
        world.RunFrames(2);
        Vibrator.Instance.VibrateStrong();
        Assert.Equal(new long[] { 5 }, motor.Vibrations);
    }

    [Fact]
    public void On_a_desktop_there_is_no_vibrator_and_each_game_has_its_own_instance()
    {
        using var world = new ServicesTestWorld();
        var first = Vibrator.Instance;
        Assert.False(first.Enabled);
        // Without a motor the request must simply do nothing and not throw.
        first.VibrateWeak();
        using var other = new ServicesTestWorld();
        Assert.NotSame(first, Vibrator.Instance);
        // Negative infinity means nothing has fired yet, so a first request is never too soon,
        // whatever the time.
        Assert.Equal(double.NegativeInfinity, Vibrator.Instance.LastFireTime);
    }

    private sealed class BrokenMotor : IVibrationMotor
    {
        public void Vibrate(long milliseconds) => throw new IOException("motor gone");

        public void VibrateDefault() => throw new IOException("motor gone");
    }

    [Fact]
    public void A_failing_vibration_is_logged_and_reported()
    {
        using var world = new ServicesTestWorld(vibrationMotor: new BrokenMotor());
        Exception? reported = null;
        // The exception goes both to this callback and to the log, and VibrateDefault returns
        // normally.
        Vibrator.Instance.OnError = exception => reported = exception;
        Vibrator.Instance.VibrateDefault();
        Assert.IsType<IOException>(reported);
        Assert.Contains(world.Logged, line => line.Entry.Kind == LogKind.Exception);
    }
}

public class StoreReviewTests
{
    /// <summary>
    /// Fails the request step or the launch step with a chosen code. A request code of NoError
    /// passes the call on to the wrapped SDK, while the launch always returns the prepared code and
    /// never opens a dialog.
    /// </summary>
    private sealed class FailingReview : IStoreReviewSdk
    {
        private readonly ReviewErrorCode _requestError;
        private readonly ReviewErrorCode _launchError;
        private readonly IStoreReviewSdk _inner;

        public FailingReview(PlatformServices services, ReviewErrorCode requestError, ReviewErrorCode launchError)
        {
            _inner = services.StoreReview;
            _requestError = requestError;
            _launchError = launchError;
        }

        public ReviewOperation<ReviewInfo> RequestReviewFlow() =>
            _requestError == ReviewErrorCode.NoError ? _inner.RequestReviewFlow() : Completed<ReviewInfo>(_requestError);

        public ReviewOperation<object> LaunchReviewFlow(ReviewInfo reviewInfo) => Completed<object>(_launchError);

        private static ReviewOperation<T> Completed<T>(ReviewErrorCode error) where T : class
        {
            // The operation is already complete when it is returned, and its result is null even
            // for NoError.
            var operation = new ReviewOperation<T>();
            operation.Complete(error, null);
            return operation;
        }
    }

    [Fact]
    public void The_review_requests_then_launches_the_rating_dialog_and_runs_the_completion()
    {
        using var world = new ServicesTestWorld();
        var runner = new GameObject(world.World, "Runner").AddComponent<FrameStepper>();
        var completed = 0;
        var review = StoreReview.RequestReview(runner, () => completed++);

        // The dialog appears once the request step has finished and the launch has begun, so the
        // test must wait for it before it can rate.
        Assert.True(world.RunUntil(() => ((LocalStoreReview)world.Services.StoreReview).Dialog != null, 20));
        ((LocalStoreReview)world.Services.StoreReview).Dialog!.Rate(5);
        Assert.True(world.RunUntil(() => review.IsDone, 5));

        Assert.Equal(1, completed);
        // Compares the exact lines in order, including the spelling LauncheReviewFlow, which is
        // what the routine logs.
        Assert.Equal(
            new[] { "CoAndroidReview: RequestReviewFlow()", "CoAndroidReview: LauncheReviewFlow()", "CoAndroidReview end : NoError" },
            world.Messages.Where(message => message.StartsWith("CoAndroidReview", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A failed request skips the launch and the end line. A failed launch logs its error and then
    /// still logs the end line with the code. The completion callback runs in both cases.
    /// </summary>
    [Theory]
    [InlineData(ReviewErrorCode.PlayStoreNotFound, ReviewErrorCode.NoError, "RequestReviewFlow Error: PlayStoreNotFound", false)]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.ErrorLaunchingFlow, "LaunchReviewFlow Error: ErrorLaunchingFlow", true)]
    public void A_failed_step_is_an_error_log_and_the_routine_still_ends(ReviewErrorCode requestError, ReviewErrorCode launchError, string errorLine, bool endLine)
    {
        using var world = new ServicesTestWorld();
        // The constructor reads the current StoreReview before this assignment replaces it, so the
        // wrapper holds the local SDK and not itself.
        world.Services.StoreReview = new FailingReview(world.Services, requestError, launchError);
        var runner = new GameObject(world.World, "Runner").AddComponent<FrameStepper>();
        var completed = false;

        var review = runner.StartRoutine(StoreReview.CoRequestReview(() => completed = true));
        Assert.True(world.RunUntil(() => review.IsDone, 20));

        Assert.True(completed);
        Assert.Contains(world.Logged, line => line.Entry.Kind == LogKind.Error && line.Entry.Message == errorLine);
        Assert.Equal(endLine, world.Messages.Contains("CoAndroidReview end : " + launchError));
    }
}
