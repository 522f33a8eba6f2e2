using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Utilities;

namespace Game.Demos;

/// <summary>
/// Two plain-limb ragdoll fighters facing each other on a stage. A drag pushes the left one
/// (relative to the camera), a tap or the space key breaks a random joint of the right one, and a hand striking
/// the other fighter triggers the hit stop and shakes the camera.
/// </summary>
public static class RagdollDemoScene
{
    private static readonly Color ShadeTint = new(0.55f, 0.5f, 0.7f);

    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();

        StageKit.Sky(world, Color.FromHex(0x5AA9E6), Color.FromHex(0xFCE7C8), Color.FromHex(0xE8C39E), "Demo sky");

        // The shake moves the camera inside its rig, so the rig holds the view.
        var cameraRig = new GameObject(world, "Camera Rig");
        var eye = new Vector3(0f, 11f, -24f);
        var target = new Vector3(0f, 2.5f, 0f);
        cameraRig.Transform.Position = eye;
        cameraRig.Transform.LookAt(target);
        var cameraObject = StageKit.MainCamera(world, eye, target, farClipPlane: 300f, parent: cameraRig.Transform).GameObject;
        var shake = cameraObject.AddComponent<ObjectShake>();
        shake.ShakeIntensity = 0.3f;
        shake.ShakeDecay = 0.03f;

        StageKit.Sun(world, Color.White, 1.05f, pitch: 50f, yaw: -30f);
        var stageColor = Color.FromHex(0xE9DCC9);
        StageKit.Block(world, "Stage", new Vector3(0f, -0.5f, 0f), new Vector3(50f, 1f, 50f), StageKit.Toon("Stage", stageColor, stageColor * ShadeTint), solid: true);

        var left = RagdollFighterTemplate.Build(world, new Vector3(-4f, 0f, 0f), facing: Vector3.UnitX);
        var right = RagdollFighterTemplate.Build(world, new Vector3(4f, 0f, 0f), facing: -Vector3.UnitX);
        Dress(left, Color.FromHex(0x4D96FF));
        Dress(right, Color.FromHex(0xFF6B6B));

        var director = new GameObject(world, "Demo Director").AddComponent<RagdollDemoDirector>();
        director.Configure(left, right, cameraObject.GetComponent<Camera>()!, shake, director.GameObject.AddComponent<GlobalHitStopperObj>());
    }

    /// <summary>Gives every collider of the fighter a box drawn in its place.</summary>
    private static void Dress(RagdollFighterRig fighter, Color color)
    {
        foreach (var joint in fighter.ActiveRagdollController.ActiveRagdollJoints)
        {
            switch (joint.Collider)
            {
                case BoxCollider box:
                    AddVisual(joint.GameObject, box.Size, box.Center, color);
                    break;
                case CapsuleCollider capsule:
                    AddVisual(joint.GameObject, new Vector3(capsule.Radius * 2f, capsule.Height, capsule.Radius * 2f), capsule.Center, color * new Color(0.85f, 0.85f, 0.85f));
                    break;
                case SphereCollider sphere:
                    AddVisual(joint.GameObject, new Vector3(sphere.Radius * 2f), sphere.Center, Color.FromHex(0xFFD166));
                    break;
            }
        }
    }

    private static void AddVisual(GameObject owner, Vector3 size, Vector3 center, Color color)
    {
        var visual = new GameObject(owner.World, owner.Name + " Visual", owner.Transform);
        visual.Transform.LocalPosition = center;
        visual.Transform.LocalScale = size;
        visual.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.CreateCube();
        visual.AddComponent<MeshRenderer>().SharedMaterial = StageKit.Toon(owner.Name, color, color * ShadeTint);
    }
}
