/*
 * Joins a fighter's joints into one body that other code can tune, steer and break. Initialize
 * reads the bones, tag, layer and attributes set beforehand, fills the joint lists and subscribes
 * to each joint; Setup then pushes the attributes down. After that a break travels upward: the
 * joint flags itself broken, the handler here updates the lower-body list, and the event is passed
 * on to subscribers. The lower-body list and the count taken at initialisation together give the
 * alive rate, while the full joint list keeps broken joints.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using MeshVoxelization;
using Utilities;

namespace Game;

/// <summary>
/// The physical skeleton of a fighter: finds its joints, hands them their attributes, servoes the
/// root joint to a heading, breaks joints on command and relays their breaks and the spine's
/// trigger contacts. Body parts are looked up by bone kind through the ragdoll's own humanoid animator.
/// </summary>
public sealed class ActiveRagdollController : Component, IFixedUpdatable
{
    private readonly List<ActiveRagdollJoint> _handActiveRagdollJoints = new();
    private readonly List<ActiveRagdollJoint> _footActiveRagdollJoints = new();
    private readonly List<ActiveRagdollJoint> _activeRagdollJoints = new();
    private readonly List<ActiveRagdollJoint> _lowerBodyActiveRagdollJoints = new();
    private readonly List<HumanBodyBones> _lowerBodyHumanBodyBones = new();
    private readonly List<CollisionEventHandlersBroadcast> _handCollisionEventHandlersBroadcasts = new();
    private readonly List<CollisionEventHandlersBroadcast> _footCollisionEventHandlersBroadcasts = new();
    /// <summary>
    /// Refilled by each PickAliveJoint call, so a pick needs no new list; its contents mean nothing
    /// between calls.
    /// </summary>
    private readonly List<ActiveRagdollJoint> _aliveScratch = new();
    private Animator? _animator;
    private Animator? _ragdollAnimator;
    private Transform? _rootBone;
    private Rigidbody? _spineRigidbody;
    private Collider? _spineCollider;
    private ActiveRagdollJoint? _rootActiveRagdollJoint;
    private ActiveRagdollJointAttributes _rootActiveRagdollJointAttributes = new();
    private ActiveRagdollJointAttributes _childrenActiveRagdollJointsAttributes = new();
    private bool _enabledRuntimeSetup;
    private string _jointTagName = GameObject.UntaggedTag;
    private int _jointLayer;
    /// <summary>
    /// Fixed denominator of the alive rate. The list it was counted from shrinks as joints break,
    /// so the list's current length can't replace it.
    /// </summary>
    private int _initialLowerBodyActiveRagdollJointsNum;
    private CollisionEventHandlersBroadcast? _spineCollisionEventHandlersBroadcast;
    private DestructibleVoxelRagdoll? _destructibleVoxelRagdoll;

    /// <summary>
    /// Raised only for the joint the physics engine broke under load. By then OnBrokenJoint has
    /// already been raised for that joint and for the unbroken joints below it, which fall with it
    /// but do not raise this event.
    /// </summary>
    public event Action<ActiveRagdollJoint, float>? OnBreakJointForced;

    /// <summary>
    /// Raised for a break of any cause. The joint already reports IsBroken, but after a commanded
    /// break its physics joint is destroyed only once the subscribers return.
    /// </summary>
    public event Action<ActiveRagdollJoint>? OnBrokenJoint;

    public event Action<Collider, Collider?>? OnSpineTriggerEnter;

    /// <summary>The animated skeleton the joints follow.</summary>
    public Animator? Animator
    {
        get => _animator;
        set => _animator = value;
    }

    /// <summary>The humanoid animator on the physical hierarchy, used to look parts up by bone kind.</summary>
    public Animator? RagdollAnimator
    {
        get => _ragdollAnimator;
        set => _ragdollAnimator = value;
    }

    public Transform? RootBone
    {
        get => _rootBone;
        set => _rootBone = value;
    }

    public Rigidbody? SpineRigidbody
    {
        get => _spineRigidbody;
        set => _spineRigidbody = value;
    }

    public Collider? SpineCollider
    {
        get => _spineCollider;
        set => _spineCollider = value;
    }

    /// <summary>
    /// Set this before Initialize, which marks the joint as root; a joint assigned later is steered
    /// by SetRootRotation but does not get the mark. Setup doesn't use this reference: it picks the
    /// root by name.
    /// </summary>
    public ActiveRagdollJoint? RootActiveRagdollJoint
    {
        get => _rootActiveRagdollJoint;
        set => _rootActiveRagdollJoint = value;
    }

    /// <summary>
    /// A new object, or a changed value inside it, reaches the joints at the next Setup call, which
    /// comes every physics step when EnabledRuntimeSetup is on.
    /// </summary>
    public ActiveRagdollJointAttributes RootActiveRagdollJointAttributes
    {
        get => _rootActiveRagdollJointAttributes;
        set => _rootActiveRagdollJointAttributes = value ?? throw new ArgumentNullException(nameof(value));
    }

    public ActiveRagdollJointAttributes ChildrenActiveRagdollJointsAttributes
    {
        get => _childrenActiveRagdollJointsAttributes;
        set => _childrenActiveRagdollJointsAttributes = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Re-applies the attributes every physics step, so they can be tuned while running.</summary>
    public bool EnabledRuntimeSetup
    {
        get => _enabledRuntimeSetup;
        set => _enabledRuntimeSetup = value;
    }

    /// <summary>
    /// Copied to the joints during Initialize; a later change does not reach them.
    /// </summary>
    public string JointTagName
    {
        get => _jointTagName;
        set => _jointTagName = value ?? throw new ArgumentNullException(nameof(value));
    }

    public int JointLayer
    {
        get => _jointLayer;
        set => _jointLayer = value;
    }

    /// <summary>Bone kinds counted as lower body (authored).</summary>
    public List<HumanBodyBones> LowerBodyHumanBodyBones => _lowerBodyHumanBodyBones;

    /// <summary>
    /// Broken joints stay in this list, so check IsBroken before treating an entry as attached.
    /// </summary>
    public IReadOnlyList<ActiveRagdollJoint> ActiveRagdollJoints => _activeRagdollJoints;

    /// <summary>The voxel body that owns this ragdoll; null for a plain-limb fighter.</summary>
    public DestructibleVoxelRagdoll? DestructibleVoxelRagdoll => _destructibleVoxelRagdoll;

    /// <summary>
    /// A live view that loses a joint when it breaks. Breaking one of its joints inside a foreach
    /// over it changes the list and makes the loop throw, so iterate over a copy for that.
    /// </summary>
    public IReadOnlyList<ActiveRagdollJoint> LowerBodyActiveRagdollJoints => _lowerBodyActiveRagdollJoints;

    /// <summary>
    /// Left before right, with missing ones skipped, so an index does not identify a side. Unlike
    /// the lower-body list, broken joints remain.
    /// </summary>
    public IReadOnlyList<ActiveRagdollJoint> HandActiveRagdollJoints => _handActiveRagdollJoints;

    public IReadOnlyList<ActiveRagdollJoint> FootActiveRagdollJoints => _footActiveRagdollJoints;

    public IReadOnlyList<CollisionEventHandlersBroadcast> HandCollisionEventHandlersBroadcasts => _handCollisionEventHandlersBroadcasts;

    public IReadOnlyList<CollisionEventHandlersBroadcast> FootCollisionEventHandlersBroadcasts => _footCollisionEventHandlersBroadcasts;

    /// <summary>Unbroken lower-body joints over their number at initialisation, in [0, 1]; 1 when there were none.</summary>
    public float AliveLowerBodyActiveRagdollJointsRate
    {
        get
        {
            if (_initialLowerBodyActiveRagdollJointsNum == 0)
            {
                return 1f;
            }

            var alive = 0;
            foreach (var joint in _lowerBodyActiveRagdollJoints)
            {
                // Broken joints normally have left the list already. The check still matters when
                // a bone kind is authored twice: its joint is listed twice and a break removes one
                // entry.
                if (!joint.IsBroken)
                {
                    alive++;
                }
            }

            // With 4 joints at initialisation and 1 broken, this is 3 / 4 = 0.75. The cast
            // prevents integer division, which would give 0.
            return Mathf.Clamp01(alive / (float)_initialLowerBodyActiveRagdollJointsNum);
        }
    }

    /// <summary>Wires relays and joints, collects the lower-body, hand and foot joints and applies the attributes. Called once.</summary>
    public void Initialize()
    {
        if (_spineCollider != null)
        {
            _spineCollisionEventHandlersBroadcast = _spineCollider.GameObject.AddComponent<CollisionEventHandlersBroadcast>();
            _spineCollisionEventHandlersBroadcast.OnTriggerEnterHandler += OnSpineTriggerEnterHandler;
        }

        // The other lists are not cleared and the handlers are added again on each run, so a
        // second call would duplicate limbs and raise every event twice.
        _activeRagdollJoints.Clear();
        if (_rootBone != null)
        {
            // Inactive parts are included so that a part enabled later is already wired, tagged
            // and owned.
            _rootBone.GameObject.GetComponentsInChildren(_activeRagdollJoints, includeInactive: true);
        }

        foreach (var joint in _activeRagdollJoints)
        {
            joint.OnBreakJointForced += OnBreakJointForcedHandler;
            joint.OnBroken += OnBrokenHandler;
            joint.GameObject.Tag = _jointTagName;
            joint.GameObject.Layer = _jointLayer;
            joint.OwnerActiveRagdollController = this;
        }

        // Needs the ragdoll animator to be assigned already. Without it no bone resolves, the list
        // stays empty and the alive rate reads 1.
        foreach (var bone in _lowerBodyHumanBodyBones)
        {
            if (TryGetJointByHumanBodyBone(bone, out var joint))
            {
                _lowerBodyActiveRagdollJoints.Add(joint!);
            }
        }

        CollectLimb(HumanBodyBones.LeftHand, _handActiveRagdollJoints, _handCollisionEventHandlersBroadcasts);
        CollectLimb(HumanBodyBones.RightHand, _handActiveRagdollJoints, _handCollisionEventHandlersBroadcasts);
        CollectLimb(HumanBodyBones.LeftFoot, _footActiveRagdollJoints, _footCollisionEventHandlersBroadcasts);
        CollectLimb(HumanBodyBones.RightFoot, _footActiveRagdollJoints, _footCollisionEventHandlersBroadcasts);

        // Must follow the loop that fills the list and precede any break, or the rate would be
        // measured against the wrong total.
        _initialLowerBodyActiveRagdollJointsNum = _lowerBodyActiveRagdollJoints.Count;
        _rootActiveRagdollJoint?.SetIsRootJoint(true);
        Setup();
    }

    /// <summary>Called by the voxel body that drives this ragdoll, before <see cref="Initialize"/>.</summary>
    public void SetOwnerDestructibleVoxelRagdoll(DestructibleVoxelRagdoll destructibleVoxelRagdoll) =>
        _destructibleVoxelRagdoll = destructibleVoxelRagdoll ?? throw new ArgumentNullException(nameof(destructibleVoxelRagdoll));

    /// <summary>Gives the root joint (named like the root bone) the root attributes and every other joint the children's.</summary>
    public void Setup()
    {
        // Matching is by name, so every joint whose object shares the root bone's name gets the
        // root attributes and is left free to move linearly; the others are locked to their
        // parents.
        var rootName = _rootBone?.GameObject.Name;
        foreach (var joint in _activeRagdollJoints)
        {
            var isRoot = joint.GameObject.Name == rootName;
            joint.AssignAttributes(isRoot ? _rootActiveRagdollJointAttributes : _childrenActiveRagdollJointsAttributes, isRoot);
        }
    }

    public void FixedUpdate()
    {
        if (_enabledRuntimeSetup)
        {
            Setup();
        }
    }

    /// <summary>The root joint stops following its animated bone and drives to <paramref name="rotation"/> (joint space).</summary>
    public void SetRootRotation(Quaternion rotation)
    {
        if (_rootActiveRagdollJoint == null)
        {
            return;
        }

        // Following has to stop first: otherwise the joint's own physics step would overwrite the
        // rotation with the animated bone's pose. Nothing in this class turns following back on.
        _rootActiveRagdollJoint.SetEnabledUpdate(false);
        _rootActiveRagdollJoint.SetTargetRotation(rotation);
    }

    /// <summary>Breaks the first joint (hierarchy order) on an object of that name, with everything below it.</summary>
    public void BreakJoint(string name)
    {
        foreach (var joint in _activeRagdollJoints)
        {
            if (joint.GameObject.Name == name)
            {
                joint.Break(true);
                // Stops at the first name match even if that joint was already broken, in which
                // case the call does nothing.
                return;
            }
        }
    }

    public void BreakAllJoint()
    {
        foreach (var joint in _activeRagdollJoints)
        {
            // No need to include children, since the loop reaches each joint itself. Breaks do not
            // alter the list being walked, and joints already broken ignore the call.
            joint.Break(false);
        }
    }

    /// <summary>A uniformly random unbroken joint; none when every joint is broken.</summary>
    public ActiveRagdollJoint? PickAliveJoint()
    {
        _aliveScratch.Clear();
        foreach (var joint in _activeRagdollJoints)
        {
            if (!joint.IsBroken)
            {
                _aliveScratch.Add(joint);
            }
        }

        // The random generator is drawn from only when a joint is left, so a fully broken ragdoll
        // does not advance its sequence.
        return _aliveScratch.Count == 0 ? null : _aliveScratch[World.Random.Range(0, _aliveScratch.Count)];
    }

    public Transform? FindBoneTransform(HumanBodyBones bone) => _ragdollAnimator?.GetBoneTransform(bone);

    /// <summary>
    /// Looks on the bone's own object, not below it. Gives false and a null joint when the
    /// animator, the bone or the joint component is missing.
    /// </summary>
    public bool TryGetJointByHumanBodyBone(HumanBodyBones bone, out ActiveRagdollJoint? joint)
    {
        joint = FindBoneTransform(bone)?.GetComponent<ActiveRagdollJoint>();
        return joint != null;
    }

    protected override void OnDestroy()
    {
        foreach (var joint in _activeRagdollJoints)
        {
            joint.OnBreakJointForced -= OnBreakJointForcedHandler;
            joint.OnBroken -= OnBrokenHandler;
        }

        if (_spineCollisionEventHandlersBroadcast != null)
        {
            _spineCollisionEventHandlersBroadcast.OnTriggerEnterHandler -= OnSpineTriggerEnterHandler;
        }
    }

    private void CollectLimb(HumanBodyBones bone, List<ActiveRagdollJoint> joints, List<CollisionEventHandlersBroadcast> relays)
    {
        var transform = FindBoneTransform(bone);
        if (transform == null)
        {
            return;
        }

        var joint = transform.GetComponent<ActiveRagdollJoint>();
        if (joint != null)
        {
            joints.Add(joint);
        }

        // Checked apart from the joint: a limb with a body but no joint still relays collisions.
        // The joint and relay lists can therefore differ in length and must not be paired by
        // index.
        if (transform.GetComponent<Rigidbody>() != null)
        {
            relays.Add(transform.GameObject.AddComponent<CollisionEventHandlersBroadcast>());
        }
    }

    private void OnBrokenHandler(ActiveRagdollJoint joint)
    {
        // Removed before the event is raised, so subscribers that read the alive rate already see
        // this loss. For joints outside the lower body this does nothing.
        _lowerBodyActiveRagdollJoints.Remove(joint);
        OnBrokenJoint?.Invoke(joint);
    }

    private void OnBreakJointForcedHandler(ActiveRagdollJoint joint, float force) => OnBreakJointForced?.Invoke(joint, force);

    private void OnSpineTriggerEnterHandler(Collider other, Collider? self) => OnSpineTriggerEnter?.Invoke(other, self);
}
