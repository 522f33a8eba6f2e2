/*
 * Gives motion tests a headless host with its own seed, a unique data folder under the temp path
 * and a list of what the world logs. Dispose must run, so that the host stops and the folder goes.
 */
using Engine;

namespace Game.Tests.Motion;

/// <summary>A headless host with a throwaway data folder and a captured log.</summary>
internal sealed class MotionTestWorld : IDisposable
{
    public MotionTestWorld(int seed = 1, double frameDuration = HeadlessHost.DefaultFrameDuration)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "voxelbrawl-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Host = new HeadlessHost(new WorldOptions { Seed = seed, DataPath = DataPath }, frameDuration);
        // Subscribed only after the host is built, so messages logged during its construction are
        // not in the list.
        Host.World.Log.MessageLogged += entry => Logged.Add(entry);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public string DataPath { get; }

    public List<LogEntry> Logged { get; } = new();

    public void RunFrames(int frames) => Host.RunFrames(frames);

    public void Dispose()
    {
        // The host goes first, so it is finished with the folder before the delete; an IOException
        // there leaves the folder behind without failing the test.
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
