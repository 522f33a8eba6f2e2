/*
 * Checks the path from a sound name to a playing clip, and the fading of a single audio source.
 * The wrapper tests build a SoundWrapper over the fixture's manager, register a SystemService
 * holding that manager, and let host frames drive playback. They then look at the channels, the
 * log or the names the backend played. The AudioController tests bypass the manager and watch an
 * AudioSource's volume, position and playing state frame by frame.
 */
using Engine;
using Engine.Audio;
using Game.Constants;
using Game.Content.Sounds;
using Utilities;
using Velmo.HyperCasual;

namespace Game.Tests.Sound;

// The wrapper finds the sound manager through its world's service registry.
public sealed class SoundWrapperTests
{
    /// <summary>Registers a system service holding the fixture's manager, as the game controller does.</summary>
    private static SystemService RegisterSystemService(SoundFixture f)
    {
        var locator = new GameObject(f.World, "Services").AddComponent<ServiceLocator>();
        var systemService = new GameObject(f.World, "SystemService").AddComponent<SystemService>();
        systemService.soundManager = f.Manager;
        locator.Register(systemService);
        return systemService;
    }

    /// <summary>
    /// Builds a wrapper that knows just LaserBoom and LaserShoot, so another key counts as unknown.
    /// Both clips last 0.2 seconds, shorter than the smallest retrigger interval of 0.5, so a
    /// refused repeat comes from the interval and not from a clip still sounding.
    /// </summary>
    private static SoundWrapper CreateWrapper(SoundFixture f)
    {
        f.AddClip("boom", 0.2f);
        f.AddClip("shoot", 0.2f);
        var wrapper = new GameObject(f.World, "SoundWrapper").AddComponent<SoundWrapper>();
        wrapper.SoundDataList = new List<SoundData>
        {
            new() { SoundNameKey = SoundNames.LaserBoom, AudioClip = f.World.Resources.Load<AudioClip>("Sounds/boom") },
            new() { SoundNameKey = SoundNames.LaserShoot, AudioClip = f.World.Resources.Load<AudioClip>("Sounds/shoot") },
        };
        wrapper.Initialize(RegisterSystemService(f));
        // These tests advance time through host frames without calling ManualUpdate, so the
        // manager has to update itself.
        f.Manager.AutoUpdate = true;
        return wrapper;
    }

    /// <summary>
    /// Counts the channels assigned to a clip, including those still waiting for it to load, so a
    /// request shows up before any frame has run. A clip the cache doesn't hold counts as zero.
    /// </summary>
    private static int Requests(SoundFixture f, string clip) => f.Manager.ClipManager.Contains(clip) ? f.Manager.SeChannels.Count(c => c.ClipName == clip) : 0;

    /// <summary>
    /// The interval is drawn at random between 0.5 and 1 second. A gap of 0.4 is below that range
    /// and 1.1 is above it, so the outcome doesn't depend on the draw.
    /// </summary>
    [Theory]
    [InlineData(0.4, 1)]
    [InlineData(1.1, 2)]
    public void A_sound_does_not_retrigger_within_its_interval(double secondsBetween, int expectedPlays)
    {
        using var f = new SoundFixture();
        var wrapper = CreateWrapper(f);
        f.Host.FrameDuration = 0.1;
        wrapper.PlaySound(SoundNames.LaserBoom);
        // Rounded because the division may land just under a whole number, and the cast alone
        // would then lose a frame. The gaps become 4 and 11 frames.
        f.Host.RunFrames((int)Math.Round(secondsBetween / 0.1));
        wrapper.PlaySound(SoundNames.LaserBoom);
        // Gives the last request time to load its clip and start.
        f.Host.RunFrames(3);

        Assert.Equal(expectedPlays, f.Backend.Played.Count(name => name == "boom"));
    }

    [Fact]
    public void Intervals_are_drawn_in_the_data_range()
    {
        using var f = new SoundFixture();
        var wrapper = CreateWrapper(f);
        var data = wrapper.SoundDataList[0];
        // Negative infinity makes the time since the last play infinite, so the first request
        // passes whatever the interval is.
        Assert.Equal(double.NegativeInfinity, data.LastPlayedTime);
        for (var i = 0; i < 20; i++)
        {
            // Marking a play also draws the next interval; repeating it 20 times samples the
            // range.
            data.UpdateLastPlayedTime();
            Assert.InRange(data.CurrentInterval, 0.5f, 1f);
        }
    }

    [Fact]
    public void Unknown_key_logs_a_warning_and_plays_nothing()
    {
        using var f = new SoundFixture();
        var wrapper = CreateWrapper(f);
        wrapper.PlaySound(SoundNames.LaserFun);

        var entry = Assert.Single(f.Logged, e => e.Kind == LogKind.Warning);
        Assert.Equal("[SoundWrapper.PlaySound] unknown sound name LaserFun", entry.Message);
        Assert.All(f.Manager.SeChannels, c => Assert.False(c.Busy));
    }

