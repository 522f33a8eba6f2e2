/*
 * Checks two promises of a world: that stored data and the log reach its data folder, and that a
 * run can be repeated from its seed. The first test closes one world and reads its data back
 * through a second on the same folder. The second plays the same scripted input with chosen seeds
 * and compares the final positions as text.
 */
using Engine;

namespace Platform.Tests.Core;

public class WorldServicesTests
{
    [Fact]
    public void Storage_lives_in_the_data_folder_and_pending_changes_survive_shutdown()
    {
        // A fresh GUID in the path keeps parallel or repeated runs from sharing a folder.
        var dataPath = Path.Combine(Path.GetTempPath(), "voxelbrawl-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataPath);
        try
        {
            // Nothing is saved explicitly, so leaving this block and disposing the world is what
            // must write the pending value.
            using (var world = new World(new WorldOptions { DataPath = dataPath, LogToFile = true }))
            {
                world.Storage.SetString("SAVE_DATA_KEY", "{\"LevelIndex\":3}");
                world.Log.Info("[Main] saved");
            }

            // This world is disposed at the end of the try block, before the finally block deletes
            // its folder.
            using var reopened = new World(new WorldOptions { DataPath = dataPath });
            Assert.Equal("{\"LevelIndex\":3}", reopened.Storage.GetString("SAVE_DATA_KEY"));
            Assert.Contains("[Main] saved", File.ReadAllText(Path.Combine(dataPath, World.LogFileName)));
        }
        finally
        {
            Directory.Delete(dataPath, recursive: true);
        }
    }

    [Fact]
    public void Same_seed_and_script_replay_the_same_run()
    {
        static string Run(int seed)
        {
            using var host = new HeadlessHost(new WorldOptions { Seed = seed, DataPath = Path.GetTempPath() });
            for (var i = 0; i < 5; i++)
            {
                new GameObject("wanderer " + i).AddComponent<Wanderer>();
            }

            host.Pointer.Drag(10, new System.Numerics.Vector2(100, 100), new System.Numerics.Vector2(300, 500), 20);
            host.RunFrames(300);
            // The "R" format keeps enough digits to tell any two different floats apart, so equal
            // strings mean equal positions.
            return string.Join(";", host.World.Scene.RootObjects.Select(o => o.Transform.Position.ToString("R", null)));
        }

        Assert.Equal(Run(42), Run(42));
        // A different seed must change the result, otherwise the equality above could pass with
        // randomness that has no effect.
        Assert.NotEqual(Run(42), Run(43));
    }

    /// <summary>Moves by random steps and follows the pointer while it is held.</summary>
    private sealed class Wanderer : Component, IFixedUpdatable, IUpdatable
    {
        public void FixedUpdate() => Transform.Position += World.Random.InsideUnitSphere * 0.1f;

        public void Update()
        {
            if (World.Pointer.IsDown)
            {
                Transform.Position += new System.Numerics.Vector3(World.Pointer.Position * 0.001f, 0);
            }
        }
    }
}
