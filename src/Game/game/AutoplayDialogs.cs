using Engine;

namespace Game;

/// <summary>For the player bot, which only drags: takes the new weapon whenever the dialog offers one.</summary>
public sealed class AutoplayDialogs : Component, IUpdatable
{
    private UIManager? _uiManager;

    public void Initialize(UIManager uiManager) => _uiManager = uiManager ?? throw new ArgumentNullException(nameof(uiManager));

    public void Update()
    {
        if (_uiManager != null && _uiManager.GetNewWeaponRoot.ActiveSelf && _uiManager.WeaponGetItButton.IsInteractableInHierarchy)
        {
            _uiManager.WeaponGetItButton.Tap();
        }
    }
}
