using System.Numerics;
using Engine;

namespace Velmo;

/// <summary>
/// PID on orientations: the error is the rotation vector (axis × angle, radians) from the current
/// orientation to the goal, seen through <c>localToNatural</c>, and the output a vector (a torque).
/// </summary>
public class PidControllerRotation : PidController3
{
    private readonly Quaternion _localToNatural;

    public PidControllerRotation(PidSettings settings)
        : this(settings, Quaternion.Identity)
    {
    }

    public PidControllerRotation(PidSettings settings, Quaternion localToNatural)
        : base(settings)
    {
        _localToNatural = localToNatural;
    }

    /// <summary>Rotation vector of a quaternion, with the angle brought into (−π, π).</summary>
    public static Vector3 Log(Quaternion q)
    {
        var s = (q.X * q.X) + (q.Y * q.Y) + (q.Z * q.Z);
        if (s == 0f)
        {
            return Vector3.Zero;
        }

        var angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        if (angle >= MathF.PI)
        {
            angle -= 2f * MathF.PI;
        }

        var result = new Vector3(q.X, q.Y, q.Z) * (angle / MathF.Sqrt(s));
        if (PidDebug.Enabled)
        {
            PidDebug.Info("Log: " + PidDebug.Format(angle) + " " + PidDebug.Format(s) + " " + PidDebug.Format(result) + " " + PidDebug.Format(q));
        }

        return result;
    }

    /// <summary>One step from orientation <paramref name="x"/> toward <paramref name="r"/>, the error scaled by <paramref name="updateRatio"/>.</summary>
    public Vector3 Update(Quaternion x, Quaternion r, float deltaTime, float updateRatio)
    {
        var dq = r * _localToNatural * Quaternion.Inverse(x);
        var previousError = PrevError;
        var e = updateRatio * Log(dq);
        var output = Step(e, deltaTime);
        if (PidDebug.Enabled)
        {
            var natural = x * Quaternion.Inverse(_localToNatural);
            PidDebug.Warning(
                "T:" + PidDebug.Format(output) + " E:" + PidDebug.Format(previousError) + " -> " + PidDebug.Format(e)
                + "\n\tX=" + PidDebug.Format(natural) + "\tR=" + PidDebug.Format(r) + "\tDQ=" + PidDebug.Format(dq) + "\tES=" + PidDebug.Format(ErrorSum)
                + "\n\t\tF=" + PidDebug.Format(Vector3.Transform(Vector3.UnitZ, natural)) + "\tGF=" + PidDebug.Format(Vector3.Transform(Vector3.UnitZ, r))
                + "\n\t\tU=" + PidDebug.Format(Vector3.Transform(Vector3.UnitY, natural)) + "\tGU=" + PidDebug.Format(Vector3.Transform(Vector3.UnitY, r))
                + "\n");
        }

        return output;
    }
}
