using Engine;

namespace Game;

// The game controller's behaviour lives in its own file; the state enumeration is here so the
// level contract and the state machine can name it.
public partial class Main : Component
{
    public enum GameState
    {
        None = 0,
        Loading = 1,
        Playing = 2,
        Completed = 3,
        Failed = 4,
        Continue = 5,
    }
}
