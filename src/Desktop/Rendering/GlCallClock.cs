using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Rendering;

/// <summary>
/// Time spent inside GL and Raylib calls this frame (draw submissions, batch flushes, uniform and
/// texture uploads, the swap), kept apart from our own drawing work. With Mesa's software
/// rasteriser those calls are the "GPU"; the rest of a frame is what our code costs the CPU.
/// Process-wide like Raylib's own state: there is one window and one GL context per process.
/// </summary>
internal static partial class GlCallClock
{
    private static long _ticks;
    private static long _entered;
    private static int _depth;

    /// <summary>Ticks (<see cref="Stopwatch"/>) spent in GL calls since <see cref="Reset"/>.</summary>
    public static long Ticks => _ticks;

    public static void Reset()
    {
        _ticks = 0;
        _depth = 0;
    }

    /// <summary>Call before GL calls and <see cref="Exit"/> after them; nested pairs count once, as the outer one.</summary>
    public static void Enter()
    {
        if (_depth++ == 0)
        {
            _entered = Stopwatch.GetTimestamp();
        }
    }

    public static void Exit()
    {
        if (--_depth == 0)
        {
            _ticks += Stopwatch.GetTimestamp() - _entered;
        }
    }

    /// <summary>Waits until GL has finished every command sent so far.</summary>
    public static void Finish() => glFinish();

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();
}
