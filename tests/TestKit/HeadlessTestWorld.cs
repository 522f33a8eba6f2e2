using Engine;
using Game;

namespace TestKit;

/// <summary>
/// A headless host over a throwaway (or given) data folder, with the log captured. Given
/// <paramref name="scene"/> options the world is built through the game scene (systems in their
/// order, the service registry, optionally the game's owners); without them it is bare, for tests
/// of one engine piece on its own.
/// </summary>
public sealed class HeadlessTestWorld : IDisposable
{
    private readonly bool _ownsDataPath;

    public HeadlessTestWorld(double frameDuration = HeadlessHost.DefaultFrameDuration, int seed = 1, string? dataPath = null, GameSceneOptions? scene = null)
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

    /// <summary>The engine systems and the service registry, without the game's owners.</summary>
    public static GameSceneOptions EngineOnly { get; } = new() { WithGameOwners = false };

    public HeadlessHost Host { get; }

    public World World => Host.World;

    /// <summary>The game scene the world was built through; null for a bare world.</summary>
    public GameScene? Scene { get; }

    public string DataPath { get; }

    public List<LogEntry> Logged { get; } = new();

    public string StorageFile => Path.Combine(DataPath, World.StorageFileName);

    public static string NewDataPath() => Path.Combine(Path.GetTempPath(), "voxelbrawl-tests", Guid.NewGuid().ToString("N"));

    public void RunFrames(int frames) => Host.RunFrames(frames);

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds; throws, naming <paramref name="description"/>,
    /// when <paramref name="frames"/> pass first (a test fails with what it waited for).
    /// </summary>
    public void WaitUntil(string description, Func<bool> condition, int frames)
    {
        if (!Host.RunUntil(condition, frames))
        {
            throw new TimeoutException($"Timed out after {frames} frames waiting until {description}.");
        }
    }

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
