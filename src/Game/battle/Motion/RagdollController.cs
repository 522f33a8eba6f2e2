using Engine;
using Engine.Animation;
using Engine.Physics;

namespace Utilities;

/// <summary>Switches a hierarchy between animated (kinematic bodies, trigger colliders) and a limp simulated ragdoll.</summary>
public sealed class RagdollController : Component
{
    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly List<Collider> _colliders = new();
    private Animator? _animator;
    private Rigidbody? _rootRigidbody;

    public Animator? Animator
    {
        get => _animator;
        set => _animator = value;
    }

    public Rigidbody? RootRigidbody
    {
        get => _rootRigidbody;
        set => _rootRigidbody = value;
    }

    public IReadOnlyList<Rigidbody> Rigidbodies => _rigidbodies;

    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Collects every body and collider below this node.</summary>
    public void Initialize()
    {
        GameObject.GetComponentsInChildren(_rigidbodies, includeInactive: true);
        GameObject.GetComponentsInChildren(_colliders, includeInactive: true);
    }

    /// <summary>On: bodies simulated, colliders solid, animation off. Off: the reverse.</summary>
    public void EnabledRagdoll(bool flag)
    {
        foreach (var body in _rigidbodies)
        {
            body.IsKinematic = !flag;
        }

        foreach (var collider in _colliders)
        {
            collider.IsTrigger = !flag;
        }

        if (_animator != null)
        {
            _animator.Enabled = !flag;
        }
    }
}
