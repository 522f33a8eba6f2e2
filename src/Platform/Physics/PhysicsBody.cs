using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// One Jitter2 body and the colliders riding on it: a <see cref="Rigidbody"/>'s body, or the static
/// body of a collider that has no Rigidbody above it. The Jitter2 body sits at the centre of mass
/// (the volume-weighted centroid of the solid colliders), turned like the origin transform.
/// </summary>
internal sealed class PhysicsBody : TransformFollower
{
    private readonly PhysicsWorld _world;

    public PhysicsBody(PhysicsWorld world, Transform origin, Rigidbody? owner)
    {
        _world = world;
        Origin = origin;
        Owner = owner;
        Native = world.Native.CreateRigidBody();
        Native.Tag = this;
        Native.MotionType = owner == null ? MotionType.Static : MotionType.Dynamic;
        Native.Position = origin.Position.ToJ();
        Native.Orientation = origin.Rotation.ToJ();
        Native.BeginCollide += world.Contacts.BeginHandler;
        Native.EndCollide += world.Contacts.EndHandler;
        SyncedStamp = Transform.LatestStamp;
        SyncedScale = origin.LossyScale;
        if (owner != null)
        {
            origin.IsBodyOrigin = true;
        }

        origin.AddFollower(this, world.MoveLog);
    }

    public RigidBody Native { get; }

    /// <summary>Where the body sits in the world's list of dynamic or of static bodies (it is in one at most); −1 in none.</summary>
    public int ListIndex { get; private set; } = -1;

    /// <summary>Appends <paramref name="body"/> to <paramref name="list"/>, remembering where, so it can leave in O(1).</summary>
    public static void AddTo(List<PhysicsBody> list, PhysicsBody body)
    {
        body.ListIndex = list.Count;
        list.Add(body);
    }

    /// <summary>Takes <paramref name="body"/> out of <paramref name="list"/> by moving the last body into its place (the order of bodies is not observable).</summary>
    public static void SwapRemoveFrom(List<PhysicsBody> list, PhysicsBody body)
    {
        var index = body.ListIndex;
        if (index < 0 || index >= list.Count || !ReferenceEquals(list[index], body))
        {
            return;
        }

        var last = list[^1];
        list[index] = last;
        last.ListIndex = index;
        list.RemoveAt(list.Count - 1);
        body.ListIndex = -1;
    }

    public Transform Origin { get; }

    public Rigidbody? Owner { get; }

    public List<Collider> Colliders { get; } = new();

    /// <summary>The colliders kept out of the tree as sensors (a subset of <see cref="Colliders"/>).</summary>
    public List<Collider> Sensors { get; } = new();

    // The layers of the colliders with a shape in the tree as a bit mask (and of those that are
    // triggers), and those colliders when the body has sensors too (made when first asked for;
    // without sensors they are all the colliders).
    private List<Collider>? _treeColliders;
    private uint _treeLayers;
    private uint _treeTriggerLayers;
    private bool _treeLayersDirty = true;
    private bool _treeCollidersDirty = true;

    /// <summary>The layers of this body's colliders that have a shape in the dynamic tree (sensors not included), as a bit mask.</summary>
    public uint TreeLayers
    {
        get
        {
            RefreshTreeLayers();
            return _treeLayers;
        }
    }

    /// <summary>The layers of this body's triggers that have a shape in the dynamic tree, as a bit mask.</summary>
    public uint TreeTriggerLayers
    {
        get
        {
            RefreshTreeLayers();
            return _treeTriggerLayers;
        }
    }

    private void RefreshTreeLayers()
    {
        if (!_treeLayersDirty)
        {
            return;
        }

        _treeLayersDirty = false;
        _treeLayers = 0;
        _treeTriggerLayers = 0;
        foreach (var collider in Colliders)
        {
            if (collider.Shape != null)
            {
                var bit = 1u << collider.CachedLayer;
                _treeLayers |= bit;
                _treeTriggerLayers |= collider.IsTrigger ? bit : 0;
            }
        }
    }

