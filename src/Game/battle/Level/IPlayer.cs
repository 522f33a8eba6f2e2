/*
 * Declares two read-only verdicts and one fixed step driven by state and input.
 */
using Utilities;

namespace Game;

public interface IPlayer
{
    bool IsCleared { get; }

    bool IsFailed { get; }

    void ManualFixedUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController);
}
