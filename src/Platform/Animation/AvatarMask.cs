/*
 * Holds one flag per bone kind, indexed by the enum value. Flags are set only in the constructor,
 * so a mask never changes afterwards.
 */
namespace Engine.Animation;

/// <summary>The bones a layer writes.</summary>
public sealed class AvatarMask
{
    private readonly bool[] _includes = new bool[HumanBones.Count];

    /// <summary>
    /// Duplicate bones are harmless and an empty list gives a mask that includes nothing; a value
    /// outside the enum throws on the array index.
    /// </summary>
    public AvatarMask(params HumanBodyBones[] bones)
    {
        ArgumentNullException.ThrowIfNull(bones);
        foreach (var bone in bones)
        {
            _includes[(int)bone] = true;
        }
    }

    public static AvatarMask FullBody() => new(Enum.GetValues<HumanBodyBones>());

    public static AvatarMask LowerBody() => new(
        HumanBodyBones.Hips,
        HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot,
        HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot);

    /// <summary>
    /// Shares no bone with LowerBody, and together the two cover all 17 kinds.
    /// </summary>
    public static AvatarMask UpperBody() => new(
        HumanBodyBones.Spine, HumanBodyBones.Chest, HumanBodyBones.Neck, HumanBodyBones.Head,
        HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand,
        HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand);

    public bool Includes(HumanBodyBones bone) => _includes[(int)bone];
}
