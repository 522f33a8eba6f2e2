/*
 * Loads a level full of touching bodies, lets it run, replaces it with an empty one and then looks
 * for leftovers in two ways: the capacity of the pooled island storage, and weak references to the
 * old level and one of its bodies. The constructor lists the crowded "Row" level before "Bare", so
 * LoadLevel followed by LoadNext goes from one to the other.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Physics;

namespace Game.Tests.GameFlow;

/// <summary>What a torn-down level leaves behind when the level manager loads the next one.</summary>
public sealed class LevelTeardownTests : IDisposable
{
    private const int RowLength = 120;

    private readonly HeadlessTestWorld _test = new(scene: HeadlessTestWorld.EngineOnly);
    private readonly LevelManager _manager;

    public LevelTeardownTests()
    {
        _manager = new GameObject("LevelManager").AddComponent<LevelManager>();
        _manager.levelRoot = new GameObject("LevelRoot").Transform;
        var list = new LevelListScriptableObject { Name = "Main", bossStageStep = 5 };
        list.LevelDataList.Add(new LevelData { Level = Register("Row", BuildTouchingRow), ReinforceRate = 1f });
        // The second level has no bodies, so storage found after it loads can only have been left
        // by the first.
        list.LevelDataList.Add(new LevelData { Level = Register("Bare", _ => { }), ReinforceRate = 1f });
        _manager.validLevelList.Add(list);
    }

    public void Dispose() => _test.Dispose();

    private Template Register(string name, Action<Transform> fill) =>
        _test.World.Resources.RegisterTemplate(LevelManager.LevelResourceFolder + name, () =>
        {
            var level = new GameObject(name);
            level.AddComponent<SampleLevel>();
            fill(level.Transform);
            return level;
        });

    /// <summary>Overlapping boxes on a floor: their contacts join them into one physics island.</summary>
    private static void BuildTouchingRow(Transform level)
    {
        var floor = new GameObject("Floor", level);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 10f);
        for (var i = 0; i < RowLength; i++)
        {
            var box = new GameObject("Box" + i, level);
            // Boxes 0.5 wide stand 0.45 apart, so neighbours overlap by 0.05. The row runs from
            // -27 to 26.55, well within the floor's 80, and the boxes' undersides meet the floor's
            // top at height 0.
            box.Transform.Position = new Vector3((i * 0.45f) - 27f, 0.5f, 0f);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 1f);
            box.AddComponent<Rigidbody>();
        }
    }

    private void LoadNext()
    {
        _manager.NextLevel();
        _manager.LoadLevel();
    }

    [Fact]
    public void Loading_the_next_level_gives_back_the_physics_storage_the_last_one_grew()
    {
        _manager.LoadLevel();
        // The frames let physics step, so that the contacts form and the island storage grows
        // before the level goes.
        _test.RunFrames(3);

        LoadNext();

        var physics = _test.World.RequireSystem<PhysicsWorld>();
        // The row joined 120 bodies, so a capacity below 8 means that its storage was released. No
        // frame runs after the load, which means the release has to happen during the load itself.
        Assert.True(PooledIslandStorage.LargestCapacity(physics) < 8, $"pooled island capacity {PooledIslandStorage.LargestCapacity(physics)}");
    }

    [Fact]
    public void Nothing_keeps_a_torn_down_level_or_its_bodies_alive()
    {
        var (level, body) = LoadAndPlayFirstLevel();

        LoadNext();
        // Two frames give work put off to the end of a frame, and references held from the
        // previous step, time to clear before the collection.
        _test.RunFrames(2);
        // The first collection may leave objects with finalizers waiting, so the finalizers run to
        // their end and a second collection takes what they released.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(level.IsAlive, "the level's root object is still reachable");
        Assert.False(body.IsAlive, "a body of the level is still reachable");
    }

    /// <summary>Out of line, so no local of the test method keeps the level reachable.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private (WeakReference Level, WeakReference Body) LoadAndPlayFirstLevel()
    {
        _manager.LoadLevel();
        _test.RunFrames(3);
        var level = _manager.CurrentLevel!.GameObject;
        // Weak references let the caller ask whether the objects live without keeping them alive;
        // returning the objects themselves would make the test fail by its own doing.
        return (new WeakReference(level), new WeakReference(level.GetComponentInChildren<Rigidbody>()!));
    }
}
