/*
 * Sets up a SoundManager in a headless world whose audio backend notes the names of played and
 * unloaded clips and hands the calls on to the null backend. A test registers clips with AddClip,
 * loads them with Preload and then moves the world and the manager forward together with Step.
 * Automatic updates are off, so the fixture drives the manager itself.
 */
using Engine;
using Engine.Audio;
using Velmo;

namespace Game.Tests.Sound;

/// <summary>A headless world with a recording audio backend, silent test clips under "Sounds/" and a sound manager stepped by hand.</summary>
internal sealed class SoundFixture : IDisposable
{
    public const string Root = "Sounds";

    public SoundFixture(int clipCacheSize = 32, int seChannelCount = 4)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "voxelbrawl-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Host = new HeadlessHost(new WorldOptions { Seed = 7, DataPath = DataPath });
        World.Log.MessageLogged += entry => Logged.Add(entry);
        // Backend has a property initialiser, so it already exists when the constructor body runs.
        World.AddSystem(new AudioSystem(World, Backend));
        var managerObject = new GameObject(World, "SoundManager");
        Manager = managerObject.AddComponent<SoundManager>();
        Manager.AssetRootPath = Root;
        // Keeps world frames from advancing the channels, so a test decides the exact time each
        // step adds.
        Manager.AutoUpdate = false;
        Manager.ClipCacheSize = clipCacheSize;
        Manager.SeChannelCount = seChannelCount;
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public RecordingAudioBackend Backend { get; } = new();

    public SoundManager Manager { get; }

    public string DataPath { get; }

    public List<LogEntry> Logged { get; } = new();

    /// <summary>Registers a silent clip of <paramref name="seconds"/> under the manager's root.</summary>
    public AudioClip AddClip(string name, float seconds)
    {
        // Uses 1000 samples per second, so 0.25 seconds gives 250 samples. The cast cuts off
        // fractions, and anything under a millisecond gives an empty clip.
        var clip = new AudioClip(name, new float[(int)(seconds * 1000)], 1000);
        // Registered under the root path, while the clip keeps its bare name. The backend
        // therefore records "name" and not "Sounds/name".
        World.Resources.Register(Root + "/" + name, clip);
        return clip;
    }

    /// <summary>Preloads and runs world frames (without stepping the manager's channels) until the clips are in.</summary>
    public void Preload(params string[] names)
    {
        Manager.Preload(names);
        Host.RunFrames(1);
        // The manager does not update by itself here, so its clip manager is updated directly to
        // take in what the frame loaded. This leaves the channels where they were.
        Manager.ClipManager.ManualUpdate();
        Assert.False(Manager.IsAnyClipLoading(names));
    }

    /// <summary>One world frame, then one manager step of the same duration.</summary>
    public void Step(float seconds)
    {
        // The duration stays set on the host, so later frames, including the one in Preload, use
        // it until the next Step.
        Host.FrameDuration = seconds;
        Host.RunFrames(1);
        Manager.ManualUpdate(seconds);
    }

    public void Dispose()
    {
        // Shuts the world down before its folder is deleted. An IOException during the delete is
        // ignored, so a locked file does not fail the test.
        Host.Dispose();
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>The null backend's timing, plus a record of what was played and unloaded.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    /// <summary>
    /// Does the actual voice timing, so IsPlaying and Time behave as they do with the null backend.
    /// </summary>
    private readonly NullAudioBackend _inner = new();

    public List<string> Played { get; } = new();

    public List<string> Unloaded { get; } = new();

    public string Name => "recording";

    /// <summary>
    /// Wraps the inner voice so that its Play calls pass through this backend's record.
    /// </summary>
    public IAudioVoice CreateVoice() => new Voice(this, _inner.CreateVoice());

    public void Update(float unscaledDeltaTime) => _inner.Update(unscaledDeltaTime);

    public void Unload(AudioClip clip)
    {
        // Notes the name first and then forwards the call, so the list follows the order of the
        // unload calls.
        Unloaded.Add(clip.Name);
        _inner.Unload(clip);
    }

    public void Dispose() => _inner.Dispose();

    /// <summary>
    /// Forwards every member to the inner voice; Play alone also writes to the owner's list.
    /// </summary>
    private sealed class Voice(RecordingAudioBackend owner, IAudioVoice inner) : IAudioVoice
    {
        public float Volume { set => inner.Volume = value; }

        public float Pitch { set => inner.Pitch = value; }

        public bool Loop { set => inner.Loop = value; }

        public float Time
        {
            get => inner.Time;
            set => inner.Time = value;
        }

        public bool IsPlaying => inner.IsPlaying;

        public void Play(AudioClip clip)
        {
            // Added on every call, so a clip played twice appears twice. Resuming a paused voice
            // adds nothing.
            owner.Played.Add(clip.Name);
            inner.Play(clip);
        }

        public void Stop() => inner.Stop();

        public void Pause() => inner.Pause();

        public void Resume() => inner.Resume();

        public void Dispose() => inner.Dispose();
    }
}
