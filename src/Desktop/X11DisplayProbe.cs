using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Asks the X server named by DISPLAY whether it takes a connection, before the window is opened: when
/// GLFW cannot reach the display, Raylib's InitWindow goes on into GL set-up without a context and the
/// process dies of a segmentation fault instead of saying what is wrong.
/// </summary>
internal static partial class X11DisplayProbe
{
    /// <summary>False only when this is an X desktop (Linux with Xlib) whose display refuses the connection.</summary>
    public static bool DisplayAccepts()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        IntPtr display;
        try
        {
            display = OpenDefaultDisplay();
        }
        catch (DllNotFoundException)
        {
            // No Xlib: not ours to judge (another windowing system); the window's own check decides.
            return true;
        }

        if (display == IntPtr.Zero)
        {
            return false;
        }

        CloseDisplay(display);
        return true;
    }

    /// <summary>A connection to the display named by DISPLAY, or zero when it refuses; throws DllNotFoundException without Xlib.</summary>
    internal static IntPtr OpenDefaultDisplay() => XOpenDisplay(IntPtr.Zero);

    internal static void CloseDisplay(IntPtr display) => XCloseDisplay(display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
