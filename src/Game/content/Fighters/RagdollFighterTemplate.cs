using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Utilities;

namespace Game;

/// <summary>
/// A plain-limb active-ragdoll fighter about five units tall: an animated skeleton (run cycle,
/// fighting stance, IK to hand and foot targets) and a physical copy with one body per bone,
/// each joined to its parent by a driven joint that follows the animated bone. The hips hang
/// on a root joint to the world that servoes the heading.
/// </summary>
public static class RagdollFighterTemplate
{
    public const string TemplatePath = "Fighters/RagdollFighter";
    public const string JointTag = "RagdollJoint";
    public const int FighterLayer = 8;

    /// <summary>Registers the template under <see cref="TemplatePath"/>; instances stand at their parent's origin.</summary>
    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTemplate(TemplatePath, () => Build(World.Current, Vector3.Zero).GameObject);
    }

    /// <summary>
    /// Builds a fighter standing with its soles at <paramref name="feetPosition"/>, facing <paramref name="facing"/>
    /// on the ground plane (+Z if none): one built facing its opponent need not swing round at the start.
    /// Its rig is stepped by a <see cref="RagdollFighterDemoDriver"/> on the same object.
    /// </summary>
    public static RagdollFighterRig Build(World world, Vector3 feetPosition, RagdollFighterSettings? settings = null, Vector3? facing = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var layout = HumanoidBodyLayout.Fighter();
        var root = new GameObject(world, "RagdollFighter");
        root.Transform.Position = feetPosition;
        if (facing is { } direction)
        {
            var ground = direction with { Y = 0f };
            if (ground.LengthSquared() < 1e-8f)
            {
                throw new ArgumentException("The facing needs a direction on the ground plane.", nameof(facing));
            }

            root.Transform.Rotation = QuaternionMath.LookRotation(Vector3.Normalize(ground));
        }
        var rig = Assemble(
            root,
            layout,
            () =>
            {
                var ragdollRoot = new GameObject(world, "Ragdoll", root.Transform);
                return (ragdollRoot, layout.BuildHierarchy(ragdollRoot.Transform));
            },
            (node, bone) => AddCollider(node, bone, layout),
            settings ?? new RagdollFighterSettings(),
            initializeController: true);
        // A plain fighter has no fighting character: the demo driver steps its rig.
        root.AddComponent<RagdollFighterDemoDriver>().Drive(rig);
        return rig;
    }

    /// <summary>
    /// Puts an active ragdoll together under <paramref name="root"/> (already standing where it should):
    /// the animated skeleton of <paramref name="layout"/>, a body, collider and driven joint on every bone
    /// of the physical skeleton <paramref name="buildRagdoll"/> makes (laid out like <paramref name="layout"/>),
    /// the controller and the rig with its IK targets. A controller left uninitialised is for the owner
    /// that initialises it (a voxel body wires itself in first).
    /// </summary>
    public static RagdollFighterRig Assemble(
        GameObject root,
        HumanoidBodyLayout layout,
        Func<(GameObject Root, HumanoidSkeleton Skeleton)> buildRagdoll,
        Action<GameObject, HumanBodyBones> addCollider,
        RagdollFighterSettings settings,
        bool initializeController)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(buildRagdoll);
        ArgumentNullException.ThrowIfNull(addCollider);
        ArgumentNullException.ThrowIfNull(settings);
        var world = root.World;
        var animatedRoot = new GameObject(world, "Animated", root.Transform);
        var animatedSkeleton = layout.BuildHierarchy(animatedRoot.Transform);
        var animator = animatedRoot.AddComponent<Animator>();
        animator.SetSkeleton(animatedSkeleton);
        // The damage state tells the fighting character when a flinch has played out.
        HumanoidFighterLayers.Build(animator, new StateMachineBehaviourDamageAnimation());
        animator.Play(HumanoidFighterLayers.IdleState, HumanoidFighterLayers.LowerBodyLayer);
        var humanoidIK = animatedRoot.AddComponent<HumanoidIKController>();
        var leftHand = AddIKTarget(animatedRoot.Transform, animatedSkeleton, humanoidIK, AvatarIKGoal.LeftHand, layout, settings);
        var rightHand = AddIKTarget(animatedRoot.Transform, animatedSkeleton, humanoidIK, AvatarIKGoal.RightHand, layout, settings);
        var leftFoot = AddIKTarget(animatedRoot.Transform, animatedSkeleton, humanoidIK, AvatarIKGoal.LeftFoot, layout, settings);
        var rightFoot = AddIKTarget(animatedRoot.Transform, animatedSkeleton, humanoidIK, AvatarIKGoal.RightFoot, layout, settings);
        // Pose the animated skeleton now (a zero-time pass: stance and IK) so the physical copy is built in
        // the pose its drives hold. Built in the rest pose, the stiff drives would snap the legs into the
        // crouch in a step or two and kick the whole fighter backward.
        world.GetOrAddSystem<AnimationSystem>().AnimationPass(0f);

        var (ragdollRoot, ragdollSkeleton) = buildRagdoll();
        MatchAnimatedPose(ragdollSkeleton, animatedSkeleton);
        var ragdollAnimator = ragdollRoot.AddComponent<Animator>();
        ragdollAnimator.SetSkeleton(ragdollSkeleton);
        ragdollAnimator.Enabled = false;
        foreach (var bone in Enum.GetValues<HumanBodyBones>())
        {
            addCollider(ragdollSkeleton[bone]!.GameObject, bone);
            AddBodyPart(ragdollSkeleton, animatedSkeleton, bone, layout, settings);
        }

        var controller = root.AddComponent<ActiveRagdollController>();
        controller.Animator = animator;
        controller.RagdollAnimator = ragdollAnimator;
        controller.RootBone = ragdollSkeleton[HumanBodyBones.Hips];
        controller.SpineRigidbody = ragdollSkeleton[HumanBodyBones.Spine]!.GetComponent<Rigidbody>();
        controller.SpineCollider = ragdollSkeleton[HumanBodyBones.Spine]!.GetComponent<Collider>();
        controller.RootActiveRagdollJoint = ragdollSkeleton[HumanBodyBones.Hips]!.GetComponent<ActiveRagdollJoint>();
        controller.RootActiveRagdollJointAttributes = settings.RootAttributes;
        controller.ChildrenActiveRagdollJointsAttributes = settings.ChildrenAttributes;
        controller.JointTagName = JointTag;
        controller.JointLayer = FighterLayer;
        controller.LowerBodyHumanBodyBones.AddRange(new[]
        {
            HumanBodyBones.LeftUpperLeg, HumanBodyBones.LeftLowerLeg, HumanBodyBones.LeftFoot,
            HumanBodyBones.RightUpperLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.RightFoot,
        });
        if (initializeController)
        {
            controller.Initialize();
        }

        var rig = root.AddComponent<RagdollFighterRig>();
        rig.Configure(
            controller,
            humanoidIK,
            leftHand,
            rightHand,
            leftFoot,
            rightFoot,
            ragdollSkeleton[HumanBodyBones.Chest]!.GetComponent<Rigidbody>());
        rig.StandingFootIKWeight = settings.FootIKWeight;
        rig.LeftHandIKTargetController.Initialize(new IKTargetControllerMoveBehaviourScriptableObject());
        rig.RightHandIKTargetController.Initialize(new IKTargetControllerMoveBehaviourScriptableObject());
        return rig;
    }

    /// <summary>
    /// Gives every physical bone but the hips its animated bone's local rotation, before the bodies and joints
    /// exist: the joints take this as their reference pose. The hips stay upright; their joint servoes the heading.
    /// </summary>
    private static void MatchAnimatedPose(HumanoidSkeleton ragdoll, HumanoidSkeleton animated)
    {
        foreach (var bone in Enum.GetValues<HumanBodyBones>())
        {
            if (bone != HumanBodyBones.Hips && ragdoll[bone] is { } physical && animated[bone] is { } animatedBone)
            {
                physical.LocalRotation = animatedBone.LocalRotation;
            }
        }
    }

    private static void AddBodyPart(HumanoidSkeleton ragdoll, HumanoidSkeleton animated, HumanBodyBones bone, HumanoidBodyLayout layout, RagdollFighterSettings settings)
    {
        var node = ragdoll[bone]!;
        var body = node.GameObject.AddComponent<Rigidbody>();
        var joint = node.GameObject.AddComponent<ConfigurableJoint>();
        joint.AutoConfigureConnectedAnchor = false;
        joint.Anchor = Vector3.Zero;
        if (HumanoidBodyLayout.ParentOf(bone) is { } parentBone)
        {
            joint.ConnectedBody = ragdoll[parentBone]!.GetComponent<Rigidbody>();
            joint.ConnectedAnchor = layout.Offset(bone);
            joint.Axis = Vector3.UnitX;
            joint.SecondaryAxis = Vector3.UnitY;
            joint.AngularXDrive = joint.AngularYZDrive = new JointDrive(0f, settings.ChildDriveDamper, settings.ChildDriveMaximumForce);
        }
        else
        {
            // Joined to the world: free to move, driven to stand upright and face the heading. The axis
            // points down so a target turning +angle about the joint's first axis heads +angle about up.
            joint.ConnectedAnchor = node.Position;
            joint.Axis = -Vector3.UnitY;
            joint.SecondaryAxis = Vector3.UnitZ;
            joint.AngularXDrive = joint.AngularYZDrive = new JointDrive(0f, settings.RootDriveDamper, settings.RootDriveMaximumForce);
        }

        body.Mass = settings.ChildrenAttributes.RigidbodyMass;
        var ragdollJoint = node.GameObject.AddComponent<ActiveRagdollJoint>();
        ragdollJoint.Setup(animated[bone]);
    }

    private static void AddCollider(GameObject node, HumanBodyBones bone, HumanoidBodyLayout layout)
    {
        switch (bone)
        {
            case HumanBodyBones.Hips:
                Box(node, new Vector3(1.0f, 0.5f, 0.6f), new Vector3(0f, 0.1f, 0f));
                break;
            case HumanBodyBones.Spine:
                Box(node, new Vector3(0.9f, 0.6f, 0.55f), new Vector3(0f, 0.3f, 0f));
                break;
            case HumanBodyBones.Chest:
                Box(node, new Vector3(1.3f, 0.8f, 0.7f), new Vector3(0f, 0.35f, 0f));
                break;
            case HumanBodyBones.Neck:
                Capsule(node, 0.15f, 0.4f, new Vector3(0f, 0.12f, 0f));
                break;
            case HumanBodyBones.Head:
                Box(node, new Vector3(0.75f, 0.75f, 0.75f), new Vector3(0f, 0.35f, 0f));
                break;
            case HumanBodyBones.LeftHand or HumanBodyBones.RightHand:
                node.AddComponent<SphereCollider>().Radius = 0.2f;
                node.GetComponent<SphereCollider>()!.Center = new Vector3(0f, -0.15f, 0f);
                break;
            case HumanBodyBones.LeftFoot or HumanBodyBones.RightFoot:
                Box(node, new Vector3(0.35f, 0.2f, 0.7f), new Vector3(0f, -0.05f, 0.15f));
                break;
            default:
                // Arm and leg segments: a capsule down to the next bone.
                var child = ChildOf(bone);
                var length = layout.Offset(child).Length();
                var radius = bone is HumanBodyBones.LeftUpperLeg or HumanBodyBones.RightUpperLeg ? 0.22f
                    : bone is HumanBodyBones.LeftLowerLeg or HumanBodyBones.RightLowerLeg ? 0.2f
                    : 0.17f;
                Capsule(node, radius, length, layout.Offset(child) * 0.5f);
                break;
        }
    }

    private static HumanBodyBones ChildOf(HumanBodyBones bone) => bone switch
    {
        HumanBodyBones.LeftUpperArm => HumanBodyBones.LeftLowerArm,
        HumanBodyBones.LeftLowerArm => HumanBodyBones.LeftHand,
        HumanBodyBones.RightUpperArm => HumanBodyBones.RightLowerArm,
        HumanBodyBones.RightLowerArm => HumanBodyBones.RightHand,
        HumanBodyBones.LeftUpperLeg => HumanBodyBones.LeftLowerLeg,
        HumanBodyBones.LeftLowerLeg => HumanBodyBones.LeftFoot,
        HumanBodyBones.RightUpperLeg => HumanBodyBones.RightLowerLeg,
        HumanBodyBones.RightLowerLeg => HumanBodyBones.RightFoot,
        _ => throw new ArgumentOutOfRangeException(nameof(bone), bone, "Not a limb segment."),
    };

    private static void Box(GameObject node, Vector3 size, Vector3 center)
    {
        var box = node.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
    }

    private static void Capsule(GameObject node, float radius, float height, Vector3 center)
    {
        var capsule = node.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Center = center;
    }

    private static IKTargetController AddIKTarget(Transform animatedRoot, HumanoidSkeleton skeleton, HumanoidIKController humanoidIK, AvatarIKGoal goal, HumanoidBodyLayout layout, RagdollFighterSettings settings)
    {
        var (upper, _, end) = HumanBones.Chain(goal);
        var isHand = goal is AvatarIKGoal.LeftHand or AvatarIKGoal.RightHand;
        var node = new GameObject(animatedRoot.World, goal + "IKTarget", animatedRoot);
        var source = new GameObject(animatedRoot.World, "ChaseSource", node.Transform).Transform;
        var target = new GameObject(animatedRoot.World, "ChaseTarget", node.Transform).Transform;
        var anchor = skeleton[upper]!;
        node.Transform.Position = anchor.Position;
        // Hands start in front of the chest; feet just above their rest height under the hips, knees soft.
        source.LocalPosition = isHand ? new Vector3(0f, -0.9f, 1.2f) : layout.RestPosition(end) - layout.RestPosition(upper) + new Vector3(0f, 0.15f, 0.1f);
        target.LocalPosition = source.LocalPosition;
        var controller = node.AddComponent<IKTargetController>();
        controller.Setup(goal, anchor, source, target);
        humanoidIK.AddIKControlInfo(new IKControlInfo
        {
            AvatorIKGoal = goal,
            IKGoalTarget = target,
            PositionWeight = isHand ? settings.HandIKWeight : settings.FootIKWeight,
        });
        return controller;
    }
}

/// <summary>Tuning of the plain-limb fighter (measured on Jitter2 with the default physics step).</summary>
public sealed class RagdollFighterSettings
{
    public ActiveRagdollJointAttributes RootAttributes { get; init; } = new()
    {
        AngularXDrivePositionSpring = 30000f,
        AngularYZDrivePositionSpring = 30000f,
    };

    public ActiveRagdollJointAttributes ChildrenAttributes { get; init; } = new()
    {
        AngularXDrivePositionSpring = 20000f,
        AngularYZDrivePositionSpring = 20000f,
    };

    public float RootDriveDamper { get; init; } = 1500f;

    public float RootDriveMaximumForce { get; init; } = 200000f;

    public float ChildDriveDamper { get; init; } = 600f;

    public float ChildDriveMaximumForce { get; init; } = float.PositiveInfinity;

    public float HandIKWeight { get; init; } = 1f;

    /// <summary>Foot IK weight when standing still: planted feet carry the weight better than a frozen stride.</summary>
    public float FootIKWeight { get; init; } = 1f;
}
