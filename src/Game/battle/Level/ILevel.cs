/*
 * Declares a start call and three step calls, each step being handed the game state machine and
 * the input controller.
 */
using Utilities;

namespace Game;

public interface ILevel
{
    void StartLevel();

    void ManualUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController);

    void ManualFixedUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController);

    void ManualLateUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController);
}
