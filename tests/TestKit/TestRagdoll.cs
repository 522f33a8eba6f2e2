/*
 * Builds a jointed figure for physics tests. Build creates the bones from the pelvis outwards
 * through Bone, which nests each under its parent and appends it to the list, then adds the joints
 * in a second pass that finds each parent through the transform hierarchy. The caller gets the
 * bodies with the pelvis first.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace TestKit;

/// <summary>An 11-body fighter about 5 units tall, bones nested like a skeleton, each joined to its parent by a driven joint.</summary>
public static class TestRagdoll
{
    public static List<Rigidbody> Build(World world, Vector3 feet, float spring = 800f, float damper = 40f)
    {
        var bodies = new List<Rigidbody>();
        var pelvis = Bone(world, bodies, "pelvis", null, feet + new Vector3(0, 2.3f, 0), new Vector3(1f, 0.6f, 0.6f), Vector3.Zero, 10f);
        // The pelvis has no parent bone, so its joint gets no connected body and its linear
        // motions are not locked here; only the angular drives are set.
        var root = pelvis.GameObject.AddComponent<ConfigurableJoint>();
        root.AngularXDrive = root.AngularYZDrive = new JointDrive(4000f, 200f, 20000f);

        var spine = Bone(world, bodies, "spine", pelvis, feet + new Vector3(0, 2.6f, 0), new Vector3(1f, 1.2f, 0.6f), new Vector3(0, 0.6f, 0), 10f);
        Bone(world, bodies, "head", spine, feet + new Vector3(0, 3.8f, 0), new Vector3(0.7f, 0.7f, 0.7f), new Vector3(0, 0.35f, 0), 5f);
        // Left and right differ only in the sign of x; two sides of four bones plus pelvis, spine
        // and head make 11.
        foreach (var side in new[] { -1f, 1f })
        {
            var upperArm = Bone(world, bodies, "upperArm", spine, feet + new Vector3(0.7f * side, 3.6f, 0), new Vector3(0.3f, 1f, 0.3f), new Vector3(0, -0.5f, 0), 4f);
            Bone(world, bodies, "lowerArm", upperArm, feet + new Vector3(0.7f * side, 2.6f, 0), new Vector3(0.25f, 1f, 0.25f), new Vector3(0, -0.5f, 0), 3f);
            var upperLeg = Bone(world, bodies, "upperLeg", pelvis, feet + new Vector3(0.3f * side, 2.1f, 0), new Vector3(0.35f, 1.05f, 0.35f), new Vector3(0, -0.525f, 0), 8f);
            Bone(world, bodies, "lowerLeg", upperLeg, feet + new Vector3(0.3f * side, 1.05f, 0), new Vector3(0.3f, 1.05f, 0.3f), new Vector3(0, -0.525f, 0), 6f);
        }

        // Skips the pelvis, the first in the list and the only bone without a parent, so Parent is
        // not null below.
        foreach (var body in bodies.Skip(1))
        {
            var joint = body.GameObject.AddComponent<ConfigurableJoint>();
            joint.ConnectedBody = body.Transform.Parent!.GameObject.GetComponent<Rigidbody>();
            joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
            joint.AngularXDrive = joint.AngularYZDrive = new JointDrive(spring, damper);
        }

        return bodies;
    }

    /// <summary>
    /// Position is where the bone starts, and center shifts the box away from it. The lower leg
    /// starts at 1.05 above the feet; centre -0.525 and height 1.05 make it end at 0.
    /// </summary>
    private static Rigidbody Bone(World world, List<Rigidbody> bodies, string name, Rigidbody? parent, Vector3 position, Vector3 size, Vector3 center, float mass)
    {
        var gameObject = new GameObject(world, name, parent?.Transform);
        gameObject.Transform.Position = position;
        var box = gameObject.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        var body = gameObject.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Drag = 1f;
        bodies.Add(body);
        return body;
    }
}
