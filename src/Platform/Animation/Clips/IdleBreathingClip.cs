/*
 * Derives every moving angle from one sine that spans the clip length, so the body parts stay in
 * step and the loop closes smoothly. Hips and legs are not rotated.
 */
namespace Engine.Animation;

/// <summary>Standing at ease: a slow rise and fall of the chest with the head and arms following.</summary>
public sealed class IdleBreathingClip : AnimationClip
{
    public IdleBreathingClip(float length = 3f, float amplitudeDegrees = 2.5f)
        : base("IdleBreathing", length, isLooping: true)
    {
        AmplitudeDegrees = amplitudeDegrees;
    }

    public float AmplitudeDegrees { get; }

    public override void Sample(float time, AnimationPose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        var breath = ClipMath.Wave(time, Length) * AmplitudeDegrees;
        pose.Rotate(HumanBodyBones.Spine, ClipMath.Pitch(-breath * 0.4f));
        pose.Rotate(HumanBodyBones.Chest, ClipMath.Pitch(-breath));
        // Undoes part of the torso's pitch: at a breath of 2.5, -1 - 2.5 + 2 leaves -1.5 degrees.
        pose.Rotate(HumanBodyBones.Head, ClipMath.Pitch(breath * 0.8f));
        // Mirrored rolls hold the arms off the body, between 2.75 and 5.25 degrees at the default
        // amplitude.
        pose.Rotate(HumanBodyBones.LeftUpperArm, ClipMath.Roll(-4f - (breath * 0.5f)));
        pose.Rotate(HumanBodyBones.RightUpperArm, ClipMath.Roll(4f + (breath * 0.5f)));
        pose.Rotate(HumanBodyBones.LeftLowerArm, ClipMath.Pitch(-8f));
        pose.Rotate(HumanBodyBones.RightLowerArm, ClipMath.Pitch(-8f));
    }
}
