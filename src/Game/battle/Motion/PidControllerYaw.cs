/*
 * Reduces heading to one angle in the natural frame's XZ plane, runs the inherited scalar PID on
 * it and rotates the result back into world space.
 */
using System.Numerics;

namespace Velmo;

/// <summary>Yaws the natural frame's forward axis toward a goal forward axis (torque about its up axis).</summary>
public sealed class PidControllerYaw : PidControllerRotationBase
{
    public PidControllerYaw(PidSettings settings, Quaternion localToNatural)
        : base(settings, localToNatural)
    {
    }

    public PidControllerYaw(PidSettings settings)
        : this(settings, Quaternion.Identity)
    {
    }

    public override Vector3 Update(Quaternion x, Quaternion r, float deltaTime) => Update(x, Vector3.Transform(Vector3.UnitZ, r), deltaTime);

    public Vector3 Update(Quaternion q, Vector3 forwardWorld, float deltaTime)
    {
        var (natural, v) = Frame(q, forwardWorld);
        // Positive yaw carries Z toward +X, so no sign flip is needed. For v = (0.6, 0.8, 0) the
        // angle is π/2 and magnitude 0.6, giving an error of about 0.94.
        var angle = NormalizeRadian(MathF.Atan2(v.X, v.Z));
        var magnitude = MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));
        var force = Drive(angle, magnitude, deltaTime);
        WriteDebugLine("Yaw", "GZ", natural, forwardWorld, force, magnitude, angle);
        return Vector3.Transform(new Vector3(0f, force, 0f), natural);
    }
}
