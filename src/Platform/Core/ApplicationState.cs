namespace Engine;

/// <summary>Application-wide facts and notifications: pause on focus loss or minimising, the data folder, quitting.</summary>
public sealed class ApplicationState
{
    private readonly World _world;

    internal ApplicationState(World world, string dataPath)
    {
        _world = world;
        DataPath = dataPath;
    }

    public string ProductName { get; init; } = "VoxelBrawl";

    public string Version { get; init; } = typeof(ApplicationState).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>The folder for saves and logs.</summary>
    public string DataPath { get; }

    public bool IsPaused { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Raised after the pause handlers of the scene heard of the change.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Tells components (<see cref="IApplicationPauseHandler"/>) that focus was lost (true) or regained (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        _world.Scene.NotifyPause(paused);
        PauseChanged?.Invoke(paused);
    }

    public void Quit() => QuitRequested = true;
}
