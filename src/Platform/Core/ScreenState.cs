using System.Drawing;

namespace Engine;

/// <summary>The size of the drawing surface in pixels, set by the host.</summary>
public sealed class ScreenState
{
    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    public float Dpi { get; set; } = 96f;

    private RectangleF? _safeArea;

    /// <summary>
    /// The part of the screen clear of notches and rounded corners, in pixels from the bottom-left;
    /// the whole screen unless a host sets it (a desktop window is safe everywhere).
    /// </summary>
    public RectangleF SafeArea
    {
        get => _safeArea is { } area ? RectangleF.Intersect(area, new RectangleF(0, 0, Width, Height)) : new RectangleF(0, 0, Width, Height);
        set => _safeArea = value;
    }

    public void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
    }
}

/// <summary>Static access to the screen of the world running on this thread.</summary>
public static class Screen
{
    public static int Width => World.Current.Screen.Width;

    public static int Height => World.Current.Screen.Height;

    public static float Dpi => World.Current.Screen.Dpi;

    public static RectangleF SafeArea => World.Current.Screen.SafeArea;
}
