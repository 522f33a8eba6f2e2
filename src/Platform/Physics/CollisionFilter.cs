using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Which collider pairs may touch. The rules that change rarely (same body, the layer matrix,
/// self-collision groups, ignored pairs) run as the dynamic tree's filter, so a pair they reject
/// never enters the broadphase's pair set; the physics world rebuilds the affected pairs when one
/// of them changes. Only bodies joined by a joint, which can break in any step, are checked per
/// step by the broad-phase filter. Jitter2 calls these from worker threads when stepping
/// multithreaded; they only read state that changes between steps.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly uint[] _layerMasks = new uint[32];
    private readonly HashSet<(int, int)> _ignoredColliders = new();
    private readonly TriggerTracker _triggers;

    public CollisionFilter(TriggerTracker triggers)
    {
        _triggers = triggers;
        Array.Fill(_layerMasks, uint.MaxValue);
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => (_layerMasks[layerA] & (1u << layerB)) == 0;

    /// <summary>Sets one cell of the layer matrix; false when it already held that value.</summary>
    public bool SetIgnoreLayerCollision(int layerA, int layerB, bool ignore)
    {
        if (GetIgnoreLayerCollision(layerA, layerB) == ignore)
        {
            return false;
        }

        if (ignore)
        {
            _layerMasks[layerA] &= ~(1u << layerB);
            _layerMasks[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerMasks[layerA] |= 1u << layerB;
            _layerMasks[layerB] |= 1u << layerA;
        }

        return true;
    }

    /// <summary>The layers a collider of <paramref name="layer"/> touches, as a bit mask.</summary>
    public uint LayerMask(int layer) => _layerMasks[layer];

    public void SetIgnoreCollision(Collider a, Collider b, bool ignore)
    {
        var key = Key(a, b);
        if (ignore)
        {
            _ignoredColliders.Add(key);
            a.HasIgnoredPairs = true;
            b.HasIgnoredPairs = true;
        }
        else
        {
            _ignoredColliders.Remove(key);
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => _ignoredColliders.Contains(Key(a, b));

    public void Forget(Collider collider)
    {
        if (collider.HasIgnoredPairs)
        {
            _ignoredColliders.RemoveWhere(pair => pair.Item1 == collider.Id || pair.Item2 == collider.Id);
        }
    }

    /// <summary>Records a joint between two bodies; while any exists their colliders do not touch.</summary>
    public void AddJointedPair(PhysicsBody a, PhysicsBody b)
    {
        a.AddJointPartner(b);
        b.AddJointPartner(a);
    }

    public void RemoveJointedPair(PhysicsBody a, PhysicsBody b)
    {
        if (a.RemoveJointPartner(b))
        {
            b.RemoveJointPartner(a);
        }
    }

    public bool ShouldCollide(Collider a, Collider b) => MayEverCollide(a, b) && !AreJointed(a, b);

    /// <summary>
    /// The rules that hold until a layer, ignored pair or self-collision group changes. The dynamic
    /// tree asks it when a pair would enter its pair set (and again for the pairs in it each step).
    /// </summary>
    public bool MayEverCollide(Collider a, Collider b)
    {
        if ((_layerMasks[a.CachedLayer] & (1u << b.CachedLayer)) == 0)
        {
            return false;
        }

        if (a.SelfCollisionGroup != 0 && a.SelfCollisionGroup == b.SelfCollisionGroup)
        {
            return false;
        }

        return !a.HasIgnoredPairs || !b.HasIgnoredPairs || !_ignoredColliders.Contains(Key(a, b));
    }

    /// <summary>The dynamic tree's filter: shapes of one body never pair (Jitter2's own rule), then <see cref="MayEverCollide"/>.</summary>
    public bool TreeFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (ColliderShape.Of(proxyA) is not { } a || ColliderShape.Of(proxyB) is not { } b)
        {
            return proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB || shapeA.RigidBody != shapeB.RigidBody;
        }

        // Both are our shapes, so rigid-body shapes.
        if (Unsafe.As<RigidBodyShape>(proxyA).RigidBody == Unsafe.As<RigidBodyShape>(proxyB).RigidBody)
        {
            return false;
        }

        return AllRulesPerStep || MayEverCollide(a, b);
    }

    private bool AreJointed(Collider a, Collider b) => a.Body is { } bodyA && b.Body is { } bodyB && AreJointed(bodyA, bodyB);

    /// <summary>Whether a joint holds the two bodies (their colliders then never touch).</summary>
    public bool AreJointed(PhysicsBody a, PhysicsBody b) =>
        a.JointCount != 0 && b.JointCount != 0 && (a.JointCount <= b.JointCount ? a.IsJointedTo(b) : b.IsJointedTo(a));

    /// <summary>
    /// Runs every rule per step instead (the tree then only keeps shapes of one body apart): the
    /// reference that tests compare the entry filtering with.
    /// </summary>
    internal bool AllRulesPerStep { get; set; }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (ColliderShape.Of(proxyA) is not { } a || ColliderShape.Of(proxyB) is not { } b)
        {
            return false;
        }

        return AllRulesPerStep ? ShouldCollide(a, b) : !AreJointed(a, b);
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = ColliderShape.Of(shapeA)!;
        var b = ColliderShape.Of(shapeB)!;
        if (!a.IsTrigger && !b.IsTrigger)
        {
            return true;
        }

        // Speculative contacts arrive with a negative depth: only a real overlap counts for a trigger.
        if (penetration >= 0f)
        {
            _triggers.Report(a, b);
        }

        return false;
    }

    private static (int, int) Key(Collider a, Collider b) => a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);

}
