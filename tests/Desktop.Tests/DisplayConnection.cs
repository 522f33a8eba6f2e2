namespace Desktop.Tests;

/// <summary>
/// A connection of the test process's own to its X display, held while the shared window lives.
/// An X server started without -noreset (xvfb-run's default) resets when its last client leaves and
/// drops every connection that arrives meanwhile; a window opened then gets no GL context, and Raylib
/// goes on drawing with none and crashes natively. While this connection is open the server never
/// resets under the window.
/// </summary>
internal sealed class DisplayConnection : IDisposable
{
    /// <summary>A reset lasts moments; this many refused connections in a row mean the display is unusable.</summary>
    private const int Attempts = 50;

    private static readonly TimeSpan PauseBetweenAttempts = TimeSpan.FromMilliseconds(100);

    private IntPtr _display;

    private DisplayConnection(IntPtr display)
    {
        _display = display;
    }

    /// <summary>Connects to the display named by DISPLAY; null where there is no Xlib to connect with (not an X desktop).</summary>
    public static DisplayConnection? Open()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        for (var attempt = 1; attempt <= Attempts; attempt++)
        {
            IntPtr display;
            try
            {
                display = X11DisplayProbe.OpenDefaultDisplay();
            }
            catch (DllNotFoundException)
            {
                return null;
            }

            if (display != IntPtr.Zero)
            {
                return new DisplayConnection(display);
            }

            Thread.Sleep(PauseBetweenAttempts);
        }

        throw new InvalidOperationException($"The X display {Environment.GetEnvironmentVariable("DISPLAY")} refused {Attempts} connections in a row.");
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            X11DisplayProbe.CloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }
}
