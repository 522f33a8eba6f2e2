using Engine;
using Utilities;

namespace Game;

/// <summary>
/// The contract by which the game controller drives a level: verdicts read after each physics step,
/// the start of the fight, and the three steps the controller calls every frame, every physics step
/// and after every frame.
/// </summary>
public abstract class LevelBase : Component
{
    /// <summary>The HUD, set by the level's set-up.</summary>
    protected ILevelHud? _uiManager;

    public ILevelHud? UiManager => _uiManager;

    public abstract bool IsCleared { get; }

    public abstract bool IsFailed { get; }

    public abstract bool IsNeededRestart { get; }

    public abstract void StartLevel();

    public abstract void ManualUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController);

    public abstract void ManualFixedUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController);

    public abstract void ManualLateUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController);
}
