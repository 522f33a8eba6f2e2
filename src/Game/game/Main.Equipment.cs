using System.Globalization;
using Engine;

namespace Game;

public sealed partial class Main
{
    /// <summary>(Re)equips the player and the enemies; the player's damage grows with each retry.</summary>
    public void EquipWeapon()
    {
        var level = CurrentLevel;
        if (level == null || _weaponInfoScriptableList == null || _optionInfoScriptableList == null)
        {
            return;
        }

        var retryFactor = RetryDamageFactor;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Main.EquipWeapon] retry bonus: {0}, retry bonus: {1}", _retryCount, retryFactor));
        level.EquipWeapon(
            _weaponInfoScriptableList.WeaponInfos,
            _optionInfoScriptableList.WeaponInfos,
            Record.EquippedWeapon,
            Record.EquippedOption,
            retryFactor * _playerAttackingDamageValueRate,
            _enemyAttackingDamageValueRate);
    }

    /// <summary>A weapon button of the selection window was tapped (the record is written at the next save).</summary>
    private void OnSelectWeapon(int weaponIndex)
    {
        Record.EquippedWeapon = weaponIndex;
        EquipWeapon();
        Hud.UpdateSelectWeaponButton(weaponIndex);
    }

    public void InitializeShopButtons()
    {
        var options = _optionInfoScriptableList;
        if (options == null)
        {
            return;
        }

        Hud.InitializeShopButtons(Record.EquippedOption, Record.Money, options.WeaponInfos, Record.UnlockedOptions, OnEquippedOption, OnPurchaseOption);
    }

    private void OnEquippedOption(int optionId)
    {
        Log.Info("Equipped: " + optionId.ToString(CultureInfo.InvariantCulture));
        Record.EquippedOption = optionId;
        EquipWeapon();
        InitializeShopButtons();
    }

    /// <summary>Buys an option the player does not own yet; the HUD offers it only when the money covers its price.</summary>
    private void OnPurchaseOption(int optionId)
    {
        var record = Record;
        if (record.UnlockedOptions.Contains(optionId))
        {
            return;
        }

        var option = _optionInfoScriptableList?.FindById(optionId);
        if (option == null)
        {
            Log.Warning("[Main.OnPurchaseOption] no option with id " + optionId.ToString(CultureInfo.InvariantCulture));
            return;
        }

        Log.Info("Purchased: " + optionId.ToString(CultureInfo.InvariantCulture));
        record.EquippedOption = optionId;
        record.UnlockedOptions.Add(optionId);
        record.Money -= option.money;
        Hud.SetUpMoney(record.Money);
        EquipWeapon();
        InitializeShopButtons();
    }

    /// <summary>Whether the player has muted the sound effects (the saved choice).</summary>
    public bool SeMuted => Record.SeMuted;

    /// <summary>The mute toggle (the HUD's button, the settings screen): flips the record's mute, saves it, then brings the button and the sound in line.</summary>
    public void OnClickMutedToggleButton()
    {
        Record.SeMuted = !Record.SeMuted;
        _saveData!.Save();
        SyncMuted();
    }

    private void SyncMuted()
    {
        var muted = Record.SeMuted;
        Hud.SetMutedEnabled(!muted);
        _soundWrapper?.SetMuted(muted);
    }
}
