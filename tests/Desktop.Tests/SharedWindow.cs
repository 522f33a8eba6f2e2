using Desktop.Demo;

namespace Desktop.Tests;

/// <summary>
/// The one Raylib window of the test process. Opening and closing a window for every test crashed
/// the test host natively under load (a window closed last on the display resets the X server, the
/// next one is refused, and Raylib carries on with stale GL entry points), so the window opens on
/// first use, each test gets it back at its own size with a fresh renderer, and it closes when the
/// tests are done.
/// </summary>
public sealed class SharedWindow : IDisposable
{
    private DisplayConnection? _display;
    private RenderWindow? _window;

    /// <summary>The window at <paramref name="width"/>×<paramref name="height"/>, ready for a new scene; skips the test without a display.</summary>
    internal RenderWindow Open(int width, int height)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no DISPLAY for an in-process window");
        if (_window != null)
        {
            _window.Reset(width, height);
            return _window;
        }

        _display ??= DisplayConnection.Open();
        _window = new RenderWindow(width, height);
        return _window;
    }

    public void Dispose()
    {
        _window?.Dispose();
        _display?.Dispose();
    }
}
