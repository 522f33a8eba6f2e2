using System.Diagnostics;

namespace Desktop.Rendering;

/// <summary>
/// What the last frame cost: draw calls and triangles submitted, and the time the renderer took,
/// split into time inside GL and Raylib calls and the rest (our own drawing work on the CPU).
/// </summary>
public sealed class FrameStats
{
    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    /// <summary>The whole of the last <see cref="DesktopRenderer.Render"/>, in milliseconds.</summary>
    public double RenderMilliseconds { get; private set; }

    /// <summary>The part of <see cref="RenderMilliseconds"/> spent inside GL and Raylib calls, the swap included.</summary>
    public double GlMilliseconds { get; private set; }

    /// <summary>Our drawing code's own CPU time: culling, sorting, packing, uniforms' values, overlay layout.</summary>
    public double DrawingCpuMilliseconds => RenderMilliseconds - GlMilliseconds;

    /// <summary>Bytes the last render allocated on its thread (new meshes, debris uploads; nothing in a steady frame).</summary>
    public long AllocatedBytes { get; internal set; }

    internal void Reset()
    {
        DrawCalls = 0;
        Triangles = 0;
    }

    internal void CountDraw(int triangles)
    {
        DrawCalls++;
        Triangles += triangles;
    }

    internal void SetTimes(long renderTicks, long glTicks)
    {
        RenderMilliseconds = renderTicks * 1000.0 / Stopwatch.Frequency;
        GlMilliseconds = glTicks * 1000.0 / Stopwatch.Frequency;
    }
}