    /// <summary>
    /// This body's colliders that are not sensors. One whose shape is still to be built has none yet,
    /// so callers check <see cref="Collider.Shape"/>.
    /// </summary>
    public List<Collider> TreeColliders
    {
        get
        {
            if (Sensors.Count == 0)
            {
                return Colliders;
            }

            _treeColliders ??= new List<Collider>();
            if (_treeCollidersDirty)
            {
                _treeCollidersDirty = false;
                _treeColliders.Clear();
                foreach (var collider in Colliders)
                {
                    if (collider.SensorShape == null)
                    {
                        _treeColliders.Add(collider);
                    }
                }
            }

            return _treeColliders;
        }
    }

    /// <summary>Where the body sits in the world's list of sensor partners; −1 when not in it.</summary>
    public int PartnerIndex { get; set; } = -1;

    /// <summary>Whether the world is to look at this body's tree layers again before the next sensor pass.</summary>
    public bool PartnerCheckQueued { get; set; }

    /// <summary>A collider's shape or layer changed (or the body left).</summary>
    public void MarkTreeLayersChanged()
    {
        _treeLayersDirty = true;
        _treeCollidersDirty = true;
        _world.OnTreeLayersChanged(this);
    }

    /// <summary>The self-collision group all sensors share (they never meet a collider of it); 0 when they share none. As of <see cref="RefreshSensorBounds"/>.</summary>
    public int SensorGroup { get; private set; }

    /// <summary>Centre of the box around the sensors in the body's (centre-of-mass) frame, as of <see cref="RefreshSensorBounds"/>.</summary>
    public Vector3 SensorLocalCenter { get; private set; }

    public Vector3 SensorLocalHalfSize { get; private set; }

    // Set when a sensor is added, moved or removed, or its group changes.
    private bool _sensorBoundsDirty;

    /// <summary>Centre of mass in the origin's (unscaled) local frame.</summary>
    public Vector3 CenterOfMass { get; private set; }

    public bool ShapesDirty { get; private set; }

    /// <summary>The transform stamp when the body last matched its origin's world pose (see <see cref="OriginMoved"/>).</summary>
    public long SyncedStamp { get; private set; }

    /// <summary>The origin's subtree stamp when the colliders' poses in the body were last compared.</summary>
    private long _seenChildStamp;

    public Vector3 SyncedScale { get; set; }

    /// <summary>True when the kinematic body was given a velocity this step only to reach its moved transform.</summary>
    public bool MovedByTarget { get; set; }

    /// <summary>Set while the body waits to be synced: only the write-back of a body above moved its transform, no code did.</summary>
    public bool OnlyCarried { get; set; }

    public bool IsRemoved { get; private set; }

    // The bodies held to this one by joints that keep colliders apart, one entry per joint (a body has a few).
    private PhysicsBody[] _jointPartners = [];

    /// <summary>Joints attached to this body that keep colliders apart.</summary>
    public int JointCount { get; private set; }

    public void AddJointPartner(PhysicsBody other)
    {
        if (JointCount == _jointPartners.Length)
        {
            Array.Resize(ref _jointPartners, Math.Max(4, JointCount * 2));
        }

        _jointPartners[JointCount++] = other;
    }

