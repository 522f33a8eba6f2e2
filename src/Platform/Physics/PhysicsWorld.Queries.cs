using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>The nearest hit of a ray.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Transform Transform => Collider.Transform;
}

public sealed partial class PhysicsWorld
{
    private static readonly Comparison<Collider> ByCreationOrder = static (a, b) => a.Id.CompareTo(b.Id);
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private DynamicTree.RayCastFilterPre? _rayFilter;
    private DynamicTree.RayCastFilterPre? _tieFilter;
    private JVector _tieOrigin;
    private JVector _tieDirection;
    private float _tieLambda;
    private Collider? _tieCollider;
    private JVector _tieNormal;
    private int _queryMask;
    private bool _queryTriggers;

    /// <summary>Nearest collider the ray meets within <paramref name="maxDistance"/> on the masked layers (triggers only when asked); of equally near ones, the first created.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false)
    {
        PhysicsConvert.ThrowIfNotFinite(origin, nameof(origin));
        PhysicsConvert.ThrowIfNotFinite(direction, nameof(direction));
        hit = default;
        var unit = direction.Normalized();
        if (unit == Vector3.Zero || !(maxDistance > 0f))
        {
            return false;
        }

        FlushPending();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _rayFilter ??= AcceptForRay;
        var limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        var treeHit = Native.DynamicTree.RayCast(origin.ToJ(), unit.ToJ(), limit, _rayFilter, null, out var proxy, out var normal, out var lambda)
            && proxy is IColliderShape;
        if (treeHit)
        {
            limit = lambda;
            var nearest = FirstCreatedHitAt(origin.ToJ(), unit.ToJ(), lambda, ((IColliderShape)proxy!).Collider, normal);
            hit = new RaycastHit(nearest.Collider, origin + unit * lambda, nearest.Normal.ToNumerics(), lambda);
        }

        if (hitTriggers && RaycastSensors(origin, unit, limit, layerMask, out var sensor, out var sensorNormal, out var distance))
        {
            hit = new RaycastHit(sensor!, origin + unit * distance, sensorNormal, distance);
            return true;
        }

        return treeHit;
    }

    /// <summary>
    /// Jitter2 keeps the first of equally near hits in its tree's order, which follows wake order
    /// (see <see cref="Overlap"/>); a second ray no longer than the first hit settles a tie by creation.
    /// </summary>
    private (Collider Collider, JVector Normal) FirstCreatedHitAt(JVector origin, JVector direction, float lambda, Collider collider, JVector normal)
    {
        _tieOrigin = origin;
        _tieDirection = direction;
        _tieLambda = lambda;
        _tieCollider = collider;
        _tieNormal = normal;
        _tieFilter ??= RecordEarlierCreatedTie;
        Native.DynamicTree.RayCast(origin, direction, lambda, _tieFilter, null, out _, out _, out _);
        var result = (_tieCollider, _tieNormal);
        _tieCollider = null;
        return result;
    }

    /// <summary>Never lets the tree take a hit itself; notes one at the same distance from an earlier-created collider.</summary>
    private bool RecordEarlierCreatedTie(IDynamicTreeProxy proxy)
    {
        if (proxy is IColliderShape { Collider: var other } && other.Id < _tieCollider!.Id && AcceptForRay(proxy)
            && proxy is IRayCastable castable && castable.RayCast(_tieOrigin, _tieDirection, out var normal, out var lambda) && lambda == _tieLambda)
        {
            _tieCollider = other;
            _tieNormal = normal;
        }

        return false;
    }

    /// <summary>Adds to <paramref name="results"/> every collider overlapping the sphere, in creation order; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool hitTriggers = true)
    {
        PhysicsConvert.ThrowIfNotFinite(center, nameof(center));
        PhysicsConvert.ThrowIfNotFinite(radius, nameof(radius));
        ArgumentOutOfRangeException.ThrowIfNegative(radius);
        ArgumentNullException.ThrowIfNull(results);
        var support = SupportPrimitives.CreateSphere(MathF.Max(radius, MinimumExtent));
        var extent = new Vector3(radius);
        return Overlap(support, center, Quaternion.Identity, extent, results, layerMask, hitTriggers);
    }

    /// <summary>Adds to <paramref name="results"/> every collider overlapping the turned box, in creation order; returns how many were added.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = AllLayers, bool hitTriggers = true)
    {
        PhysicsConvert.ThrowIfNotFinite(center, nameof(center));
        PhysicsConvert.ThrowIfNotFinite(halfExtents, nameof(halfExtents));
        ArgumentNullException.ThrowIfNull(results);
        rotation = QuaternionMath.Normalize(rotation);
        var half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(MinimumExtent));
        var support = SupportPrimitives.CreateBox(half.ToJ());
        var matrix = Matrix4x4.CreateFromQuaternion(rotation);
        var extent = new Vector3(
            MathF.Abs(matrix.M11) * half.X + MathF.Abs(matrix.M21) * half.Y + MathF.Abs(matrix.M31) * half.Z,
            MathF.Abs(matrix.M12) * half.X + MathF.Abs(matrix.M22) * half.Y + MathF.Abs(matrix.M32) * half.Z,
            MathF.Abs(matrix.M13) * half.X + MathF.Abs(matrix.M23) * half.Y + MathF.Abs(matrix.M33) * half.Z);
        return Overlap(support, center, rotation, extent, results, layerMask, hitTriggers);
    }

    private int Overlap<TSupport>(TSupport support, Vector3 center, Quaternion rotation, Vector3 extent, List<Collider> results, int layerMask, bool hitTriggers)
        where TSupport : struct, ISupportMappable
    {
        FlushPending();
        _candidates.Clear();
        var box = new JBoundingBox((center - extent).ToJ(), (center + extent).ToJ());
        Native.DynamicTree.Query(_candidates, box);
        var inverse = Quaternion.Inverse(rotation);
        var first = results.Count;
        var added = 0;
        foreach (var proxy in _candidates)
        {
            if (proxy is not IColliderShape { Collider: var collider } || proxy is not Jitter2.Collision.Shapes.RigidBodyShape shape || !Accepts(collider, layerMask, hitTriggers))
            {
                continue;
            }

            var body = shape.RigidBody;
            var position = Vector3.Transform(body.Position.ToNumerics() - center, inverse).ToJ();
            var orientation = (inverse * body.Orientation.ToNumerics()).ToJ();
            if (NarrowPhase.Overlap(support, shape, orientation, position))
            {
                results.Add(collider);
                added++;
            }
        }

        _candidates.Clear();
        if (hitTriggers)
        {
            added += OverlapSensors(support, center, inverse, results, layerMask);
        }

        // The tree's shape, and so the order it yields, depends on the order bodies woke in, which
        // Jitter2 takes from hash-ordered pair sets; callers get the colliders in creation order.
        CollectionsMarshal.AsSpan(results).Slice(first, added).Sort(ByCreationOrder);
        return added;
    }

    private bool AcceptForRay(IDynamicTreeProxy proxy) => proxy is IColliderShape shape && Accepts(shape.Collider, _queryMask, _queryTriggers);

    private static bool Accepts(Collider collider, int layerMask, bool hitTriggers) =>
        (layerMask & (1 << collider.CachedLayer)) != 0 && (hitTriggers || !collider.IsTrigger);
}
