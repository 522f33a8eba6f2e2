/*
 * Pins the scalar, vector, rotation and single-axis PID controllers to hand-computed outputs. Most
 * tests build a controller, feed it a current value, a goal and a time step, then compare the
 * output and sometimes the stored error and sum. The controllers carry state between updates, so
 * the order of the Update calls within a test matters. The headless world captures the log for the
 * tests of the debug switch, which is static and so outlives a test unless it is put back.
 */
using System.Numerics;
using Engine;
using Velmo;

namespace Game.Tests.Motion;

// One class for every PID test: PidDebug.D is a static shared by every thread, so its tests must not run beside the others.
public sealed class PidControllerTests : IDisposable
{
    private readonly HeadlessTestWorld _test = new();

    public void Dispose()
    {
        // Puts the static switch back to 0, or later tests would run with debug lines still on.
        PidDebug.D = 0;
        _test.Dispose();
    }

    [Fact]
    public void Scalar_steps_match_hand_computed_values()
    {
        var pid = new PidController1(new PidSettings(2f, 0.5f, 0.1f));

        // First step: no derivative; the integral term uses the sum before this step.
        Assert.Equal(2f, pid.Update(0f, 1f, 0.1f), 5);
        // The sum grows by the mean of the previous and current error times the step: (0 + 1)/2 ·
        // 0.1 = 0.05.
        Assert.Equal(0.05f, pid.ErrorSum, 5);
        // 2·0.5 + 0.5·0.05 + 0.1·(0.5 − 1)/0.1
        Assert.Equal(0.525f, pid.Update(0.5f, 1f, 0.1f), 5);
        // Again the mean of two errors: 0.05 + (1 + 0.5)/2 · 0.1 = 0.125.
        Assert.Equal(0.125f, pid.ErrorSum, 5);
        // Zero step: no derivative and the sum stays.
        Assert.Equal(2.0625f, pid.Update(0f, 1f, 0f), 5);
        Assert.Equal(0.125f, pid.ErrorSum, 5);
        // The previous error still moves on a zero step, from 0.5 to 1, although the sum does not.
        Assert.Equal(1f, pid.PrevError);
    }

    [Fact]
    public void Restore_after_reset_still_skips_the_derivative()
    {
        // The large kd makes a wrongly applied derivative obvious: 10 · (1 − 3)/0.1 would add −200
        // to the output below.
        var pid = new PidController1(new PidSettings(2f, 0.5f, 10f));
        pid.Update(0f, 5f, 0.1f);
        pid.Reset();
        Assert.Equal(new PidState<float>(0f, 0f), pid.State);

        // The state holds the previous error first and the error sum second.
        pid.Restore(new PidState<float>(3f, 4f));

        // 2·1 + 0.5·4 and no kd term despite prevE = 3.
        Assert.Equal(4f, pid.Update(0f, 1f, 0.1f), 5);
        // The restored previous error does count in the sum, though not in the derivative: 4 + (3
        // + 1)/2 · 0.1 = 4.2.
        Assert.Equal(4.2f, pid.ErrorSum, 5);
    }

    [Fact]
    public void Replaced_settings_take_effect_at_the_next_update()
    {
        // With ki and kd at 0 the output is kp times the error, so the same error of 1 gives 1
        // before the swap and 3 after it.
        var pid = new PidController1(new PidSettings(1f, 0f, 0f));
        Assert.Equal(1f, pid.Update(0f, 1f, 0.1f));

        pid.SetSettings(new PidSettings(3f, 0f, 0f));

        Assert.Equal(3f, pid.Update(0f, 1f, 0.1f));
    }

    [Fact]
    public void Vector_controller_treats_components_independently()
    {
        var pid = new PidController3(new PidSettings(1f, 0f, 1f));
        pid.Update(Vector3.Zero, new Vector3(1f, 2f, 3f), 0.5f);

        // The error moves by (1, 0, −3) in half a second, which makes the derivative (2, 0, −6).
        var output = pid.Update(Vector3.Zero, new Vector3(2f, 2f, 0f), 0.5f);

        // kp·e + kd·(e − prevE)/dt per component.
        Assert.Equal(new Vector3(2f + 2f, 2f + 0f, 0f - 6f), output);
    }

