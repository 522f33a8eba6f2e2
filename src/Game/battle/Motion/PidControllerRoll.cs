/*
 * Measures the angle from the natural frame's Y axis to the goal in its XY plane, feeds it to the
 * inherited scalar PID and returns a world torque.
 */
using System.Numerics;

namespace Velmo;

/// <summary>Rolls the natural frame's up axis toward a goal up axis (torque about its forward axis).</summary>
public sealed class PidControllerRoll : PidControllerRotationBase
{
    public PidControllerRoll(PidSettings settings, Quaternion localToNatural)
        : base(settings, localToNatural)
    {
    }

    public PidControllerRoll(PidSettings settings)
        : this(settings, Quaternion.Identity)
    {
    }

    public override Vector3 Update(Quaternion x, Quaternion r, float deltaTime) => Update(x, Vector3.Transform(Vector3.UnitY, r), deltaTime);

    public Vector3 Update(Quaternion q, Vector3 upWorld, float deltaTime)
    {
        var (natural, v) = Frame(q, upWorld);
        // Positive roll carries Y toward -X, so v = (-1, 0, 0) gives +π/2. As the goal nears the Z
        // axis, magnitude shrinks to 0 and fades the error out.
        var angle = NormalizeRadian(MathF.Atan2(-v.X, v.Y));
        var magnitude = MathF.Sqrt((v.X * v.X) + (v.Y * v.Y));
        var force = Drive(angle, magnitude, deltaTime);
        WriteDebugLine("Roll", "GY", natural, upWorld, force, magnitude, angle);
        return Vector3.Transform(new Vector3(0f, 0f, force), natural);
    }
}
