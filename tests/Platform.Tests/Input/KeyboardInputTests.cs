/*
 * Checks that a key press scripted ahead of time reaches the world's keyboard in the right frames,
 * held for its whole length with a single down edge and a single up edge.
 */
using Engine;

namespace Platform.Tests.Input;

public class KeyboardInputTests
{
    [Fact]
    public void A_scripted_press_reads_as_down_for_its_frames_with_one_edge_each_way()
    {
        using var test = new HeadlessTestWorld();
        test.Host.Keys.Press(frame: 3, Key.Space, frames: 2);
        var seen = new List<string>();

        for (var frame = 1; frame <= 6; frame++)
        {
            test.RunFrames(1);
            var keyboard = test.World.Keyboard;
            // The press covers frames 3 and 4, so frame 3 reads "downheld", frame 4 "held" and
            // frame 5 only "up".
            seen.Add($"{(keyboard.WentDown(Key.Space) ? "down" : "")}{(keyboard.IsDown(Key.Space) ? "held" : "")}{(keyboard.WentUp(Key.Space) ? "up" : "")}");
        }

        Assert.Equal(new[] { "", "", "downheld", "held", "up", "" }, seen);
        Assert.False(test.World.Keyboard.IsDown(Key.Enter));
    }
}
