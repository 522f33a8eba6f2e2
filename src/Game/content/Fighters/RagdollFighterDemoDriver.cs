using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Steps a fighter rig that has no fighting character (demo and test fighters): each physics step it
/// turns the root to <see cref="Heading"/>, maps the spine's ground speed to the legs' play speed and,
/// while <see cref="IsSwinging"/>, swings both hands.
/// </summary>
public sealed class RagdollFighterDemoDriver : Component, IFixedUpdatable
{
    // Below this ground speed the fighter counts as standing: settling and swaying must not start the run.
    private const float MinimumMoveSpeed = 1f;
    private const float MaximumMoveSpeed = 5f;
    private const float UpperBodyMoveForceMultiplier = 0.5f;
    private static readonly AnimationCurve LinearCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    private RagdollFighterRig? _rig;
    private Vector3 _heading;

    public RagdollFighterRig Rig => _rig ?? throw new InvalidOperationException("The demo driver has no rig.");

    /// <summary>Direction (on the ground plane) the fighter turns to face; at first the way it was built facing.</summary>
    public Vector3 Heading
    {
        get => _heading;
        set => _heading = value;
    }

    public bool IsSwinging { get; set; }

    public void Drive(RagdollFighterRig rig)
    {
        _rig = rig ?? throw new ArgumentNullException(nameof(rig));
        _heading = rig.Heading;
    }

    /// <summary>A continuous force on the spine, half of it on the upper body as well.</summary>
    public void Push(Vector3 force) => Rig.Push(force, UpperBodyMoveForceMultiplier);

    public void FixedUpdate()
    {
        if (_rig == null)
        {
            return;
        }

        _rig.SetRootRotationByDirection(_heading);
        if (IsSwinging)
        {
            _rig.SwingArms();
        }

        var velocity = _rig.SpineRigidbody.Velocity;
        var groundSpeed = new Vector2(velocity.X, velocity.Z).Length();
        _rig.SetLowerBodyAnimationSpeed(LowerBodyAnimationSpeed.Evaluate(groundSpeed, MinimumMoveSpeed, MaximumMoveSpeed, 0f, 1f, LinearCurve));
    }
}