    [Fact]
    public void Muting_refuses_new_sounds_and_random_play_picks_from_the_keys()
    {
        using var f = new SoundFixture();
        var wrapper = CreateWrapper(f);
        wrapper.SetMuted(true);
        wrapper.PlaySound(SoundNames.LaserBoom);
        Assert.True(f.Manager.Muted);
        Assert.Equal(0, Requests(f, "boom"));

        wrapper.SetMuted(false);
        // With a single key to choose from, the random pick has one possible result.
        wrapper.PlaySoundRandom(new[] { SoundNames.LaserShoot });
        Assert.Equal(1, Requests(f, "shoot"));
    }

    [Fact]
    public void Game_sound_data_plays_the_synthesised_clips_through_the_manager()
    {
        using var f = new SoundFixture();
        // The clips go into the resources before the sound data is created from those same
        // resources.
        GameSounds.Register(f.World.Resources);
        var wrapper = new GameObject(f.World, "SoundWrapper").AddComponent<SoundWrapper>();
        wrapper.SoundDataList = GameSounds.CreateSoundData(f.World.Resources);
        wrapper.Initialize(RegisterSystemService(f));
        f.Manager.AutoUpdate = true;

        wrapper.PlaySound(SoundNames.LaserBoom);
        f.Host.RunFrames(3);

        Assert.Equal(new[] { GameSounds.LaserBoom }, f.Backend.Played);
    }

    /// <summary>
    /// The wrapper was initialized with the first service, yet muting must reach the manager of the
    /// replacement. It therefore has to look the service up when called and not keep the one it was
    /// given.
    /// </summary>
    [Fact]
    public void The_wrapper_follows_the_system_service_registered_now()
    {
        using var f = new SoundFixture();
        var wrapper = CreateWrapper(f);
        var silentManager = new GameObject(f.World, "OtherSound").AddComponent<Velmo.SoundManager>();
        var replacement = new GameObject(f.World, "OtherSystemService").AddComponent<SystemService>();
        replacement.soundManager = silentManager;
        ServiceLocator.Instance!.Register(replacement, allowOverride: true);

        wrapper.SetMuted(true);

        Assert.True(silentManager.Muted);
        Assert.False(f.Manager.Muted);
    }
}

/// <summary>
/// Covers fading a lone AudioSource, first through the component and then through the routine
/// driven by hand.
/// </summary>
public sealed class AudioControllerTests
{
    [Fact]
    public void Fade_out_reaches_silence_and_pauses_then_replay_restores_the_volume()
    {
        using var f = new SoundFixture();
        var clip = f.AddClip("music", 5f);
        var host = new GameObject(f.World, "Player");
        var source = host.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = 0.8f;
        var controller = host.AddComponent<AudioController>();
        f.Host.FrameDuration = 0.1;
        f.Host.RunFrames(1);
        source.Play();

        controller.FadeOut();
        f.Host.RunFrames(1);
        Assert.InRange(source.Volume, 0.01f, 0.79f);
        f.Host.RunFrames(4);
        Assert.Equal(0f, source.Volume);
        Assert.False(source.IsPlaying);

        // Starts a second fade so that Replay has one to cancel. If it kept running, the volume
        // would sink again during the five frames below.
        controller.FadeOut();
        f.Host.RunFrames(1);
        controller.Replay();
        f.Host.RunFrames(5);
        Assert.Equal(0.8f, source.Volume);
        Assert.True(source.IsPlaying);
        // Five frames of 0.1 seconds give 0.5 from the beginning of the clip. Resuming from the
        // paused position would give more, so Replay must start over.
        Assert.InRange(source.Time, 0.45f, 0.55f);
    }

    [Fact]
    public void Fade_out_with_a_duration_shorter_than_a_frame_goes_straight_to_silence()
    {
        using var f = new SoundFixture();
        var source = new GameObject(f.World, "Source").AddComponent<AudioSource>();
        var steps = new List<float>();
        // The callback records each progress value and supplies the volume. A fade of 0.01 seconds
        // is over within one frame, so progress must be capped at 1 and reported once, without
        // overshooting.
        var routine = AudioUtilities.FadeOut(source, 0.01f, (from, to, t) =>
        {
            steps.Add(t);
            return Mathf.Lerp(from, to, t);
        });
        f.Host.RunFrames(1);
        while (routine.MoveNext())
        {
        }

        Assert.Equal(new[] { 1f }, steps);
        Assert.Equal(0f, source.Volume);
    }
}
