using Desktop.Demo;

namespace Desktop.Tests;

/// <summary>
/// The one Raylib window of the test process. Opening and closing a GL context for every test
/// crashed Mesa's software driver natively under load, so the window opens on first use, each test
/// gets it back at its own size with a fresh renderer, and it closes when the tests are done.
/// </summary>
public sealed class SharedWindow : IDisposable
{
    private RenderWindow? _window;

    /// <summary>The window at <paramref name="width"/>×<paramref name="height"/>, ready for a new scene; skips the test without a display.</summary>
    internal RenderWindow Open(int width, int height)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no DISPLAY for an in-process window");
        if (_window == null)
        {
            _window = new RenderWindow(width, height);
        }
        else
        {
            _window.Reset(width, height);
        }

        return _window;
    }

    public void Dispose() => _window?.Dispose();
}
