using System.Numerics;

namespace Engine.Physics;

/// <summary>Told when another collider starts overlapping this object's trigger (or this collider enters another's trigger).</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}

/// <summary>Told every physics step while a trigger overlap lasts.</summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}

/// <summary>Told when a trigger overlap ends, also when one side is disabled or destroyed.</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}

/// <summary>Told when a solid contact begins. The record is reused: read it during the call only.</summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}

/// <summary>Told every physics step while a solid contact lasts and a side is awake.</summary>
public interface ICollisionStayHandler
{
    void OnCollisionStay(Collision collision);
}

/// <summary>Told when a solid contact ends (no contact points), also when one side is disabled or destroyed.</summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(Collision collision);
}

/// <summary>Told, on the joint's object, when a joint broke under load; the joint is destroyed right after.</summary>
public interface IJointBreakHandler
{
    void OnJointBreak(ConfigurableJoint joint, float breakForce);
}

/// <summary>One point of a solid contact, seen from the receiving collider.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);

/// <summary>
/// A solid contact seen from one side: the other collider and body, up to four contact points with
/// normals pointing toward this side, the relative velocity at first touch (this minus other), and the
/// impulse the contact applied to this side over the last step.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[4];

    public Collider Collider { get; private set; } = null!;

    public Collider ThisCollider { get; private set; } = null!;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public int ContactCount { get; private set; }

    public Vector3 RelativeVelocity { get; private set; }

    public Vector3 Impulse { get; private set; }

    public ContactPoint GetContact(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, ContactCount);
        return _contacts[index];
    }

    public ReadOnlySpan<ContactPoint> Contacts => _contacts.AsSpan(0, ContactCount);

    internal void Set(Collider self, Collider other, ReadOnlySpan<ContactPoint> contacts, Vector3 relativeVelocity, Vector3 impulse)
    {
        ThisCollider = self;
        Collider = other;
        ContactCount = contacts.Length;
        contacts.CopyTo(_contacts);
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
    }
}
