/*
 * Gives physics tests a world that advances one fixed step per frame, with a floor and short ways
 * to add bodies. It wraps a HeadlessTestWorld, which owns the world, the log and the data folder.
 * A test creates its bodies, advances with Steps or Seconds, then reads the results and disposes
 * the stage.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace TestKit;

/// <summary>
/// A headless world built through the game scene, one fixed step (0.02 s) per frame, and a
/// 60-unit static stage whose top is y = 0; with helpers for static boxes, boxes and balls.
/// </summary>
public sealed class PhysicsStage : IDisposable
{
    public const float Step = 0.02f;

    private readonly HeadlessTestWorld _test;

    public PhysicsStage(bool withStage = true, int seed = 1)
    {
        _test = new HeadlessTestWorld(frameDuration: Step, seed: seed, scene: HeadlessTestWorld.EngineOnly);
        Physics = World.RequireSystem<PhysicsWorld>();
        if (withStage)
        {
            // The centre at -0.5 with height 1 puts the top at -0.5 + 0.5 = 0.
            Stage = CreateStatic("Stage", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
        }
    }

    public HeadlessTestWorld Test => _test;

    public World World => _test.World;

    public PhysicsWorld Physics { get; }

    /// <summary>
    /// Null when the stage was built with withStage false.
    /// </summary>
    public BoxCollider? Stage { get; }

    public List<LogEntry> Logged => _test.Logged;

    public void Steps(int count) => _test.RunFrames(count);

    /// <summary>
    /// Rounds to the nearest step, since a float quotient just under a whole number would lose one
    /// if cut: 1 s gives 50 steps, and less than half a step gives none.
    /// </summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Step));

    /// <summary>
    /// The collider gets no Rigidbody, which is what sets it apart from the boxes made by
    /// CreateBox.
    /// </summary>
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

    /// <summary>
    /// No data path was given to the inner world, so disposing it also deletes its temporary
    /// folder.
    /// </summary>
    public void Dispose() => _test.Dispose();
}
