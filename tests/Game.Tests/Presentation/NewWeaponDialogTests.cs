/*
 * Drives the overlay's new-weapon dialog as a running routine in a headless world and checks how
 * it ends. Each test starts GetNewWeapon through HudWorld.Run, advances frames, taps buttons with
 * the scripted pointer and then reads the routine handle, IsClickContinue and the dialog root.
 * RewardScript supplies the reward routine, so a test decides whether the reward is earned,
 * refused or never reported. Frames have to run between starting the dialog and tapping, because
 * the dialog only advances with the world.
 */
using System.Collections;
using Engine;

namespace Game.Tests.Presentation;

public class NewWeaponDialogTests
{
    /// <summary>A reward routine standing in for the rewarded advertisement: reports <paramref name="earned"/> after a frame, or nothing when null.</summary>
    private sealed class RewardScript
    {
        private readonly bool? _earned;

        public RewardScript(bool? earned) => _earned = earned;

        public int Runs { get; private set; }

        public IEnumerator Show(Action<bool> rewardComplete)
        {
            // An iterator body runs only once it is first advanced, so this counts reward routines
            // really started, not calls to Show.
            Runs++;
            yield return null;
            // Null ends the routine without calling back, which differs from reporting false; the
            // dialog has to cope with both.
            if (_earned is { } earned)
            {
                rewardComplete(earned);
            }
        }
    }

    [Fact]
    public void without_a_reward_get_it_takes_the_weapon_at_once()
    {
        using var hud = new HudWorld();
        var reward = new RewardScript(earned: true);
        var sprite = HudSprites.Weapon(WeaponCategory.Spear);
        var dialog = hud.Run(hud.Ui.GetNewWeapon(sprite, withReward: false, reward.Show));
        hud.RunFrames(2);

        Assert.True(hud.Ui.GetNewWeaponRoot.ActiveSelf);
        Assert.Same(sprite, hud.Ui.WeaponImage.Sprite);
        Assert.Same(HudSprites.GetItFace(withReward: false), hud.Ui.WeaponGetItFace.Sprite);
        // Three seconds is past the two-second delay that brings the decline button up when there
        // is a reward.
        hud.RunSeconds(3);
        Assert.False(hud.Ui.WeaponNoThanksButton.GameObject.ActiveSelf, "without a reward there is nothing to decline");

        hud.Tap(hud.Ui.WeaponGetItButton);
        Assert.True(hud.RunUntil(() => dialog.IsDone, 10));
        Assert.True(hud.Ui.IsClickContinue);
        // The script would have reported success, so zero runs shows the weapon was taken without
        // going through the reward.
        Assert.Equal(0, reward.Runs);
        Assert.False(hud.Ui.GetNewWeaponRoot.ActiveSelf);
    }

    [Fact]
    public void with_a_reward_no_thanks_appears_only_after_two_seconds_and_declines()
    {
        using var hud = new HudWorld();
        var dialog = hud.Run(hud.Ui.GetNewWeapon(null, withReward: true, new RewardScript(true).Show));
        // At 0.02 s a frame this is 95 frames, just short of two seconds; the 10 frames further
        // down bring the total to 2.1 s.
        hud.RunSeconds(1.9);
        Assert.False(hud.Ui.WeaponNoThanksButton.GameObject.ActiveSelf);
        Assert.Same(HudSprites.GetItFace(withReward: true), hud.Ui.WeaponGetItFace.Sprite);
        Assert.NotNull(hud.Ui.WeaponImage.Sprite);

        hud.RunSeconds(0.2);
        Assert.True(hud.Ui.WeaponNoThanksButton.GameObject.ActiveSelf);
        hud.Tap(hud.Ui.WeaponNoThanksButton);

        Assert.True(hud.RunUntil(() => dialog.IsDone, 10));
        Assert.False(hud.Ui.IsClickContinue);
        Assert.False(hud.Ui.GetNewWeaponRoot.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(null)]
    public void a_missed_reward_leaves_the_dialog_open_to_try_again(bool? earned)
    {
        using var hud = new HudWorld();
        var reward = new RewardScript(earned);
        var dialog = hud.Run(hud.Ui.GetNewWeapon(null, withReward: true, reward.Show));
        hud.RunFrames(2);

        hud.Tap(hud.Ui.WeaponGetItButton);
        hud.RunFrames(5);

        Assert.Equal(1, reward.Runs);
        Assert.False(dialog.IsDone);
        Assert.True(hud.Ui.GetNewWeaponRoot.ActiveSelf);
        Assert.False(hud.Ui.IsClickContinue, "the tap is cleared so the player can tap again");

        hud.Tap(hud.Ui.WeaponGetItButton);
        hud.RunFrames(5);
        Assert.Equal(2, reward.Runs);
        Assert.False(dialog.IsDone);
    }

    [Fact]
    public void an_earned_reward_takes_the_weapon_and_stops_the_spin()
    {
        using var hud = new HudWorld();
        var reward = new RewardScript(earned: true);
        var dialog = hud.Run(hud.Ui.GetNewWeapon(null, withReward: true, reward.Show));
        hud.RunSeconds(1.25);
        var background = hud.Ui.GetNewWeaponRoot.Transform.Find("Background")!;
        // About 1.25 s of spinning gives a quarter turn, so roughly 72 degrees per second, with 10
        // degrees of slack.
        Assert.InRange(QuaternionMath.ToEuler(background.LocalRotation).Z, 80f, 100f);

        hud.Tap(hud.Ui.WeaponGetItButton);
        Assert.True(hud.RunUntil(() => dialog.IsDone, 10));
        Assert.True(hud.Ui.IsClickContinue);
        var stopped = background.LocalRotation;
        hud.RunSeconds(0.5);
        Assert.Equal(stopped, background.LocalRotation);
    }

    [Fact]
    public void stopping_the_routine_closes_the_dialog()
    {
        using var hud = new HudWorld();
        var dialog = hud.Run(hud.Ui.GetNewWeapon(null, withReward: false, new RewardScript(true).Show));
        hud.RunFrames(2);
        // No frame runs after the stop, so the dialog has to close during the StopRoutine call
        // itself.
        hud.Ui.StopRoutine(dialog);
        Assert.False(hud.Ui.GetNewWeaponRoot.ActiveSelf);
    }
}