    /// <summary>
    /// Expected vectors are the rotation axis scaled by the angle in radians.
    /// </summary>
    public static TheoryData<float, Vector3> LogCases => new()
    {
        { 0f, Vector3.Zero },
        { 90f, new Vector3(0f, MathF.PI / 2f, 0f) },
        // Three quarters of a turn one way is a quarter turn the other way.
        { 270f, new Vector3(0f, -MathF.PI / 2f, 0f) },
    };

    [Theory]
    [MemberData(nameof(LogCases))]
    public void Log_gives_the_rotation_vector_within_half_a_turn(float degreesAboutY, Vector3 expected)
    {
        var log = PidControllerRotation.Log(QuaternionMath.AngleAxis(degreesAboutY, Vector3.UnitY));

        Assert.True(Vector3.Distance(expected, log) < 1e-4f, $"log {log}");
    }

    [Fact]
    public void Rotation_controller_scales_the_error_by_the_update_ratio()
    {
        var pid = new PidControllerRotation(new PidSettings(2f, 0f, 0f));

        // The error is π/2 about Y; kp 2 times ratio 0.5 leaves it unchanged, so the output equals
        // the bare error.
        var output = pid.Update(Quaternion.Identity, QuaternionMath.AngleAxis(90f, Vector3.UnitY), 0.02f, 0.5f);

        Assert.True(Vector3.Distance(new Vector3(0f, MathF.PI / 2f, 0f), output) < 1e-4f, $"output {output}");
    }

    /// <summary>
    /// From identity, yaw and pitch steer the forward axis +Z and roll steers the up axis +Y. Signs
    /// follow the rotation about the controlled axis: +Z to +X is positive about Y, +Z to −Y is
    /// positive about X, and +Y to +X is negative about Z. In the last row the goal has length 2
    /// with 1 of it in the XZ plane, so the weight is 1/2 and π/2 becomes π/4.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> AxisCases => new()
    {
        // Controller, goal axis, expected torque with kp = 1 from the identity orientation.
        { "Yaw", Vector3.UnitX, new Vector3(0f, MathF.PI / 2f, 0f) },
        { "Pitch", -Vector3.UnitY, new Vector3(MathF.PI / 2f, 0f, 0f) },
        { "Roll", Vector3.UnitX, new Vector3(0f, 0f, -MathF.PI / 2f) },
        // A goal along the controlled axis lies outside the plane: no torque.
        { "Yaw", Vector3.UnitY, Vector3.Zero },
        { "Pitch", Vector3.UnitX, Vector3.Zero },
        { "Roll", Vector3.UnitZ, Vector3.Zero },
        // Half the goal in the plane halves the weight of the angle.
        { "Yaw", new Vector3(1f, 1.7320508f, 0f), new Vector3(0f, MathF.PI / 4f, 0f) },
    };

    [Theory]
    [MemberData(nameof(AxisCases))]
    public void Single_axis_controllers_turn_toward_the_goal(string controller, Vector3 goalAxis, Vector3 expected)
    {
        var settings = new PidSettings(1f, 0f, 0f);
        // A name other than Yaw or Pitch falls through to roll, so a further controller needs its
        // own arm here.
        var torque = controller switch
        {
            "Yaw" => new PidControllerYaw(settings).Update(Quaternion.Identity, goalAxis, 0.02f),
            "Pitch" => new PidControllerPitch(settings).Update(Quaternion.Identity, goalAxis, 0.02f),
            _ => new PidControllerRoll(settings).Update(Quaternion.Identity, goalAxis, 0.02f),
        };

        Assert.True(Vector3.Distance(expected, torque) < 1e-4f, $"torque {torque}");
    }

    [Fact]
    public void Opposite_goal_gives_half_a_turn_never_more()
    {
        var yaw = new PidControllerYaw(new PidSettings(1f, 0f, 0f));

        var torque = yaw.Update(Quaternion.Identity, -Vector3.UnitZ, 0.02f);

        // Both directions of a half turn are equally short, so only the size is checked and not
        // the sign.
        Assert.Equal(MathF.PI, MathF.Abs(torque.Y), 4);
        Assert.Equal(MathF.PI, MathF.Abs(yaw.PrevError), 4);
    }

