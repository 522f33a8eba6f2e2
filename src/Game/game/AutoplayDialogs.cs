using Engine;
using Engine.Services;

namespace Game;

/// <summary>
/// For the player bot, which only drags: takes the new weapon whenever the dialog offers one,
/// closes a local advertisement once it has played to its end (so a rewarded one pays), and answers
/// the store's rating dialog with "Not now" (it waits for the player and would hold the game forever).
/// </summary>
public sealed class AutoplayDialogs : Component, IUpdatable
{
    private UIManager? _uiManager;
    private LocalAdNetwork? _localAds;
    private LocalStoreReview? _localStoreReview;

    public void Initialize(UIManager uiManager)
    {
        _uiManager = uiManager ?? throw new ArgumentNullException(nameof(uiManager));
        var services = World.GetOrAddSystem<PlatformServices>();
        _localAds = services.Ads as LocalAdNetwork;
        _localStoreReview = services.StoreReview as LocalStoreReview;
    }

    public void Update()
    {
        if (_uiManager != null && _uiManager.GetNewWeaponRoot.ActiveSelf && _uiManager.WeaponGetItButton.IsInteractableInHierarchy)
        {
            _uiManager.WeaponGetItButton.Tap();
        }

        if (_localAds?.Showing is { Watched: true, IsClosed: false } ad)
        {
            ad.Close();
        }

        _localStoreReview?.Dialog?.Dismiss();
    }
}
