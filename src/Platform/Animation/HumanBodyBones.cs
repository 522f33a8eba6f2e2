namespace Engine.Animation;

/// <summary>The bone kinds of a humanoid skeleton.</summary>
public enum HumanBodyBones
{
    Hips,
    Spine,
    Chest,
    Neck,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
}

/// <summary>The limb an IK goal moves: the end of a two-bone chain.</summary>
public enum AvatarIKGoal
{
    LeftFoot,
    RightFoot,
    LeftHand,
    RightHand,
}

/// <summary>The middle joint of a limb an IK hint bends toward; index-aligned with <see cref="AvatarIKGoal"/>.</summary>
public enum AvatarIKHint
{
    LeftKnee,
    RightKnee,
    LeftElbow,
    RightElbow,
}

public static class HumanBones
{
    public const int Count = (int)HumanBodyBones.RightFoot + 1;

    /// <summary>The upper, middle and end bone of the limb a goal moves.</summary>
    public static (HumanBodyBones Upper, HumanBodyBones Middle, HumanBodyBones End) Chain(AvatarIKGoal goal) => goal switch
    {
        AvatarIKGoal.LeftFoot => (HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot),
        AvatarIKGoal.RightFoot => (HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot),
        AvatarIKGoal.LeftHand => (HumanBodyBones.LeftUpperArm, HumanBodyBones.LeftLowerArm, HumanBodyBones.LeftHand),
        AvatarIKGoal.RightHand => (HumanBodyBones.RightUpperArm, HumanBodyBones.RightLowerArm, HumanBodyBones.RightHand),
        _ => throw new ArgumentOutOfRangeException(nameof(goal), goal, null),
    };
}
