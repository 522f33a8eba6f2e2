/*
 * Builds the pose from fixed angles plus one small sine sway, added to the pose as rotations per
 * bone. The sway completes one period over the clip length, so the loop joins without a jump.
 */
namespace Engine.Animation;

/// <summary>Upper body ready to fight: leaning in, upper arms raised forward, elbows bent so the hands sit in front.</summary>
public sealed class FightingStanceClip : AnimationClip
{
    public FightingStanceClip(float length = 2f)
        : base("FightingStance", length, isLooping: true)
    {
    }

    public float LeanDegrees { get; init; } = 8f;

    public float ArmRaiseDegrees { get; init; } = 55f;

    public float ElbowBendDegrees { get; init; } = 65f;

    public override void Sample(float time, AnimationPose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        var breath = ClipMath.Wave(time, Length) * 1.5f;
        pose.Rotate(HumanBodyBones.Spine, ClipMath.Pitch(LeanDegrees * 0.5f));
        pose.Rotate(HumanBodyBones.Chest, ClipMath.Pitch((LeanDegrees * 0.5f) - breath));
        // Cancels the pitch of spine and chest so the head stays level: at full breath 4 + 2.5 -
        // 6.5 = 0 degrees.
        pose.Rotate(HumanBodyBones.Head, ClipMath.Pitch(-LeanDegrees + breath));
        // Breath enters the two arms with opposite signs, so at its peak the left pitches -53.5
        // and the right -56.5 degrees.
        pose.Rotate(HumanBodyBones.LeftUpperArm, ClipMath.Pitch(-ArmRaiseDegrees + breath) * ClipMath.Roll(-12f));
        pose.Rotate(HumanBodyBones.RightUpperArm, ClipMath.Pitch(-ArmRaiseDegrees - breath) * ClipMath.Roll(12f));
        pose.Rotate(HumanBodyBones.LeftLowerArm, ClipMath.Pitch(-ElbowBendDegrees) * ClipMath.Yaw(20f));
        pose.Rotate(HumanBodyBones.RightLowerArm, ClipMath.Pitch(-ElbowBendDegrees) * ClipMath.Yaw(-20f));
    }
}