    [Fact]
    public void Local_to_natural_frame_defines_what_is_on_target()
    {
        var quarterTurn = QuaternionMath.AngleAxis(90f, Vector3.UnitY);
        // Without the second argument the body's forward would be +X after the quarter turn, and
        // the goal +Z would call for −π/2 instead of nothing.
        var yaw = new PidControllerYaw(new PidSettings(1f, 0f, 0f), quarterTurn);

        // The body turned by its local-to-natural rotation has its natural frame at identity.
        var torque = yaw.Update(quarterTurn, Vector3.UnitZ, 0.02f);

        Assert.True(torque.Length() < 1e-5f, $"torque {torque}");
    }

    [Fact]
    public void Goal_orientation_overload_uses_the_goals_forward_or_up_axis()
    {
        var goal = QuaternionMath.AngleAxis(90f, Vector3.UnitY);
        var yaw = new PidControllerYaw(new PidSettings(1f, 0f, 0f));
        var roll = new PidControllerRoll(new PidSettings(1f, 0f, 0f));

        // The goal's forward axis is +X, a quarter turn from +Z, so yaw sees the full angle while
        // roll, which compares up axes, sees none.
        Assert.Equal(MathF.PI / 2f, yaw.Update(Quaternion.Identity, goal, 0.02f).Y, 4);
        // Turning about the vertical leaves the up axis where it is.
        Assert.True(roll.Update(Quaternion.Identity, goal, 0.02f).Length() < 1e-5f);
    }

    [Fact]
    public void Debug_lines_use_their_exact_formats()
    {
        // Has to be set before the updates, because they are what writes the lines.
        PidDebug.D = 1;
        var yaw = new PidControllerYaw(new PidSettings(1f, 0f, 0f));
        var rotation = new PidControllerRotation(new PidSettings(1f, 0f, 0f));

        yaw.Update(Quaternion.Identity, Vector3.UnitX, 0.02f);
        rotation.Update(Quaternion.Identity, QuaternionMath.AngleAxis(90f, Vector3.UnitY), 0.02f, 1f);

        // Yaw writes one message and the rotation controller two, the Log line and then the T
        // line, so the order of the updates fixes the order here. ES is the mean of 0 and π/2
        // times 0.02, or about 0.0157.
        Assert.Equal(
            new[]
            {
                "Yaw: CZ=(0.0000, 0.0000, 1.0000) CY=(0.0000, 1.0000, 0.0000) GZ=(1.0000, 0.0000, 0.0000) F=1.5707964 M=1 R=1.5707964 E=1.5707964 ES=0.015707964",
                "Log: 1.5707964 0.49999997 (0.0000, 1.5708, 0.0000) (0.0000, 0.7071, 0.0000, 0.7071)",
                "T:(0.0000, 1.5708, 0.0000) E:(0.0000, 0.0000, 0.0000) -> (0.0000, 1.5708, 0.0000)"
                    + "\n\tX=(0.0000, 0.0000, 0.0000, 1.0000)\tR=(0.0000, 0.7071, 0.0000, 0.7071)\tDQ=(0.0000, 0.7071, 0.0000, 0.7071)\tES=(0.0000, 0.0157, 0.0000)"
                    + "\n\t\tF=(0.0000, 0.0000, 1.0000)\tGF=(1.0000, 0.0000, 0.0000)"
                    + "\n\t\tU=(0.0000, 1.0000, 0.0000)\tGU=(0.0000, 1.0000, 0.0000)\n",
            },
            _test.Logged.Select(entry => entry.Message));
        // Index 2 is the rotation controller's T line.
        Assert.Equal(LogKind.Warning, _test.Logged[2].Kind);
    }

    /// <summary>
    /// The switch is not a threshold: 1 writes lines, yet 2 is as silent as 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Other_debug_values_stay_silent(int value)
    {
        PidDebug.D = value;

        new PidControllerPitch(new PidSettings(1f, 0f, 0f)).Update(Quaternion.Identity, Vector3.UnitX, 0.02f);
        new PidControllerRotation(new PidSettings(1f, 0f, 0f)).Update(Quaternion.Identity, Quaternion.Identity, 0.02f, 1f);

        Assert.Empty(_test.Logged);
    }
}
