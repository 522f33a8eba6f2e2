/*
 * Drives one scalar PID with the angle in the natural frame's YZ plane between its Z axis and the
 * goal, then turns the result into a world torque.
 */
using System.Numerics;

namespace Velmo;

/// <summary>Pitches the natural frame's forward axis toward a goal forward axis (torque about its right axis).</summary>
public sealed class PidControllerPitch : PidControllerRotationBase
{
    public PidControllerPitch(PidSettings settings, Quaternion localToNatural)
        : base(settings, localToNatural)
    {
    }

    public PidControllerPitch(PidSettings settings)
        : this(settings, Quaternion.Identity)
    {
    }

    public override Vector3 Update(Quaternion x, Quaternion r, float deltaTime) => Update(x, Vector3.Transform(Vector3.UnitZ, r), deltaTime);

    public Vector3 Update(Quaternion q, Vector3 forwardWorld, float deltaTime)
    {
        var (natural, v) = Frame(q, forwardWorld);
        // Positive pitch tips Z toward -Y, hence the minus: v = (0, -1, 0) gives +π/2. A goal
        // along X gives magnitude 0, so the undefined angle adds no error.
        var angle = NormalizeRadian(MathF.Atan2(-v.Y, v.Z));
        var magnitude = MathF.Sqrt((v.Y * v.Y) + (v.Z * v.Z));
        var force = Drive(angle, magnitude, deltaTime);
        WriteDebugLine("Pitch", "GZ", natural, forwardWorld, force, magnitude, angle);
        return Vector3.Transform(new Vector3(force, 0f, 0f), natural);
    }
}
