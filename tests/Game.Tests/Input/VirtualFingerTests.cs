/*
 * Checks that keys, stick and buttons, turned into a virtual finger, give the input controller the
 * same readings as a real drag. Each test hands a script to Trace, which runs it in a fresh world
 * through the finger and the controller and returns one reading per frame. Scripts count frames
 * from 1 and the readings from 0, so readings[2] belongs to frame 3. A real pointer passes through
 * the same virtual finger, which lets the tests compare the sources and let them compete.
 */
using System.Numerics;
using Engine;
using Utilities;

namespace Game.Tests.Input;

/// <summary>The keys and the stick reach the game through the same input controller as a finger drag.</summary>
public sealed class VirtualFingerTests
{
    private const int Frames = 8;
    private const int ReleaseFrame = 5;

    /// <summary>
    /// A record struct compares by value, so two whole traces can be checked with one Assert.Equal.
    /// </summary>
    private readonly record struct Reading(bool IsDown, bool IsPressed, bool IsReleased, Vector3 Drag, Vector3 Direction);

    /// <summary>What the input controller reads on each frame of a scripted run on a 540x960 screen.</summary>
    private static List<Reading> Trace(Action<HeadlessHost> script, Action<World>? beforeRun = null)
    {
        using var test = new HeadlessTestWorld();
        var host = test.Host;
        // The virtual finger wraps the scripted pointer and takes its place as the source; the
        // script still writes to host.Pointer.
        host.World.Pointer.Source = new VirtualFinger(host.World, host.Pointer);
        script(host);
        // Runs after the script is set but before the first frame, so a pause made here covers the
        // whole run.
        beforeRun?.Invoke(host.World);
        var input = new InputController();
        var readings = new List<Reading>();
        for (var i = 0; i < Frames; i++)
        {
            host.RunFrames(1);
            input.ManualUpdate();
            readings.Add(new Reading(input.IsDown, input.IsPressed, input.IsReleased, Round(input.DiffPressedInputPositionNormalizedScreen), Round(input.Direction)));
        }

        return readings;
    }

    /// <summary>
    /// Pixel drags and stick values reach the same share by different arithmetic; four decimals
    /// hide the rounding differences.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    /// <summary>A finger down at the centre on frame 1, moved by <paramref name="drag"/> (screen shares) on frame 2, lifted on the release frame.</summary>
    private static void FingerDrag(HeadlessHost host, Vector2 drag)
    {
        var centre = new Vector2(270f, 480f);
        // The share is scaled to pixels for each axis, so 0.25 to the right becomes 135 pixels and
        // 0.25 upwards 240.
        host.Pointer.Press(1, centre).Move(2, centre + (drag * new Vector2(540f, 960f))).Release(ReleaseFrame, centre + (drag * new Vector2(540f, 960f)));
    }

