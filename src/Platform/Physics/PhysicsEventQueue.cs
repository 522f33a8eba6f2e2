using System.Numerics;

namespace Engine.Physics;

/// <summary>Event kinds; also bit positions of <see cref="HandlerMask"/>.</summary>
internal enum PhysicsEventKind
{
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    CollisionEnter,
    CollisionStay,
    CollisionExit,
}

/// <summary>Which event handlers an object's components implement, cached until its components change.</summary>
internal static class HandlerMask
{
    public static int Of(GameObject gameObject, ref int cachedMask, ref int cachedVersion)
    {
        var version = gameObject.ComponentsVersion + 1;
        if (cachedVersion == version)
        {
            return cachedMask;
        }

        var mask = 0;
        foreach (var component in gameObject.ComponentList)
        {
            mask |= component is ITriggerEnterHandler ? Bit(PhysicsEventKind.TriggerEnter) : 0;
            mask |= component is ITriggerStayHandler ? Bit(PhysicsEventKind.TriggerStay) : 0;
            mask |= component is ITriggerExitHandler ? Bit(PhysicsEventKind.TriggerExit) : 0;
            mask |= component is ICollisionEnterHandler ? Bit(PhysicsEventKind.CollisionEnter) : 0;
            mask |= component is ICollisionStayHandler ? Bit(PhysicsEventKind.CollisionStay) : 0;
            mask |= component is ICollisionExitHandler ? Bit(PhysicsEventKind.CollisionExit) : 0;
        }

        cachedMask = mask;
        cachedVersion = version;
        return mask;
    }

    public static int Bit(PhysicsEventKind kind) => 1 << (int)kind;

    /// <summary>True when either side (collider object or body object) handles <paramref name="kind"/>.</summary>
    public static bool AnyHandles(Collider a, Collider b, PhysicsEventKind kind) => ((a.HandlerMask() | b.HandlerMask()) & Bit(kind)) != 0;
}

/// <summary>A contact or trigger event waiting for dispatch; the objects of both sides are kept since a side may be detached by then.</summary>
internal struct PhysicsEvent
{
    public PhysicsEventKind Kind;
    public Collider A;
    public Collider B;
    public GameObject? BodyObjectA;
    public GameObject? BodyObjectB;
    public int ContactStart;
    public int ContactCount;
    /// <summary>Velocity of B relative to A at first touch.</summary>
    public Vector3 RelativeVelocity;

    /// <summary>Impulse the contact gave B over the step.</summary>
    public Vector3 ImpulseOnB;
}

