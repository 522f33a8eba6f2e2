using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> _kinematicBodies = new();
    // Numbers the passes, so each collider's box is worked out once per pass rather than once per pair.
    private int _kinematicPass;

    internal void SetKinematic(PhysicsBody body, bool kinematic)
    {
        if (kinematic == _kinematicBodies.Contains(body))
        {
            return;
        }

        if (kinematic)
        {
            _kinematicBodies.Add(body);
        }
        else
        {
            _kinematicBodies.Remove(body);
        }
    }

    /// <summary>
    /// Jitter2 only tests pairs with a dynamic side, so a kinematic body's colliders never meet static or
    /// other kinematic colliders there. For pairs with a trigger, this pass finds those overlaps after the
    /// step: each kinematic body against the kinematic bodies after it and against the static bodies,
    /// a pair of bodies only when their layers meet, then box against box and an exact overlap test.
    /// </summary>
    private void ReportKinematicTriggerOverlaps()
    {
        _kinematicPass = _kinematicPass == int.MaxValue ? 1 : _kinematicPass + 1;
        for (var i = 0; i < _kinematicBodies.Count; i++)
        {
            var body = _kinematicBodies[i];
            var layers = body.TreeLayers;
            if (layers == 0)
            {
                continue;
            }

            var layersMet = LayersMetBy(layers);
            for (var j = i + 1; j < _kinematicBodies.Count; j++)
            {
                ReportTriggerOverlaps(body, _kinematicBodies[j], layersMet);
            }

            for (var j = 0; j < _staticBodies.Count; j++)
            {
                ReportTriggerOverlaps(body, _staticBodies[j], layersMet);
            }
        }
    }

    /// <summary>Every layer that some layer of <paramref name="layers"/> meets, as a bit mask.</summary>
    private uint LayersMetBy(uint layers)
    {
        var met = 0u;
        for (var rest = layers; rest != 0; rest &= rest - 1)
        {
            met |= Filter.LayerMask(System.Numerics.BitOperations.TrailingZeroCount(rest));
        }

        return met;
    }

    private void ReportTriggerOverlaps(PhysicsBody body, PhysicsBody other, uint layersMet)
    {
        if ((other.TreeLayers & layersMet) == 0)
        {
            return;
        }

        var colliders = body.TreeColliders;
        var others = other.TreeColliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider.Shape is not { } shape)
            {
                continue;
            }

            for (var j = 0; j < others.Count; j++)
            {
                var partner = others[j];
                if (partner.Shape is { } partnerShape && (collider.IsTrigger || partner.IsTrigger) && Filter.ShouldCollide(collider, partner)
                    && Intersects(BoxOf(collider, shape, body), BoxOf(partner, partnerShape, other)) && Overlap(body, shape, other, partnerShape))
                {
                    Triggers.Report(collider, partner);
                }
            }
        }
    }

    /// <summary>The collider's world box in this pass (bodies do not move during it).</summary>
    private JBoundingBox BoxOf(Collider collider, RigidBodyShape shape, PhysicsBody body)
    {
        if (collider.KinematicPass != _kinematicPass)
        {
            collider.KinematicPass = _kinematicPass;
            var native = body.Native;
            shape.CalculateBoundingBox(native.Orientation, native.Position, out var box);
            collider.KinematicPassBox = box;
        }

        return collider.KinematicPassBox;
    }

    private static bool Overlap(PhysicsBody a, RigidBodyShape shapeA, PhysicsBody b, RigidBodyShape shapeB)
    {
        var nativeA = a.Native;
        var nativeB = b.Native;
        return NarrowPhase.Overlap(shapeA, shapeB, nativeA.Orientation, nativeB.Orientation, nativeA.Position, nativeB.Position);
    }
}
