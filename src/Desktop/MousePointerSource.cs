using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>The left mouse button as the game's single touch, in pixels from the bottom-left.</summary>
internal sealed class MousePointerSource : IPointerSource
{
    public PointerSample Sample(int frame)
    {
        var position = Raylib.GetMousePosition();
        var height = Raylib.GetScreenHeight();
        return new PointerSample(Raylib.IsMouseButtonDown(MouseButton.Left), new System.Numerics.Vector2(position.X, height - position.Y));
    }
}
