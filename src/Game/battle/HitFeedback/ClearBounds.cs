using Engine;
using Engine.Physics;

namespace Utilities;

/// <summary>A goal volume: remembers that the player entered it and reports the moment as a rising edge once per physics step.</summary>
public sealed class ClearBounds : Component, IFixedUpdatable
{
    public const string PlayerTag = "Player";

    private CollisionEventHandlersBroadcast? _collisionEventHandlersBroadcast;
    private readonly FlagWatcher _isHittedFlagWatcher = new(initialFlag: false, isOnlyTrue: true);
    private bool _isHitted;

    public bool IsHitted => _isHitted;

    /// <summary>True for the one physics step in which the player's entry was first seen.</summary>
    public bool IsHittedFlagged => _isHittedFlagWatcher.IsFlagged;

    public void FixedUpdate() => _isHittedFlagWatcher.Watch(_isHitted);

    protected override void Awake() =>
        _collisionEventHandlersBroadcast = GetComponent<CollisionEventHandlersBroadcast>() ?? GameObject.AddComponent<CollisionEventHandlersBroadcast>();

    // Subscribed while enabled, so a volume switched off and on again still sees the player.
    protected override void OnEnable()
    {
        if (_collisionEventHandlersBroadcast != null)
        {
            _collisionEventHandlersBroadcast.OnTriggerEnterHandler += OnTriggerEnterHandler;
        }
    }

    protected override void OnDisable()
    {
        if (_collisionEventHandlersBroadcast != null)
        {
            _collisionEventHandlersBroadcast.OnTriggerEnterHandler -= OnTriggerEnterHandler;
        }
    }

    private void OnTriggerEnterHandler(Collider other, Collider? self)
    {
        if (other.GameObject.CompareTag(PlayerTag))
        {
            _isHitted = true;
        }
    }
}
