/*
 * Turns physics callbacks into lists that a test can assert on after stepping. Trigger and
 * collision callbacks append a kind string and the other collider to one list; a starting
 * collision also stores its contact data, and a breaking joint stores only its force. Nothing is
 * cleared, so counts cover the recorder's whole life.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Platform.Tests.Physics;

/// <summary>Records every physics event its object receives, in order.</summary>
internal sealed class EventRecorder : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler,
    ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler, IJointBreakHandler
{
    public List<(string Kind, Collider? Other)> Events { get; } = new();

    public List<(Vector3 Normal, Vector3 Impulse, Vector3 RelativeVelocity, int Contacts)> Collisions { get; } = new();

    public List<float> Breaks { get; } = new();

    /// <summary>
    /// Compares the exact string, so a misspelt kind returns 0 and would satisfy an assertion that
    /// expects no events.
    /// </summary>
    public int Count(string kind) => Events.Count(e => e.Kind == kind);

    public void OnTriggerEnter(Collider other) => Events.Add(("TriggerEnter", other));

    public void OnTriggerStay(Collider other) => Events.Add(("TriggerStay", other));

    public void OnTriggerExit(Collider other) => Events.Add(("TriggerExit", other));

    public void OnCollisionEnter(Collision collision)
    {
        Events.Add(("CollisionEnter", collision.Collider));
        // A collision without contacts has no contact 0 to read, so it is recorded with a zero
        // normal.
        var normal = collision.ContactCount > 0 ? collision.GetContact(0).Normal : Vector3.Zero;
        Collisions.Add((normal, collision.Impulse, collision.RelativeVelocity, collision.ContactCount));
    }

    public void OnCollisionStay(Collision collision) => Events.Add(("CollisionStay", collision.Collider));

    public void OnCollisionExit(Collision collision) => Events.Add(("CollisionExit", collision.Collider));

    public void OnJointBreak(ConfigurableJoint joint, float breakForce) => Breaks.Add(breakForce);
}
