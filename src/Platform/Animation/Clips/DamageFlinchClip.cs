namespace Engine.Animation;

/// <summary>A short recoil of the upper body: thrown back, head snapped, arms up; not looping.</summary>
public sealed class DamageFlinchClip : AnimationClip
{
    public DamageFlinchClip(float length = 0.4f)
        : base("DamageFlinch", length, isLooping: false)
    {
    }

    public float RecoilDegrees { get; init; } = 20f;

    public override void Sample(float time, AnimationPose pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        // Sharp out, slower back: the recoil peaks in the first third.
        var t = Mathf.Clamp01(time / Length);
        var recoil = MathF.Sin(MathF.PI * MathF.Pow(t, 0.6f)) * RecoilDegrees;
        pose.Rotate(HumanBodyBones.Spine, ClipMath.Pitch(-recoil * 0.5f));
        pose.Rotate(HumanBodyBones.Chest, ClipMath.Pitch(-recoil));
        pose.Rotate(HumanBodyBones.Head, ClipMath.Pitch(-recoil * 0.8f));
        pose.Rotate(HumanBodyBones.LeftUpperArm, ClipMath.Pitch(-recoil * 2f) * ClipMath.Roll(-recoil));
        pose.Rotate(HumanBodyBones.RightUpperArm, ClipMath.Pitch(-recoil * 2f) * ClipMath.Roll(recoil));
    }
}
