using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Services;
using Velmo;

namespace Game.Tests.GameFlow;

/// <summary>
/// The whole game, headless, over a throwaway data folder: the composition root, the content, the
/// HUD and the controller, with the log captured. Helpers end a level the way the fight does (a
/// fighter's body dies) and read the progress back from the storage file on disk.
/// </summary>
internal sealed class PlayableGameWorld : IDisposable
{
    public const string SdkKey = "local-sdk-key-for-tests-0000";

    private readonly bool _ownsDataPath;

    /// <param name="overrides">Developer overrides of the parameter defaults; null reads them from <paramref name="settings"/>.</param>
    /// <param name="withAds">The local ad network with test keys and a full fill rate.</param>
    /// <param name="saveJson">A progress record stored before the game starts.</param>
    public PlayableGameWorld(string? overrides = null, bool withAds = false, bool autoplay = false, string? saveJson = null, string? dataPath = null, int seed = 3, double frameDuration = HeadlessHost.DefaultFrameDuration, Dictionary<string, string>? settings = null)
    {
        _ownsDataPath = dataPath == null;
        DataPath = dataPath ?? HeadlessTestWorld.NewDataPath();
        Directory.CreateDirectory(DataPath);
        Host = new HeadlessHost(new WorldOptions { Seed = seed, DataPath = DataPath }, frameDuration);
        World.Log.MessageLogged += entry => Logged.Add(entry);
        if (saveJson != null)
        {
            World.Storage.SetString(SaveData.SAVE_DATA_KEY, saveJson);
            World.Storage.Save();
        }

        settings = settings == null ? new Dictionary<string, string>() : new Dictionary<string, string>(settings);
        if (withAds)
        {
            settings["MaxSdkKey"] = SdkKey;
            settings["MaxInterstitialAdUnitId"] = "1111111111111111";
            settings["MaxRewardedAdUnitId"] = "2222222222222222";
            settings["MaxBannerAdUnitId"] = "3333333333333333";
        }

        var sceneOptions = new GameSceneOptions
        {
            Services = new LocalServicesOptions
            {
                Settings = new ServiceSettings(settings),
                AdNetwork = new LocalAdNetworkOptions { FillRate = 1, CountryCode = "US" },
            },
        };
        Main = PlayableGame.Build(World, sceneOptions, new PlayableGameOptions { ParameterOverrides = overrides, Autoplay = autoplay });
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public string DataPath { get; }

    public Main Main { get; }

    public UIManager Hud => Main.UIManager!;

    public Level Level => Main.CurrentLevel ?? throw new InvalidOperationException("No level is loaded.");

    public List<LogEntry> Logged { get; } = new();

    public double PhysicsTime => World.Time.FixedTime;

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails with <paramref name="description"/> when it does not within <paramref name="maxFrames"/>.</summary>
    public void WaitUntil(string description, Func<bool> condition, int maxFrames = 3000)
    {
        Assert.True(Host.RunUntil(condition, maxFrames), $"timed out after {maxFrames} frames waiting until {description} (state {Main.CurrentState})");
    }

    public void WaitForState(Main.GameState state, int maxFrames = 3000) =>
        WaitUntil("the game is in " + state, () => Main.CurrentState == state, maxFrames);

    /// <summary>Presses mid-screen and drags up by <paramref name="pixels"/> over five frames, then releases.</summary>
    public void Drag(float pixels = 200f)
    {
        var screen = World.Screen;
        var from = new Vector2(screen.Width * 0.5f, screen.Height * 0.4f);
        Host.Pointer.Drag(World.Time.FrameCount + 1, from, from + new Vector2(0f, pixels), 5);
        Host.RunFrames(8);
    }

    /// <summary>Starts the fight and kills every enemy: the level's clear, as the fight would end it.</summary>
    public void ClearLevel()
    {
        WaitForState(Main.GameState.Playing);
        Main.OnClickDragToFightButton();
        foreach (var enemy in Level.EnemyAIControllers)
        {
            enemy.ControlCharacter.ControlDestructibleVoxelSkinnedMesh.Dead();
        }

        WaitUntil($"the level is cleared ({Level.EnemyAIControllers.Count(enemy => enemy.IsDead)} of {Level.EnemyAIControllers.Count} enemies dead, started {Level.IsStartedLevel})", () => Main.CurrentState == Main.GameState.Completed);
    }

    /// <summary>Starts the fight and kills the player.</summary>
    public void FailLevel()
    {
        WaitForState(Main.GameState.Playing);
        Main.OnClickDragToFightButton();
        Level.PlayerController!.ControlCharacter.ControlDestructibleVoxelSkinnedMesh.Dead();
        WaitUntil("the level has failed", () => Main.CurrentState is Main.GameState.Failed or Main.GameState.Continue);
    }

    /// <summary>The progress record as the storage file on disk holds it, or null when there is none.</summary>
    public SaveDataModel? StoredRecord() => ReadStoredRecord(DataPath);

    /// <summary>The progress record in the storage file of <paramref name="dataPath"/> ({"version":1,"entries":{key: text}}).</summary>
    public static SaveDataModel? ReadStoredRecord(string dataPath)
    {
        var path = Path.Combine(dataPath, World.StorageFileName);
        if (!File.Exists(path))
        {
            return null;
        }

        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        return document.RootElement.GetProperty("entries").TryGetProperty(SaveData.SAVE_DATA_KEY, out var json)
            ? SaveDataModel.FromJson(json.GetString()!)
            : null;
    }

    public bool HasLog(string message) => Logged.Exists(entry => entry.Message == message);

    public int CountLog(string message) => Logged.Count(entry => entry.Message == message);

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsDataPath)
        {
            HeadlessTestWorld.DeleteDataPath(DataPath);
        }
    }
}
