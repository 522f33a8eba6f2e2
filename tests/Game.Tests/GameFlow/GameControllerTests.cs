/*
 * Plays whole games in a PlayableGameWorld by drags, taps and waits, then checks the outcome on
 * the live Main object, in the stored save record and in the log. A typical test waits for the
 * Playing state, ends the level through FailLevel or ClearLevel, and waits for Playing again
 * before it reads the result. Overrides switch on the continue offer, and withAds gives a local ad
 * network whose ads the test closes itself. Times are measured in PhysicsTime, the simulated
 * clock, not in real time. The weapon test at the end needs no game, since it calls a static
 * method.
 */
using System.Numerics;
using Engine.Services;
using Engine.UI;
using Utilities;

namespace Game.Tests.GameFlow;

/// <summary>The game controller through the real scene: start-up, the fight's start, verdicts, retries, continue, ads, progress.</summary>
public sealed class GameControllerTests
{
    private const string EnterLoading = "[Main] change state - on enter: loading state";

    [Fact]
    public void Start_up_without_a_save_creates_and_saves_one()
    {
        using var game = new PlayableGameWorld();
        // No record may exist yet; otherwise the check after start-up could not show that the game
        // created it.
        Assert.Null(game.StoredRecord());

        game.WaitForState(Main.GameState.Playing);

        var record = game.StoredRecord();
        Assert.NotNull(record);
        Assert.Equal((0, 0, 0, 0), (record.LevelIndex, record.ClearedLevelCount, record.EquippedWeapon, record.Money));
        Assert.Equal(new[] { 0 }, record.UnlockedWeapons);
        Assert.True(game.HasLog("[Main] on before change state - current state: None, next state: Loading"));
        Assert.True(game.HasLog(EnterLoading));
        Assert.True(game.HasLog("[Main] change state - on enter: playing state"));
        var world = game.World;
        // Code that resolves a service has to meet the very instance that Main or the HUD holds. A
        // second copy would split the state, so these checks compare references, not values.
        Assert.Same(game.Main.AbTestParameters, SharedServices.Resolve<ABTestParameters>(world));
        Assert.Same(game.Main.InputController, SharedServices.Resolve<InputController>(world));
        Assert.Same(game.Main.GameStateMachine, SharedServices.Resolve<Utilities.StateMachine<Main.GameState>>(world));
        Assert.Same(game.Main.SaveData, SharedServices.Resolve<SaveData>(world));
        Assert.Same(game.Main.SystemService, SharedServices.Resolve<Velmo.HyperCasual.SystemService>(world));
        Assert.Same(game.Main.SoundWrapper, SharedServices.Resolve<SoundWrapper>(world));
        Assert.Same(game.Hud.comboManager, SharedServices.Resolve<IComboCounter>(world));
    }

    [Fact]
    public void A_scripted_drag_starts_the_fight_and_nothing_else_does()
    {
        using var game = new PlayableGameWorld();
        game.WaitForState(Main.GameState.Playing);
        // Sixty frames without input show that the passing of time does not start the fight.
        game.Host.RunFrames(60);
        Assert.False(game.Level.IsStartedLevel);
        Assert.True(game.Hud.DragToFightRoot.ActiveSelf);

        game.Drag();

        Assert.True(game.Level.IsStartedLevel);
        Assert.False(game.Hud.DragToFightRoot.ActiveSelf);
    }

    [Fact]
    public void Each_failure_raises_the_players_damage_and_a_clear_resets_it()
    {
        using var game = new PlayableGameWorld();

        game.FailLevel();
        game.WaitForState(Main.GameState.Playing);
        Assert.Equal(1, game.Main.RetryCount);
        game.FailLevel();
        game.WaitForState(Main.GameState.Playing);

        Assert.Equal(2, game.Main.RetryCount);
        Assert.Equal(1.8f, game.Main.RetryDamageFactor, 5);
        // The log line uses the same label twice: the first number is the retry count, the second
        // the damage factor.
        Assert.True(game.HasLog("[Main.EquipWeapon] retry bonus: 2, retry bonus: 1.8"));
        var playerWeapon = game.Level.PlayerController!.ControlCharacter.EquippedWeapons[0];
        // The factor multiplies the level's base damage, so a base of 10 would become 18 after two
        // failures. It is read from the weapon in the player's hand, which shows that the bonus
        // reached the newly loaded level.
        Assert.Equal(game.Level.PlayerAttackingDamageValue * 1.8f, playerWeapon.AttackingDamageValue, 3);
        // Failing leaves the saved level where it was; the clear below moves it to 1.
        Assert.Equal(0, game.StoredRecord()!.LevelIndex);

        game.ClearLevel();
        game.WaitForState(Main.GameState.Playing);
        Assert.Equal(0, game.Main.RetryCount);
        Assert.Equal(1f, game.Main.RetryDamageFactor);
        Assert.Equal(1, game.StoredRecord()!.LevelIndex);
    }

