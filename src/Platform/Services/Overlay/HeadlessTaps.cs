using System.Numerics;
using Engine.UI;

namespace Engine.Services;

/// <summary>Taps for headless runs: the scripted pointer presses and releases over a point, as a finger would.</summary>
public static class HeadlessTaps
{
    /// <summary>Presses at <paramref name="screenPoint"/> on the next frame, releases there on the one after, and runs both frames.</summary>
    public static void Tap(this HeadlessHost host, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(host);
        var next = host.World.Time.FrameCount + 1;
        host.Pointer.Press(next, screenPoint).Release(next + 1, screenPoint);
        host.RunFrames(2);
    }

    /// <summary>Taps the centre of <paramref name="element"/> where it is on screen now.</summary>
    public static void Tap(this HeadlessHost host, RectTransform element)
    {
        ArgumentNullException.ThrowIfNull(element);
        host.Tap(ScreenCentre(element));
    }

    public static Vector2 ScreenCentre(RectTransform element)
    {
        ArgumentNullException.ThrowIfNull(element);
        Span<Vector2> corners = stackalloc Vector2[4];
        element.GetScreenCorners(corners);
        return (corners[0] + corners[2]) * 0.5f;
    }
}
