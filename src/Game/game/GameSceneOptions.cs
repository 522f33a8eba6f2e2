using Engine.Audio;
using Engine.Services;

namespace Game;

/// <summary>What the host tells <see cref="GameScene"/> about the machine it runs on.</summary>
public sealed record GameSceneOptions
{
    /// <summary>The device reports no network (the --offline switch).</summary>
    public bool Offline { get; init; }

    /// <summary>The local SDK stand-ins' settings, ad network and device; null reads them from the data folder.</summary>
    public LocalServicesOptions? Services { get; init; }

    /// <summary>Where sound goes; null plays through the silent backend (headless runs, tests).</summary>
    public IAudioBackend? AudioBackend { get; init; }

    /// <summary>
    /// Creates the game's owners (services layer, level catalogue) after the engine systems. Demos
    /// and engine-level tests leave them out; they still get the systems and the service registry.
    /// </summary>
    public bool WithGameOwners { get; init; } = true;
}
