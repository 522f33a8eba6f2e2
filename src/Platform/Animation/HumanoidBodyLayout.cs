using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Where each bone sits relative to its parent bone in the rest pose (standing, limbs hanging),
/// so an animated skeleton and its physical copy can be built with the same proportions.
/// The default is a fighter about five units tall with its soles at the root.
/// </summary>
public sealed class HumanoidBodyLayout
{
    private readonly Vector3[] _offsets = new Vector3[HumanBones.Count];

    public static HumanoidBodyLayout Fighter()
    {
        var layout = new HumanoidBodyLayout();
        layout.Set(HumanBodyBones.Hips, new Vector3(0f, 2.4f, 0f));
        layout.Set(HumanBodyBones.Spine, new Vector3(0f, 0.3f, 0f));
        layout.Set(HumanBodyBones.Chest, new Vector3(0f, 0.6f, 0f));
        layout.Set(HumanBodyBones.Neck, new Vector3(0f, 0.7f, 0f));
        layout.Set(HumanBodyBones.Head, new Vector3(0f, 0.25f, 0f));
        layout.Set(HumanBodyBones.LeftUpperArm, new Vector3(-0.75f, 0.55f, 0f));
        layout.Set(HumanBodyBones.LeftLowerArm, new Vector3(0f, -0.95f, 0f));
        layout.Set(HumanBodyBones.LeftHand, new Vector3(0f, -0.9f, 0f));
        layout.Set(HumanBodyBones.LeftUpperLeg, new Vector3(-0.4f, -0.1f, 0f));
        layout.Set(HumanBodyBones.LeftLowerLeg, new Vector3(0f, -1.1f, 0f));
        layout.Set(HumanBodyBones.LeftFoot, new Vector3(0f, -1.05f, 0f));
        layout.MirrorLeftToRight();
        return layout;
    }

    /// <summary>The parent bone kind; null for the hips (the skeleton's root).</summary>
    public static HumanBodyBones? ParentOf(HumanBodyBones bone) => bone switch
    {
        HumanBodyBones.Hips => null,
        HumanBodyBones.Spine => HumanBodyBones.Hips,
        HumanBodyBones.Chest => HumanBodyBones.Spine,
        HumanBodyBones.Neck => HumanBodyBones.Chest,
        HumanBodyBones.Head => HumanBodyBones.Neck,
        HumanBodyBones.LeftUpperArm or HumanBodyBones.RightUpperArm => HumanBodyBones.Chest,
        HumanBodyBones.LeftLowerArm => HumanBodyBones.LeftUpperArm,
        HumanBodyBones.RightLowerArm => HumanBodyBones.RightUpperArm,
        HumanBodyBones.LeftHand => HumanBodyBones.LeftLowerArm,
        HumanBodyBones.RightHand => HumanBodyBones.RightLowerArm,
        HumanBodyBones.LeftUpperLeg or HumanBodyBones.RightUpperLeg => HumanBodyBones.Hips,
        HumanBodyBones.LeftLowerLeg => HumanBodyBones.LeftUpperLeg,
        HumanBodyBones.RightLowerLeg => HumanBodyBones.RightUpperLeg,
        HumanBodyBones.LeftFoot => HumanBodyBones.LeftLowerLeg,
        HumanBodyBones.RightFoot => HumanBodyBones.RightLowerLeg,
        _ => throw new ArgumentOutOfRangeException(nameof(bone), bone, null),
    };

    /// <summary>Offset from the parent bone (the hips: from the skeleton's root).</summary>
    public Vector3 Offset(HumanBodyBones bone) => _offsets[(int)bone];

    public void Set(HumanBodyBones bone, Vector3 offset) => _offsets[(int)bone] = offset;

    /// <summary>Rest-pose position of a bone relative to the skeleton's root.</summary>
    public Vector3 RestPosition(HumanBodyBones bone)
    {
        var position = Vector3.Zero;
        for (HumanBodyBones? node = bone; node != null; node = ParentOf(node.Value))
        {
            position += Offset(node.Value);
        }

        return position;
    }

    /// <summary>Builds bone objects named after their kinds under <paramref name="root"/> and maps them.</summary>
    public HumanoidSkeleton BuildHierarchy(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var skeleton = new HumanoidSkeleton();
        foreach (var bone in Enum.GetValues<HumanBodyBones>())
        {
            // Parents precede children in the enumeration, so every parent exists already.
            var parent = ParentOf(bone) is { } parentBone ? skeleton[parentBone]! : root;
            var node = new GameObject(root.World, bone.ToString(), parent);
            node.Transform.LocalPosition = Offset(bone);
            skeleton.Assign(bone, node.Transform);
        }

        return skeleton;
    }

    private void MirrorLeftToRight()
    {
        Mirror(HumanBodyBones.LeftUpperArm, HumanBodyBones.RightUpperArm);
        Mirror(HumanBodyBones.LeftLowerArm, HumanBodyBones.RightLowerArm);
        Mirror(HumanBodyBones.LeftHand, HumanBodyBones.RightHand);
        Mirror(HumanBodyBones.LeftUpperLeg, HumanBodyBones.RightUpperLeg);
        Mirror(HumanBodyBones.LeftLowerLeg, HumanBodyBones.RightLowerLeg);
        Mirror(HumanBodyBones.LeftFoot, HumanBodyBones.RightFoot);
    }

    private void Mirror(HumanBodyBones left, HumanBodyBones right)
    {
        var offset = Offset(left);
        Set(right, new Vector3(-offset.X, offset.Y, offset.Z));
    }
}
