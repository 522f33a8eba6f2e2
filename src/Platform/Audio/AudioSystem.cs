namespace Engine.Audio;

/// <summary>
/// The world's audio: holds the backend every <see cref="AudioSource"/> plays through and steps it
/// once per frame on the unscaled clock (sound runs in real time whatever the time scale). The
/// host installs it; a world without one gets the null backend on first use.
/// </summary>
public sealed class AudioSystem : IEngineSystem, IDisposable
{
    private readonly World _world;

    public AudioSystem(World world, IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(backend);
        _world = world;
        Backend = backend;
    }

    public IAudioBackend Backend { get; }

    /// <summary>The world's audio system, installing one over <see cref="NullAudioBackend"/> when there is none.</summary>
    public static AudioSystem For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var system = world.GetSystem<AudioSystem>();
        if (system == null)
        {
            system = new AudioSystem(world, new NullAudioBackend());
            world.AddSystem(system);
        }

        return system;
    }

    /// <summary>Frees the backend's copy of a clip's sound data; the clip plays again after a reload.</summary>
    public void UnloadClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Backend.Unload(clip);
    }

    void IEngineSystem.AfterLateUpdate(float deltaTime) => Backend.Update(_world.Time.UnscaledDeltaTime);

    public void Dispose() => Backend.Dispose();
}
