/*
 * Runs the duel between two ragdoll fighters. Configure must come first: it stores the scene
 * objects and subscribes to the hand collisions of both fighters. Update then reads the pointer
 * and keyboard once per frame and leaves the wanted push in _push, which FixedUpdate applies to
 * the left fighter in the physics step, along with headings and arm swings. Hand collisions arrive
 * separately through OnHandHit, which starts the hit stop and the camera shake.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Utilities;

namespace Game.Demos;

/// <summary>Faces the two fighters at each other, swings their arms when close, and turns input and hits into pushes, breaks and hit stops.</summary>
public sealed class RagdollDemoDirector : Component, IFixedUpdatable, IUpdatable
{
    private const float PushForce = 1000f;
    private const float FullPushPixels = 120f;
    private const float TapPixels = 8f;
    private const float SwingDistance = 9f;

    private RagdollFighterRig? _left;
    private RagdollFighterRig? _right;
    private Camera? _camera;
    private ObjectShake? _shake;
    private GlobalHitStopperObj? _hitStopper;
    private Vector2 _pressPosition;
    /// <summary>
    /// Farthest distance reached during the current press, not the present one, so dragging out and
    /// back to the start does not count as a tap.
    /// </summary>
    private float _dragDistance;
    private Vector3 _push;

    public void Configure(RagdollFighterRig left, RagdollFighterRig right, Camera camera, ObjectShake shake, GlobalHitStopperObj hitStopper)
    {
        _left = left ?? throw new ArgumentNullException(nameof(left));
        _right = right ?? throw new ArgumentNullException(nameof(right));
        _camera = camera ?? throw new ArgumentNullException(nameof(camera));
        _shake = shake ?? throw new ArgumentNullException(nameof(shake));
        _hitStopper = hitStopper ?? throw new ArgumentNullException(nameof(hitStopper));
        // The left fighter's hands can only strike the right one, and the loop below is the mirror
        // image. Each call adds handlers, so calling Configure twice would report each hit twice.
        foreach (var relay in left.ActiveRagdollController.HandCollisionEventHandlersBroadcasts)
        {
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
            // Force grows with drag length up to 120 pixels: 60 pixels give 500, 120 or more give
            // 1000. The direction comes from CameraRelative alone.
            _push = CameraRelative(drag) * (PushForce * Mathf.Clamp01(drag.Length() / FullPushPixels));
        }
        else
        {
            _push = Vector3.Zero;
        }

        var tapped = pointer.WentUp && _dragDistance < TapPixels;
        // With no joint left to pick the pattern fails and the input does nothing.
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

        // Headings drop the height difference so the fighters turn only on the level, while the
        // swing test below uses the full distance.
        var between = _right.SpineRigidbody.Position - _left.SpineRigidbody.Position;
        var leftDriver = _left.GetComponent<RagdollFighterDemoDriver>()!;
        var rightDriver = _right.GetComponent<RagdollFighterDemoDriver>()!;
        leftDriver.Heading = between with { Y = 0f };
        rightDriver.Heading = -between with { Y = 0f };
        var close = between.Length() < SwingDistance;
        leftDriver.IsSwinging = close;
        rightDriver.IsSwinging = close;
        // The push repeats in each fixed step while the pointer is held, and stops once Update has
        // cleared it.
        if (_push != Vector3.Zero)
        {
            leftDriver.Push(_push);
        }
    }

    private Vector3 CameraRelative(Vector2 drag)
    {
        // Screen y grows upward: dragging up pushes away from the camera.
        var forward = _camera!.Transform.Forward with { Y = 0f };
        // Both axes are flattened and brought to unit length first, so a camera looking down
        // neither pushes into the floor nor weakens the forward part.
        var right = _camera.Transform.Right with { Y = 0f };
        return ((right.Normalized() * drag.X) + (forward.Normalized() * drag.Y)).Normalized();
    }

    private void OnHandHit(Collision collision, RagdollFighterRig struck)
    {
        var joint = collision.Collider.GetComponent<ActiveRagdollJoint>();
        // Ignores colliders without a joint, such as the floor, and joints of the striker's own
        // body. While a hit stop runs, further contacts are dropped so that one blow does not
        // restart it.
        if (joint == null || joint.OwnerActiveRagdollController != struck.ActiveRagdollController || _hitStopper!.IsRunning)
        {
            return;
        }

        _hitStopper.StartDelay();
        _shake!.BeginShake();
    }
}
