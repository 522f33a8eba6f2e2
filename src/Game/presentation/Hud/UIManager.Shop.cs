using System.Globalization;
using Engine;
using Engine.UI;

namespace Game;

// The shop window: open and close buttons and one ShopButton per option category.
public sealed partial class UIManager
{
    private Button _showShopUIButton = null!;
    private Button _hideShopUIButton = null!;
    private GameObject _shopWindow = null!;
    private ShopButton[] _shopButtons = Array.Empty<ShopButton>();

    /// <summary>The player's money as the shop was last built, shown on the shop card.</summary>
    private Text? _shopMoney;

    public bool IsDisplayShowShopUIButton
    {
        get => _showShopUIButton.GameObject.ActiveSelf;
        set => _showShopUIButton.GameObject.SetActive(value);
    }

    public bool IsInteractableShowShopUIButton
    {
        get => _showShopUIButton.Interactable;
        set => _showShopUIButton.Interactable = value;
    }

    public bool IsOpenShopWindow => _shopWindow.ActiveSelf;

    public Button ShowShopUIButton => _showShopUIButton;

    public Button HideShopUIButton => _hideShopUIButton;

    /// <summary>The category buttons; button i shows the i-th category of the catalogue.</summary>
    public IReadOnlyList<ShopButton> ShopButtons => _shopButtons;

    /// <summary>
    /// Wires the shop's open and close buttons and sets each category's button: its best owned option to
    /// equip, and the next one to buy, affordable when <paramref name="currentMoney"/> covers its price.
    /// </summary>
    public void InitializeShopButtons(int currentEquipped, int currentMoney, IReadOnlyList<WeaponInfoData> options, IReadOnlyCollection<int> unlockedOptions,
        Action<int> onEquipped, Action<int> onPurchase)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(unlockedOptions);
        ArgumentNullException.ThrowIfNull(onEquipped);
        ArgumentNullException.ThrowIfNull(onPurchase);
        _showShopUIButton.RemoveAllListeners();
        _showShopUIButton.AddListener(() => SetShopOpen(true));
        _hideShopUIButton.RemoveAllListeners();
        _hideShopUIButton.AddListener(() => SetShopOpen(false));
        if (_shopMoney != null)
        {
            _shopMoney.Content = currentMoney.ToString(CultureInfo.InvariantCulture);
        }

        // GroupBy keeps the order in which categories first occur.
        var groups = options.GroupBy(option => option.weaponCategory).Select(group => group.OrderByDescending(option => option.id).ToList()).ToList();
        if (groups.Count > _shopButtons.Length)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[UIManager.InitializeShopButtons] {0} option categories but {1} shop buttons", groups.Count, _shopButtons.Length));
        }

        for (var i = 0; i < _shopButtons.Length; i++)
        {
            _shopButtons[i].GameObject.SetActive(i < groups.Count);
            if (i >= groups.Count)
            {
                continue;
            }

            var group = groups[i];
            _shopButtons[i].SetTitle(group[0].weaponCategory, group.Count(option => unlockedOptions.Contains(option.id)), group.Count);
            var current = group.FirstOrDefault(option => unlockedOptions.Contains(option.id));
            var next = group.LastOrDefault(option => !unlockedOptions.Contains(option.id));
            Log.Info("Current: " + (current == null ? string.Empty : current.id.ToString(CultureInfo.InvariantCulture)));
            Log.Info("Next: " + (next == null ? string.Empty : next.id.ToString(CultureInfo.InvariantCulture)));
            if (next == null)
            {
                _shopButtons[i].Initialize(currentEquipped, current, group[0], purchasable: false, isMax: true, onEquipped, onPurchase: null);
            }
            else
            {
                _shopButtons[i].Initialize(currentEquipped, current, next, purchasable: currentMoney >= next.money, isMax: false, onEquipped, onPurchase);
            }
        }
    }

    private void SetShopOpen(bool open)
    {
        _shopWindow.SetActive(open);
        _hideShopUIButton.GameObject.SetActive(open);
        _showShopUIButton.GameObject.SetActive(!open);
    }
}
