using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

// The weapon selection window: open and close buttons, and one button per weapon index.
public sealed partial class UIManager
{
    private Button _showSelectWeaponUIButton = null!;
    private Button _hideSelectWeaponUIButton = null!;
    private GameObject _selectWeaponWindow = null!;
    private Button[] _selectWeaponButtons = Array.Empty<Button>();

    /// <summary>The window's grid places, filled in order by the buttons shown (no gaps for locked weapons).</summary>
    private Vector2[] _selectWeaponSlots = Array.Empty<Vector2>();

    public bool IsDisplayShowSelectWeaponUIButton
    {
        get => _showSelectWeaponUIButton.GameObject.ActiveSelf;
        set => _showSelectWeaponUIButton.GameObject.SetActive(value);
    }

    public bool IsOpenSelectWeaponWindow => _selectWeaponWindow.ActiveSelf;

    public Button ShowSelectWeaponUIButton => _showSelectWeaponUIButton;

    public Button HideSelectWeaponUIButton => _hideSelectWeaponUIButton;

    /// <summary>The weapon buttons; button i stands for weapon index i.</summary>
    public IReadOnlyList<Button> SelectWeaponButtons => _selectWeaponButtons;

    /// <summary>Wires the window's open and close buttons and shows weapon 0 and the unlocked weapons; a tap on button i calls <paramref name="onSelectWeapon"/>(i).</summary>
    public void InitializeSelectWeaponButtons(IReadOnlyCollection<int> unlockedWeapons, Action<int> onSelectWeapon)
    {
        ArgumentNullException.ThrowIfNull(unlockedWeapons);
        ArgumentNullException.ThrowIfNull(onSelectWeapon);
        _showSelectWeaponUIButton.RemoveAllListeners();
        _showSelectWeaponUIButton.AddListener(() =>
        {
            _selectWeaponWindow.SetActive(true);
            _hideSelectWeaponUIButton.GameObject.SetActive(true);
            _showSelectWeaponUIButton.GameObject.SetActive(false);
            IsInteractableShowShopUIButton = false;
        });
        _hideSelectWeaponUIButton.RemoveAllListeners();
        _hideSelectWeaponUIButton.AddListener(() =>
        {
            _selectWeaponWindow.SetActive(false);
            _hideSelectWeaponUIButton.GameObject.SetActive(false);
            _showSelectWeaponUIButton.GameObject.SetActive(true);
            IsInteractableShowShopUIButton = true;
        });

        var slot = 0;
        for (var i = 0; i < _selectWeaponButtons.Length; i++)
        {
            var index = i;
            var button = _selectWeaponButtons[i];
            var shown = i == 0 || unlockedWeapons.Contains(i);
            button.GameObject.SetActive(shown);
            if (shown && slot < _selectWeaponSlots.Length)
            {
                button.GetComponent<RectTransform>()!.AnchoredPosition = _selectWeaponSlots[slot++];
            }

            button.RemoveAllListeners();
            button.AddListener(() => onSelectWeapon(index));
        }
    }

    /// <summary>Every weapon button can be tapped except the current weapon's, which shows as chosen.</summary>
    public void UpdateSelectWeaponButton(int currentWeaponIndex)
    {
        for (var i = 0; i < _selectWeaponButtons.Length; i++)
        {
            var current = i == currentWeaponIndex;
            _selectWeaponButtons[i].Interactable = !current;
            var face = _selectWeaponButtons[i].GetComponent<Image>();
            if (face != null)
            {
                face.Color = current ? HudSprites.Accent : Color.White;
            }
        }
    }
}
