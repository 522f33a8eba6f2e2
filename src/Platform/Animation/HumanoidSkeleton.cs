using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Bone kinds mapped onto a transform hierarchy, with the rest (bind) local rotation of every
/// mapped bone captured when it is assigned. Clips animate relative to that rest pose.
/// </summary>
public sealed class HumanoidSkeleton
{
    private readonly Transform?[] _bones = new Transform?[HumanBones.Count];
    private readonly Quaternion[] _restLocalRotations = new Quaternion[HumanBones.Count];

    /// <summary>Maps every descendant of <paramref name="root"/> (and root itself) named like a bone kind ("Hips", "LeftUpperArm", ...).</summary>
    public static HumanoidSkeleton FromBoneNames(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var skeleton = new HumanoidSkeleton();
        skeleton.MapByName(root);
        return skeleton;
    }

    public Transform? this[HumanBodyBones bone] => _bones[(int)bone];

    public void Assign(HumanBodyBones bone, Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        _bones[(int)bone] = transform;
        _restLocalRotations[(int)bone] = transform.LocalRotation;
    }

    public Quaternion RestLocalRotation(HumanBodyBones bone) => _restLocalRotations[(int)bone];

    /// <summary>Gives every mapped bone its local rotation from <paramref name="localRotations"/> (indexed by bone kind).</summary>
    public void SetLocalRotations(ReadOnlySpan<Quaternion> localRotations)
    {
        if (localRotations.Length < HumanBones.Count)
        {
            throw new ArgumentException($"Expected a rotation for each of the {HumanBones.Count} bone kinds, got {localRotations.Length}.", nameof(localRotations));
        }

        for (var i = 0; i < HumanBones.Count; i++)
        {
            var bone = _bones[i];
            if (bone != null && !bone.IsDestroyed)
            {
                bone.LocalRotation = localRotations[i];
            }
        }
    }

    private void MapByName(Transform node)
    {
        if (Enum.TryParse<HumanBodyBones>(node.GameObject.Name, ignoreCase: false, out var bone) && _bones[(int)bone] == null)
        {
            Assign(bone, node);
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            MapByName(node.GetChild(i));
        }
    }
}
