using System.Numerics;

namespace Engine.Rendering;

/// <summary>One corner of a ribbon strip: world position, colour and texture coordinate (u along, v across).</summary>
public readonly record struct RibbonVertex(Vector3 Position, Color Color, Vector2 Uv);

/// <summary>
/// A renderer that draws a polyline as a flat strip turned towards the camera (trails, lines).
/// The strip is built on the CPU into a caller's buffer: two vertices per point, consecutive pairs
/// making quads. Unlit: the material's "_PrimaryColor" and "_BaseMap" tint the vertex colours.
/// </summary>
public abstract class RibbonRenderer : Renderer
{
    protected RibbonRenderer()
    {
        CastShadows = false;
        ReceiveShadows = false;
    }

    /// <summary>The most vertices <see cref="BuildRibbon"/> can write.</summary>
    public abstract int RibbonVertexCapacity { get; }

    /// <summary>Writes the strip as seen from <paramref name="cameraPosition"/>; returns the vertex count (0 or an even number ≥ 4).</summary>
    public abstract int BuildRibbon(Vector3 cameraPosition, Span<RibbonVertex> destination);

    /// <summary>
    /// The strip through <paramref name="points"/>: at each point the half-width goes across the
    /// path's direction and the view direction, so the flat strip faces the eye. Allocation-free.
    /// </summary>
    public static int BuildStrip(
        ReadOnlySpan<Vector3> points,
        ReadOnlySpan<float> widths,
        ReadOnlySpan<Color> colors,
        bool loop,
        Vector3 cameraPosition,
        Span<RibbonVertex> destination)
    {
        var count = points.Length;
        if (count < 2 || (loop && count < 3))
        {
            return 0;
        }

        var emitted = loop ? count + 1 : count;
        if (destination.Length < emitted * 2)
        {
            throw new ArgumentException($"Needs {emitted * 2} vertices.", nameof(destination));
        }

        var lastSide = Vector3.UnitY;
        for (var k = 0; k < emitted; k++)
        {
            var i = k % count;
            var previous = loop ? points[(i - 1 + count) % count] : points[Math.Max(i - 1, 0)];
            var next = loop ? points[(i + 1) % count] : points[Math.Min(i + 1, count - 1)];
            var along = next - previous;
            var toEye = cameraPosition - points[i];
            var side = Vector3.Cross(along, toEye);
            // Looking straight down the path (or a repeated point): keep the last good side.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : lastSide;
            lastSide = side;
            var half = side * (widths[i] * 0.5f);
            var u = k / (float)(emitted - 1);
            destination[k * 2] = new RibbonVertex(points[i] - half, colors[i], new Vector2(u, 0f));
            destination[k * 2 + 1] = new RibbonVertex(points[i] + half, colors[i], new Vector2(u, 1f));
        }

        return emitted * 2;
    }
}
