using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// A sampled pose: per bone a rotation relative to the bone's rest local rotation
/// (applied after it, in the bone's own rest frame). Unwritten bones stay at rest.
/// </summary>
public sealed class AnimationPose
{
    private readonly Quaternion[] _rotations = new Quaternion[HumanBones.Count];

    public AnimationPose()
    {
        Clear();
    }

    public Quaternion this[HumanBodyBones bone]
    {
        get => _rotations[(int)bone];
        set => _rotations[(int)bone] = value;
    }

    public void Clear() => Array.Fill(_rotations, Quaternion.Identity);

    /// <summary>Composes a further rotation onto a bone (the new one applied in the bone's frame after the existing one).</summary>
    public void Rotate(HumanBodyBones bone, Quaternion rotation) => _rotations[(int)bone] = _rotations[(int)bone] * rotation;
}
