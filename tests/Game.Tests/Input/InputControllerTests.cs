/*
 * Checks how the input controller derives press and release edges, drags, directions and screen
 * shares from a pointer. A test scripts the pointer by frame number, counted from 1, and then
 * calls Frame once for each state it wants to read. Positions are in pixels on a 540x960 screen
 * unless a test resizes it. Two kinds of motion are kept apart: the delta since the previous
 * update and the difference from the point of the press.
 */
using System.Numerics;
using Utilities;

namespace Game.Tests.Input;

/// <summary>Real frames on the headless host with a scripted pointer; the controller is updated once after each frame.</summary>
public sealed class InputControllerTests : IDisposable
{
    private readonly HeadlessTestWorld _world = new();
    private readonly InputController _input = new();

    public void Dispose() => _world.Dispose();

    private void Frame()
    {
        // The frame has to run first, so that the script entry for it is in force when the
        // controller reads the pointer.
        _world.RunFrames(1);
        _input.ManualUpdate();
    }

    private static Vector3 At(float x, float y) => new(x, y, 0f);

    [Fact]
    public void The_first_update_with_the_finger_already_down_is_a_press_with_no_drag()
    {
        _world.Host.Pointer.Press(1, new Vector2(100f, 200f));

        Frame();

        Assert.True(_input.IsPressed && _input.IsDown && !_input.IsMove && !_input.IsUp && !_input.IsReleased);
        Assert.Equal(At(100f, 200f), _input.PressedPosition);
        Assert.Equal(Vector3.Zero, _input.DiffPressedInputPosition);
        // The press itself must not count as motion; a previous position left at zero would give a
        // delta of (100, 200).
        Assert.Equal(Vector3.Zero, _input.DeltaInputPosition);
    }

    [Fact]
    public void The_very_first_update_never_reports_a_release_and_the_normalised_position_starts_at_the_centre()
    {
        Frame();

        Assert.True(_input.IsUp);
        Assert.False(_input.IsReleased);
        // The z of 0.5 marks this as the starting value, since a position computed from the
        // pointer has z 0.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), _input.NormalizedInputPosition);
    }

    [Fact]
    public void A_press_drag_and_release_give_edges_motion_and_reset_the_drag()
    {
        _world.Host.Pointer.Press(2, new Vector2(100f, 100f)).Move(3, new Vector2(130f, 140f)).Move(4, new Vector2(160f, 140f)).Release(5, new Vector2(170f, 150f));
        // Frame 1 is idle, so the press on frame 2 is a change from up to down.
        Frame();

        Frame();
        Assert.True(_input.IsPressed);
        Assert.Equal(At(100f, 100f), _input.PressedPosition);

        Frame();
        Assert.True(_input.IsMove && !_input.IsPressed);
        Assert.Equal(At(100f, 100f), _input.BeforeInputPosition);
        Assert.Equal(At(30f, 40f), _input.DeltaInputPosition);
        Assert.Equal(At(30f, 40f), _input.DiffPressedInputPosition);
        // The drag (30, 40) is 50 long, which gives (0.6, 0.8).
        Assert.Equal(new Vector3(0.6f, 0.8f, 0f), _input.Direction);

        Frame();
        Assert.Equal(At(130f, 140f), _input.BeforeInputPosition);
        Assert.Equal(At(30f, 0f), _input.DeltaInputPosition);
        // Measured from the press at (100, 100), while the delta above covers only the step from
        // (130, 140).
        Assert.Equal(At(60f, 40f), _input.DiffPressedInputPosition);
        Assert.Equal(new Vector3(1f, 0f, 0f), _input.DeltaDirection);
        Assert.Equal(new Vector3(30f / 540f, 0f, 0f), _input.DeltaInputPositionNormalizedScreen);
        Assert.Equal(new Vector3(60f / 540f, 40f / 960f, 0f), _input.DiffPressedInputPositionNormalizedScreen);

        Frame();
        Assert.True(_input.IsReleased && _input.IsUp && !_input.IsDown && !_input.IsMove);
        Assert.Equal(At(170f, 150f), _input.InputPosition);
        // The position takes the release point, but the last (10, 10) of movement is not reported
        // as a delta or drag.
        Assert.Equal(Vector3.Zero, _input.DeltaInputPosition);
        Assert.Equal(Vector3.Zero, _input.DiffPressedInputPosition);
        Assert.Equal(Vector3.Zero, _input.Direction);
        Assert.Equal((0f, 0f), (_input.InputForwardAxis, _input.InputRightAxis));
        // Direction is cleared on release, whereas DeltaDirection keeps its value from the last
        // drag frame.
        Assert.Equal(new Vector3(1f, 0f, 0f), _input.DeltaDirection);

        Frame();
        Assert.False(_input.IsReleased);
    }

    [Theory]
    [InlineData(-50f, 0f, -1f, 1f)]
    [InlineData(30f, -20f, 1f, -1f)]
    [InlineData(0f, 40f, 1f, 1f)]
    [InlineData(-10f, -10f, -1f, -1f)]
    public void The_axes_follow_the_signs_of_the_drag_with_zero_counting_as_positive(float dx, float dy, float right, float forward)
    {
        _world.Host.Pointer.Press(1, new Vector2(200f, 300f)).Move(2, new Vector2(200f + dx, 300f + dy));
        Frame();
        Frame();

        // While dragging, an axis is 1 or -1, so a straight upward drag of (0, 40) still gives 1
        // to the right. The 0 appears only without a drag, as after the release above.
        Assert.Equal((right, forward), (_input.InputRightAxis, _input.InputForwardAxis));
    }

    [Fact]
    public void A_drag_too_short_to_normalise_has_no_direction_but_still_moves()
    {
        // In single precision this x rounds to 200, so the drag has no length. Direction must then
        // be zero rather than NaN, and IsMove must rest on the finger staying down, not on
        // distance.
        _world.Host.Pointer.Press(1, new Vector2(200f, 300f)).Move(2, new Vector2(200.000001f, 300f));
        Frame();
        Frame();

        Assert.True(_input.IsMove);
        Assert.Equal(Vector3.Zero, _input.Direction);
    }

    [Fact]
    public void Positions_are_normalised_to_the_screen_and_around_its_centre()
    {
        _world.Host.Pointer.Press(1, new Vector2(270f, 240f));

        Frame();

        Assert.Equal(new Vector3(0.5f, 0.25f, 0f), _input.NormalizedInputPosition);
        // The centred form runs from -1 to 1 across the screen: (0.25 - 0.5) * 2 = -0.5 for y.
        Assert.Equal(new Vector3(0f, -0.5f, 0f), _input.NormalizedCentroidInputPosition);
    }

    [Fact]
    public void The_screen_size_is_read_on_every_update()
    {
        _world.Host.Pointer.Press(1, new Vector2(100f, 100f));
        Frame();
        _world.World.Screen.SetSize(200, 400);

        // The finger has not moved, but 100 / 200 and 100 / 400 now give 0.5 and 0.25; a
        // remembered size would still divide by 540 and 960.
        Frame();

        Assert.Equal(new Vector3(0.5f, 0.25f, 0f), _input.NormalizedInputPosition);
    }

    [Fact]
    public void The_input_position_holds_while_the_pointer_is_up()
    {
        _world.Host.Pointer.Press(1, new Vector2(10f, 20f)).Release(2, new Vector2(30f, 40f));
        Frame();
        Frame();

        for (var i = 0; i < 3; i++)
        {
            Frame();
            Assert.Equal(At(30f, 40f), _input.InputPosition);
            Assert.False(_input.IsReleased);
        }
    }
}
