/*
 * Gives physics tests a world they can fill with boxes and balls and advance in whole fixed steps,
 * plus a component that records the physics callbacks its object gets. The constructor makes the
 * test world first, then gets the physics system from it, then places the optional stage, since
 * each needs the one before. A test creates objects, advances time through Steps or Seconds, and
 * then reads poses, log entries or the recorder's lists. Disposing the fixture disposes the world
 * it owns.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Platform.Tests.Physics;

/// <summary>A headless world with physics, one fixed step (0.02 s) per frame, and a 60-unit stage whose top is y = 0.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public const float Step = 0.02f;

    private readonly TestWorld _test;

    public PhysicsFixture(bool withStage = true)
    {
        _test = new TestWorld(frameDuration: Step);
        Physics = World.GetOrAddSystem<PhysicsWorld>();
        if (withStage)
        {
            // A centre at y = -0.5 with height 1 puts the top face at 0, so a unit box rests with
            // its centre at 0.5.
            Stage = CreateStatic("stage", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        }
    }

    public World World => _test.World;

    public PhysicsWorld Physics { get; }

    /// <summary>
    /// Null when the fixture was built with withStage false.
    /// </summary>
    public BoxCollider? Stage { get; }

    public List<LogEntry> Logged => _test.Logged;

    public void Steps(int count) => _test.RunFrames(count);

    /// <summary>
    /// Rounds instead of truncating, as a float quotient can land just under a whole number and
    /// lose a step; 0.5 s gives 25 steps.
    /// </summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Step));

    public BoxCollider CreateStatic(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var gameObject = new GameObject(World, name);
        gameObject.Transform.Position = position;
        var box = gameObject.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public Rigidbody CreateBox(string name, Vector3 position, Vector3 size, float mass = 1f, Transform? parent = null)
    {
        var gameObject = new GameObject(World, name, parent);
        gameObject.Transform.Position = position;
        gameObject.AddComponent<BoxCollider>().Size = size;
        var body = gameObject.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    public Rigidbody CreateBall(string name, Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var gameObject = new GameObject(World, name);
        gameObject.Transform.Position = position;
        gameObject.AddComponent<SphereCollider>().Radius = radius;
        var body = gameObject.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    public void Dispose() => _test.Dispose();
}

/// <summary>Records every physics event its object receives, in order.</summary>
internal sealed class EventRecorder : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler,
    ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler, IJointBreakHandler
{
    public List<(string Kind, Collider? Other)> Events { get; } = new();

    /// <summary>
    /// Filled only on enter, so entry n belongs to the n-th "CollisionEnter" in Events.
    /// </summary>
    public List<(Vector3 Normal, Vector3 Impulse, Vector3 RelativeVelocity, int Contacts)> Collisions { get; } = new();

    public List<float> Breaks { get; } = new();

    /// <summary>
    /// Matches the exact strings the handlers write. Joint breaks go to Breaks alone and are not
    /// counted here.
    /// </summary>
    public int Count(string kind) => Events.Count(e => e.Kind == kind);

    public void OnTriggerEnter(Collider other) => Events.Add(("TriggerEnter", other));

    public void OnTriggerStay(Collider other) => Events.Add(("TriggerStay", other));

    public void OnTriggerExit(Collider other) => Events.Add(("TriggerExit", other));

    public void OnCollisionEnter(Collision collision)
    {
        Events.Add(("CollisionEnter", collision.Collider));
        // A collision without contacts gets a zero normal, so contact 0 is read only when there is
        // one.
        var normal = collision.ContactCount > 0 ? collision.GetContact(0).Normal : Vector3.Zero;
        Collisions.Add((normal, collision.Impulse, collision.RelativeVelocity, collision.ContactCount));
    }

    public void OnCollisionStay(Collision collision) => Events.Add(("CollisionStay", collision.Collider));

    public void OnCollisionExit(Collision collision) => Events.Add(("CollisionExit", collision.Collider));

    public void OnJointBreak(ConfigurableJoint joint, float breakForce) => Breaks.Add(breakForce);
}
