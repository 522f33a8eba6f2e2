namespace Engine.Services;

/// <summary>
/// The store-review SDK on this machine: the request completes after a short latency; the launch
/// opens <see cref="Dialog"/>, a small rating dialog an overlay draws, and completes when the player
/// rates or dismisses it. A launch with review information that was already used reports
/// <see cref="ReviewErrorCode.InvalidRequest"/>.
/// </summary>
public sealed class LocalStoreReview : IStoreReviewSdk
{
    private readonly ServiceScheduler _scheduler;
    private readonly Logger _log;

    public LocalStoreReview(ServiceScheduler scheduler)
    {
        _scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
        _log = scheduler.World.Log;
    }

    /// <summary>The rating dialog on screen, if any.</summary>
    public LocalReviewDialog? Dialog { get; private set; }

    /// <summary>The last rating given (1..5), or 0 when none was.</summary>
    public int LastRating { get; private set; }

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var operation = new ReviewOperation<ReviewInfo>();
        _scheduler.After(_scheduler.RandomRange(0.1, 0.4), () => operation.Complete(ReviewErrorCode.NoError, new ReviewInfo()));
        return operation;
    }

    public ReviewOperation<object> LaunchReviewFlow(ReviewInfo reviewInfo)
    {
        var operation = new ReviewOperation<object>();
        if (reviewInfo == null || reviewInfo.Used || Dialog != null)
        {
            _scheduler.Post(() => operation.Complete(ReviewErrorCode.InvalidRequest, null));
            return operation;
        }

        reviewInfo.Used = true;
        Dialog = new LocalReviewDialog(rating =>
        {
            Dialog = null;
            if (rating > 0)
            {
                LastRating = rating;
                _log.Info($"[LocalStoreReview] rated {rating} of 5");
            }
            else
            {
                _log.Info("[LocalStoreReview] dismissed");
            }

            // The store never tells the app whether a review was written: success either way.
            _scheduler.Post(() => operation.Complete(ReviewErrorCode.NoError, null));
        });
        return operation;
    }
}

/// <summary>"Enjoying the game? Rate it" with five stars and "Not now".</summary>
public sealed class LocalReviewDialog
{
    public const string Question = "Enjoying the game?\nRate it on the store";
    public const int MaximumRating = 5;

    private readonly Action<int> _onClosed;

    internal LocalReviewDialog(Action<int> onClosed)
    {
        _onClosed = onClosed;
    }

    public bool IsClosed { get; private set; }

    public void Rate(int stars)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(stars, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(stars, MaximumRating);
        Close(stars);
    }

    public void Dismiss() => Close(0);

    private void Close(int rating)
    {
        if (IsClosed)
        {
            return;
        }

        IsClosed = true;
        _onClosed(rating);
    }
}
