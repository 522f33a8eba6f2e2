using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> _kinematicBodies = new();
    private readonly List<IDynamicTreeProxy> _kinematicCandidates = new();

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
    /// step (broad-phase query of each kinematic collider, then an exact overlap test) and reports them.
    /// </summary>
    private void ReportKinematicTriggerOverlaps()
    {
        for (var i = 0; i < _kinematicBodies.Count; i++)
        {
            var body = _kinematicBodies[i];
            for (var j = 0; j < body.Colliders.Count; j++)
            {
                var collider = body.Colliders[j];
                if (collider.Shape is { } shape)
                {
                    ReportKinematicOverlaps(body, collider, shape);
                }
            }
        }
    }

    private void ReportKinematicOverlaps(PhysicsBody body, Collider collider, RigidBodyShape shape)
    {
        _kinematicCandidates.Clear();
        Native.DynamicTree.Query(_kinematicCandidates, shape.WorldBoundingBox);
        for (var i = 0; i < _kinematicCandidates.Count; i++)
        {
            if (_kinematicCandidates[i] is not RigidBodyShape otherShape || otherShape is not IColliderShape { Collider: var other })
            {
                continue;
            }

            var otherBody = other.Body;
            if (otherBody == null || otherBody == body || (!collider.IsTrigger && !other.IsTrigger) || otherBody.Owner is { IsKinematic: false })
            {
                // Same body, no trigger, or a dynamic partner (Jitter2 reports that one itself).
                continue;
            }

            if (!Filter.ShouldCollide(collider, other))
            {
                continue;
            }

            var nativeA = body.Native;
            var nativeB = otherShape.RigidBody;
            if (NarrowPhase.Overlap(shape, otherShape, nativeA.Orientation, nativeB.Orientation, nativeA.Position, nativeB.Position))
            {
                Triggers.Report(collider, other);
            }
        }

        _kinematicCandidates.Clear();
    }
}
