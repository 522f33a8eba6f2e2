using Engine;
using Engine.Physics;

namespace Utilities;

/// <summary>
/// Lets other objects subscribe to this object's collisions and trigger contacts; every event
/// carries the other party and this object's own collider.
/// </summary>
public sealed class CollisionEventHandlersBroadcast : Component,
    ICollisionEnterHandler, ICollisionExitHandler, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    private Collider? _collider;

    public event Action<Collision, Collider?>? OnCollisionEnterHandler;

    public event Action<Collision, Collider?>? OnCollisionExitHandler;

    public event Action<Collider, Collider?>? OnTriggerEnterHandler;

    public event Action<Collider, Collider?>? OnTriggerStayHandler;

    public event Action<Collider, Collider?>? OnTriggerExitHandler;

    public Collider? TargetCollider => _collider;

    /// <summary>Looks the own collider up again (after colliders were added or replaced).</summary>
    public void Initialize() => _collider = GetComponent<Collider>();

    public void OnCollisionEnter(Collision collision) => OnCollisionEnterHandler?.Invoke(collision, _collider);

    public void OnCollisionExit(Collision collision) => OnCollisionExitHandler?.Invoke(collision, _collider);

    public void OnTriggerEnter(Collider other) => OnTriggerEnterHandler?.Invoke(other, _collider);

    public void OnTriggerStay(Collider other) => OnTriggerStayHandler?.Invoke(other, _collider);

    public void OnTriggerExit(Collider other) => OnTriggerExitHandler?.Invoke(other, _collider);

    protected override void Awake() => Initialize();
}
