using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Solid contacts per collider pair, fed by Jitter2's begin/end callbacks (raised on the stepping
/// thread) and turned into enter/stay/exit events after the step. A pair whose shape was rebuilt
/// keeps going when the new shape touches again in the same step; otherwise it exits.
/// </summary>
internal sealed class ContactTracker
{
    private readonly PhysicsWorld _physics;
    private readonly List<ContactPair> _pairs = new();
    private readonly Dictionary<long, int> _pairIndex = new();
    private readonly List<Arrival> _arrivals = new();
    // A cached delegate: sorting through a method group would wrap it anew on every call.
    private readonly Comparison<Arrival> _arrivalOrder = CompareArrivals;
    private Arbiter? _lastBegin;
    private Arbiter? _lastEnd;
    private bool _anyStale;
    private int _phase;
    // What the pairs' cached stay flags were worked out against: handlers only come with a component
    // added or enabled (the scene's version moves) or with a collider riding on another body.
    private int _staySceneVersion = -1;
    private int _stayBodyChanges = -1;
    private int _bodyChanges;

    public ContactTracker(PhysicsWorld physics)
    {
        _physics = physics;
        BeginHandler = OnBeginCollide;
        EndHandler = OnEndCollide;
    }

    /// <summary>The begin callback every body subscribes, made once (a method group would allocate a delegate per body).</summary>
    public Action<Arbiter> BeginHandler { get; }

    public Action<Arbiter> EndHandler { get; }

    public int PairCount => _pairs.Count;

    /// <summary>A begin or end callback; <paramref name="Phase"/> tells callbacks between steps (0) from those inside the step (1).</summary>
    private readonly record struct Arrival(int Phase, bool Begin, ArbiterKey Key, Vector3 RelativeVelocity);

    private struct ContactPair
    {
        public Collider A;
        public Collider B;
        public ArbiterKey Key;
        public bool Stale;
        // Whether a side handles stay events, as of the tracker's last look at the handlers.
        public bool HandlesStay;
    }

    /// <summary>A collider now rides on another body (or none), whose object's handlers count for it from now on.</summary>
    public void OnColliderBodyChanged() => _bodyChanges++;

    /// <summary>Raised once per body of the arbiter, back to back; the second call is the same arbiter.</summary>
    public void OnBeginCollide(Arbiter arbiter)
    {
        if (ReferenceEquals(arbiter, _lastBegin))
        {
            _lastBegin = null;
            return;
        }

        _lastBegin = arbiter;
        _arrivals.Add(new Arrival(_phase, true, arbiter.Handle.Data.Key, RelativeVelocity(arbiter)));
    }

    public void OnEndCollide(Arbiter arbiter)
    {
        if (ReferenceEquals(arbiter, _lastEnd))
        {
            _lastEnd = null;
            return;
        }

        _lastEnd = arbiter;
        _arrivals.Add(new Arrival(_phase, false, arbiter.Handle.Data.Key, Vector3.Zero));
    }

    /// <summary>Callbacks from here on come from inside the step.</summary>
    public void BeforeStep() => _phase = 1;

