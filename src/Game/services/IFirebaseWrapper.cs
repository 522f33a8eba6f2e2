namespace Velmo.HyperCasual;

/// <summary>An analytics facade the <see cref="Analytics"/> dispatcher can hand its events to.</summary>
public interface IFirebaseWrapper
{
    bool Initializing { get; }

    bool Ready { get; }

    void SendEvent(Analytics.Event analyticsEvent);

    void SendUserProperty(Analytics.UserProperty userProperty);
}
