/*
 * Gives physics tests a small world to fill with boxes and advance by steps or seconds. The
 * constructor finds the physics system and, unless told otherwise, lays the floor through the same
 * CreateStatic that tests use for their own obstacles. Disposing the stage disposes the world it
 * runs on.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Ragdoll;

/// <summary>A headless world with physics, one fixed step per frame and a 60-unit stage whose top is y = 0.</summary>
internal sealed class RagdollTestStage : IDisposable
{
    /// <summary>
    /// Also used as the frame duration, so one simulated second is 50 frames.
    /// </summary>
    public const float Step = 0.02f;

    private readonly TestWorld _test = new(frameDuration: Step, scene: TestWorld.EngineOnly);

    public RagdollTestStage(bool withStage = true)
    {
        Physics = World.RequireSystem<PhysicsWorld>();
        if (withStage)
        {
            // A box one unit high centred at −0.5 puts its top at 0.
            CreateStatic("Stage", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
        }
    }

    public World World => _test.World;

    public PhysicsWorld Physics { get; }

    public List<LogEntry> Logged => _test.Logged;

    public void Steps(int count) => _test.RunFrames(count);

    /// <summary>
    /// Rounding keeps a quotient that falls just short of a whole number from losing a step.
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
        // Set in world space after parenting, so the position does not depend on the parent's.
        gameObject.Transform.Position = position;
        gameObject.AddComponent<BoxCollider>().Size = size;
        var body = gameObject.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    public void Dispose() => _test.Dispose();
}
