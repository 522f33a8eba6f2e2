/*
 * Plays the HUD demo through one full cycle and checks that each state really puts its part of the
 * interface on screen. The loop steps one frame at a time, looks up the check for the state the
 * demo reports, and finally requires that all listed states were seen and no error was logged.
 */
using Engine;
using Game.Demos;

namespace Game.Tests.Presentation;

public sealed class HudDemoTests
{
    [Fact]
    public void the_hud_demo_shows_every_state_in_turn_without_an_error()
    {
        using var test = new HeadlessTestWorld(scene: HeadlessTestWorld.EngineOnly);
        var demo = HudDemo.Build(test.World);
        var ui = test.World.Scene.FindFirstObjectOfType<UIManager>()!;
        var seen = new HashSet<HudDemoState>();
        // A state without an entry here would throw at the lookup. The number of entries also sets
        // how many frames are played.
        var checks = new Dictionary<HudDemoState, Func<bool>>
        {
            [HudDemoState.Ready] = () => ui.IsDisplayDragToFightButton,
            [HudDemoState.Fighting] = () => ui.comboManager.comboNumber > 1,
            [HudDemoState.Cleared] = () => ui.CompletedLevelAnimation.levelCompleteImg!.GameObject.ActiveSelf,
            [HudDemoState.Failed] = () => ui.FailedLevelAnimation.levelCompleteImg!.GameObject.ActiveSelf,
            [HudDemoState.Continue] = () => ui.IsDisplayContinueButton,
            [HudDemoState.NewWeapon] = () => ui.GetNewWeaponRoot.ActiveSelf,
            [HudDemoState.WeaponWindow] = () => ui.IsOpenSelectWeaponWindow,
            [HudDemoState.Shop] = () => ui.IsOpenShopWindow,
        };

        for (var frame = 0; frame < HudDemo.FramesPerState * checks.Count; frame++)
        {
            test.RunFrames(1);
            // Judged late in each state, once its routines had time to show it.
            if (demo.Shown is { } state && frame % HudDemo.FramesPerState == HudDemo.FramesPerState - 5)
            {
                Assert.True(checks[state](), $"{state} is not shown");
                seen.Add(state);
            }
        }

        // Both sides are sorted because a hash set promises no order.
        Assert.Equal(checks.Keys.OrderBy(s => s), seen.OrderBy(s => s));
        Assert.DoesNotContain(test.Logged, entry => entry.Kind is LogKind.Error or LogKind.Exception);
    }
}
