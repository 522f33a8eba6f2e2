using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game;

/// <summary>
/// One option category of the shop: an equip button for the best owned option, a buy button for the
/// next one up the ladder with its price, and a mark once the whole ladder is owned.
/// </summary>
public sealed class ShopButton : Component
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    private Button _equippedButton = null!;
    private Button _purchasedButton = null!;
    private Image _icon = null!;
    private GameObject _priceRoot = null!;
    private Text _price = null!;
    private GameObject _maxRoot = null!;
    private readonly List<Image> _equippedImages = new();
    private readonly List<Image> _purchaseImages = new();

    /// <summary>Shown on the equip button: whether the category's best owned option is the equipped one.</summary>
    private Text? _equippedLabel;

    /// <summary>The row's title (category name and ladder step) and the category's glyph beside it.</summary>
    private Text? _title;
    private Image? _badge;

    public Text? Title => _title;

    public Button EquippedButton => _equippedButton;

    public Button PurchasedButton => _purchasedButton;

    public Image Icon => _icon;

    public GameObject PriceRoot => _priceRoot;

    public Text Price => _price;

    public GameObject MaxRoot => _maxRoot;

    public IReadOnlyList<Image> EquippedImages => _equippedImages;

    public IReadOnlyList<Image> PurchaseImages => _purchaseImages;

    public void Configure(Button equippedButton, Button purchasedButton, Image icon, GameObject priceRoot, Text price, GameObject maxRoot,
        IEnumerable<Image> equippedImages, IEnumerable<Image> purchaseImages, Text? equippedLabel = null)
    {
        _equippedButton = equippedButton ?? throw new ArgumentNullException(nameof(equippedButton));
        _purchasedButton = purchasedButton ?? throw new ArgumentNullException(nameof(purchasedButton));
        _icon = icon ?? throw new ArgumentNullException(nameof(icon));
        _priceRoot = priceRoot ?? throw new ArgumentNullException(nameof(priceRoot));
        _price = price ?? throw new ArgumentNullException(nameof(price));
        _maxRoot = maxRoot ?? throw new ArgumentNullException(nameof(maxRoot));
        _equippedImages.AddRange(equippedImages);
        _purchaseImages.AddRange(purchaseImages);
        _equippedLabel = equippedLabel;
    }

    public void ConfigureTitle(Text title, Image badge)
    {
        _title = title ?? throw new ArgumentNullException(nameof(title));
        _badge = badge ?? throw new ArgumentNullException(nameof(badge));
    }

    /// <summary>Names the row: "RING  2/3" for two of a ladder of three owned, with the category's glyph.</summary>
    public void SetTitle(WeaponCategory category, int owned, int ladder)
    {
        if (_title != null)
        {
            _title.Content = string.Format(CultureInfo.InvariantCulture, "{0}  {1}/{2}", CategoryName(category), owned, ladder);
        }

        if (_badge != null)
        {
            _badge.Sprite = HudSprites.Weapon(category);
        }
    }

    public static string CategoryName(WeaponCategory category) => category switch
    {
        WeaponCategory.OptionRing => "RING",
        WeaponCategory.OptionFunnel => "FUNNEL",
        WeaponCategory.OptionShield => "SHIELD",
        _ => category.ToString().ToUpperInvariant(),
    };

    /// <param name="current">The best owned option of the category, or null when none is owned.</param>
    /// <param name="next">The option the buy button buys (the highest one once the ladder is complete).</param>
    /// <param name="onPurchase">Null when there is nothing left to buy.</param>
    public void Initialize(int equippedOption, WeaponInfoData? current, WeaponInfoData next, bool purchasable, bool isMax, Action<int> onEquipped, Action<int>? onPurchase)
    {
        ArgumentNullException.ThrowIfNull(next);
        ArgumentNullException.ThrowIfNull(onEquipped);
        _priceRoot.SetActive(!isMax);
        _maxRoot.SetActive(isMax);

        _equippedButton.Interactable = current != null && current.id != equippedOption;
        var equipFace = _equippedButton.GetComponent<Image>();
        if (equipFace != null)
        {
            equipFace.Enabled = current != null;
        }

        _equippedButton.RemoveAllListeners();
        if (current != null)
        {
            var currentId = current.id;
            _equippedButton.AddListener(() => onEquipped(currentId));
        }

        if (_equippedLabel != null)
        {
            _equippedLabel.Content = current == null ? string.Empty : current.id == equippedOption ? "EQUIPPED" : "EQUIP";
        }

        _purchasedButton.Interactable = purchasable;
        _purchasedButton.RemoveAllListeners();
        if (onPurchase != null)
        {
            var nextId = next.id;
            _purchasedButton.AddListener(() => onPurchase(nextId));
        }

        var shown = current ?? next;
        _icon.Sprite = shown.weaponSprite ?? HudSprites.Weapon(shown.weaponCategory);
        _price.Content = string.Format(CultureInfo.InvariantCulture, "{0}", next.money);

        var equipTint = current != null ? Color.White : Grey;
        foreach (var image in _equippedImages)
        {
            image.Color = equipTint;
        }

        var purchaseTint = purchasable ? Color.White : Grey;
        foreach (var image in _purchaseImages)
        {
            image.Color = purchaseTint;
        }
    }
}
