/*
 * Tests the controls hint on an otherwise empty scene: it shows on the first level until the
 * pointer is pressed, and stays hidden once the save data records a cleared level.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Presentation;

public sealed class ControlsHintTests
{
    [Fact]
    public void The_first_level_shows_the_controls_until_the_first_push()
    {
        using var test = new HeadlessTestWorld(scene: HeadlessTestWorld.EngineOnly);
        var hint = ControlsHint.Create(test.World);
        // The press is scheduled ahead, so the hint is still up after 5 frames and gone after 65.
        test.Host.Pointer.Press(10, new Vector2(200f, 300f)).Release(14, new Vector2(200f, 300f));

        test.RunFrames(5);
        Assert.True(hint.IsShown);

        test.RunFrames(60);
        Assert.False(hint.IsShown);
        Assert.False(hint.GameObject.ActiveSelf);
    }

    [Fact]
    public void Once_a_level_was_cleared_it_never_shows()
    {
        using var test = new HeadlessTestWorld(scene: HeadlessTestWorld.EngineOnly);
        var model = new SaveDataModel(false) { ClearedLevelCount = 1, LevelIndex = 1 };
        // Registered before the hint is created, so the saved progress is there when it decides
        // whether to show.
        test.Scene!.ServiceLocator.Register(new SaveData(model));
        var hint = ControlsHint.Create(test.World);

        test.RunFrames(2);

        Assert.False(hint.IsShown);
    }
}
