namespace Desktop.Rendering;

/// <summary>What the last frame cost the GPU side: draw calls and triangles submitted.</summary>
public sealed class FrameStats
{
    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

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
}
