using Engine;
using Engine.Physics;

namespace Utilities;

/// <summary>A trigger volume of a level, tagged so that whatever enters it can find out what it stands for.</summary>
public class TriggerBounds : Component
{
    public const string TAG_NAME = "TriggerBounds";

    private TriggerType _boundsTriggerType;
    private CollisionEventHandlersBroadcast? _collisionEventHandlersBroadcast;

    public TriggerType BoundsTriggerType
    {
        get => _boundsTriggerType;
        set => _boundsTriggerType = value;
    }

    /// <summary>True with the component when <paramref name="obj"/> carries the tag and a <see cref="TriggerBounds"/>.</summary>
    public static bool TryGetComponentByTag(GameObject obj, out TriggerBounds? triggerBounds)
    {
        ArgumentNullException.ThrowIfNull(obj);
        triggerBounds = obj.CompareTag(TAG_NAME) ? obj.GetComponent<TriggerBounds>() : null;
        return triggerBounds != null;
    }

    /// <summary>Told when a collider enters the volume; nothing happens in the base class.</summary>
    protected virtual void OnTriggerEnterHandler(Collider other, Collider? self)
    {
    }

    protected override void Awake()
    {
        GameObject.Tag = TAG_NAME;
        _collisionEventHandlersBroadcast = GetComponent<CollisionEventHandlersBroadcast>() ?? GameObject.AddComponent<CollisionEventHandlersBroadcast>();
        _collisionEventHandlersBroadcast.OnTriggerEnterHandler += OnTriggerEnterHandler;
    }

    protected override void OnDestroy()
    {
        if (_collisionEventHandlersBroadcast != null)
        {
            _collisionEventHandlersBroadcast.OnTriggerEnterHandler -= OnTriggerEnterHandler;
        }
    }
}