    /// <summary>
    /// Diagonals have length 1, about 0.707 per axis, so two keys together push no further than
    /// one.
    /// </summary>
    public static TheoryData<string, Key[], Vector2> Pushes => new()
    {
        { "up", new[] { Key.W }, new Vector2(0f, 1f) },
        { "up by arrow", new[] { Key.Up }, new Vector2(0f, 1f) },
        { "left", new[] { Key.A }, new Vector2(-1f, 0f) },
        { "left by arrow", new[] { Key.Left }, new Vector2(-1f, 0f) },
        { "down and right", new[] { Key.S, Key.D }, Vector2.Normalize(new Vector2(1f, -1f)) },
        { "down and right by arrows", new[] { Key.Down, Key.Right }, Vector2.Normalize(new Vector2(1f, -1f)) },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void Keys_and_stick_push_like_a_drag_the_same_way(string _, Key[] keys, Vector2 direction)
    {
        // A full push equals a drag of a quarter of the screen's width or height.
        var byDrag = Trace(host => FingerDrag(host, direction * 0.25f));
        var byKeys = Trace(host =>
        {
            foreach (var key in keys)
            {
                // Held for four frames, 1 to 4, so the key is up on frame 5 like the finger and
                // the stick.
                host.Keys.Press(1, key, ReleaseFrame - 1);
            }
        });
        var byStick = Trace(host => host.Gamepad
            .Set(1, new GamepadSample(true, direction, 0))
            .Set(ReleaseFrame, new GamepadSample(true, Vector2.Zero, 0)));

        Assert.Equal(byDrag, byKeys);
        Assert.Equal(byDrag, byStick);
        // Guards against three traces that agree only because nothing happened in them.
        Assert.True(byDrag[1].IsDown && byDrag[1].Drag != Vector3.Zero);
        Assert.Contains(byDrag, reading => reading.IsReleased);
    }

    [Fact]
    public void A_half_tilted_stick_drags_half_as_far_past_the_dead_zone()
    {
        // Halfway between the edge of the dead zone and full tilt, so the drag is half of 0.25.
        // The stick at (0.15, -0.1) stays inside the dead zone and puts no finger down.
        var tilt = GamepadInput.DeadZone + ((1f - GamepadInput.DeadZone) * 0.5f);
        var byStick = Trace(host => host.Gamepad.Set(1, new GamepadSample(true, new Vector2(tilt, 0f), 0)));
        var resting = Trace(host => host.Gamepad.Set(1, new GamepadSample(true, new Vector2(0.15f, -0.1f), 0)));

        Assert.Equal(new Vector3(0.125f, 0f, 0f), byStick[2].Drag);
        Assert.All(resting, reading => Assert.False(reading.IsDown));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Space_and_the_south_button_tap_with_a_drag_too_small_to_push(bool gamepad)
    {
        var readings = Trace(host =>
        {
            if (gamepad)
            {
                host.Gamepad.Set(1, new GamepadSample(true, Vector2.Zero, GamepadSample.Mask(GamepadButton.South)));
            }
            else
            {
                // Held beyond the eight frames of the run, so the one release seen below cannot
                // come from letting go of the key.
                host.Keys.Press(1, Key.Space, frames: 20);
            }
        });

        // Pressed, then dragged past the game's start threshold of 0.1 pixels, then released (once, though held).
        Assert.True(readings[0].IsPressed);
        // The reading is rounded to four decimals, so the smallest share that passes is 0.0002, or
        // 0.192 pixels. The upper limit of 0.01 is 9.6 pixels.
        Assert.True(readings[1].IsDown && readings[1].Drag.Y * 960f > 0.1f && readings[1].Drag.Y < 0.01f);
        Assert.Single(readings, reading => reading.IsReleased);
        Assert.Single(readings, reading => reading.IsPressed);
    }

    [Fact]
    public void While_paused_the_keys_belong_to_the_menus()
    {
        var readings = Trace(host => host.Keys.Press(1, Key.W, 4).Press(2, Key.Space), world => world.Time.Pause(world));

        Assert.All(readings, reading => Assert.False(reading.IsDown));
    }

    [Fact]
    public void The_mouse_wins_and_its_press_is_a_fresh_press()
    {
        var readings = Trace(host =>
        {
            host.Keys.Press(1, Key.D, frames: 6);
            host.Pointer.Press(3, new Vector2(100f, 100f)).Move(5, new Vector2(100f, 196f));
        });

        // Keys press and drag; the mouse takes over with a release, then its own press and drag.
        Assert.True(readings[0].IsPressed && readings[1].Direction == Vector3.UnitX);
        Assert.True(readings[2].IsReleased);
        Assert.True(readings[3].IsPressed);
        // The 96 pixels moved are 0.1 of the height, measured from the mouse's own press. The x of
        // 0 shows that the D key, still held until frame 6, adds nothing.
        Assert.Equal(new Vector3(0f, 0.1f, 0f), readings[4].Drag);
    }
}
