using System.Numerics;
using Engine;

namespace Velmo;

/// <summary>
/// A single-axis rotation controller: turns the angle between the body's natural frame and a goal
/// axis, within one plane, into a torque about that plane's normal.
/// </summary>
public abstract class PidControllerRotationBase : PidController1
{
    private readonly Quaternion _localToNatural;

    protected PidControllerRotationBase(PidSettings settings, Quaternion localToNatural)
        : base(settings)
    {
        _localToNatural = localToNatural;
    }

    /// <summary>One step from orientation <paramref name="x"/> toward goal orientation <paramref name="r"/>; returns a world torque.</summary>
    public abstract Vector3 Update(Quaternion x, Quaternion r, float deltaTime);

    /// <summary>Brings an angle into [−π, π] by one turn at most.</summary>
    public static float NormalizeRadian(float x)
    {
        if (x < -MathF.PI)
        {
            return x + (2f * MathF.PI);
        }

        if (x > MathF.PI)
        {
            return x - (2f * MathF.PI);
        }

        return x;
    }

    /// <summary>The natural frame <c>C</c> of orientation <paramref name="q"/> and the goal axis seen from it.</summary>
    protected (Quaternion Natural, Vector3 GoalInNatural) Frame(Quaternion q, Vector3 goalAxis)
    {
        var natural = q * Quaternion.Inverse(_localToNatural);
        var goal = goalAxis.Normalized();
        return (natural, Vector3.Transform(goal, Quaternion.Inverse(natural)));
    }

    /// <summary>The scalar PID step on the angle weighted by the goal axis' share of the plane.</summary>
    protected float Drive(float angle, float magnitude, float deltaTime) => Update(0f, magnitude * angle, deltaTime);

    protected void WriteDebugLine(string name, string goalLabel, Quaternion natural, Vector3 goalAxis, float force, float magnitude, float angle)
    {
        if (!PidDebug.Enabled)
        {
            return;
        }

        PidDebug.Info(
            name + ": CZ=" + PidDebug.Format(Vector3.Transform(Vector3.UnitZ, natural)) + " CY=" + PidDebug.Format(Vector3.Transform(Vector3.UnitY, natural))
            + " " + goalLabel + "=" + PidDebug.Format(goalAxis) + " F=" + PidDebug.Format(force) + " M=" + PidDebug.Format(magnitude)
            + " R=" + PidDebug.Format(angle) + " E=" + PidDebug.Format(PrevError) + " ES=" + PidDebug.Format(ErrorSum));
    }
}
