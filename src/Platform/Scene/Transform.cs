using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/> relative to its parent. World values
/// are cached and recomputed lazily after a change anywhere up the hierarchy.
/// Matrices follow System.Numerics' row-vector convention: world = local * parentWorld.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    // The children whose world values were computed since this transform last dropped its own, linked
    // through the children themselves (nothing to allocate): the only ones a change here must reach (the
    // rest are dirty already). May hold children that went dirty since.
    private Transform? _firstCleanChild;
    private Transform? _nextClean;
    private bool _listedClean;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;

    // Change stamps, from one clock for every transform (so a later change always has a larger stamp).
    private static long s_lastStamp;
    private static bool s_concurrentWrites;
    private long _localStamp;
    private long _subtreeStamp;

    // Followers (physics bodies) at this transform, how many there are at and below it, and the log
    // their owner drains: a write here is logged only when it may move one (see TransformMoveLog).
    private TransformFollower? _firstFollower;
    private int _followersHere;
    private int _followersInSubtree;
    private TransformMoveLog? _moveLog;
    // The children with followers at or below them, linked through the children (nothing to allocate
    // when bodies come and go): a drain walks only these, not every child.
    private Transform? _firstFollowedChild;
    private Transform? _nextFollowed;
    private Transform? _previousFollowed;
    private bool _movedLogged;
    private bool _subtreeChangeLogged;
    private bool _carryLogged;
    private int _drainVisited;

    // The world pose the last simulation write stood for, and whether the world here has no scale then:
    // good for the rest of that write batch (its stamp is still this transform's local stamp).
    private Vector3 _simulatedPosition;
    private Quaternion _simulatedRotation;
    private bool _simulatedUnscaled;

    private bool _worldDirty = true;
    private bool _inverseDirty = true;
    private Matrix4x4 _localToWorld;
    private Matrix4x4 _worldToLocal;
    private Quaternion _worldRotation;

    public Transform? Parent => _parent;

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var node = this;
            while (node._parent != null)
            {
                node = node._parent;
            }

            return node;
        }
    }

    /// <summary>
    /// Changes whenever this transform's world pose may have changed: the newest change stamp of its own
    /// local pose or parent and of every ancestor's. Costs a walk to the root.
    /// </summary>
    public long Version
    {
        get
        {
            var newest = _localStamp;
            for (var node = _parent; node != null; node = node._parent)
            {
                newest = Math.Max(newest, node._localStamp);
            }

            return newest;
        }
    }

    /// <summary>The newest stamp handed out so far: any change after this moment gets a larger one.</summary>
    internal static long LatestStamp => Volatile.Read(ref s_lastStamp);

    /// <summary>
    /// The newest local change stamp in this transform's subtree, not counting the subtrees of body
    /// origins below it (nor its own change when it is one): what may have moved the colliders riding
    /// on the body here relative to it.
    /// </summary>
    internal long SubtreeStamp => _subtreeStamp;

    /// <summary>
    /// Set by the physics on the transform a simulated body sits at. A change below it stamps the subtrees
    /// up to it and no further (the colliders there ride on its body, not on one above), and its own
    /// changes stamp none (colliders move with it).
    /// </summary>
    internal bool IsBodyOrigin { get; set; }

    /// <summary>A new change stamp: for one change, or for a batch made at one moment (<see cref="SetPoseFromSimulation"/>).</summary>
    internal static long TakeStamp() => Interlocked.Increment(ref s_lastStamp);

    /// <summary>The newest local change stamp from this transform up to <paramref name="ancestor"/>, which is left out.</summary>
    internal long StampBelow(Transform ancestor)
    {
        var newest = 0L;
        for (var node = this; node != null && node != ancestor; node = node._parent)
        {
            newest = Math.Max(newest, node._localStamp);
        }

        return newest;
    }

    /// <summary>Whether a follower is kept here or anywhere below.</summary>
    internal bool HasFollowersAtOrBelow => _followersInSubtree > 0;

    /// <summary>Whether a follower is kept anywhere below (not counting those here).</summary>
    internal bool HasFollowersBelow => _followersInSubtree > _followersHere;

    /// <summary>The first follower kept at this transform; the rest follow through <see cref="TransformFollower.NextAtTransform"/>.</summary>
    internal TransformFollower? FirstFollower => _firstFollower;

    /// <summary>
    /// Keeps <paramref name="follower"/> at this transform: from now on a change here or above (and below,
    /// for a body origin) is written to <paramref name="log"/>.
    /// </summary>
    internal void AddFollower(TransformFollower follower, TransformMoveLog log)
    {
        follower.NextAtTransform = _firstFollower;
        _firstFollower = follower;
        _followersHere++;
        ChangeFollowersInSubtree(1, log);
    }

    internal void RemoveFollower(TransformFollower follower)
    {
        if (_firstFollower == follower)
        {
            _firstFollower = follower.NextAtTransform;
        }
        else
        {
            var node = _firstFollower;
            while (node != null && node.NextAtTransform != follower)
            {
                node = node.NextAtTransform;
            }

            if (node == null)
            {
                return;
            }

            node.NextAtTransform = follower.NextAtTransform;
        }

        follower.NextAtTransform = null;
        _followersHere--;
        ChangeFollowersInSubtree(-1, null);
    }

    /// <summary>Adds the followers at and below this transform to <paramref name="followers"/> (logged as moved or carried).</summary>
    internal void DrainMoved(List<TransformFollower> followers, int drain)
    {
        _movedLogged = false;
        _carryLogged = false;
        CollectFollowersBelow(followers, drain);
    }

    /// <summary>Adds the followers at this transform to <paramref name="followers"/> (logged for a change below it).</summary>
    internal void DrainSubtreeChanged(List<TransformFollower> followers, int drain)
    {
        _subtreeChangeLogged = false;
        CollectFollowersHere(followers, drain);
    }

    private void CollectFollowersBelow(List<TransformFollower> followers, int drain)
    {
        if (_drainVisited == drain)
        {
            // Walked already in this drain (below another logged transform).
            return;
        }

        _drainVisited = drain;
        CollectFollowersHere(followers, drain);
        for (var child = _firstFollowedChild; child != null; child = child._nextFollowed)
        {
            child.CollectFollowersBelow(followers, drain);
        }
    }

    private void CollectFollowersHere(List<TransformFollower> followers, int drain)
    {
        for (var follower = _firstFollower; follower != null; follower = follower.NextAtTransform)
        {
            if (follower.DrainedIn != drain)
            {
                follower.DrainedIn = drain;
                followers.Add(follower);
            }
        }
    }

    /// <summary>Counts <paramref name="change"/> more followers at and above this transform, keeping each parent's list of followed children.</summary>
    private void ChangeFollowersInSubtree(int change, TransformMoveLog? log)
    {
        for (var node = this; node != null; node = node._parent)
        {
            var before = node._followersInSubtree;
            node._followersInSubtree += change;
            if (log != null)
            {
                node._moveLog = log;
            }

            if (node._parent is { } parent && (before == 0) != (node._followersInSubtree == 0))
            {
                if (before == 0)
                {
                    parent.LinkFollowedChild(node);
                }
                else
                {
                    parent.UnlinkFollowedChild(node);
                }
            }
        }
    }

    /// <summary>This transform is about to leave its parent: its followers no longer count there.</summary>
    private void LeaveParentsFollowers()
    {
        if (_followersInSubtree > 0 && _parent != null)
        {
            _parent.UnlinkFollowedChild(this);
            _parent.ChangeFollowersInSubtree(-_followersInSubtree, null);
        }
    }

    /// <summary>This transform has just joined its parent: its followers count there now.</summary>
    private void JoinParentsFollowers()
    {
        if (_followersInSubtree > 0 && _parent != null)
        {
            _parent.LinkFollowedChild(this);
            _parent.ChangeFollowersInSubtree(_followersInSubtree, _moveLog);
        }
    }

    private void LinkFollowedChild(Transform child)
    {
        child._previousFollowed = null;
        child._nextFollowed = _firstFollowedChild;
        if (_firstFollowedChild != null)
        {
            _firstFollowedChild._previousFollowed = child;
        }

        _firstFollowedChild = child;
    }

    private void UnlinkFollowedChild(Transform child)
    {
        if (child._previousFollowed != null)
        {
            child._previousFollowed._nextFollowed = child._nextFollowed;
        }
        else
        {
            _firstFollowedChild = child._nextFollowed;
        }

        if (child._nextFollowed != null)
        {
            child._nextFollowed._previousFollowed = child._previousFollowed;
        }

        child._nextFollowed = null;
        child._previousFollowed = null;
    }

    private void LogMoved()
    {
        if (!_movedLogged && _moveLog != null)
        {
            _movedLogged = true;
            _moveLog.AddMoved(this);
        }
    }

    private void LogSubtreeChanged()
    {
        if (!_subtreeChangeLogged && _moveLog != null && _followersHere > 0)
        {
            _subtreeChangeLogged = true;
            _moveLog.AddSubtreeChanged(this);
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            ThrowIfNotFinite(value, nameof(value));
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = NormalizeOrThrow(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            ThrowIfNotFinite(value, nameof(value));
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : LocalToWorldMatrix.Translation;
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (_parent == null)
            {
                return _localRotation;
            }

            Refresh();
            return _worldRotation;
        }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World scale ignoring skew, like the familiar engines' lossy scale.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            if (_inverseDirty)
            {
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal))
                {
                    // A zero scale collapses the space; map everything onto the origin rather than NaN.
                    _worldToLocal = Matrix4x4.CreateTranslation(-_localToWorld.Translation);
                }

                _inverseDirty = false;
            }

            return _worldToLocal;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = LookRotationOf(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = FromToRotationOf(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = FromToRotationOf(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        ThrowIfNotFinite(localPosition, nameof(localPosition));
        _localPosition = localPosition;
        _localRotation = NormalizeOrThrow(localRotation);
        MarkDirty();
    }

    /// <summary>
    /// A body origin's pose written back by the physics: its local pose and the world pose that stands
    /// for, one of a batch of writes that share <paramref name="stamp"/> (from <see cref="TakeStamp"/>),
    /// parents before children.
    /// </summary>
    internal void SetPoseFromSimulation(Vector3 localPosition, Quaternion localRotation, Vector3 worldPosition, Quaternion worldRotation, long stamp)
    {
        ThrowIfNotFinite(localPosition, nameof(localPosition));
        _localPosition = localPosition;
        _localRotation = NormalizeOrThrow(localRotation);
        _localStamp = stamp;
        _simulatedPosition = worldPosition;
        _simulatedRotation = worldRotation;
        _simulatedUnscaled = _localScale == Vector3.One && (_parent == null || _parent.IsUnscaled(stamp));
        MarkWorldDirty();
    }

    /// <summary>
    /// After a simulation write: true the first time since the last drain that this transform has followers
    /// below (they may not have been simulated: a body asleep under a moving one), so the caller adds it to
    /// the move log as carried. Split from the adding so that writes on several threads can gather theirs apart.
    /// </summary>
    internal bool ClaimCarriedLog()
    {
        if (!HasFollowersBelow || _carryLogged || _movedLogged || _moveLog == null)
        {
            return false;
        }

        _carryLogged = true;
        return true;
    }

    /// <summary>
    /// Works out this transform's world values (and their inverse) now, so that reading them from several
    /// threads at once changes nothing.
    /// </summary>
    internal void PrepareForConcurrentReads() => _ = WorldToLocalMatrix;

    /// <summary>
    /// From here to <see cref="EndConcurrentWrites"/>, threads write disjoint subtrees at once (the physics
    /// write-back on its workers); a parent they share is only read, but learning that a child's world values
    /// are fresh changes its list, so that takes a lock.
    /// </summary>
    internal static void BeginConcurrentWrites() => Volatile.Write(ref s_concurrentWrites, true);

    internal static void EndConcurrentWrites() => Volatile.Write(ref s_concurrentWrites, false);

    /// <summary>
    /// The world pose the simulation gave this transform in the write batch <paramref name="stamp"/>, when
    /// its world has no scale: the batch places children against it without working out this transform's
    /// matrices (nothing but the batch writes transforms while it runs, and ancestors are written first).
    /// </summary>
    internal bool TryGetSimulatedPose(long stamp, out Vector3 position, out Quaternion rotation)
    {
        position = _simulatedPosition;
        rotation = _simulatedRotation;
        return _localStamp == stamp && _simulatedUnscaled;
    }

    /// <summary>Whether the world here has no scale: every scale up to the root is one, or to a transform written in the batch <paramref name="stamp"/> that knows.</summary>
    private bool IsUnscaled(long stamp)
    {
        for (var node = this; node != null; node = node._parent)
        {
            if (node._localStamp == stamp)
            {
                return node._simulatedUnscaled;
            }

            if (node._localScale != Vector3.One)
            {
                return false;
            }
        }

        return true;
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector into world space with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocalMatrix);

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    public void Rotate(Quaternion localRotation) => LocalRotation = _localRotation * localRotation;

    /// <summary>Turns so that forward points at <paramref name="target"/> and up leans toward <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null) => Rotation = LookRotationOf(target - Position, worldUp ?? Vector3.UnitY);

    public void LookAt(Transform target, Vector3? worldUp = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        LookAt(target.Position, worldUp);
    }

    public bool IsChildOf(Transform candidateAncestor)
    {
        for (var node = this; node != null; node = node._parent)
        {
            if (node == candidateAncestor)
            {
                return true;
            }
        }

        return false;
    }

    public Transform? Find(string childName)
    {
        foreach (var child in _children)
        {
            if (child.GameObject.Name == childName)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null = scene root). With
    /// <paramref name="worldPositionStays"/> the world pose is kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent)
        {
            return;
        }

        if (newParent != null)
        {
            if (newParent.IsChildOf(this))
            {
                throw new ArgumentException($"Cannot parent '{GameObject.Name}' under its own descendant '{newParent.GameObject.Name}'.", nameof(newParent));
            }

            if (newParent.World != World)
            {
                throw new ArgumentException("Parent belongs to another world.", nameof(newParent));
            }
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        if (_parent != null)
        {
            LeaveParentsFollowers();
            _parent._children.Remove(this);
            _parent.UnlistClean(this);
        }
        else
        {
            World.Scene.RemoveRoot(GameObject);
        }

        _parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            JoinParentsFollowers();
        }
        else
        {
            World.Scene.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDivide(worldScale.X, parentScale.X), SafeDivide(worldScale.Y, parentScale.Y), SafeDivide(worldScale.Z, parentScale.Z));
            _localRotation = newParent == null ? worldRotation : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRotation);
            MarkDirty();
            _localPosition = newParent == null ? worldPosition : newParent.InverseTransformPoint(worldPosition);
        }

        MarkDirty();
        if (GameObject.RefreshActiveInHierarchy())
        {
            World.Scene.RefreshHierarchyActivity(GameObject);
        }

        HierarchyChanged?.Invoke(this);
        World.Scene.RaiseParentChanged(this);
    }

    /// <summary>Raised after this transform changes parent (physics re-evaluates which body a collider rides on).</summary>
    public event Action<Transform>? HierarchyChanged;

    internal void DetachChildForDestroy(Transform child)
    {
        child.LeaveParentsFollowers();
        _children.Remove(child);
        UnlistClean(child);
    }

    internal void ClearParentForDestroy() => _parent = null;

    /// <summary>This transform's local pose or parent changed: stamps it and the subtrees up to the nearest body origin, logs the change where it may move a follower, and drops cached world values below.</summary>
    private void MarkDirty()
    {
        var stamp = TakeStamp();
        _localStamp = stamp;
        if (_followersInSubtree > 0)
        {
            LogMoved();
        }

        if (!IsBodyOrigin)
        {
            for (var node = this; node != null; node = node._parent)
            {
                node._subtreeStamp = stamp;
                if (node.IsBodyOrigin)
                {
                    node.LogSubtreeChanged();
                    break;
                }
            }
        }

        MarkWorldDirty();
    }

    private void MarkWorldDirty()
    {
        if (_worldDirty)
        {
            // Descendants of a dirty node are dirty already.
            return;
        }

        _worldDirty = true;
        _inverseDirty = true;
        var child = _firstCleanChild;
        _firstCleanChild = null;
        while (child != null)
        {
            var next = child._nextClean;
            child._nextClean = null;
            child._listedClean = false;
            child.MarkWorldDirty();
            child = next;
        }
    }

    private void ListClean(Transform child)
    {
        if (s_concurrentWrites)
        {
            lock (_children)
            {
                LinkClean(child);
            }
        }
        else
        {
            LinkClean(child);
        }
    }

    private void LinkClean(Transform child)
    {
        child._listedClean = true;
        child._nextClean = _firstCleanChild;
        _firstCleanChild = child;
    }

    /// <summary>Takes a leaving child off the list (a walk along it, but children rarely leave).</summary>
    private void UnlistClean(Transform child)
    {
        if (!child._listedClean)
        {
            return;
        }

        if (_firstCleanChild == child)
        {
            _firstCleanChild = child._nextClean;
        }
        else
        {
            var node = _firstCleanChild;
            while (node!._nextClean != child)
            {
                node = node._nextClean;
            }

            node._nextClean = child._nextClean;
        }

        child._nextClean = null;
        child._listedClean = false;
    }

    private void Refresh()
    {
        if (!_worldDirty)
        {
            return;
        }

        var local = LocalMatrix(_localPosition, _localRotation, _localScale);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            if (!_listedClean)
            {
                _parent.ListClean(this);
            }
        }

        _worldDirty = false;
        _inverseDirty = true;
    }

    /// <summary>
    /// Scale, then rotation, then translation, written out: the same values as multiplying the three
    /// matrices (their other terms are exact zeros and ones) without two full matrix products.
    /// </summary>
    private static Matrix4x4 LocalMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var turn = Matrix4x4.CreateFromQuaternion(rotation);
        return new Matrix4x4(
            turn.M11 * scale.X, turn.M12 * scale.X, turn.M13 * scale.X, 0f,
            turn.M21 * scale.Y, turn.M22 * scale.Y, turn.M23 * scale.Y, 0f,
            turn.M31 * scale.Z, turn.M32 * scale.Z, turn.M33 * scale.Z, 0f,
            position.X, position.Y, position.Z, 1f);
    }

    private static float SafeDivide(float value, float by) => MathF.Abs(by) < 1e-8f ? value : value / by;

    private static void ThrowIfNotFinite(Vector3 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
        {
            throw new ArgumentException($"Vector must be finite, was {value}.", name);
        }
    }

    private static Quaternion NormalizeOrThrow(Quaternion value)
    {
        var lengthSquared = value.LengthSquared();
        if (!float.IsFinite(lengthSquared) || lengthSquared < 1e-12f)
        {
            throw new ArgumentException($"Rotation must be a finite, non-zero quaternion, was {value}.", nameof(value));
        }

        return Quaternion.Normalize(value);
    }

    private static Quaternion LookRotationOf(Vector3 forward, Vector3 up) => QuaternionMath.LookRotation(forward, up);

    private static Quaternion FromToRotationOf(Vector3 from, Vector3 to) => QuaternionMath.FromToRotation(from, to);
}
