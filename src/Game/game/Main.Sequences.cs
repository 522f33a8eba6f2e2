/*
 * Runs the level cycle as entry actions of the game states. Loading sets the level up and requests
 * Playing, which starts the fight or waits for the drag-to-fight click. The completed, failed and
 * jump sequences end by requesting Loading again, while the continue offer leads to Playing or
 * Failed. A requested state is entered only at the next physics step. The sequences share the save
 * record, the retry count and the current level, and use the cleared level before moving to the
 * next.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Utilities;
using Timer = Utilities.Timer;

namespace Game;

public sealed partial class Main
{
    /// <summary>Entry of <see cref="GameState.Loading"/>: the level for the current index, then its set-up.</summary>
    private void LoadLevel()
    {
        _levelManager!.LoadLevel();
        _saveData!.Log();
        StartRoutine(InitLevel());
    }

    private IEnumerator InitLevel()
    {
        var levelManager = _levelManager!;
        // Looked up by the cleared count rather than the level index: the two part when a clear
        // brings a lower index, as the count still rises by one.
        var overrideColorSettings = _abTestParameters!.ColorSettingsShift
            ? levelManager.GetOverrideLevelColorSettings(Record.ClearedLevelCount)
            : null;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Main.InitLevel] override color settings: {0}", overrideColorSettings));

        var level = CurrentLevel;
        // Also null when the loaded level is not a full Level. Ending here requests no state, so
        // the game does not enter Playing without a level.
        if (level == null)
        {
            Log.Error("[Main.InitLevel] no level loaded; staying in " + CurrentState);
            yield break;
        }

        var attribute = new LevelAttribute(levelManager.CurrentLevelData.ReinforceRate, overrideColorSettings);
        yield return level.InitLevel(_uiManager, _inputController, _stageScale, _manualControl, _colorIndex, _selectWeapon, attribute);

        EquipWeapon();
        if (_bossProgress)
        {
            var levelIndex = levelManager.CurrentLevelIndex;
            var bossStageStep = levelManager.LevelList.bossStageStep;
            Hud.LevelIndex = levelIndex;
            // Fills the bar by position within a boss cycle: with a step of 5, index 7 gives 1/5 ×
            // (2 + 1) = 0.6, index 9 gives 1 and index 10 drops back to 0.2. The step must not be
            // 0, since the integer remainder would throw.
            Hud.BossProgressValue = 1f / bossStageStep * ((levelIndex % bossStageStep) + 1);
        }

        ChangeState(GameState.Playing);
    }

    /// <summary>Entry of <see cref="GameState.Playing"/>; runs again when a continued level resumes.</summary>
    private void StartLevel()
    {
        _systemService!.OnLevelStart(true);
        var hud = Hud;
        if (!_dragToStart)
        {
            EquipWeapon();
            CurrentLevel?.StartLevel();
            hud.IsDisplayShowShopUIButton = false;
            return;
        }

        hud.IsDisplayDragToFightButton = true;
        var unlockedWeapons = Record.UnlockedWeapons;
        // Start-up guarantees one unlocked weapon, so a choice exists only from the second on.
        hud.IsDisplayShowSelectWeaponUIButton = _selectWeapon && unlockedWeapons.Count > 1;
        hud.UpdateSelectWeaponButton(Record.EquippedWeapon);
        if (_selectWeapon)
        {
            hud.InitializeSelectWeaponButtons(unlockedWeapons, OnSelectWeapon);
        }

        if (_myRoom)
        {
            hud.IsDisplayShowShopUIButton = Record.UnlockedOptions.Count > 0 || Record.Money > 0;
            InitializeShopButtons();
            return;
        }

        hud.IsDisplayShowShopUIButton = false;
    }

    public void OnClickDragToFightButton()
    {
        var level = CurrentLevel;
        if (level == null || level.IsStartedLevel)
        {
            return;
        }

        EquipWeapon();
        var hud = Hud;
        hud.IsDisplayDragToFightButton = false;
        hud.IsDisplayShowSelectWeaponUIButton = false;
        hud.IsDisplayShowShopUIButton = false;
        level.StartLevel();
    }

    private IEnumerator CompletedLevelSequence()
    {
        Log.Info("[Main.CompletedLevelSequence]");
        // With no retries RetryDamageFactor is 1 again, so the bonus earned by failing ends with
        // the clear.
        _retryCount = 0;
        yield return Hud.CompletedLevel();
        yield return _systemService!.CoTryShowConnectWindow();
        yield return CoShowInterstitialIfNeeded();
        _systemService.OnLevelEnd(true);

        if (_selectWeapon)
        {
            yield return OfferNewWeapon();
        }

        if (_myRoom)
        {
            if (CurrentLevel is { } clearedLevel)
            {
                yield return CoCollectScatteredVoxels(clearedLevel.totalMoney);
            }
        }

        var levelManager = _levelManager!;
        levelManager.NextLevel();
        // The count rises even if the index starts over: count 12 and a new index of 0 give 13.
        // The save below then stores index, count and any new weapon together.
        Record.ClearedLevelIndex(levelManager.CurrentLevelIndex);
        _saveData!.Save();
        EndedLevelCount++;
        ChangeState(GameState.Loading);
    }

    /// <summary>The first weapon the level's enemies carried that the player has not unlocked, at most one per clear.</summary>
    private IEnumerator OfferNewWeapon()
    {
        var level = CurrentLevel;
        var weapons = _weaponInfoScriptableList;
        if (level == null || weapons == null || weapons.WeaponInfos.Count == 0)
        {
            yield break;
        }

        var newWeapon = FindNewWeapon(level.UsedWeapons, Record.UnlockedWeapons);
        if (newWeapon < 0)
        {
            yield break;
        }

        var hud = Hud;
        var sprite = weapons.AtWeaponIndex(newWeapon).weaponSprite;
        yield return hud.GetNewWeapon(sprite, _newWeaponNeedReward, CoShowRewardIfNeeded);
        // Without this flag the record stays as it was, so the same weapon can be offered after a
        // later clear. CompletedLevelSequence saves the change.
        if (hud.IsClickContinue)
        {
            Record.UnlockedWeapons.Add(newWeapon);
            Record.EquippedWeapon = newWeapon;
        }
    }

    /// <summary>The first of <paramref name="usedWeapons"/> not in <paramref name="unlockedWeapons"/>, or −1.</summary>
    public static int FindNewWeapon(IReadOnlyList<int> usedWeapons, IReadOnlyList<int> unlockedWeapons)
    {
        ArgumentNullException.ThrowIfNull(usedWeapons);
        ArgumentNullException.ThrowIfNull(unlockedWeapons);
        foreach (var weapon in usedWeapons)
        {
            // The order of use decides: used 0, 3, 2 against unlocked 0, 2 returns 3; used 0, 2
            // returns −1.
            if (!unlockedWeapons.Contains(weapon))
            {
                return weapon;
            }
        }

        return -1;
    }

    /// <summary>Adds the level's reward to the record while the scattered parts fly to the money counter.</summary>
    private IEnumerator CoCollectScatteredVoxels(int money) =>
        ScatteredVoxelCollection.CoCollectScatteredVoxels(this, CurrentLevel!.GameObject, _saveData!, Hud, money);

    private IEnumerator FailedLevelSequence()
    {
        Log.Info("[Main.FailedLevelSequence]");
        yield return Hud.FailedLevel();
        yield return _systemService!.CoTryShowConnectWindow();
        yield return CoShowInterstitialIfNeeded();
        _systemService.OnLevelFail(true);
        EndedLevelCount++;
        ChangeState(GameState.Loading);
        // Still in time for the coming load, which waits for the next physics step. The count
        // grows until a clear or a jump: with a bonus of 0.1, two failures give the player's
        // damage a factor of 1.2.
        _retryCount++;
    }

    private IEnumerator ContinueLevelSequence()
    {
        Log.Info("[Main.ContinueLevelSequence]");
        var hud = Hud;
        // Drops a click left from an earlier offer, which would otherwise accept this one at once.
        hud.ResetClickedContinueButton();
        hud.IsDisplayContinueButton = true;
        CurrentLevel?.StopLevel();
        var timer = new Timer(_continueTime);
        timer.Start();

        // Granted only when a rewarded advertisement was watched to its end.
        var granted = false;
        while (!timer.IsCompleted)
        {
            timer.ManualUpdate();
            // Rate is 0 until the first measured step, so the panel starts full.
            hud.ContinueCountDownImageValue = 1f - timer.Rate;
            if (hud.IsClickedContinueButton)
            {
                // The timer is not updated while the advertisement runs, so the offer cannot
                // expire under it. The loop ends whatever the outcome, and an unrewarded view
                // leads to Failed.
                yield return CoShowRewardIfNeeded(received => granted = received);
                break;
            }

            if (hud.IsClickedContinueNoThanksButton)
            {
                break;
            }

            yield return null;
        }

        hud.IsDisplayContinueButton = false;
        if (granted)
        {
            CurrentLevel?.Continue();
            ChangeState(GameState.Playing);
        }
        else
        {
            ChangeState(GameState.Failed);
        }
    }

    private IEnumerator JumpLevelSequence(int levelIndex)
    {
        yield return CoShowInterstitialIfNeeded();
        _systemService!.OnLevelEnd(true);
        // Loaded sound clips are the only resource cache that can be freed; templates build on demand.
        _systemService.SoundManager?.UnloadUnused();
        _retryCount = 0;
        var levelManager = _levelManager!;
        levelManager.JumpLevel(levelIndex);
        // Read back from the manager because the requested index may have wrapped. Setting both
        // fields alike can lower the count, unlike a clear: from 20 cleared, a jump to 3 stores 3
        // and 3.
        Record.LevelIndex = levelManager.CurrentLevelIndex;
        Record.ClearedLevelCount = levelManager.CurrentLevelIndex;
        _saveData!.Save();
        ChangeState(GameState.Loading);
    }
}
