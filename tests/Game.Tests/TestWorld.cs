using Engine;

namespace Game.Tests;

/// <summary>
/// A headless host over a throwaway (or given) data folder, with the log captured. With
/// <paramref name="scene"/> the world is built through the game scene (systems in their order,
/// the service registry); without it the world is bare, for tests of one component on its own.
/// </summary>
internal sealed class TestWorld : IDisposable
{
    private readonly bool _ownsDataPath;

    public TestWorld(double frameDuration = HeadlessHost.DefaultFrameDuration, int seed = 1, string? dataPath = null, GameSceneOptions? scene = null)
    {
        _ownsDataPath = dataPath == null;
        DataPath = dataPath ?? NewDataPath();
        Directory.CreateDirectory(DataPath);
        Host = new HeadlessHost(new WorldOptions { Seed = seed, DataPath = DataPath }, frameDuration);
        Host.World.Log.MessageLogged += entry => Logged.Add(entry);
        if (scene != null)
        {
            Scene = GameScene.Build(Host.World, scene);
        }
    }

    /// <summary>Headless engine systems and the service registry, without the game's owners.</summary>
    public static GameSceneOptions EngineOnly { get; } = new() { WithGameOwners = false };

    public GameScene? Scene { get; }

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
