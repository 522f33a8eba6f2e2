/*
 * Covers the overlay's shop and weapon-selection windows: what their buttons show, when they can
 * be pressed and which id they report. Build fills the shop from a shared catalogue and records
 * equip and purchase callbacks in Taps, so tests can read taps back as lists of ids. The shop
 * gives each category one button and treats its options as a ladder: the best owned option is the
 * one to equip and the one after it is the one to buy. The callbacks only record, so a changed
 * state needs another initialize call.
 */
using Engine.Rendering;

namespace Game.Tests.Presentation;

public class ShopTests
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    private static WeaponInfoData Option(int id, WeaponCategory category, int price) => new() { id = id, weaponCategory = category, money = price };

    /// <summary>A ring ladder 3, 5, 9 (listed out of order) between funnel options, so grouping and sorting both matter.</summary>
    private static readonly WeaponInfoData[] Catalogue =
    {
        Option(9, WeaponCategory.OptionRing, 900),
        Option(20, WeaponCategory.OptionFunnel, 200),
        Option(3, WeaponCategory.OptionRing, 300),
        Option(21, WeaponCategory.OptionFunnel, 210),
        Option(5, WeaponCategory.OptionRing, 500),
    };

    private sealed record Taps(List<int> Equipped, List<int> Purchased);

    private static Taps Build(HudWorld hud, int equipped, int money, params int[] owned)
    {
        var taps = new Taps(new List<int>(), new List<int>());
        // The lists' own Add methods serve as the callbacks, so equipped and owned ids stay as
        // passed in whatever is tapped.
        hud.Ui.InitializeShopButtons(equipped, money, Catalogue, owned, taps.Equipped.Add, taps.Purchased.Add);
        return taps;
    }

    /// <summary>
    /// Money is compared inclusively: owning 3, the next option is 5 at 500, which 500 buys and 499
    /// does not. In the last row all three are owned, so 900 stays as price text with its root
    /// hidden; equipping is possible because the best owned is 9 and 5 is equipped.
    /// </summary>
    public static TheoryData<int[], int, int, bool, bool, string, bool, bool> Ladders => new()
    {
        // owned, equipped, money → equip interactable, equip face shown, price, buy interactable, max
        { new int[0], 0, 1000, false, false, "300", true, false },
        { new[] { 3 }, 0, 1000, true, true, "500", true, false },
        { new[] { 3 }, 3, 1000, false, true, "500", true, false },
        { new[] { 3 }, 3, 500, false, true, "500", true, false },
        { new[] { 3 }, 3, 499, false, true, "500", false, false },
        { new[] { 3, 5, 9 }, 5, 0, true, true, "900", false, true },
    };

    [Theory]
    [MemberData(nameof(Ladders))]
    public void a_category_button_follows_its_ladder(int[] owned, int equipped, int money, bool equipInteractable, bool equipShown, string price, bool buyInteractable, bool max)
    {
        using var hud = new HudWorld();
        Build(hud, equipped, money, owned);
        var ring = hud.Ui.ShopButtons[0];

        Assert.Equal(equipInteractable, ring.EquippedButton.Interactable);
        Assert.Equal(equipShown, ring.EquippedButton.GetComponent<Engine.UI.Image>()!.Enabled);
        Assert.Equal(price, ring.Price.Content);
        Assert.Same(HudSprites.Weapon(WeaponCategory.OptionRing), ring.Icon.Sprite);
        Assert.Equal(buyInteractable, ring.PurchasedButton.Interactable);
        Assert.Equal(max, ring.MaxRoot.ActiveSelf);
        Assert.Equal(!max, ring.PriceRoot.ActiveSelf);
        // Equip images depend on owning something, not on the button being pressable: with 3 owned
        // and equipped the button is disabled yet the images stay white.
        Assert.All(ring.EquippedImages, image => Assert.Equal(owned.Length > 0 ? Color.White : Grey, image.Color));
        Assert.All(ring.PurchaseImages, image => Assert.Equal(buyInteractable ? Color.White : Grey, image.Color));
    }

    [Fact]
    public void each_category_logs_its_current_and_next_option()
    {
        using var hud = new HudWorld();
        Build(hud, 0, 0, 3);
        var lines = hud.Logged.Select(entry => entry.Message).Where(m => m.StartsWith("Current: ") || m.StartsWith("Next: ")).ToList();
        // Ring owns 3, so 5 follows; funnel owns nothing, so its current entry is blank and the
        // next is its first option, 20.
        Assert.Equal(new[] { "Current: 3", "Next: 5", "Current: ", "Next: 20" }, lines);
    }

    [Fact]
    public void the_icon_shows_the_best_owned_option_or_else_the_next_one()
    {
        using var hud = new HudWorld();
        WeaponInfoData Ring(int id, Engine.UI.Sprite sprite) => new() { id = id, weaponCategory = WeaponCategory.OptionRing, money = id * 100, weaponSprite = sprite };
        var ladder = new[] { Ring(9, HudSprites.Coin), Ring(3, HudSprites.Heart), Ring(5, HudSprites.Skull) };

        // Nothing owned: the next option is 3, the heart, although 9 is listed first. With 3 and 5
        // owned the icon turns to 5, the skull, rather than the next one, 9.
        hud.Ui.InitializeShopButtons(0, 0, ladder, new int[0], _ => { }, _ => { });
        Assert.Same(HudSprites.Heart, hud.Ui.ShopButtons[0].Icon.Sprite);
        hud.Ui.InitializeShopButtons(0, 0, ladder, new[] { 3, 5 }, _ => { }, _ => { });
        Assert.Same(HudSprites.Skull, hud.Ui.ShopButtons[0].Icon.Sprite);
    }

    [Fact]
    public void categories_keep_their_catalogue_order_and_unused_buttons_hide()
    {
        using var hud = new HudWorld();
        // Only funnel 20 is owned. Ring still gets the first button, because its option 9 opens
        // the catalogue.
        Build(hud, 0, 0, 20);

        Assert.Equal("300", hud.Ui.ShopButtons[0].Price.Content);
        Assert.Equal("RING  0/3", hud.Ui.ShopButtons[0].Title!.Content);
        Assert.Equal("210", hud.Ui.ShopButtons[1].Price.Content);
        Assert.Equal("FUNNEL  1/2", hud.Ui.ShopButtons[1].Title!.Content);
        Assert.True(hud.Ui.ShopButtons[1].EquippedButton.Interactable);
        Assert.False(hud.Ui.ShopButtons[2].GameObject.ActiveSelf);
    }

    [Fact]
    public void taps_report_the_option_to_equip_and_the_option_to_buy()
    {
        using var hud = new HudWorld();
        var taps = Build(hud, 0, 1000, 3);
        hud.Ui.IsDisplayShowShopUIButton = true;
        hud.Tap(hud.Ui.ShowShopUIButton);
        Assert.True(hud.Ui.IsOpenShopWindow);
        Assert.True(hud.Ui.HideShopUIButton.GameObject.ActiveSelf);
        Assert.False(hud.Ui.ShowShopUIButton.GameObject.ActiveSelf);

        var ring = hud.Ui.ShopButtons[0];
        hud.Tap(ring.EquippedButton);
        hud.Tap(ring.PurchasedButton);
        Assert.Equal(new[] { 3 }, taps.Equipped);
        Assert.Equal(new[] { 5 }, taps.Purchased);

        hud.Tap(hud.Ui.HideShopUIButton);
        Assert.False(hud.Ui.IsOpenShopWindow);
        Assert.True(hud.Ui.ShowShopUIButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void a_complete_ladder_has_nothing_to_buy()
    {
        using var hud = new HudWorld();
        var taps = Build(hud, 0, 100_000, 3, 5, 9);
        // The shop window is not opened here, so the button is tapped directly and not through the
        // pointer. With 100,000 in hand, lack of money cannot be what blocks the purchase.
        hud.Ui.ShopButtons[0].PurchasedButton.Tap();
        Assert.Empty(taps.Purchased);
    }

    [Fact]
    public void the_weapon_window_shows_weapon_0_and_the_unlocked_ones_and_locks_the_shop_while_open()
    {
        using var hud = new HudWorld();
        var selected = new List<int>();
        hud.Ui.IsDisplayShowSelectWeaponUIButton = true;
        hud.Ui.IsDisplayShowShopUIButton = true;
        hud.Ui.InitializeSelectWeaponButtons(new[] { 2 }, selected.Add);
        hud.Ui.UpdateSelectWeaponButton(2);
        var buttons = hud.Ui.SelectWeaponButtons;

        Assert.Equal(new[] { true, false, true, false }, buttons.Select(b => b.GameObject.ActiveSelf));
        // Only index 2, the weapon in use, is not interactable; the hidden buttons 1 and 3 keep
        // the flag.
        Assert.Equal(new[] { true, true, false, true }, buttons.Select(b => b.Interactable));

        hud.Tap(hud.Ui.ShowSelectWeaponUIButton);
        Assert.True(hud.Ui.IsOpenSelectWeaponWindow);
        Assert.False(hud.Ui.ShowShopUIButton.Interactable);
        // This tap hits the disabled button of the weapon in use, so only the next one, 0, is
        // reported.
        hud.Tap(buttons[2]);
        hud.Tap(buttons[0]);
        Assert.Equal(new[] { 0 }, selected);

        hud.Tap(hud.Ui.HideSelectWeaponUIButton);
        Assert.False(hud.Ui.IsOpenSelectWeaponWindow);
        Assert.True(hud.Ui.ShowSelectWeaponUIButton.GameObject.ActiveSelf);
        Assert.True(hud.Ui.ShowShopUIButton.Interactable);
    }
}
