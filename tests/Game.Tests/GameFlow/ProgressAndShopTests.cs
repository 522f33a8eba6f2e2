/*
 * Plays whole levels of the headless game and compares what the HUD, the live record and the
 * storage file on disk say afterwards. The first test lets the autoplay bot clear levels; the
 * other two drive the game by taps on HUD buttons and end the level through ClearLevel. Live state
 * comes from Main.SaveData and the HUD, stored state from StoredRecord, and the two differ between
 * a purchase and the next save. Waiting for the right game state before reading either is what
 * keeps the checks meaningful.
 */
using Engine.Services;
using Engine.UI;

namespace Game.Tests.GameFlow;

/// <summary>Progress through real play: the bot's clears and their money, the shop's purchase, the new-weapon offer.</summary>
public sealed class ProgressAndShopTests
{
    [Fact]
    public void The_bot_clears_three_levels_and_the_save_keeps_index_cleared_count_and_money()
    {
        using var game = new PlayableGameWorld(overrides: "MyRoom=true", autoplay: true);
        // Filled just before the switch to Completed, while game.Level is still the level that was
        // cleared, so its sum can be compared with the saved money.
        var rewards = new List<int>();
        game.WaitForState(Main.GameState.Playing);
        game.Main.GameStateMachine!.OnBeforeChangeState += (_, next) =>
        {
            if (next == Main.GameState.Completed)
            {
                rewards.Add(game.Level.totalMoney);
            }
        };

        // Polls the file on disk, not the live record. StoredRecord is null until something has
        // been saved, and null == 3 is false, so the wait simply goes on. The index starts at 0,
        // so 3 means three clears.
        game.WaitUntil("the bot has cleared three levels", () => game.StoredRecord()?.LevelIndex == 3, maxFrames: 30000);

        var record = game.StoredRecord()!;
        Assert.Equal(3, rewards.Count);
        Assert.Equal(3, record.ClearedLevelCount);
        Assert.True(rewards.Sum() > 0, "the levels carried no money");
        Assert.Equal(rewards.Sum(), record.Money);
        Assert.Equal(record.Money.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Hud.MoneyText.Content);
    }

    [Fact]
    public void A_purchase_with_exactly_enough_money_leaves_none_and_hides_the_money_counter()
    {
        var (option, shopButtonIndex) = FirstOptionOnSale();
        // The balance equals the price exactly, so the purchase must be allowed at equality and
        // leave 0.
        var save = $"{{\"LevelIndex\":0,\"ClearedLevelCount\":0,\"UnlockedWeapons\":[0],\"EquippedWeapon\":0,\"EquippedOption\":0,\"Money\":{option.money},\"UnlockedOptions\":[],\"SeMuted\":false}}";
        using var game = new PlayableGameWorld(overrides: "MyRoom=true", saveJson: save);
        game.WaitForState(Main.GameState.Playing);
        Assert.True(game.Hud.MoneyRoot.GameObject.ActiveSelf);
        Assert.True(game.Hud.ShowShopUIButton.GameObject.ActiveInHierarchy);

        game.Host.Tap(game.Hud.ShowShopUIButton.GameObject.GetComponent<RectTransform>()!);
        Assert.True(game.Hud.IsOpenShopWindow);
        var shopButton = game.Hud.ShopButtons[shopButtonIndex];
        Assert.True(shopButton.PurchasedButton.Interactable);
        game.Host.Tap(shopButton.PurchasedButton.GameObject.GetComponent<RectTransform>()!);

        var record = game.Main.SaveData!.SaveDataModel;
        Assert.Equal(0, record.Money);
        Assert.Equal(new[] { option.id }, record.UnlockedOptions);
        Assert.Equal(option.id, record.EquippedOption);
        Assert.False(game.Hud.MoneyRoot.GameObject.ActiveSelf);
        Assert.Single(game.Level.PlayerController!.ControlCharacter.EquippedOptions);
        Assert.False(game.Level.IsStartedLevel);

        // Bought, not yet saved: the record is written at the next save (here, the clear).
        Assert.Equal(option.money, game.StoredRecord()!.Money);
        game.Host.Tap(game.Hud.HideShopUIButton.GameObject.GetComponent<RectTransform>()!);
        game.ClearLevel();
        // Loading follows the clear, and by then the purchase must have reached the disk.
        game.WaitForState(Main.GameState.Loading);
        Assert.Equal(new[] { option.id }, game.StoredRecord()!.UnlockedOptions);
    }

    [Fact]
    public void A_clear_offers_the_first_new_weapon_the_enemies_carried_and_taking_it_equips_it()
    {
        using var game = new PlayableGameWorld(overrides: "SelectWeapon=true");
        game.WaitForState(Main.GameState.Playing);
        // The same search the offer is expected to make, with only weapon 0 owned; it must run
        // before the clear, while this level is still loaded.
        var offered = Main.FindNewWeapon(game.Level.UsedWeapons, new[] { 0 });
        Assert.True(offered > 0, "the first level's enemies carry no weapon but the first: " + string.Join(",", game.Level.UsedWeapons));

        game.ClearLevel();
        game.WaitUntil("the new-weapon dialog opens", () => game.Hud.GetNewWeaponRoot.ActiveSelf);
        game.Host.Tap(game.Hud.WeaponGetItButton.GameObject.GetComponent<RectTransform>()!);
        // The state was Completed when the dialog was answered, so this waits for a later return
        // to Playing instead of passing at once.
        game.WaitForState(Main.GameState.Playing);

        var record = game.StoredRecord()!;
        Assert.Equal(new[] { 0, offered }, record.UnlockedWeapons);
        Assert.Equal(offered, record.EquippedWeapon);
        Assert.True(game.Hud.ShowSelectWeaponUIButton.GameObject.ActiveSelf);
    }

    /// <summary>The cheapest rung of the first shop category and the index of its shop button.</summary>
    private static (WeaponInfoData Option, int ShopButtonIndex) FirstOptionOnSale()
    {
        // A separate world with its own data folder, disposed on return, before the caller builds
        // the game under test.
        using var probe = new PlayableGameWorld();
        var options = probe.Main.OptionInfoScriptableList!.WeaponInfos;
        var category = options[0].weaponCategory;
        // Takes the category of the list's first entry and its lowest id; prices are not compared.
        var first = options.Where(option => option.weaponCategory == category).MinBy(option => option.id)!;
        // At a price of 0 the purchase test would start with an empty balance and prove nothing
        // about spending.
        Assert.True(first.money > 0, "the first option is free");
        return (first, 0);
    }
}
