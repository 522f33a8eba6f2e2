using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> _kinematicBodies = new();
    // Numbers the passes, so each collider's box is worked out once per pass rather than once per pair.
    private int _kinematicPass;
    // This pass's kinematic and static bodies with colliders in the tree, and where those with triggers are among them.
    private PairBody[] _pairBodies = [];
    private int _pairBodyCount;
    private readonly List<int> _triggerPairBodies = new();

    private struct PairBody
    {
        public PhysicsBody Body;
        public uint Layers;
        // The layers that the body's triggers meet; 0 without triggers.
        public uint MetByTriggers;
        public bool Kinematic;
        public bool HasBox;
        public JBoundingBox Box;
    }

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
    /// step: each kinematic or static body with a trigger in the tree against the others, a pair of bodies
    /// only when one is kinematic, a trigger of one is on a layer meeting the other and their boxes touch,
    /// then collider box against box and an exact overlap test. Bodies without triggers (a dead fighter's
    /// frozen limbs) only meet those with triggers, so they cost little however many there are.
    /// </summary>
    private void ReportKinematicTriggerOverlaps()
    {
        if (_kinematicBodies.Count == 0)
        {
            return;
        }

        _kinematicPass = _kinematicPass == int.MaxValue ? 1 : _kinematicPass + 1;
        _pairBodyCount = 0;
        _triggerPairBodies.Clear();
        AddPairBodies(_kinematicBodies, kinematic: true);
        AddPairBodies(_staticBodies, kinematic: false);
        for (var t = 0; t < _triggerPairBodies.Count; t++)
        {
            var i = _triggerPairBodies[t];
            for (var j = 0; j < _pairBodyCount; j++)
            {
                ref readonly var other = ref _pairBodies[j];
                // A pair of two bodies with triggers is taken once, from the first of them.
                if (other.MetByTriggers != 0 && j <= i)
                {
                    continue;
                }

                ref readonly var body = ref _pairBodies[i];
                if ((body.Kinematic || other.Kinematic) && ((body.MetByTriggers & other.Layers) != 0 || (other.MetByTriggers & body.Layers) != 0)
                    && Intersects(PairBodyBox(i), PairBodyBox(j)))
                {
                    ReportTriggerOverlaps(body.Body, other.Body);
                }
            }
        }
    }

    /// <summary>Adds the bodies with colliders in the tree for this pass.</summary>
    private void AddPairBodies(List<PhysicsBody> bodies, bool kinematic)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var layers = body.TreeLayers;
            if (layers == 0)
            {
                continue;
            }

            if (_pairBodyCount == _pairBodies.Length)
            {
                Array.Resize(ref _pairBodies, Math.Max(16, _pairBodyCount * 2));
            }

            var triggerLayers = body.TreeTriggerLayers;
            if (triggerLayers != 0)
            {
                _triggerPairBodies.Add(_pairBodyCount);
            }

            _pairBodies[_pairBodyCount++] = new PairBody
            {
                Body = body,
                Layers = layers,
                MetByTriggers = triggerLayers == 0 ? 0 : LayersMetBy(triggerLayers),
                Kinematic = kinematic,
            };
        }
    }

    /// <summary>The box around pair body <paramref name="index"/>'s colliders in the tree, worked out when first asked for in this pass.</summary>
    private JBoundingBox PairBodyBox(int index)
    {
        ref var entry = ref _pairBodies[index];
        if (!entry.HasBox)
        {
            entry.HasBox = true;
            var body = entry.Body;
            var box = JBoundingBox.SmallBox;
            var colliders = body.TreeColliders;
            for (var i = 0; i < colliders.Count; i++)
            {
                var collider = colliders[i];
                if (collider.Shape is { } shape)
                {
                    box = JBoundingBox.CreateMerged(box, BoxOf(collider, shape, body));
                }
            }

            entry.Box = box;
        }

        return entry.Box;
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

    private void ReportTriggerOverlaps(PhysicsBody body, PhysicsBody other)
    {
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