    /// <summary>After a step: turns arrivals into enters and exits, and queues stays for awake pairs.</summary>
    public void AfterStep(PhysicsEventQueue queue, bool anyAwake)
    {
        _phase = 0;
        _lastBegin = null;
        _lastEnd = null;
        // Worker threads create and retire contacts in any order; in shape order the pairs (and so
        // the events) come out the same on every run and thread count.
        _arrivals.Sort(_arrivalOrder);
        foreach (var arrival in _arrivals)
        {
            if (!_physics.TryGetCollider(arrival.Key.Key1, out var a) || !_physics.TryGetCollider(arrival.Key.Key2, out var b))
            {
                continue;
            }

            var id = PairId(a, b);
            if (arrival.Begin)
            {
                if (_pairIndex.TryGetValue(id, out var index))
                {
                    var pair = _pairs[index];
                    pair.Key = arrival.Key;
                    pair.Stale = false;
                    pair.HandlesStay = HandlerMask.AnyHandles(a, b, PhysicsEventKind.CollisionStay);
                    _pairs[index] = pair;
                    continue;
                }

                _pairIndex[id] = _pairs.Count;
                _pairs.Add(new ContactPair { A = a, B = b, Key = arrival.Key, HandlesStay = HandlerMask.AnyHandles(a, b, PhysicsEventKind.CollisionStay) });
                a.PairCount++;
                b.PairCount++;
                if (HandlerMask.AnyHandles(a, b, PhysicsEventKind.CollisionEnter))
                {
                    QueueCollision(queue, PhysicsEventKind.CollisionEnter, a, b, arrival.Key, arrival.RelativeVelocity);
                }
            }
            else if (_pairIndex.TryGetValue(id, out var index) && _pairs[index].Key.Equals(arrival.Key))
            {
                RemoveAt(index);
                queue.Add(PhysicsEventKind.CollisionExit, a, b);
            }
        }

        _arrivals.Clear();

        for (var i = _pairs.Count - 1; _anyStale && i >= 0; i--)
        {
            var pair = _pairs[i];
            if (pair.Stale)
            {
                RemoveAt(i);
                queue.Add(PhysicsEventKind.CollisionExit, pair.A, pair.B);
            }
        }

        _anyStale = false;

        if (anyAwake)
        {
            QueueStays(queue);
        }
    }

    /// <summary>Queues a stay for each pair with an awake side and a side that handles stays.</summary>
    private void QueueStays(PhysicsEventQueue queue)
    {
        var sceneVersion = _physics.Scene.Version;
        if (sceneVersion != _staySceneVersion || _bodyChanges != _stayBodyChanges)
        {
            _staySceneVersion = sceneVersion;
            _stayBodyChanges = _bodyChanges;
            var span = CollectionsMarshal.AsSpan(_pairs);
            for (var i = 0; i < span.Length; i++)
            {
                span[i].HandlesStay = HandlerMask.AnyHandles(span[i].A, span[i].B, PhysicsEventKind.CollisionStay);
            }
        }

        for (var i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            if (pair.HandlesStay && (IsAwake(pair.A) || IsAwake(pair.B)))
            {
                QueueCollision(queue, PhysicsEventKind.CollisionStay, pair.A, pair.B, pair.Key, Vector3.Zero);
            }
        }
    }

    /// <summary>The collider's shape is being replaced; its pairs end unless the new shape touches again this step.</summary>
    public void MarkStale(Collider collider)
    {
        if (collider.PairCount == 0)
        {
            return;
        }

        for (var i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            if (pair.A == collider || pair.B == collider)
            {
                pair.Stale = true;
                _pairs[i] = pair;
                _anyStale = true;
            }
        }
    }

    /// <summary>Ends every pair of a collider leaving the simulation (its contacts vanish without callbacks).</summary>
    public void EndAll(Collider collider, PhysicsEventQueue queue) => EndWhere(collider, queue, null);

    /// <summary>Ends the collider's pairs that the filter now rejects, dropping their contacts.</summary>
    public void EndFiltered(Collider collider, PhysicsEventQueue queue, CollisionFilter filter) => EndWhere(collider, queue, filter);

    public void Clear()
    {
        _pairs.Clear();
        _pairIndex.Clear();
        _arrivals.Clear();
    }

    /// <summary>Ends the collider's pairs: all of them, or with a filter those it rejects.</summary>
    private void EndWhere(Collider collider, PhysicsEventQueue queue, CollisionFilter? keepIfAllowed)
    {
        if (collider.PairCount == 0)
        {
            return;
        }

        for (var i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            if ((pair.A == collider || pair.B == collider) && (keepIfAllowed == null || !keepIfAllowed.ShouldCollide(pair.A, pair.B)))
            {
                if (_physics.Native.GetArbiter(pair.Key.Key1, pair.Key.Key2, out var arbiter))
                {
                    _physics.Native.Remove(arbiter);
                }

                RemoveAt(i);
                queue.Add(PhysicsEventKind.CollisionExit, pair.A, pair.B);
            }
        }
    }

