using Engine;

namespace Game.Tests;

/// <summary>A headless host over a throwaway (or given) data folder, with the log captured.</summary>
internal sealed class TestWorld : IDisposable
{
    private readonly bool _ownsDataPath;

    public TestWorld(double frameDuration = HeadlessHost.DefaultFrameDuration, int seed = 1, string? dataPath = null)
    {
        _ownsDataPath = dataPath == null;
        DataPath = dataPath ?? NewDataPath();
        Directory.CreateDirectory(DataPath);
        Host = new HeadlessHost(new WorldOptions { Seed = seed, DataPath = DataPath }, frameDuration);
        Host.World.Log.MessageLogged += entry => Logged.Add(entry);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public string DataPath { get; }

    public List<LogEntry> Logged { get; } = new();

    public string StorageFile => Path.Combine(DataPath, World.StorageFileName);

    public static string NewDataPath() => Path.Combine(Path.GetTempPath(), "voxelbrawl-game-tests", Guid.NewGuid().ToString("N"));

    public void RunFrames(int frames) => Host.RunFrames(frames);

    public bool HasLog(LogKind kind, string message) => Logged.Exists(entry => entry.Kind == kind && entry.Message == message);

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsDataPath)
        {
            DeleteDataPath(DataPath);
        }
    }

    public static void DeleteDataPath(string dataPath)
    {
        try
        {
            Directory.Delete(dataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