    [Fact]
    public void A_failure_without_the_continue_offer_goes_straight_to_failed()
    {
        using var game = new PlayableGameWorld();
        game.FailLevel();
        // With the default ContinueTime the Continue state is skipped, and FailLevel returns with
        // the game already in Failed.
        Assert.Equal(Main.GameState.Failed, game.Main.CurrentState);
        Assert.False(game.HasLog("[Main.ContinueLevelSequence]"));
    }

    [Fact]
    public void The_continue_count_down_of_ContinueTime_500_lasts_five_seconds()
    {
        // The override counts in hundredths of a second: 500 stands for the five seconds measured
        // below.
        using var game = new PlayableGameWorld(overrides: "ContinueTime=500");
        game.FailLevel();
        Assert.Equal(Main.GameState.Continue, game.Main.CurrentState);
        var enteredAt = game.PhysicsTime;
        game.Host.RunFrames(2);
        Assert.True(game.Hud.ContinueRoot.ActiveSelf);

        game.WaitUntil("the count-down is half way", () => game.PhysicsTime - enteredAt >= 2.5);
        // The image's fill follows the count-down, so about 0.5 is expected at 2.5 of 5 seconds;
        // the band leaves room for whole frames.
        Assert.InRange(game.Hud.ContinueCountDownImage.FillAmount, 0.45f, 0.55f);
        Assert.Equal(Main.GameState.Continue, game.Main.CurrentState);

        game.WaitForState(Main.GameState.Failed, 400);
        // The lower bound lies just under five seconds because enteredAt is read after FailLevel
        // returns, which may be slightly later than the moment the state was entered.
        Assert.InRange(game.PhysicsTime - enteredAt, 4.98, 5.1);
        Assert.False(game.Hud.ContinueRoot.ActiveSelf);
    }

    [Fact]
    public void A_continue_paid_by_a_watched_rewarded_ad_revives_the_player_and_the_drag_resumes_the_fight()
    {
        using var game = new PlayableGameWorld(overrides: "ContinueTime=500", withAds: true);
        var network = (LocalAdNetwork)game.World.GetOrAddSystem<PlatformServices>().Ads;
        // The ad has to be ready before the level fails; waiting for it afterwards would use up
        // part of the five-second count-down.
        game.WaitUntil("a rewarded ad is loaded", () => game.Main.SystemService!.RewardedReady);
        game.FailLevel();
        var deadPlayer = game.Level.PlayerController;
        game.Host.RunFrames(2);

        game.Host.Tap(game.Hud.ContinueButton!.GameObject.GetComponent<RectTransform>()!);
        // The ad is closed after Watched has become true, since the test is about a reward earned
        // by watching to the end.
        game.WaitUntil("the rewarded ad has played to its end", () => network.Showing is { Watched: true });
        network.Showing!.Close();
        game.WaitForState(Main.GameState.Playing);

        Assert.True(game.HasLog("[Main.CoShowRewardIfNeeded] reward取得成功"));
        // Reviving puts a new controller in place of the dead one, so a reference taken before the
        // failure is stale afterwards.
        Assert.NotSame(deadPlayer, game.Level.PlayerController);
        Assert.False(game.Level.PlayerController!.IsDead);
        // The revived player waits for a drag, just as at the start of a level; the fight does not
        // resume by itself.
        Assert.False(game.Level.IsStartedLevel);
        Assert.True(game.Hud.DragToFightRoot.ActiveSelf);
        game.Drag();
        Assert.True(game.Level.IsStartedLevel);
        // A continued failure does not count as a retry, so it brings no damage bonus.
        Assert.Equal(0, game.Main.RetryCount);
    }

    [Fact]
    public void Interstitials_show_at_most_once_per_thirty_seconds()
    {
        using var game = new PlayableGameWorld(withAds: true);
        var network = (LocalAdNetwork)game.World.GetOrAddSystem<PlatformServices>().Ads;
        game.WaitUntil("an interstitial is loaded", () => game.Main.SystemService!.InterstitialReady);

        // The interval started at start-up: a level ended before 30 s shows none.
        Assert.True(game.PhysicsTime < 20);
        game.FailLevel();
        game.WaitForState(Main.GameState.Playing);
        Assert.Contains(game.Logged, entry => entry.Message.StartsWith("[Interstitial]interstitial interval timer False : ", StringComparison.Ordinal));
        Assert.Null(network.Showing);
        // The one start counted here is the one made at start-up; a level end that shows no ad
        // must not restart the interval.
        Assert.Equal(1, game.CountLog("[Interstitial]StartInterstitialIntervalTimer"));

        // Waiting until 31 s puts the clock clearly past the 30 s limit; 3000 is the allowance of
        // frames for getting there.
        game.WaitUntil("30 s have passed since start-up", () => game.PhysicsTime >= 31, 3000);
        game.FailLevel();
        // A running interstitial holds up the flow to the next level, so it has to be closed
        // before the game can return to Playing.
        game.WaitUntil("the interstitial can be closed", () => network.Showing is { CanClose: true });
        network.Showing!.Close();
        game.WaitForState(Main.GameState.Playing);
        Assert.Equal(2, game.CountLog("[Interstitial]StartInterstitialIntervalTimer"));

        // The interval restarted when it was shown: the next end, at once, shows none.
        game.FailLevel();
        game.WaitForState(Main.GameState.Playing);
        Assert.Null(network.Showing);
        Assert.Equal(2, game.CountLog("[Interstitial]StartInterstitialIntervalTimer"));
    }

