using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Sensor layers: triggers on them stay out of Jitter2's dynamic tree, which would otherwise move
/// every one of their proxies each step. Before each step this pass finds their overlaps with the
/// colliders of the layers they meet (box of each body's sensors first, then each sensor, then an
/// exact test) and reports them like the narrow phase does, so the same enter, stay and exit events
/// follow. Meant for many small triggers that meet few colliders: a fighter's riding voxel parts,
/// which only weapons meet. Queries see sensors too.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly SensorBoxes _sensorBoxes = new();
    private readonly SensorPartners _partners = new();
    private uint _sensorLayers;
    private bool _sensorBodiesChanged = true;

    /// <summary>Makes the triggers of <paramref name="layer"/> sensors (or tree colliders again); solid colliders on it are unaffected.</summary>
    public void SetSensorLayer(int layer, bool sensor = true)
    {
        ThrowIfBadLayer(layer, nameof(layer));
        var bit = 1u << layer;
        if (((_sensorLayers & bit) != 0) == sensor)
        {
            return;
        }

        _sensorLayers = sensor ? _sensorLayers | bit : _sensorLayers & ~bit;
        MarkBodiesDirty(_bodies, layer);
        MarkBodiesDirty(_staticBodies, layer);
    }

    public bool IsSensorLayer(int layer)
    {
        ThrowIfBadLayer(layer, nameof(layer));
        return (_sensorLayers & (1u << layer)) != 0;
    }

    /// <summary>Whether the collider's shape belongs out of the tree, as a sensor.</summary>
    internal bool IsSensor(Collider collider) => collider.IsTrigger && (_sensorLayers & (1u << collider.CachedLayer)) != 0;

    /// <summary>The collider's layer changed: a trigger entering or leaving a sensor layer is built anew.</summary>
    private void OnSensorLayerChanged(Collider collider)
    {
        if (IsSensor(collider) != (collider.SensorShape != null))
        {
            collider.Body?.MarkShapesDirty();
        }
        else if (collider.SensorShape != null)
        {
            // Its self-collision group may have changed.
            collider.Body?.MarkSensorsChanged();
        }
    }

    private static void MarkBodiesDirty(List<PhysicsBody> bodies, int layer)
    {
        foreach (var body in bodies)
        {
            foreach (var collider in body.Colliders)
            {
                if (collider.CachedLayer == layer && collider.IsTrigger)
                {
                    body.MarkShapesDirty();
                    break;
                }
            }
        }
    }

    /// <summary>A body gained its first sensor or lost its last.</summary>
    internal void OnSensorsChanged() => _sensorBodiesChanged = true;

    /// <summary>A body's sensors were added, moved or removed, or their group changed.</summary>
    internal void OnSensorBoundsChanged() => _sensorBoxes.MarkBoundsChanged();

    /// <summary>A body's tree colliders or their layers changed, or it left: its place among the sensor partners is looked at again.</summary>
    internal void OnTreeLayersChanged(PhysicsBody body) => _partners.Queue(body);

    private void ReportSensorOverlaps()
    {
        if (_sensorLayers == 0)
        {
            _partners.Update(0, _bodies, _staticBodies);
            return;
        }

        // The layers whose colliders meet some sensor layer.
        var meetsSensors = 0u;
        for (var layer = 0; layer < 32; layer++)
        {
            if ((Filter.LayerMask(layer) & _sensorLayers) != 0)
            {
                meetsSensors |= 1u << layer;
            }
        }

        if (_sensorBodiesChanged)
        {
            _sensorBodiesChanged = false;
            _sensorBoxes.Gather(_bodies, _staticBodies);
        }

        _sensorBoxes.Update();
        _partners.Update(meetsSensors, _bodies, _staticBodies);
        var partners = _partners.Colliders;
        for (var i = 0; i < partners.Count; i++)
        {
            ReportSensorsMeeting(partners[i]);
        }

        if ((meetsSensors & _sensorLayers) != 0)
        {
            ReportSensorsMeetingSensors();
        }
    }

    private void ReportSensorsMeeting(Collider partner)
    {
        var shape = partner.Shape!;
        var partnerBody = partner.Body!;
        var native = partnerBody.Native;
        shape.CalculateBoundingBox(native.Orientation, native.Position, out var box);
        var group = partner.SelfCollisionGroup;
        for (var b = 0; b < _sensorBoxes.BucketCount; b++)
        {
            ref readonly var bucket = ref _sensorBoxes.BucketAt(b);
            if ((bucket.Group != 0 && bucket.Group == group) || !Intersects(bucket.Box, box))
            {
                continue;
            }

            for (var i = _sensorBoxes.FirstReaching(bucket, box.Min.X); i < bucket.End; i++)
            {
                ref readonly var entry = ref _sensorBoxes[i];
                if (entry.Box.Min.X > box.Max.X)
                {
                    break;
                }

                var body = entry.Body;
                if (!Intersects(entry.Box, box) || !MayMeet(body, partnerBody) || Filter.AreJointed(body, partnerBody))
                {
                    continue;
                }

                ReportSensorsOf(i, partner, box);
            }
        }
    }

    /// <summary>Reports the sensors of entry <paramref name="index"/>'s body that overlap the partner.</summary>
    private void ReportSensorsOf(int index, Collider partner, in JBoundingBox box)
    {
        var shape = partner.Shape!;
        var native = partner.Body!.Native;
        var sensors = _sensorBoxes[index].Body.Sensors;
        var placements = _sensorBoxes.PlacementsOf(index);
        for (var j = 0; j < placements.Length; j++)
        {
            ref readonly var placement = ref placements[j];
            var sensor = sensors[j];
            if (Intersects(placement.Box, box) && Filter.MayEverCollide(sensor, partner)
                && NarrowPhase.Overlap(sensor.SensorShape!, shape, placement.Orientation, native.Orientation, placement.Position, native.Position))
            {
                Triggers.Report(sensor, partner);
            }
        }
    }

    /// <summary>
    /// Only when a sensor layer meets a sensor layer: the pairs of bodies whose sensor boxes touch, found
    /// by sweeping the boxes of each pair of buckets along x (the set of reports, not their order, matters:
    /// the tracker sorts them). A group's own bucket is left out: its sensors never meet each other.
    /// </summary>
    private void ReportSensorsMeetingSensors()
    {
        for (var p = 0; p < _sensorBoxes.BucketCount; p++)
        {
            ref readonly var bucketA = ref _sensorBoxes.BucketAt(p);
            for (var q = bucketA.Group == 0 ? p : p + 1; q < _sensorBoxes.BucketCount; q++)
            {
                ref readonly var bucketB = ref _sensorBoxes.BucketAt(q);
                if (Intersects(bucketA.Box, bucketB.Box))
                {
                    SweepBuckets(bucketA, bucketB, same: p == q);
                }
            }
        }
    }

    private void SweepBuckets(in SensorBoxes.Bucket bucketA, in SensorBoxes.Bucket bucketB, bool same)
    {
        for (var i = bucketA.Start; i < bucketA.End; i++)
        {
            ref readonly var a = ref _sensorBoxes[i];
            for (var j = same ? i + 1 : _sensorBoxes.FirstReaching(bucketB, a.Box.Min.X); j < bucketB.End; j++)
            {
                ref readonly var b = ref _sensorBoxes[j];
                if (b.Box.Min.X > a.Box.Max.X)
                {
                    break;
                }

                if (Intersects(a.Box, b.Box) && MayMeet(a.Body, b.Body))
                {
                    ReportSensorPairs(i, j);
                }
            }
        }
    }

    private void ReportSensorPairs(int entryA, int entryB)
    {
        var bodyA = _sensorBoxes[entryA].Body;
        var bodyB = _sensorBoxes[entryB].Body;
        var boxB = _sensorBoxes[entryB].Box;
        if (Filter.AreJointed(bodyA, bodyB))
        {
            return;
        }

        var placementsA = _sensorBoxes.PlacementsOf(entryA);
        var placementsB = _sensorBoxes.PlacementsOf(entryB);
        for (var i = 0; i < placementsA.Length; i++)
        {
            ref readonly var placementA = ref placementsA[i];
            if (!Intersects(placementA.Box, boxB))
            {
                continue;
            }

            var a = bodyA.Sensors[i];
            for (var j = 0; j < placementsB.Length; j++)
            {
                ref readonly var placementB = ref placementsB[j];
                var b = bodyB.Sensors[j];
                if (Intersects(placementA.Box, placementB.Box) && Filter.MayEverCollide(a, b)
                    && NarrowPhase.Overlap(a.SensorShape!, b.SensorShape!, placementA.Orientation, placementB.Orientation, placementA.Position, placementB.Position))
                {
                    Triggers.Report(a, b);
                }
            }
        }
    }

    /// <summary>
    /// The pairs the tree would have tested: Jitter2's narrow phase takes a pair with a dynamic and an
    /// awake side, the kinematic pass one with a kinematic side and no dynamic one.
    /// </summary>
    private static bool MayMeet(PhysicsBody a, PhysicsBody b)
    {
        if (a == b)
        {
            return false;
        }

        var dynamicA = a.Owner is { IsKinematic: false };
        var dynamicB = b.Owner is { IsKinematic: false };
        if (dynamicA || dynamicB)
        {
            return a.Native.IsActive || b.Native.IsActive;
        }

        return a.Owner is { IsKinematic: true } || b.Owner is { IsKinematic: true };
    }

    /// <summary>The nearest sensor on the mask that the ray meets closer than <paramref name="limit"/>.</summary>
    private bool RaycastSensors(Vector3 origin, Vector3 unit, float limit, int layerMask, out Collider? nearest, out Vector3 normal, out float distance)
    {
        nearest = null;
        normal = default;
        distance = limit;
        if (((uint)layerMask & _sensorLayers) == 0)
        {
            return false;
        }

        for (var i = 0; i < _bodies.Count + _staticBodies.Count; i++)
        {
            var body = BodyAt(i);
            foreach (var sensor in body.Sensors)
            {
                if ((layerMask & (1 << sensor.CachedLayer)) == 0)
                {
                    continue;
                }

                body.SensorPose(sensor, out var orientation, out var position);
                if (NarrowPhase.RayCast(sensor.SensorShape!, orientation, position, origin.ToJ(), unit.ToJ(), out var lambda, out var hitNormal) && lambda < distance)
                {
                    nearest = sensor;
                    normal = hitNormal.ToNumerics();
                    distance = lambda;
                }
            }
        }

        return nearest != null;
    }

    /// <summary>Adds the sensors on the mask that overlap the query volume (given in its own frame).</summary>
    private int OverlapSensors<TSupport>(TSupport support, Vector3 center, Quaternion inverse, List<Collider> results, int layerMask)
        where TSupport : struct, ISupportMappable
    {
        if (((uint)layerMask & _sensorLayers) == 0)
        {
            return 0;
        }

        var added = 0;
        for (var i = 0; i < _bodies.Count + _staticBodies.Count; i++)
        {
            var body = BodyAt(i);
            foreach (var sensor in body.Sensors)
            {
                if ((layerMask & (1 << sensor.CachedLayer)) == 0)
                {
                    continue;
                }

                body.SensorPose(sensor, out var orientation, out var position);
                var localPosition = Vector3.Transform(position.ToNumerics() - center, inverse).ToJ();
                var localOrientation = (inverse * orientation.ToNumerics()).ToJ();
                if (NarrowPhase.Overlap(support, sensor.SensorShape!, localOrientation, localPosition))
                {
                    results.Add(sensor);
                    added++;
                }
            }
        }

        return added;
    }

    /// <summary>The dynamic bodies, then the static ones.</summary>
    private PhysicsBody BodyAt(int index) => index < _bodies.Count ? _bodies[index] : _staticBodies[index - _bodies.Count];

    private static bool Intersects(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X &&
        a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y &&
        a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;
}
