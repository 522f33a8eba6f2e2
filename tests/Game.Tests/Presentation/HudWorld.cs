using System.Collections;
using Engine;
using Engine.Services;
using Engine.UI;

namespace Game.Tests.Presentation;

/// <summary>A headless world built by the game scene (no game owners) with the overlay in it; taps go through the scripted pointer.</summary>
internal sealed class HudWorld : IDisposable
{
    private readonly HeadlessTestWorld _world;

    /// <param name="beforeHud">Runs after the scene is built and before the overlay (to register services it reads).</param>
    public HudWorld(double frameDuration = 0.02, Action<HudWorld>? beforeHud = null)
    {
        _world = new HeadlessTestWorld(frameDuration);
        Scene = GameScene.Build(World, new GameSceneOptions { WithGameOwners = false });
        beforeHud?.Invoke(this);
        Ui = UIManager.Build(World);
        RunFrames(1);
    }

    public World World => _world.World;

    /// <summary>The engine systems and the service registry, without the game's owners.</summary>
    public GameScene Scene { get; }

    public HeadlessHost Host => _world.Host;

    public UIManager Ui { get; }

    public List<LogEntry> Logged => _world.Logged;

    public void RunFrames(int frames) => _world.RunFrames(frames);

    public void RunSeconds(double seconds) => RunFrames((int)Math.Round(seconds / Host.FrameDuration));

    public bool RunUntil(Func<bool> condition, int maxFrames = 2000) => Host.RunUntil(condition, maxFrames);

    public RoutineHandle Run(IEnumerator routine) => Ui.StartRoutine(routine);

    /// <summary>Taps <paramref name="button"/> where the player sees it (it must be visible and on top there).</summary>
    public void Tap(Button button) => Host.Tap(button.GetComponent<RectTransform>()!);

    public void Dispose() => _world.Dispose();
}
