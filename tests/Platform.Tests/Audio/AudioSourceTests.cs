/*
 * Tests audio sources without a sound device: play position, pausing, stopping, unloading,
 * asynchronous loading and WAV encoding. Playback tests create a headless world, add a source with
 * a silent clip and move the position by running frames. A source causes the world to gain its
 * audio system, here with the null backend, and later sources share it. Each test makes and
 * disposes its own world, except the encoding test, which needs none.
 */
using System.Buffers.Binary;
using Engine;
using Engine.Audio;

namespace Platform.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// Silent samples at a rate of 100, so a clip of 1 second holds 100 of them.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 100)], 100);

    private static AudioSource Source(HeadlessTestWorld t, AudioClip clip, bool loop = false, float pitch = 1f)
    {
        var source = new GameObject(t.World, "Source").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.Pitch = pitch;
        return source;
    }

    /// <summary>
    /// Position is elapsed time times pitch: 0.4 s at pitch 2 gives 0.8. Past the end of the 1 s
    /// clip, a source without looping stops at 0, while a looping one wraps, so 1.3 s gives 0.3.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.5f, 0.5f, true)]
    [InlineData(2f, false, 0.4f, 0.8f, true)]
    [InlineData(1f, false, 1.2f, 0f, false)]
    [InlineData(1f, true, 1.3f, 0.3f, true)]
    public void Null_backend_moves_the_play_position_on_the_frame_clock(float pitch, bool loop, float seconds, float expectedTime, bool expectedPlaying)
    {
        using var t = new HeadlessTestWorld(frameDuration: 0.1);
        var source = Source(t, Clip("one", 1f), loop, pitch);
        source.Play();

        // Rounded because the float division can land just under a whole number, and the cast
        // alone would then lose a frame.
        t.RunFrames((int)System.Math.Round(seconds / 0.1f));

        Assert.Equal(expectedTime, source.Time, 3);
        Assert.Equal(expectedPlaying, source.IsPlaying);
    }

    [Fact]
    public void Play_position_runs_in_real_time_whatever_the_time_scale()
    {
        using var t = new HeadlessTestWorld(frameDuration: 0.1);
        var source = Source(t, Clip("one", 1f));
        // Scaled time stands still from here, so the 0.3 s reached after three frames can only
        // come from unscaled time.
        t.World.Time.TimeScale = 0f;
        source.Play();
        t.RunFrames(3);

        Assert.Equal(0.3f, source.Time, 3);
    }

    [Fact]
    public void Pause_holds_the_position_and_stop_rewinds()
    {
        using var t = new HeadlessTestWorld(frameDuration: 0.1);
        var source = Source(t, Clip("one", 1f));
        source.Play();
        t.RunFrames(2);
        source.Pause();
        // These three frames must add nothing: the position stays at 0.2 and goes on to 0.3 after
        // one unpaused frame.
        t.RunFrames(3);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 3);

        source.UnPause();
        t.RunFrames(1);
        Assert.Equal(0.3f, source.Time, 3);
        source.Stop();
        Assert.Equal(0f, source.Time);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Disabled_or_clipless_sources_do_not_play()
    {
        using var t = new HeadlessTestWorld();
        var clipless = new GameObject(t.World, "Empty").AddComponent<AudioSource>();
        // Play on a source without a clip must do nothing, and must not throw.
        clipless.Play();
        var source = Source(t, Clip("one", 1f));
        source.Play();
        // Disabled after Play, so this covers ending a voice that is already running.
        source.Enabled = false;

        Assert.False(clipless.IsPlaying);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_world_without_audio_gets_the_null_backend_once()
    {
        using var t = new HeadlessTestWorld();
        // The system is absent until a source is added, which shows that the two sources below
        // bring it in.
        Assert.Null(t.World.GetSystem<AudioSystem>());
        Source(t, Clip("a", 1f));
        Source(t, Clip("b", 1f));

        var system = Assert.Single(t.World.Systems.OfType<AudioSystem>());
        Assert.IsType<NullAudioBackend>(system.Backend);
    }

    [Fact]
    public void Unloading_a_clip_stops_the_voices_playing_it()
    {
        using var t = new HeadlessTestWorld();
        var clip = Clip("a", 1f);
        var source = Source(t, clip);
        source.Play();

        // GetOrAddSystem returns the system the source already uses, and with no frame run
        // afterwards the voice must stop at once.
        t.World.GetOrAddSystem<AudioSystem>().UnloadClip(clip);

        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(true, "Sounds/a", true)]
    [InlineData(false, "Sounds/missing", false)]
    public void Clips_load_asynchronously_by_resource_path(bool lazy, string path, bool found)
    {
        using var t = new HeadlessTestWorld();
        var clip = Clip("a", 1f);
        if (lazy)
        {
            t.World.Resources.RegisterLazy("Sounds/a", () => clip);
        }

        var request = t.World.Resources.LoadAsync<AudioClip>(path);
        // Even a registered clip or a missing path is not settled at once; completion takes a
        // frame.
        Assert.False(request.IsDone);
        t.RunFrames(1);

        Assert.True(request.IsDone);
        // A path that is not registered finishes with a null asset instead of staying pending.
        Assert.Equal(found ? clip : null, request.Asset);
    }

    [Fact]
    public void Wav_encoding_writes_a_16_bit_pcm_file()
    {
        // Includes a value beyond full scale and a NaN, to see how the encoder handles input that
        // has no direct 16-bit equivalent.
        var clip = new AudioClip("tone", new[] { 0f, 1f, -1f, 0.5f, 2f, float.NaN }, 22050, channels: 2);
        var bytes = WavEncoder.Encode(clip);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        // In the standard 44-byte header, the channel count is at offset 22, the sample rate at
        // 24, the bit depth at 34 and the data size at 40.
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        // Six samples of two bytes each make 12.
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        var samples = Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (2 * i)))).ToArray();
        // Scaling is by 32767 both ways, so -1 gives -32767 and 0.5 gives 16383.5, rounded to
        // 16384. The 2 is clamped to full scale and NaN becomes 0.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, 0 }, samples);
        // The RIFF size leaves out the first 8 bytes, which hold the tag and the size itself.
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        // Length counts sample frames: six samples over two channels are 3 frames.
        Assert.Equal(3f / 22050f, clip.Length, 6);
    }
}