    /// <summary>Drops one joint's entry for <paramref name="other"/>; false when there was none.</summary>
    public bool RemoveJointPartner(PhysicsBody other)
    {
        for (var i = 0; i < JointCount; i++)
        {
            if (ReferenceEquals(_jointPartners[i], other))
            {
                _jointPartners[i] = _jointPartners[--JointCount];
                _jointPartners[JointCount] = null!;
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a joint holds <paramref name="other"/> to this body (a scan of a few entries, cheaper than a lookup).</summary>
    public bool IsJointedTo(PhysicsBody other)
    {
        for (var i = 0; i < JointCount; i++)
        {
            if (ReferenceEquals(_jointPartners[i], other))
            {
                return true;
            }
        }

        return false;
    }

    public bool HasChildColliders { get; private set; }

    private int _depth;
    private int _depthAt = -1;
    private PhysicsBody? _writeGroup;
    private int _writeGroupAt = -1;

    /// <summary>Where the write plan puts this body: its group's place among the bodies, and its depth.</summary>
    public int PlanGroup { get; set; }

    public int PlanDepth { get; set; }

    /// <summary>
    /// The topmost dynamic body of this world at or above this one: bodies below it move its transforms,
    /// so one worker writes them all. Looked up again only when <paramref name="version"/> moved on (a
    /// re-parenting, a body added or removed).
    /// </summary>
    public PhysicsBody WriteGroup(int version)
    {
        if (_writeGroupAt != version)
        {
            _writeGroupAt = version;
            _writeGroup = this;
            for (var node = Origin.Parent; node != null; node = node.Parent)
            {
                if (node.IsBodyOrigin && BodyAt(node) is { } above)
                {
                    _writeGroup = above;
                }
            }
        }

        return _writeGroup!;
    }

    private PhysicsBody? BodyAt(Transform transform)
    {
        for (var follower = transform.FirstFollower; follower != null; follower = follower.NextAtTransform)
        {
            if (follower is PhysicsBody { Owner: not null } body && body._world == _world)
            {
                return body;
            }
        }

        return null;
    }

    /// <summary>How many ancestors the origin has; recounted only after a re-parenting somewhere (<paramref name="hierarchyChanges"/> moved on).</summary>
    public int DepthInHierarchy(int hierarchyChanges)
    {
        if (_depthAt != hierarchyChanges)
        {
            _depthAt = hierarchyChanges;
            _depth = 0;
            for (var node = Origin.Parent; node != null; node = node.Parent)
            {
                _depth++;
            }
        }

        return _depth;
    }

    /// <summary>True when the origin transform (or one above it) changed since the body last matched it.</summary>
    public bool OriginMoved => Origin.Version > SyncedStamp;

    /// <summary>
    /// True when the origin moved or something below it changed since the body last looked: only then
    /// can a sync do anything (a quick test without side effects, before the bodies are put in order).
    /// </summary>
    public bool MayNeedSync => OriginMoved || (HasChildColliders && Origin.SubtreeStamp > _seenChildStamp);

    /// <summary>The body and its origin transform agree as of now.</summary>
    public void MarkSynced() => SyncedStamp = Transform.LatestStamp;

    /// <summary>Wakes a sleeping body. Asking Jitter2 again for an awake body would queue it (and grow its list) every time.</summary>
    public void Wake()
    {
        if (!Native.IsActive)
        {
            Native.SetActivationState(true);
        }
    }

    public void MarkShapesDirty()
    {
        if (!ShapesDirty)
        {
            ShapesDirty = true;
            _world.OnBodyShapesDirty(this);
        }
    }

    /// <summary>World pose of the origin transform as the simulation has it.</summary>
    public Vector3 OriginPosition
    {
        get
        {
            var orientation = Native.Orientation.ToNumerics();
            return Native.Position.ToNumerics() - Vector3.Transform(CenterOfMass, orientation);
        }
    }

    public Vector3 ComPositionFor(Vector3 originPosition, Quaternion rotation) => originPosition + Vector3.Transform(CenterOfMass, rotation);

    /// <summary>Puts the body at the origin transform's current pose.</summary>
    public void PlaceAtOrigin()
    {
        var rotation = Origin.Rotation;
        Native.Orientation = rotation.ToJ();
        Native.Position = ComPositionFor(Origin.Position, rotation).ToJ();
        MarkSynced();
    }

    /// <summary>Rebuilds every shape from the colliders' current geometry and poses, then mass and inertia.</summary>
    public void RebuildShapes()
    {
        ShapesDirty = false;
        var originPosition = Origin.Position;
        var originRotation = Origin.Rotation;
        var inverseRotation = Quaternion.Inverse(originRotation);

        var weightedCenter = Vector3.Zero;
        var solidVolume = 0f;
        HasChildColliders = false;
        foreach (var collider in Colliders)
        {
            var transform = collider.Transform;
            collider.LocalPosition = Vector3.Transform(transform.TransformPoint(collider.Center) - originPosition, inverseRotation);
            collider.LocalRotation = Quaternion.Normalize(inverseRotation * transform.Rotation * collider.PrimitiveRotation);
            HasChildColliders |= transform != Origin;
            if (!collider.IsTrigger)
            {
                var volume = collider.Volume;
                weightedCenter += collider.LocalPosition * volume;
                solidVolume += volume;
            }
        }

        CenterOfMass = Owner != null && solidVolume > 1e-12f ? weightedCenter / solidVolume : Vector3.Zero;

        foreach (var collider in Colliders)
        {
            if (collider.Shape != null)
            {
                _world.ForgetShape(collider);
                Native.RemoveShape(collider.Shape, MassInertiaUpdateMode.Preserve);
                collider.Shape = null;
            }

            collider.SensorShape = null;
        }

        var hadSensors = Sensors.Count > 0;
        Sensors.Clear();
        MarkSensorBoundsDirty();
        MarkTreeLayersChanged();
        foreach (var collider in Colliders)
        {
            if (_world.IsSensor(collider))
            {
                // Centred on the sensor: the sensor pass places it from the body's pose.
                collider.SensorShape = collider.BuildShape(Vector3.Zero, Quaternion.Identity);
                Sensors.Add(collider);
                continue;
            }

            var shape = collider.BuildShape(collider.LocalPosition - CenterOfMass, collider.LocalRotation);
            collider.Shape = shape;
            Native.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _world.RememberShape(collider);
        }

        if (hadSensors != Sensors.Count > 0)
        {
            _world.OnSensorsChanged();
        }

        if (Owner != null)
        {
            ApplyMass(Owner.Mass);
        }

        Native.Orientation = originRotation.ToJ();
        Native.Position = ComPositionFor(originPosition, originRotation).ToJ();
        MarkSynced();
        _seenChildStamp = Origin.SubtreeStamp;
        SyncedScale = Origin.LossyScale;
    }

    /// <summary>Inertia from the solid shapes (unit density) scaled to <paramref name="mass"/>; triggers weigh nothing.</summary>
    public void ApplyMass(float mass)
    {
        var inertia = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
        var total = 0f;
        foreach (var collider in Colliders)
        {
            if (collider.IsTrigger || collider.Shape is not { } shape)
            {
                continue;
            }

            shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
            inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
            total += shapeMass;
        }

        if (total <= 1e-12f)
        {
            // No solid volume: behave like a 1-unit sphere of that mass.
            var moment = 0.4f * 0.25f;
            inertia = JSymmetricMatrix.CreateScale(moment, moment, moment);
            total = 1f;
        }

        Native.SetMassInertia(JSymmetricMatrix.Multiply(inertia, mass / total), mass);
    }

    /// <summary>
    /// True when a solid compound child moved relative to the body since the shapes were built (mass and
    /// centre of mass follow, so every shape is rebuilt). A moved trigger weighs nothing: its shape is
    /// moved in place instead (an orbiting weapon would otherwise rebuild its carrier's every shape each step).
    /// Only colliders below a transform that changed since the last look are compared, and none when
    /// nothing below the origin changed (moves of the bodies below do not count).
    /// </summary>
    public bool ChildCollidersMoved()
    {
        var subtreeStamp = Origin.SubtreeStamp;
        if (!HasChildColliders || subtreeStamp <= _seenChildStamp)
        {
            return false;
        }

        var moved = false;
        Quaternion? inverseRotation = null;
        Vector3 originPosition = default;
        foreach (var collider in Colliders)
        {
            var transform = collider.Transform;
            if (transform == Origin || transform.StampBelow(Origin) <= _seenChildStamp)
            {
                continue;
            }

            if (inverseRotation == null)
            {
                inverseRotation = Quaternion.Inverse(Origin.Rotation);
                originPosition = Origin.Position;
            }

            var localPosition = Vector3.Transform(transform.TransformPoint(collider.Center) - originPosition, inverseRotation.Value);
            var localRotation = inverseRotation.Value * transform.Rotation * collider.PrimitiveRotation;
            if (Vector3.DistanceSquared(localPosition, collider.LocalPosition) > 1e-8f || MathF.Abs(Quaternion.Dot(localRotation, collider.LocalRotation)) < 1f - 1e-6f)
            {
                moved |= !MoveTriggerShape(collider, localPosition, Quaternion.Normalize(localRotation));
            }
        }

        _seenChildStamp = subtreeStamp;
        return moved;
    }

    /// <summary>Moves a built trigger's offset shape to its new pose in the body; false when the shape must be rebuilt instead.</summary>
    private bool MoveTriggerShape(Collider collider, Vector3 localPosition, Quaternion localRotation)
    {
        if (collider.SensorShape != null)
        {
            collider.LocalPosition = localPosition;
            collider.LocalRotation = localRotation;
            MarkSensorBoundsDirty();
            return true;
        }

        if (!collider.IsTrigger || collider.Shape is not OffsetColliderShape shape)
        {
            return false;
        }

        collider.LocalPosition = localPosition;
        collider.LocalRotation = localRotation;
        collider.PlaceOffsetShape(shape, localPosition - CenterOfMass, localRotation);
        if (!Native.IsActive)
        {
            // The tree refits only the proxies of awake bodies.
            _world.Native.DynamicTree.Update(shape);
        }

        return true;
    }

    /// <summary>A sensor's pose or group changed.</summary>
    public void MarkSensorsChanged() => MarkSensorBoundsDirty();

    private void MarkSensorBoundsDirty()
    {
        _sensorBoundsDirty = true;
        _world.OnSensorBoundsChanged();
    }

    /// <summary>A sensor left the body.</summary>
    public void RemoveSensor(Collider collider)
    {
        collider.SensorShape = null;
        Sensors.Remove(collider);
        MarkSensorBoundsDirty();
        if (Sensors.Count == 0)
        {
            _world.OnSensorsChanged();
        }
    }

    /// <summary>World pose of a sensor's centred shape.</summary>
    public void SensorPose(Collider sensor, out JQuaternion orientation, out JVector position)
    {
        var bodyRotation = Native.Orientation.ToNumerics();
        orientation = (bodyRotation * sensor.LocalRotation).ToJ();
        position = Native.Position + Vector3.Transform(sensor.LocalPosition - CenterOfMass, bodyRotation).ToJ();
    }

    /// <summary>Works out the world pose and box of every sensor, in the order of <see cref="Sensors"/>.</summary>
    public void PlaceSensors(Span<SensorPlacement> placements)
    {
        var bodyRotation = Native.Orientation.ToNumerics();
        var bodyPosition = Native.Position;
        for (var i = 0; i < placements.Length; i++)
        {
            var sensor = Sensors[i];
            ref var placement = ref placements[i];
            placement.Orientation = (bodyRotation * sensor.LocalRotation).ToJ();
            placement.Position = bodyPosition + Vector3.Transform(sensor.LocalPosition - CenterOfMass, bodyRotation).ToJ();
            sensor.SensorShape!.CalculateBoundingBox(placement.Orientation, placement.Position, out placement.Box);
        }
    }

    /// <summary>Works out the box around the sensors in the body's frame and their shared group again if a sensor changed since.</summary>
    public void RefreshSensorBounds()
    {
        if (_sensorBoundsDirty)
        {
            UpdateSensorLocalBounds();
        }
    }

    private void UpdateSensorLocalBounds()
    {
        _sensorBoundsDirty = false;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        SensorGroup = Sensors.Count > 0 ? Sensors[0].SelfCollisionGroup : 0;
        foreach (var sensor in Sensors)
        {
            if (sensor.SelfCollisionGroup != SensorGroup)
            {
                SensorGroup = 0;
            }

            sensor.SensorShape!.CalculateBoundingBox(sensor.LocalRotation.ToJ(), (sensor.LocalPosition - CenterOfMass).ToJ(), out var box);
            min = Vector3.Min(min, box.Min.ToNumerics());
            max = Vector3.Max(max, box.Max.ToNumerics());
        }

        SensorLocalCenter = Sensors.Count > 0 ? (min + max) * 0.5f : Vector3.Zero;
        SensorLocalHalfSize = Sensors.Count > 0 ? (max - min) * 0.5f : Vector3.Zero;
    }

    public void Remove()
    {
        if (IsRemoved)
        {
            return;
        }

        IsRemoved = true;
        if (Owner != null)
        {
            Origin.IsBodyOrigin = false;
        }

        Origin.RemoveFollower(this);

        Native.BeginCollide -= _world.Contacts.BeginHandler;
        Native.EndCollide -= _world.Contacts.EndHandler;
        // Jitter2 still filters the shapes' overlaps while it takes them out, so they keep their colliders until then.
        _world.Native.Remove(Native);
        foreach (var collider in Colliders)
        {
            if (collider.Shape != null)
            {
                _world.ForgetShape(collider);
                collider.Shape = null;
            }

            collider.SensorShape = null;
        }

        if (Sensors.Count > 0)
        {
            Sensors.Clear();
            _world.OnSensorsChanged();
        }

        MarkTreeLayersChanged();
    }
}
