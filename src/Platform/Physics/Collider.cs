using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A collision volume. It belongs to the nearest enabled <see cref="Rigidbody"/> up the hierarchy
/// (a compound part that moves with that body); without one it is static. A trigger only reports
/// overlaps and never pushes. Size, centre and transform scale may change at run time.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;
    private int _selfCollisionGroup;
    private RigidBodyShape? _shape;
    private PhysicsBody? _body;

    private static int s_nextId;

    /// <summary>Creation order across all worlds; pairs are sorted by it so dispatch order is reproducible.</summary>
    internal int Id { get; } = Interlocked.Increment(ref s_nextId);

    internal PhysicsBody? Body
    {
        get => _body;
        set
        {
            if (_body != value)
            {
                _body = value;
                // The body's object handles events for this collider too.
                Physics?.Contacts.OnColliderBodyChanged();
            }
        }
    }

    /// <summary>
    /// The shape in the physics world. A shape taken out lets go of this collider: Jitter2 keeps
    /// removed shapes in spare slots of its moved-proxy list for many steps, and through the
    /// collider each would keep its whole torn-down level reachable.
    /// </summary>
    internal RigidBodyShape? Shape
    {
        get => _shape;
        set
        {
            if (_shape is IColliderShape previous && !ReferenceEquals(_shape, value))
            {
                previous.ReleaseCollider();
            }

            _shape = value;
        }
    }

    /// <summary>The centred shape of a trigger kept out of the tree on a sensor layer (then <see cref="Shape"/> is null).</summary>
    internal RigidBodyShape? SensorShape { get; set; }

    /// <summary>Pose of the shape in its body's origin frame (world units), as last built.</summary>
    internal Vector3 LocalPosition { get; set; }

    internal Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    /// <summary>Layer cached for the collision filters, which run on worker threads during a step.</summary>
    internal int CachedLayer { get; private set; }

    /// <summary>Contact and trigger pairs this collider is part of; exits are only searched for when non-zero.</summary>
    internal int PairCount { get; set; }

    internal bool HasIgnoredPairs { get; set; }

    /// <summary>The kinematic trigger pass that last worked out <see cref="KinematicPassBox"/>.</summary>
    internal int KinematicPass { get; set; }

    /// <summary>This collider's world box in the kinematic trigger pass numbered <see cref="KinematicPass"/>.</summary>
    internal JBoundingBox KinematicPassBox { get; set; }

    internal PhysicsWorld? Physics { get; private set; }

    private int _ownMask;
    private int _ownMaskVersion;
    private int _bodyMask;
    private int _bodyMaskVersion;
    private GameObject? _bodyMaskObject;

    /// <summary>Event handlers on this collider's object and on its body's object (compound parts report to both).</summary>
    internal int HandlerMask()
    {
        var mask = Engine.Physics.HandlerMask.Of(GameObject, ref _ownMask, ref _ownMaskVersion);
        var bodyObject = Body?.Owner?.GameObject;
        if (bodyObject != null && bodyObject != GameObject)
        {
            if (bodyObject != _bodyMaskObject)
            {
                _bodyMaskObject = bodyObject;
                _bodyMaskVersion = 0;
            }

            mask |= Engine.Physics.HandlerMask.Of(bodyObject, ref _bodyMask, ref _bodyMaskVersion);
        }

        return mask;
    }

    /// <summary>Offset of the volume in the object's local (scaled) space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            PhysicsConvert.ThrowIfNotFinite(value, nameof(value));
            _center = value;
            MarkGeometryChanged();
        }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;
            MarkGeometryChanged();
        }
    }

    /// <summary>Colliders sharing a non-zero group never touch or trigger each other (a fighter's own parts).</summary>
    public int SelfCollisionGroup
    {
        get => _selfCollisionGroup;
        set
        {
            if (_selfCollisionGroup == value)
            {
                return;
            }

            _selfCollisionGroup = value;
            if (IsActiveAndEnabled)
            {
                Physics?.OnColliderFilterChanged(this);
            }
        }
    }

    /// <summary>The body this collider moves with, or null when static.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner;

    /// <summary>World-space axis-aligned box around the volume.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The point of the volume closest to <paramref name="point"/>; the point itself when inside.</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    /// <summary>Volume used to place the body's centre of mass among its solid colliders.</summary>
    internal abstract float Volume { get; }

    /// <summary>Builds the shape for the current size and scale at the given pose in the body frame.</summary>
    internal abstract RigidBodyShape BuildShape(Vector3 position, Quaternion rotation);

    /// <summary>Rotation of the primitive inside the collider's frame (capsule axis).</summary>
    internal virtual Quaternion PrimitiveRotation => Quaternion.Identity;

    protected internal override void OnEnable()
    {
        Physics = PhysicsWorld.Require(World);
        CachedLayer = GameObject.Layer;
        GameObject.LayerChanged += OnLayerChanged;
        Physics.AttachCollider(this);
    }

    protected internal override void OnDisable()
    {
        GameObject.LayerChanged -= OnLayerChanged;
        Physics?.DetachCollider(this);
    }

    protected internal override void OnDestroy()
    {
        Physics?.ForgetIgnores(this);
    }

    /// <summary>Centre of the volume in world space.</summary>
    protected Vector3 WorldCenter => Transform.TransformPoint(_center);

    protected Vector3 AbsoluteScale
    {
        get
        {
            var scale = Transform.LossyScale;
            return new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        }
    }

    protected void MarkGeometryChanged()
    {
        if (IsActiveAndEnabled && Body != null)
        {
            Body.MarkShapesDirty();
        }
    }

    internal static bool IsAtOrigin(Vector3 position, Quaternion rotation) =>
        position.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-6f;

    /// <summary>Moves and turns a primitive inside its body's frame.</summary>
    internal RigidBodyShape Offset(RigidBodyShape primitive, Vector3 position, Quaternion rotation) =>
        new OffsetColliderShape(this, primitive, position.ToJ(), JMatrix.CreateFromQuaternion(ShapeRotation(rotation).ToJ()));

    /// <summary>Puts an offset shape built by <see cref="Offset"/> at a new pose in its body's frame.</summary>
    internal void PlaceOffsetShape(OffsetColliderShape shape, Vector3 position, Quaternion rotation)
    {
        shape.Translation = position.ToJ();
        shape.Transformation = JMatrix.CreateFromQuaternion(ShapeRotation(rotation).ToJ());
    }

    /// <summary>The turn an offset shape is given for a collider turned by <paramref name="rotation"/> in its body (a sphere needs none).</summary>
    protected internal virtual Quaternion ShapeRotation(Quaternion rotation) => rotation;

    private void OnLayerChanged(GameObject gameObject)
    {
        CachedLayer = gameObject.Layer;
        Physics?.OnColliderFilterChanged(this);
    }
}
