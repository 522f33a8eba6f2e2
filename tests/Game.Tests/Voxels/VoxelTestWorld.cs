/*
 * Wraps a headless host with physics installed, a data folder of its own and a list of logged
 * entries.
 */
using Engine;

namespace Game.Tests.Voxels;

/// <summary>A headless world with a throwaway data folder and a captured log.</summary>
internal sealed class VoxelTestWorld : IDisposable
{
    public VoxelTestWorld(int seed = 1, double frameDuration = HeadlessHost.DefaultFrameDuration)
    {
        // A new GUID for each instance keeps tests running in parallel out of each other's files.
        DataPath = Path.Combine(Path.GetTempPath(), "voxelbrawl-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Host = new HeadlessHost(new WorldOptions { Seed = seed, DataPath = DataPath }, frameDuration);
        // Subscribed before physics is installed, so messages from that step are captured too.
        Host.World.Log.MessageLogged += entry => Logged.Add(entry);
        Physics = Engine.Physics.PhysicsWorld.Install(Host.World);
    }

    public Engine.Physics.PhysicsWorld Physics { get; }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public string DataPath { get; }

    public List<LogEntry> Logged { get; } = new();

    public void Dispose()
    {
        // The host goes first, so that it is finished with the folder before the delete; an
        // IOException there leaves the folder behind without failing the test.
        Host.Dispose();
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
