using System.Numerics;
using Utilities;

namespace Game;

/// <summary>What a level asks of the HUD: to start reading input and to place the player's annotation.</summary>
public interface ILevelHud
{
    void Initialize(InputController inputController);

    /// <summary>The player's spine on screen: pixels, depth in z.</summary>
    void SetPlayerAnnotationPosition(Vector3 screenPoint);
}
