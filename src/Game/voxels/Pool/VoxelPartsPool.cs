using Engine;
using Game;

namespace MeshVoxelization;

/// <summary>A broken part waiting in the pool and the fighter it came from.</summary>
public sealed class DestructedVoxelPartsInfo
{
    public DestructedVoxelPartsInfo(Character ownerCharacter, DestructibleVoxelParts voxelParts)
    {
        OwnerCharacter = ownerCharacter ?? throw new ArgumentNullException(nameof(ownerCharacter));
        VoxelParts = voxelParts ?? throw new ArgumentNullException(nameof(voxelParts));
    }

    public DestructibleVoxelParts VoxelParts { get; }

    public Character OwnerCharacter { get; }
}

/// <summary>
/// Lets broken parts of one fighter fly onto another living fighter and join its body: each part
/// waits its interval, then flies to a random unbroken joint of the first other fighter. A level
/// that hosts a pool calls <see cref="Initialize"/> with its fighters, <see cref="AddParts"/> for
/// broken parts and <see cref="ManualUpdate"/> once per physics step.
/// </summary>
public sealed class VoxelPartsPool : Component
{
    private readonly List<DestructedVoxelPartsInfo> _destructedVoxelPartsInfoList = new();
    private IReadOnlyList<Character> _existsCharacters = Array.Empty<Character>();

    public IReadOnlyList<DestructedVoxelPartsInfo> DestructedVoxelPartsInfoList => _destructedVoxelPartsInfoList;

    public void Initialize(IReadOnlyList<Character> characters) =>
        _existsCharacters = characters ?? throw new ArgumentNullException(nameof(characters));

    public void AddParts(Character ownerCharacter, DestructibleVoxelParts destructedParts)
    {
        _destructedVoxelPartsInfoList.Add(new DestructedVoxelPartsInfo(ownerCharacter, destructedParts));
        destructedParts.StartBeginAdsorptionIntervalTimer();
    }

    /// <summary>Hands over every part whose wait has completed, newest entries first.</summary>
    public void ManualUpdate()
    {
        for (var i = _destructedVoxelPartsInfoList.Count - 1; i >= 0; i--)
        {
            var info = _destructedVoxelPartsInfoList[i];
            if (!info.VoxelParts.ManualUpdateAdsorptionIntervalTimer())
            {
                continue;
            }

            HandOver(info);
            _destructedVoxelPartsInfoList.RemoveAt(i);
        }
    }

    private void HandOver(DestructedVoxelPartsInfo info)
    {
        info.VoxelParts.StopBeginAdsorptionIntervalTimer();
        var target = FirstOtherCharacter(info.OwnerCharacter);
        var body = target?.ControlDestructibleVoxelSkinnedMesh;
        if (body == null || body.IsDead)
        {
            return;
        }

        var joint = target!.ControlDestructibleVoxelRagdoll.ActiveRagdollController?.PickAliveJoint();
        if (joint != null)
        {
            info.VoxelParts.StartAdsorptionJoint(body, joint);
        }
    }

    private Character? FirstOtherCharacter(Character owner)
    {
        foreach (var character in _existsCharacters)
        {
            if (character != owner)
            {
                return character;
            }
        }

        return null;
    }
}
