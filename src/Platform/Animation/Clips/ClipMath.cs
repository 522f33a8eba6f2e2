using System.Numerics;

namespace Engine.Animation;

/// <summary>Shorthands for the rotations procedural clips are written in.</summary>
/// <remarks>
/// Bones rest pointing along their limb (legs and arms hang down, the spine points up). A positive
/// pitch swings a hanging limb backward and leans an upright one forward; a positive roll swings a
/// hanging limb toward +X (the fighter's right).
/// </remarks>
internal static class ClipMath
{
    public const float TwoPi = MathF.PI * 2f;

    public static Quaternion Pitch(float degrees) => QuaternionMath.AngleAxis(degrees, Vector3.UnitX);

    public static Quaternion Yaw(float degrees) => QuaternionMath.AngleAxis(degrees, Vector3.UnitY);

    public static Quaternion Roll(float degrees) => QuaternionMath.AngleAxis(degrees, Vector3.UnitZ);

    public static float Wave(float time, float length, float phase = 0f) => MathF.Sin((TwoPi * time / length) + phase);
}
