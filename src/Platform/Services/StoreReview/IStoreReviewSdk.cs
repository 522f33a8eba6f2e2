namespace Engine.Services;

public enum ReviewErrorCode
{
    NoError,
    PlayStoreNotFound,
    ErrorRequestingFlow,
    ErrorLaunchingFlow,
    InvalidRequest,
}

/// <summary>What a successful review-flow request hands back; pass it to the launch.</summary>
public sealed class ReviewInfo
{
    internal bool Used { get; set; }
}

/// <summary>An asynchronous step of the review flow; a routine can yield it to wait for its end.</summary>
public sealed class ReviewOperation<T> : IRoutineWait where T : class
{
    public bool IsDone { get; private set; }

    public ReviewErrorCode Error { get; private set; }

    public T? Result { get; private set; }

    bool IRoutineWait.KeepWaiting => !IsDone;

    /// <summary>Ends the step; called by the SDK binding (or a test double) once the store answered.</summary>
    public void Complete(ReviewErrorCode error, T? result)
    {
        Error = error;
        Result = result;
        IsDone = true;
    }
}

/// <summary>The in-app store-review SDK: request the review flow, then launch it with what the request returned.</summary>
public interface IStoreReviewSdk
{
    ReviewOperation<ReviewInfo> RequestReviewFlow();

    ReviewOperation<object> LaunchReviewFlow(ReviewInfo reviewInfo);
}
