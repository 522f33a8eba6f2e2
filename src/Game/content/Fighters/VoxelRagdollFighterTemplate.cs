using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using MeshVoxelization;

namespace Game;

/// <summary>
/// A voxel fighter on the active ragdoll: the authored voxel body is built first and its bones
/// (named after the humanoid bone kinds) become the ragdoll's body parts, each with a solid box
/// around its voxels and the tuned joints of the plain-limb fighter. The parts ride those bodies
/// as triggers. The result still needs its <see cref="DestructibleVoxelRagdoll.Initialize"/>.
/// </summary>
public static class VoxelRagdollFighterTemplate
{
    /// <summary>Layer of the voxel parts (attached triggers and loose debris); it ignores the fighters' own bodies.</summary>
    public const int PartsLayer = 9;
    public const string PartsTag = "VoxelParts";

    /// <summary>A bone without voxels (none in the authored fighters) still needs a body to hang its children on.</summary>
    private const float EmptyBoneRadius = 0.1f;

    /// <summary>
    /// The feet's boxes reach this far below the soles, so the attached sole parts stand just clear
    /// of the floor instead of overlapping it as triggers every step.
    /// </summary>
    private const float SoleClearance = 0.08f;

    private static int s_nextSelfCollisionGroup;

    /// <summary>
    /// Builds the stored body "DestructibleVoxelMeshes/" + <paramref name="bodyName"/> as a ragdoll fighter
    /// standing with its soles at <paramref name="feetPosition"/>, facing +Z, its rig stepped by a
    /// <see cref="RagdollFighterDemoDriver"/> (turn it with the driver's heading).
    /// </summary>
    public static DestructibleVoxelRagdoll Build(
        World world,
        string bodyName,
        Vector3 feetPosition,
        DestructibleVoxelPartsAttributes? partsAttributes = null,
        RagdollFighterSettings? settings = null)
    {
        var ragdoll = BuildBody(world, bodyName, feetPosition, partsAttributes, settings);
        ragdoll.GameObject.AddComponent<RagdollFighterDemoDriver>().Drive(ragdoll.GetComponent<RagdollFighterRig>()!);
        return ragdoll;
    }

    /// <summary>
    /// The same fighter with its rig left for an owner to step (the fighting character); built under
    /// <paramref name="parent"/> when one is given, with the soles at <paramref name="feetPosition"/> in its space.
    /// Without <paramref name="withHeadBlock"/> the head anchor is left empty for the owner's head.
    /// </summary>
    public static DestructibleVoxelRagdoll BuildBody(
        World world,
        string bodyName,
        Vector3 feetPosition,
        DestructibleVoxelPartsAttributes? partsAttributes = null,
        RagdollFighterSettings? settings = null,
        Transform? parent = null,
        bool withHeadBlock = true)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentException.ThrowIfNullOrEmpty(bodyName);
        var asset = world.Resources.Load<VoxelBodyAsset>(MeshVoxelization.MeshVoxelization.ResourcePath(bodyName))
            ?? throw new ArgumentException($"No stored voxel body '{bodyName}'.", nameof(bodyName));
        world.MakeCurrent();
        var physics = world.RequireSystem<PhysicsWorld>();
        // Attached parts sit inside their bones' boxes; loose ones must not be thrown out of them.
        physics.IgnoreLayerCollision(RagdollFighterTemplate.FighterLayer, PartsLayer);
        // Riding parts are many small triggers that meet few colliders: kept out of the broadphase tree.
        physics.SetSensorLayer(PartsLayer);

        var root = new GameObject(world, bodyName + "_Fighter", parent);
        root.Transform.LocalPosition = feetPosition;
        var layout = LayoutOf(asset);
        DestructibleVoxelSkinnedMesh? body = null;
        var rig = RagdollFighterTemplate.Assemble(
            root,
            layout,
            () =>
            {
                body = (DestructibleVoxelSkinnedMesh)VoxelBodyBuilder.Build(asset, root.Transform, withHeadBlock);
                return (body.GameObject, HumanoidSkeleton.FromBoneNames(body.Transform));
            },
            (node, bone) => AddBoneCollider(node, bone, asset, layout),
            settings ?? new RagdollFighterSettings(),
            initializeController: false);

        var group = Interlocked.Increment(ref s_nextSelfCollisionGroup);
        body!.SelfCollisionGroup = group;
        foreach (var collider in root.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            collider.SelfCollisionGroup = group;
        }

        if (body.HeadProxyBlock != null)
        {
            body.HeadProxyBlock.GameObject.Layer = PartsLayer;
        }

        var skinned = body.SkinnedMeshAttributes;
        skinned.EnabledCricicalBones = true;
        var ragdoll = root.AddComponent<DestructibleVoxelRagdoll>();
        ragdoll.Configure(
            rig.Animator,
            body,
            rig.ActiveRagdollController,
            rig.SpineRigidbody,
            rig.UpperBodyRigidbody,
            skinned,
            body.BoneAttributes,
            partsAttributes ?? new DestructibleVoxelPartsAttributes { TagName = PartsTag, LayerId = PartsLayer });
        return ragdoll;
    }

    /// <summary>The skeleton of the authored body: every humanoid bone at its authored joint.</summary>
    public static HumanoidBodyLayout LayoutOf(VoxelBodyAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var layout = new HumanoidBodyLayout();
        foreach (var bone in Enum.GetValues<HumanBodyBones>())
        {
            var index = asset.FindBone(bone.ToString());
            if (index < 0)
            {
                throw new ArgumentException($"The voxel body '{asset.Name}' has no bone '{bone}'.", nameof(asset));
            }

            layout.Set(bone, asset.Bones[index].LocalPosition);
        }

        return layout;
    }

    /// <summary>A solid box around the bone's voxels (and its head block), in the bone's frame.</summary>
    private static void AddBoneCollider(GameObject node, HumanBodyBones kind, VoxelBodyAsset asset, HumanoidBodyLayout layout)
    {
        var index = asset.FindBone(kind.ToString());
        var joint = layout.RestPosition(kind);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in asset.Bones[index].Parts)
        {
            foreach (var cell in asset.Parts[part].Cells)
            {
                var corner = cell.ToVector3() * asset.CellSize - joint;
                min = Vector3.Min(min, corner);
                max = Vector3.Max(max, corner + new Vector3(asset.CellSize));
            }
        }

        if (asset.HeadBlock is { } head && head.Bone == index)
        {
            min = Vector3.Min(min, head.LocalPosition - head.Size * 0.5f);
            max = Vector3.Max(max, head.LocalPosition + head.Size * 0.5f);
        }

        if (kind is HumanBodyBones.LeftFoot or HumanBodyBones.RightFoot)
        {
            min.Y -= SoleClearance;
        }

        if (min.X > max.X)
        {
            node.AddComponent<SphereCollider>().Radius = EmptyBoneRadius;
            return;
        }

        var box = node.AddComponent<BoxCollider>();
        box.Center = (min + max) * 0.5f;
        box.Size = max - min;
    }
}