    /// <summary>Queues a collision event with its contact points; the caller has checked that a side handles <paramref name="kind"/>.</summary>
    private void QueueCollision(PhysicsEventQueue queue, PhysicsEventKind kind, Collider a, Collider b, ArbiterKey key, Vector3 relativeVelocity)
    {
        if (!_physics.Native.GetArbiter(key.Key1, key.Key2, out var arbiter))
        {
            queue.AddCollision(kind, a, b, relativeVelocity, Vector3.Zero);
            return;
        }

        ref var data = ref arbiter.Handle.Data;
        var impulse = Vector3.Zero;
        var substeps = _physics.SubstepCount;
        var origin = arbiter.Body1.Position.ToNumerics();
        queue.AddCollision(kind, a, b, relativeVelocity, Vector3.Zero);
        AddContact(queue, ref data.Contact0, data.UsageMask & ContactData.MaskContact0, origin, substeps, ref impulse);
        AddContact(queue, ref data.Contact1, data.UsageMask & ContactData.MaskContact1, origin, substeps, ref impulse);
        AddContact(queue, ref data.Contact2, data.UsageMask & ContactData.MaskContact2, origin, substeps, ref impulse);
        AddContact(queue, ref data.Contact3, data.UsageMask & ContactData.MaskContact3, origin, substeps, ref impulse);
        queue.SetLastImpulse(impulse);
    }

    private static void AddContact(PhysicsEventQueue queue, ref ContactData.Contact contact, uint used, Vector3 origin, int substeps, ref Vector3 impulse)
    {
        if (used == 0)
        {
            return;
        }

        var normal = contact.Normal.ToNumerics();
        var point = origin + contact.RelativePosition1.ToNumerics();
        // The solver keeps the impulse of the last substep; a step applies about that much per substep.
        impulse += normal * (contact.Impulse * substeps);
        queue.AddContact(new RawContact(point, normal, 0f));
    }

    private static Vector3 RelativeVelocity(Arbiter arbiter)
    {
        // Velocity of B relative to A; the queue flips it per side.
        return arbiter.Body2.Velocity.ToNumerics() - arbiter.Body1.Velocity.ToNumerics();
    }

    private static bool IsAwake(Collider collider)
    {
        var body = collider.Body;
        return body != null && body.Native.IsActive && body.Owner != null;
    }

    /// <summary>
    /// Callbacks between steps first, then by shape pair, a pair's begin before its end (a step
    /// raises begins before it solves and ends after).
    /// </summary>
    private static int CompareArrivals(Arrival x, Arrival y)
    {
        var order = x.Phase.CompareTo(y.Phase);
        if (order == 0)
        {
            order = x.Key.Key1.CompareTo(y.Key.Key1);
        }

        if (order == 0)
        {
            order = x.Key.Key2.CompareTo(y.Key.Key2);
        }

        return order != 0 ? order : y.Begin.CompareTo(x.Begin);
    }

    private static long PairId(Collider a, Collider b) => ((long)Math.Min(a.Id, b.Id) << 32) | (uint)Math.Max(a.Id, b.Id);

    private void RemoveAt(int index)
    {
        var pair = _pairs[index];
        pair.A.PairCount--;
        pair.B.PairCount--;
        _pairIndex.Remove(PairId(pair.A, pair.B));
        var last = _pairs.Count - 1;
        if (index != last)
        {
            var moved = _pairs[last];
            _pairs[index] = moved;
            _pairIndex[PairId(moved.A, moved.B)] = index;
        }

        _pairs.RemoveAt(last);
    }
}
