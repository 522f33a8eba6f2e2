namespace Engine.Audio;

/// <summary>
/// The world's audio: holds the backend every <see cref="AudioSource"/> plays through and steps it
/// once per frame on the unscaled clock (sound runs in real time whatever the time scale). The
/// game scene installs it with the host's backend; a bare world gets the null backend on first use.
/// </summary>
public sealed class AudioSystem : IEngineSystem, IEngineSystemFactory<AudioSystem>, IDisposable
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

    /// <summary>A world without a host-given backend plays through <see cref="NullAudioBackend"/>.</summary>
    static AudioSystem IEngineSystemFactory<AudioSystem>.Create(World world) => new(world, new NullAudioBackend());

    /// <summary>Frees the backend's copy of a clip's sound data; the clip plays again after a reload.</summary>
    public void UnloadClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Backend.Unload(clip);
    }

    void IEngineSystem.AfterLateUpdate(float deltaTime) => Backend.Update(_world.Time.UnscaledDeltaTime);

    public void Dispose() => Backend.Dispose();
}
