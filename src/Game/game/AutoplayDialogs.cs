using Engine;
using Engine.Services;

namespace Game;

/// <summary>
/// For the player bot, which only drags: takes the new weapon whenever the dialog offers one, and
/// closes a local advertisement once it has played to its end (so a rewarded one pays).
/// </summary>
public sealed class AutoplayDialogs : Component, IUpdatable
{
    private UIManager? _uiManager;
    private LocalAdNetwork? _localAds;

    public void Initialize(UIManager uiManager)
    {
        _uiManager = uiManager ?? throw new ArgumentNullException(nameof(uiManager));
        _localAds = World.GetOrAddSystem<PlatformServices>().Ads as LocalAdNetwork;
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
    }
}
