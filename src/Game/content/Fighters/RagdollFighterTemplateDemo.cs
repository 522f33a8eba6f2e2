/*
 * Builds a small playable scene and then runs it. Build sets up sky, camera, light, stage and two
 * fighters, dresses their colliders in coloured boxes, and hands everything to a
 * RagdollDemoDirector through Configure, which also subscribes to both fighters' hand collisions.
 * From then on Update turns input into a stored push or a broken joint, while FixedUpdate steers
 * both RagdollFighterDemoDriver components and applies that push on the physics steps. Configure
 * has to run first: FixedUpdate returns without fighters, but the input path and the hit handler
 * take their references as set.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Utilities;

namespace Game;

/// <summary>
/// Two plain-limb ragdoll fighters facing each other on a stage. A drag pushes the left one
/// (relative to the camera), a tap or the space key breaks a random joint of the right one, and a hand striking
/// the other fighter triggers the hit stop and shakes the camera.
/// </summary>
public static class RagdollDemoScene
{
    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();

        world.GetOrAddSystem<RenderScene>().Settings.UseSkyGradient(Color.FromHex(0x5AA9E6), Color.FromHex(0xFCE7C8), Color.FromHex(0xE8C39E), "Demo sky");

        var cameraRig = new GameObject(world, "Camera Rig");
        var cameraObject = new GameObject(world, "Main Camera", cameraRig.Transform) { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClipPlane = 300f;
        cameraRig.Transform.Position = new Vector3(0f, 11f, -24f);
        cameraRig.Transform.LookAt(new Vector3(0f, 2.5f, 0f));
        var shake = cameraObject.AddComponent<ObjectShake>();
        shake.ShakeIntensity = 0.3f;
        shake.ShakeDecay = 0.03f;

        var sun = new GameObject(world, "Sun");
        sun.AddComponent<Light>().Intensity = 1.05f;
        sun.Transform.Rotation = QuaternionMath.Euler(50f, -30f, 0f);

        var stage = new GameObject(world, "Stage");
        // The box is one unit thick and centred half a unit down, so its top lies at y = 0, where
        // the fighters' soles are placed.
        stage.Transform.Position = new Vector3(0f, -0.5f, 0f);
        stage.AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
        AddVisual(stage, new Vector3(50f, 1f, 50f), Vector3.Zero, Color.FromHex(0xE9DCC9));

        var left = RagdollFighterTemplate.Build(world, new Vector3(-4f, 0f, 0f), facing: Vector3.UnitX);
        var right = RagdollFighterTemplate.Build(world, new Vector3(4f, 0f, 0f), facing: -Vector3.UnitX);
        Dress(left, Color.FromHex(0x4D96FF));
        Dress(right, Color.FromHex(0xFF6B6B));

        var director = new GameObject(world, "Demo Director").AddComponent<RagdollDemoDirector>();
        // Comes after both fighters are built, because Configure reads the hand relays from their
        // controllers.
        director.Configure(left, right, cameraObject.GetComponent<Camera>()!, shake, director.GameObject.AddComponent<GlobalHitStopperObj>());
    }

    /// <summary>Gives every collider of the fighter a box drawn in its place.</summary>
    private static void Dress(RagdollFighterRig fighter, Color color)
    {
        foreach (var joint in fighter.ActiveRagdollController.ActiveRagdollJoints)
        {
            // A joint whose collider is none of these three shapes, or that has none, gets no
            // visual.
            switch (joint.Collider)
            {
                case BoxCollider box:
                    AddVisual(joint.GameObject, box.Size, box.Center, color);
                    break;
                case CapsuleCollider capsule:
                    // A capsule is drawn as a box of its diameter and height: an upper leg of
                    // radius 0.22 becomes 0.44 wide and deep. The tint darkens limbs to 85% of the
                    // fighter's colour.
                    AddVisual(joint.GameObject, new Vector3(capsule.Radius * 2f, capsule.Height, capsule.Radius * 2f), capsule.Center, color * new Color(0.85f, 0.85f, 0.85f));
                    break;
                case SphereCollider sphere:
                    AddVisual(joint.GameObject, new Vector3(sphere.Radius * 2f), sphere.Center, Color.FromHex(0xFFD166));
                    break;
            }
        }
    }

    /// <summary>
    /// The visual is a child of the collider's object, so it follows the simulated body without any
    /// update code. It carries no collider and leaves the physics unchanged.
    /// </summary>
    private static void AddVisual(GameObject owner, Vector3 size, Vector3 center, Color color)
    {
        var visual = new GameObject(owner.World, owner.Name + " Visual", owner.Transform);
        visual.Transform.LocalPosition = center;
        visual.Transform.LocalScale = size;
        visual.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.CreateCube();
        var material = new Material(Shader.ToonStage, owner.Name);
        material.SetColor("_PrimaryColor", color);
        material.SetColor("_SecondaryColor", color * new Color(0.55f, 0.5f, 0.7f));
        visual.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}

/// <summary>Faces the two fighters at each other, swings their arms when close, and turns input and hits into pushes, breaks and hit stops.</summary>
public sealed class RagdollDemoDirector : Component, IFixedUpdatable, IUpdatable
{
    private const float PushForce = 1000f;
    private const float FullPushPixels = 120f;
    private const float TapPixels = 8f;
    /// <summary>
    /// The fighters are built 8 units apart, inside this range, so they start out close enough to
    /// swing.
    /// </summary>
    private const float SwingDistance = 9f;

    private RagdollFighterRig? _left;
    private RagdollFighterRig? _right;
    private Camera? _camera;
    private ObjectShake? _shake;
    private GlobalHitStopperObj? _hitStopper;
    private Vector2 _pressPosition;
    /// <summary>
    /// Farthest distance from the press point so far, not the current one, so dragging out and back
    /// does not end as a tap.
    /// </summary>
    private float _dragDistance;
    /// <summary>
    /// Written once per frame by Update and read by each physics step until the next frame replaces
    /// it.
    /// </summary>
    private Vector3 _push;

    public void Configure(RagdollFighterRig left, RagdollFighterRig right, Camera camera, ObjectShake shake, GlobalHitStopperObj hitStopper)
    {
        _left = left ?? throw new ArgumentNullException(nameof(left));
        _right = right ?? throw new ArgumentNullException(nameof(right));
        _camera = camera ?? throw new ArgumentNullException(nameof(camera));
        _shake = shake ?? throw new ArgumentNullException(nameof(shake));
        _hitStopper = hitStopper ?? throw new ArgumentNullException(nameof(hitStopper));
        foreach (var relay in left.ActiveRagdollController.HandCollisionEventHandlersBroadcasts)
        {
            // The lambda binds the opponent, so each hand counts only against the other fighter.
            // Every call to Configure adds handlers again.
            relay.OnCollisionEnterHandler += (collision, _) => OnHandHit(collision, right);
        }

        foreach (var relay in right.ActiveRagdollController.HandCollisionEventHandlersBroadcasts)
        {
            relay.OnCollisionEnterHandler += (collision, _) => OnHandHit(collision, left);
        }
    }

    public void Update()
    {
        var pointer = World.Pointer;
        if (pointer.WentDown)
        {
            _pressPosition = pointer.Position;
            _dragDistance = 0f;
        }

        if (pointer.IsDown)
        {
            var drag = pointer.Position - _pressPosition;
            _dragDistance = MathF.Max(_dragDistance, drag.Length());
            // Force grows linearly with the drag and then levels off: 60 pixels give 500, 120 or
            // more give 1000.
            _push = CameraRelative(drag) * (PushForce * Mathf.Clamp01(drag.Length() / FullPushPixels));
        }
        else
        {
            _push = Vector3.Zero;
        }

        var tapped = pointer.WentUp && _dragDistance < TapPixels;
        // The joint is picked only once there is a tap or key press; with no joint left to pick,
        // nothing happens.
        if ((tapped || World.Keyboard.WentDown(Key.Space)) && _right!.ActiveRagdollController.PickAliveJoint() is { } joint)
        {
            joint.Break(true);
        }
    }

    public void FixedUpdate()
    {
        if (_left == null || _right == null)
        {
            return;
        }

        var between = _right.SpineRigidbody.Position - _left.SpineRigidbody.Position;
        var leftDriver = _left.GetComponent<RagdollFighterDemoDriver>()!;
        var rightDriver = _right.GetComponent<RagdollFighterDemoDriver>()!;
        // Height is dropped from the headings so the fighters turn on the ground plane only,
        // whereas the swing test below uses the full distance between spines.
        leftDriver.Heading = between with { Y = 0f };
        rightDriver.Heading = -between with { Y = 0f };
        var close = between.Length() < SwingDistance;
        leftDriver.IsSwinging = close;
        rightDriver.IsSwinging = close;
        if (_push != Vector3.Zero)
        {
            leftDriver.Push(_push);
        }
    }

    private Vector3 CameraRelative(Vector2 drag)
    {
        // Screen y grows upward: dragging up pushes away from the camera.
        var forward = _camera!.Transform.Forward with { Y = 0f };
        // Both axes are flattened and normalised, so the camera's downward tilt does not weaken
        // the forward part. The result is a direction only; the caller supplies the strength.
        var right = _camera.Transform.Right with { Y = 0f };
        return ((right.Normalized() * drag.X) + (forward.Normalized() * drag.Y)).Normalized();
    }

    private void OnHandHit(Collision collision, RagdollFighterRig struck)
    {
        var joint = collision.Collider.GetComponent<ActiveRagdollJoint>();
        // Ignores the stage and other colliders without a joint, the striker's own limbs, and hits
        // landing while a hit stop is running, which would otherwise start the stop and the shake
        // again.
        if (joint == null || joint.OwnerActiveRagdollController != struck.ActiveRagdollController || _hitStopper!.IsRunning)
        {
            return;
        }

        _hitStopper.StartDelay();
        _shake!.BeginShake();
    }
}
