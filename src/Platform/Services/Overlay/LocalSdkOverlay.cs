using Engine.UI;

namespace Engine.Services;

/// <summary>
/// Draws what the local SDK stand-ins put on screen, on a canvas of its own above every game
/// canvas: the full-screen advertisement, the banner strips, the mediation debugger and the store's rating dialog. It
/// follows the stand-ins once per frame, after their callbacks; taps reach it through the
/// engine's pointer hit-testing like any button (in headless runs: the scripted pointer).
/// </summary>
public sealed class LocalSdkOverlay
{
    /// <summary>Above any canvas the game makes, as an SDK's own window is above the app's view.</summary>
    public const int SortingOrder = 30000;

    private readonly World _world;
    private readonly PlatformServices _services;
    private readonly OverlaySprites _sprites = new();
    private readonly Dictionary<LocalBanner, LocalBannerView> _banners = new();
    private Canvas? _canvas;
    private LocalAdView? _adView;
    private LocalFullScreenAd? _ad;
    private LocalReviewView? _reviewView;
    private LocalReviewDialog? _dialog;
    private LocalDebuggerView? _debuggerView;

    internal LocalSdkOverlay(World world, PlatformServices services)
    {
        _world = world;
        _services = services;
    }

    /// <summary>The close button of the advertisement on screen (active only while it may be closed); null without one.</summary>
    public Button? AdCloseButton => _adView?.CloseButton;

    /// <summary>The advertisement's full-screen view while one shows.</summary>
    public RectTransform? AdView => _adView?.Root;

    /// <summary>The star buttons of the rating dialog (rating 1 first); empty while none shows.</summary>
    public IReadOnlyList<Button> ReviewStarButtons => _reviewView?.StarButtons ?? Array.Empty<Button>();

    public Button? ReviewDismissButton => _reviewView?.DismissButton;

    /// <summary>The mediation debugger's close button while it is open.</summary>
    public Button? DebuggerCloseButton => _debuggerView?.CloseButton;

    public RectTransform? BannerView(LocalBanner banner) => _banners.TryGetValue(banner, out var view) ? view.Root : null;

    /// <summary>Builds, updates and removes the views to match the stand-ins' state.</summary>
    public void Sync()
    {
        if (_canvas is { IsDestroyed: true })
        {
            // The scene was cleared under us: start over.
            _canvas = null;
            _adView = null;
            _ad = null;
            _reviewView = null;
            _dialog = null;
            _debuggerView = null;
            _banners.Clear();
        }

        var network = _services.Ads as LocalAdNetwork;
        SyncAd(network?.Showing);
        if (network != null)
        {
            SyncBanners(network);
            SyncDebugger(network);
        }

        SyncReview((_services.StoreReview as LocalStoreReview)?.Dialog);
    }

    private Transform Canvas => (_canvas ??= OverlayElements.CreateCanvas(_world, "Local SDK overlay", SortingOrder)).Transform;

    private void SyncAd(LocalFullScreenAd? showing)
    {
        if (showing != _ad)
        {
            _adView?.Root.GameObject.Destroy();
            _adView = showing == null ? null : new LocalAdView(Canvas, showing, _sprites);
            _ad = showing;
        }

        _adView?.Update();
    }

    private void SyncBanners(LocalAdNetwork network)
    {
        foreach (var banner in network.Banners)
        {
            if (!_banners.TryGetValue(banner, out var view))
            {
                if (!banner.Visible)
                {
                    continue;
                }

                view = new LocalBannerView(Canvas, banner, _sprites);
                _banners.Add(banner, view);
            }

            view.Update();
        }
    }

    private void SyncDebugger(LocalAdNetwork network)
    {
        if (network.IsMediationDebuggerOpen == (_debuggerView != null))
        {
            return;
        }

        _debuggerView?.Root.GameObject.Destroy();
        _debuggerView = network.IsMediationDebuggerOpen ? new LocalDebuggerView(Canvas, network, _sprites) : null;
    }

    private void SyncReview(LocalReviewDialog? dialog)
    {
        if (dialog == _dialog)
        {
            return;
        }

        _reviewView?.Root.GameObject.Destroy();
        _reviewView = dialog == null ? null : new LocalReviewView(Canvas, dialog, _sprites);
        _dialog = dialog;
    }
}
