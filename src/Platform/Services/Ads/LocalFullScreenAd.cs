namespace Engine.Services;

public enum FullScreenAdKind
{
    Interstitial,
    Rewarded,
}

/// <summary>
/// The advertisement the local network has on screen: "Advertisement" with a count-down and a close
/// button. An interstitial can be closed once its count-down ends; a rewarded one can be closed at
/// any time but grants its reward only when watched to the end. The overlay draws it and presses
/// <see cref="Close"/>; the count-down runs on unscaled time, as the game may be paused.
/// </summary>
public sealed class LocalFullScreenAd
{
    private readonly Action<LocalFullScreenAd> _onWatched;
    private readonly Action<LocalFullScreenAd> _onClosed;

    internal LocalFullScreenAd(FullScreenAdKind kind, AdInfo info, double durationSeconds,
        Action<LocalFullScreenAd> onWatched, Action<LocalFullScreenAd> onClosed)
    {
        Kind = kind;
        Info = info;
        DurationSeconds = durationSeconds;
        RemainingSeconds = durationSeconds;
        _onWatched = onWatched;
        _onClosed = onClosed;
    }

    public const string Title = "Advertisement";

    public FullScreenAdKind Kind { get; }

    public AdInfo Info { get; }

    public double DurationSeconds { get; }

    public double RemainingSeconds { get; private set; }

    /// <summary>The whole count-down has run.</summary>
    public bool Watched { get; private set; }

    public bool IsClosed { get; private set; }

    public bool CanClose => !IsClosed && (Watched || Kind == FullScreenAdKind.Rewarded);

    /// <summary>The count-down text the overlay shows, in whole seconds rounded up.</summary>
    public int CountdownSeconds => (int)Math.Ceiling(RemainingSeconds);

    /// <summary>Presses the close button; false while it is not offered.</summary>
    public bool Close()
    {
        if (!CanClose)
        {
            return false;
        }

        IsClosed = true;
        _onClosed(this);
        return true;
    }

    internal void Advance(double seconds)
    {
        if (IsClosed || Watched)
        {
            return;
        }

        RemainingSeconds = Math.Max(0, RemainingSeconds - seconds);
        if (RemainingSeconds <= 0)
        {
            Watched = true;
            _onWatched(this);
        }
    }
}
