using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Rendering.Color;

namespace Desktop.Rendering;

/// <summary>
/// Draws trails and lines: the engine builds each camera-facing strip, this pushes it through
/// Raylib's immediate batch (its default unlit program) as quads, tinted by "_PrimaryColor" and
/// textured by "_BaseMap". Both sides show. The vertex buffer only grows.
/// </summary>
internal sealed class RibbonDrawer
{
    private readonly GpuTextureCache _textures;
    private readonly FrameStats _stats;
    private RibbonVertex[] _vertices = new RibbonVertex[256];

    public RibbonDrawer(GpuTextureCache textures, FrameStats stats)
    {
        _textures = textures;
        _stats = stats;
    }

    /// <summary>Draws <paramref name="ribbon"/> under the current 3D matrices; flushes the batch so it draws now.</summary>
    public void Draw(RibbonRenderer ribbon, System.Numerics.Vector3 cameraPosition)
    {
        var capacity = ribbon.RibbonVertexCapacity;
        if (_vertices.Length < capacity)
        {
            _vertices = new RibbonVertex[Math.Max(capacity, _vertices.Length * 2)];
        }

        var count = ribbon.BuildRibbon(cameraPosition, _vertices);
        if (count < 4)
        {
            return;
        }

        var tint = ribbon.TryGetValue(Engine.Rendering.Material.PrimaryColorProperty, out var color) ? EngineColor.FromVector4(color.Value) : EngineColor.White;
        var texture = ribbon.TryGetValue("_BaseMap", out var map) && map.Texture != null ? _textures.Get(map.Texture).Id : Rlgl.GetTextureIdDefault();
        // From here on the strip goes through Raylib's immediate batch: all of it counts as GL time.
        GlCallClock.Enter();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i + 3 < count; i += 2)
        {
            Corner(_vertices[i], tint);
            Corner(_vertices[i + 1], tint);
            Corner(_vertices[i + 3], tint);
            Corner(_vertices[i + 2], tint);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        GlCallClock.Exit();
        _stats.CountDraw(count - 2);
    }

    private static void Corner(in RibbonVertex vertex, EngineColor tint)
    {
        var (r, g, b, a) = (vertex.Color * tint).ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(vertex.Uv.X, vertex.Uv.Y);
        Rlgl.Vertex3f(vertex.Position.X, vertex.Position.Y, vertex.Position.Z);
    }
}
