using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>Applies the player's display settings that belong to the window (vertical sync, frame cap) now and whenever they change.</summary>
internal sealed class DesktopSettings : IDisposable
{
    private readonly PlayerSettingsStore _store;

    public DesktopSettings(PlayerSettingsStore store)
    {
        _store = store;
        Apply(store.Current);
        _store.Changed += Apply;
    }

    public void Dispose() => _store.Changed -= Apply;

    private static void Apply(PlayerSettings settings)
    {
        if (settings.VSync)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }

        Raylib.SetTargetFPS(settings.FrameCap);
    }
}