    [Fact]
    public void The_level_index_wraps_at_the_end_of_the_list_and_the_cleared_count_keeps_growing()
    {
        using var game = new PlayableGameWorld();
        game.WaitForState(Main.GameState.Playing);
        var lastIndex = game.Main.LevelManager!.LevelList.LevelDataList.Count - 1;

        var firstLevel = game.Level;
        game.Main.JumpLevel(lastIndex);
        // The game is already in Playing when the jump is made, so waiting for the state alone
        // could end at once. The changed level object shows that the load has happened.
        game.WaitUntil("the jump loads the last level", () => game.Main.CurrentLevel != firstLevel && game.Main.CurrentState == Main.GameState.Playing);
        Assert.Equal(lastIndex, game.Main.LevelManager.CurrentLevelIndex);
        // A jump sets the cleared count as well as the index, as if all the levels before the
        // target had been cleared.
        Assert.Equal((lastIndex, lastIndex), (game.StoredRecord()!.LevelIndex, game.StoredRecord()!.ClearedLevelCount));

        game.ClearLevel();
        game.WaitForState(Main.GameState.Playing);

        var record = game.StoredRecord()!;
        // With ten levels, clearing index 9 would store index 0 and a cleared count of 10. The
        // count goes on past the list's end, so it cannot serve as an index without wrapping.
        Assert.Equal(0, record.LevelIndex);
        Assert.Equal(lastIndex + 1, record.ClearedLevelCount);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_clear_plays_the_jingle_once_unless_the_player_muted(bool mute, int jingles)
    {
        using var game = new PlayableGameWorld();
        game.WaitForState(Main.GameState.Playing);
        if (mute)
        {
            // Muting goes through the real button, and the choice has to be in the save straight
            // after the tap.
            game.Host.Tap(game.Hud.MuteButton.GameObject.GetComponent<RectTransform>()!);
            Assert.True(game.StoredRecord()!.SeMuted);
        }

        game.ClearLevel();

        var soundManager = game.Main.SystemService!.SoundManager!;
        Assert.Equal(mute, soundManager.Muted);
        // Counting the channels that hold the jingle's clip also catches a jingle played twice,
        // which would give 2.
        Assert.Equal(jingles, soundManager.SeChannels.Count(channel => channel.ClipName == Content.Sounds.GameSounds.LevelComplete));
    }

    [Fact]
    public void The_developers_menu_jumps_to_a_level_and_the_save_follows()
    {
        using var game = new PlayableGameWorld();
        game.WaitForState(Main.GameState.Playing);
        var firstLevel = game.Level;
        var screen = game.World.Screen;
        // Six taps alternate between the two upper corners, left at x = 3 first and then right at
        // 3 from the edge, and together they form the hidden command.
        for (var tap = 0; tap < 6; tap++)
        {
            // The very corners, clear of the retry and mute buttons below them.
            game.Host.Tap(new Vector2(tap % 2 == 0 ? 3f : screen.Width - 3f, screen.Height - 3f));
        }

        var menu = game.Main.SystemService!.DebugMenu;
        Assert.True(menu is { Visible: true }, "the hidden command did not open the menu");
        // A retry count still at 0 shows that none of the corner taps hit the retry button.
        Assert.Equal(0, game.Main.RetryCount);
        // The buttons count from zero, so button 2 leads to level 3, which has index 2.
        game.Host.Tap(menu!.LevelButtons[2].GameObject.GetComponent<RectTransform>()!);
        game.WaitUntil("the jump loads level 3", () => game.Main.CurrentLevel != firstLevel && game.Main.CurrentState == Main.GameState.Playing);

        Assert.Equal(2, game.Main.LevelManager!.CurrentLevelIndex);
        Assert.Equal((2, 2), (game.StoredRecord()!.LevelIndex, game.StoredRecord()!.ClearedLevelCount));
        Assert.False(menu.Visible);
    }

    /// <summary>
    /// The used weapons are searched in their own order. With {3, 2} used and {0, 2} unlocked, 3
    /// comes first and is missing, so it is offered; in the first row 2 is offered and 3 has to
    /// wait. When nothing is missing, or no weapon is used, the result is -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 2, 3 }, new[] { 0 }, 2)]
    [InlineData(new[] { 3, 2 }, new[] { 0, 2 }, 3)]
    [InlineData(new[] { 0, 0 }, new[] { 0 }, -1)]
    [InlineData(new int[0], new[] { 0 }, -1)]
    public void Only_the_first_weapon_not_yet_unlocked_is_offered(int[] usedWeapons, int[] unlockedWeapons, int offered)
    {
        Assert.Equal(offered, Main.FindNewWeapon(usedWeapons, unlockedWeapons));
    }
}