/// <summary>A contact point from B's side: the normal pushes B away from A.</summary>
internal readonly record struct RawContact(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// Events gathered during a step and delivered afterwards, in a fixed order, to the components of
/// each side's collider object and (for compound parts) body object. Reuses its buffers: nothing
/// is allocated per step once they have grown.
/// </summary>
internal sealed class PhysicsEventQueue
{
    private readonly World _world;
    private readonly List<PhysicsEvent> _events = new();
    private readonly List<RawContact> _contacts = new();
    private readonly ContactPoint[] _viewContacts = new ContactPoint[4];
    private readonly Collision _collision = new();
    private bool _skipping;
    private readonly List<ITriggerEnterHandler> _triggerEnter = new();
    private readonly List<ITriggerStayHandler> _triggerStay = new();
    private readonly List<ITriggerExitHandler> _triggerExit = new();
    private readonly List<ICollisionEnterHandler> _collisionEnter = new();
    private readonly List<ICollisionStayHandler> _collisionStay = new();
    private readonly List<ICollisionExitHandler> _collisionExit = new();

    public PhysicsEventQueue(World world)
    {
        _world = world;
    }

    public int Count => _events.Count;

    public void Add(PhysicsEventKind kind, Collider a, Collider b)
    {
        if (!HandlerMask.AnyHandles(a, b, kind))
        {
            // Nobody listens; keep the slot so that contact points added next have somewhere to go.
            _skipping = true;
            return;
        }

        Append(kind, a, b);
    }

    /// <summary>Adds a collision event whose contact points follow through <see cref="AddContact"/>; the caller has checked that a side handles <paramref name="kind"/>.</summary>
    public void AddCollision(PhysicsEventKind kind, Collider a, Collider b, Vector3 relativeVelocity, Vector3 impulseOnB)
    {
        Append(kind, a, b);
        var last = _events[^1];
        last.RelativeVelocity = relativeVelocity;
        last.ImpulseOnB = impulseOnB;
        _events[^1] = last;
    }

    private void Append(PhysicsEventKind kind, Collider a, Collider b)
    {
        _skipping = false;
        _events.Add(new PhysicsEvent
        {
            Kind = kind,
            A = a,
            B = b,
            BodyObjectA = a.AttachedRigidbody?.GameObject,
            BodyObjectB = b.AttachedRigidbody?.GameObject,
            ContactStart = _contacts.Count,
        });
    }

    public void AddContact(RawContact contact)
    {
        if (_skipping)
        {
            return;
        }

        var last = _events[^1];
        if (last.ContactCount >= 4)
        {
            return;
        }

        last.ContactCount++;
        _contacts.Add(contact);
        _events[^1] = last;
    }

    public void SetLastImpulse(Vector3 impulseOnB)
    {
        if (_skipping)
        {
            return;
        }

        var last = _events[^1];
        last.ImpulseOnB = impulseOnB;
        _events[^1] = last;
    }

    /// <summary>Delivers every queued event, including any queued by the handlers themselves.</summary>
    public void Dispatch()
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Deliver(e, e.A, e.B, e.BodyObjectA, fromA: true);
            Deliver(e, e.B, e.A, e.BodyObjectB, fromA: false);
        }

        _events.Clear();
        _contacts.Clear();
    }

    public void Clear()
    {
        _events.Clear();
        _contacts.Clear();
    }

    private void Deliver(in PhysicsEvent e, Collider self, Collider other, GameObject? bodyObject, bool fromA)
    {
        if (self.GameObject.IsDestroyed)
        {
            return;
        }

        if (e.Kind is PhysicsEventKind.CollisionEnter or PhysicsEventKind.CollisionStay or PhysicsEventKind.CollisionExit)
        {
            PrepareCollision(e, self, other, fromA);
        }

        DeliverTo(self.GameObject, e.Kind, other);
        if (bodyObject != null && bodyObject != self.GameObject && !bodyObject.IsDestroyed)
        {
            DeliverTo(bodyObject, e.Kind, other);
        }
    }

    private void PrepareCollision(in PhysicsEvent e, Collider self, Collider other, bool fromA)
    {
        // Stored from B's side; A sees the normals and impulse reversed.
        var sign = fromA ? -1f : 1f;
        for (var i = 0; i < e.ContactCount; i++)
        {
            var raw = _contacts[e.ContactStart + i];
            _viewContacts[i] = new ContactPoint(raw.Point, raw.Normal * sign, raw.Separation, self, other);
        }

        _collision.Set(self, other, _viewContacts.AsSpan(0, e.ContactCount), e.RelativeVelocity * sign, e.ImpulseOnB * sign);
    }

    private void DeliverTo(GameObject target, PhysicsEventKind kind, Collider other)
    {
        switch (kind)
        {
            case PhysicsEventKind.TriggerEnter:
                Run(target, _triggerEnter, other, static (h, o, _) => h.OnTriggerEnter(o));
                break;
            case PhysicsEventKind.TriggerStay:
                Run(target, _triggerStay, other, static (h, o, _) => h.OnTriggerStay(o));
                break;
            case PhysicsEventKind.TriggerExit:
                Run(target, _triggerExit, other, static (h, o, _) => h.OnTriggerExit(o));
                break;
            case PhysicsEventKind.CollisionEnter:
                Run(target, _collisionEnter, other, static (h, _, c) => h.OnCollisionEnter(c));
                break;
            case PhysicsEventKind.CollisionStay:
                Run(target, _collisionStay, other, static (h, _, c) => h.OnCollisionStay(c));
                break;
            case PhysicsEventKind.CollisionExit:
                Run(target, _collisionExit, other, static (h, _, c) => h.OnCollisionExit(c));
                break;
        }
    }

    private void Run<THandler>(GameObject target, List<THandler> handlers, Collider other, Action<THandler, Collider, Collision> call)
        where THandler : class
    {
        target.GetComponents(handlers);
        for (var i = 0; i < handlers.Count; i++)
        {
            var handler = handlers[i];
            if (handler is Component { IsActiveAndEnabled: false })
            {
                continue;
            }

            try
            {
                call(handler, other, _collision);
            }
            catch (Exception exception)
            {
                _world.Log.Exception(exception);
            }
        }

        handlers.Clear();
    }
}
