using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using MeshVoxelization;
using Utilities;

namespace Game;

/// <summary>
/// A fighting character on a voxel fighter: a "Character" node carrying the <see cref="Character"/>, its
/// voxel ragdoll below (so the character sits two levels above the voxel body, where contacts look for
/// it), an attack-bounds volume, the anchor for the theme's head block, fists and feet as naked hitters,
/// and the tuning that makes a fight feel right on a 40–60 unit stage.
/// </summary>
public static class FighterTemplate
{
    public const string PlayerBodyName = "VoxelFighter_Blue";
    public const string EnemyBodyName = "VoxelFighter_Red";
    public const string EnemyLowBodyName = "VoxelFighter_Red" + VoxelContent.LowDetailSuffix;
    public const string CharacterNodeName = "Character";
    public const string AttackBoundsName = "AttackBounds";

    /// <summary>
    /// The attack bounds: fighters whose volumes overlap (spines within about 6 units, an arm's swing of 5
    /// plus a blade) are close enough to swing at each other.
    /// </summary>
    public static readonly Vector3 AttackBoundsSize = new(6f, 5f, 6f);

    /// <summary>
    /// Builds a fighter of the stored body <paramref name="bodyName"/> at <paramref name="parent"/>'s origin
    /// facing +Z, <paramref name="scale"/> times the authored size; it still needs its <see cref="Character.Initialize"/>.
    /// Its parts wear the fighters' parts tag and layer unless <paramref name="partsAttributes"/> says otherwise.
    /// </summary>
    public static Character Build(World world, Transform? parent, string bodyName, float scale = 1f, DestructibleVoxelPartsAttributes? partsAttributes = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentException.ThrowIfNullOrEmpty(bodyName);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(scale);
        world.MakeCurrent();
        FighterLayers.Configure(world.RequireSystem<Engine.Physics.PhysicsWorld>());
        var node = new GameObject(world, CharacterNodeName, parent);
        node.Transform.LocalScale = new Vector3(scale);
        var ragdoll = VoxelRagdollFighterTemplate.BuildBody(
            world,
            bodyName,
            Vector3.Zero,
            partsAttributes ?? new DestructibleVoxelPartsAttributes { TagName = VoxelRagdollFighterTemplate.PartsTag, LayerId = FighterLayers.Parts, LooseLayerId = FighterLayers.Debris },
            parent: node.Transform,
            withHeadBlock: false);
        var rig = ragdoll.GetComponent<RagdollFighterRig>()!;
        var body = ragdoll.DestructibleVoxelSkinnedMesh!;

        var character = node.AddComponent<Character>();
        var (headBone, headAnchor) = HeadPlace(body);
        character.Configure(ragdoll, rig, BuildAttackBounds(node, rig), headBone, headAnchor, NakedHitters.WeaponInfos);
        Tune(character);
        return character;
    }

    /// <summary>The bone that owns the head block and the anchor it is created under.</summary>
    private static (DestructibleVoxelBone? Bone, Transform? Anchor) HeadPlace(DestructibleVoxelSkinnedMesh body)
    {
        foreach (var bone in body.GameObject.GetComponentsInChildren<DestructibleVoxelBone>(includeInactive: true))
        {
            foreach (var child in bone.Transform.Children)
            {
                if (child.Name == VoxelBodyBuilder.HeadSpawnAnchorName)
                {
                    return (VoxelBodyBuilder.HeadBlockOwner(bone), child);
                }
            }
        }

        return (null, null);
    }

    private static CollisionEventHandlersBroadcast BuildAttackBounds(GameObject node, RagdollFighterRig rig)
    {
        var bounds = new GameObject(node.World, AttackBoundsName, node.Transform)
        {
            Tag = Character.CharacterBoundsTag,
            Layer = FighterLayers.CharacterBounds,
        };
        bounds.Transform.Position = rig.SpineRigidbody.Position;
        var box = bounds.AddComponent<BoxCollider>();
        box.Size = AttackBoundsSize;
        box.IsTrigger = true;
        var body = bounds.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        return bounds.AddComponent<CollisionEventHandlersBroadcast>();
    }

    private static void Tune(Character character)
    {
        character.VoxelPartsTagName = VoxelRagdollFighterTemplate.PartsTag;
        // Standing sway and settling stay below 1 unit/s: the legs idle; a full run is 5 units/s.
        character.SetLowerBodyAnimationSpeedMapping(1f, 5f, 0f, 1f, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        // Per blow, for one physics step: a sweep lands several blows, which together stagger a fighter
        // a unit or two; much more and a fight ends by falls off the stage rather than by damage.
        character.BlownAwayForceToSpineWhenReceivedDamage = 2000f;
        character.BlownAwayForceToJointWhenReceivedDamage = 1200f;
        character.UpdateiIKTargetControllerMoveBehaviourScriptableObject(ArmSwings.NakedLeft, ArmSwings.NakedRight);
    }
}
