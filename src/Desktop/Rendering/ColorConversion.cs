/*
 * Turns an engine colour into Raylib's by way of its four bytes, alpha included.
 */
using EngineColor = Engine.Rendering.Color;

namespace Desktop.Rendering;

internal static class ColorConversion
{
    public static Raylib_cs.Color ToRaylib(EngineColor color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
