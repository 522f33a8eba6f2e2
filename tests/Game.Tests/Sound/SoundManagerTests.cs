/*
 * Checks how the sound manager shares its effect and music channels, fades, delays, caches clips
 * and mixes decibel volumes. A test builds a SoundFixture, registers clips of chosen lengths,
 * usually preloads them, then calls PlaySe or PlayBgm and moves time by hand with ManualUpdate or
 * the fixture's Step. Results are read from the channels, the clip manager and the names the
 * backend recorded as played or unloaded. Preloading matters: a preloaded clip starts within the
 * play call, while one still loading holds its channel without playing.
 */
using Engine;
using Velmo;

namespace Game.Tests.Sound;

public sealed class SoundManagerTests
{
    [Fact]
    public void Fifth_effect_on_four_channels_replaces_the_one_ending_first()
    {
        using var f = new SoundFixture();
        // With every channel taken, the sound that ends soonest gives way. The clips on channels 0
        // to 3 end after 3, 1, 4 and 2 seconds, so channel 1 must be the one reused.
        float[] lengths = { 3f, 1f, 4f, 2f };
        for (var i = 0; i < lengths.Length; i++)
        {
            f.AddClip("c" + i, lengths[i]);
        }

        f.AddClip("fifth", 1f);
        f.Preload("c0", "c1", "c2", "c3", "fifth");
        for (var i = 0; i < lengths.Length; i++)
        {
            Assert.Equal(i, f.Manager.PlaySe("c" + i));
        }

        Assert.Equal(1, f.Manager.PlaySe("fifth"));
        Assert.Equal(new[] { "c0", "fifth", "c2", "c3" }, f.Manager.SeChannels.Select(channel => channel.ClipName));
        Assert.All(f.Manager.SeChannels, channel => Assert.True(channel.Playing));
    }

    [Fact]
    public void Every_channel_looping_drops_the_request()
    {
        // A looping sound has no end to compare, so its channel can't be taken over. With both
        // channels looping, the new request has nowhere to go and the running loops stay
        // untouched.
        using var f = new SoundFixture(seChannelCount: 2);
        f.AddClip("loop", 1f);
        f.AddClip("other", 1f);
        f.Preload("loop", "other");
        f.Manager.PlaySe("loop", loop: true);
        f.Manager.PlaySe("loop", loop: true);

        Assert.Equal(SoundManager.NoChannel, f.Manager.PlaySe("other"));
        Assert.All(f.Manager.SeChannels, channel => Assert.Equal("loop", channel.ClipName));
    }

    /// <summary>
    /// Effect and master volume add up in decibels, and a sum of -80 is already refused: -80 + 0
    /// and -50 + -30 both reach it. Neither value in the last row would be refused by itself, so
    /// that row proves the sum is tested. Muting refuses even at 0 dB.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0f)]
    [InlineData(false, -80f, 0f)]
    [InlineData(false, -50f, -30f)]
    public void Refused_requests_return_no_channel_and_play_nothing(bool muted, float volume, float masterVolume)
    {
        using var f = new SoundFixture();
        f.AddClip("a", 1f);
        f.Preload("a");
        f.Manager.Muted = muted;
        f.Manager.MasterVolume = masterVolume;

        // The number is written out, so a change to the value a refused PlaySe returns fails here.
        Assert.Equal(int.MinValue + 1, f.Manager.PlaySe("a", volume));
        Assert.All(f.Manager.SeChannels, channel => Assert.False(channel.Busy));
        Assert.Empty(f.Backend.Played);
    }

    /// <summary>
    /// After x, y and z take channels 0, 1 and 2, stopping x leaves channel 0 free. With stopSame,
    /// z restarts on channel 2 and channel 0 stays free; without it, a second z takes channel 0
    /// beside the first.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Stop_same_restarts_the_clip_on_its_own_channel(bool stopSame, int expectedChannel)
    {
        using var f = new SoundFixture();
        f.AddClip("x", 2f);
        f.AddClip("y", 2f);
        f.AddClip("z", 2f);
        f.Preload("x", "y", "z");
        f.Manager.PlaySe("x");
        f.Manager.PlaySe("y");
        f.Manager.PlaySe("z");
        f.Manager.StopSe(0, 0f);
        f.Step(0.02f);
        Assert.False(f.Manager.SeChannels[0].Busy);

        Assert.Equal(expectedChannel, f.Manager.PlaySe("z", stopSame: stopSame));
        Assert.Equal(2, f.Backend.Played.Count(name => name == "z"));
        // References follow the channels using a clip: one after the restart, two when both copies
        // play. A restart that forgot to release the old use would show 2 and keep the clip in the
        // cache.
        Assert.Equal(stopSame ? 1 : 2, f.Manager.ClipManager.Load("z", false).ReferenceCount);
        Assert.Equal(!stopSame, f.Manager.SeChannels[0].Busy);
    }

    /// <summary>
    /// The delay is tested before the step's time is taken off. Two steps of 0.05 use up the 0.1
    /// seconds, but the clip starts only on the third, which begins with nothing left.
    /// </summary>
    [Fact]
    public void Delayed_effect_starts_on_the_first_step_that_begins_with_the_delay_spent()
    {
        using var f = new SoundFixture();
        f.AddClip("a", 1f);
        f.Preload("a");
        var index = f.Manager.PlaySe("a", delay: 0.1f);
        var channel = f.Manager.SeChannels[index];
        Assert.False(channel.Playing);

        f.Manager.ManualUpdate(0.05f);
        Assert.False(channel.Playing);
        f.Manager.ManualUpdate(0.05f);
        Assert.False(channel.Playing);
        f.Manager.ManualUpdate(0.05f);
        Assert.True(channel.Playing);
        Assert.True(channel.Source.IsPlaying);
    }

    [Fact]
    public void Clip_requested_while_loading_starts_when_loaded_and_keeps_the_request_time_as_end()
    {
        using var f = new SoundFixture();
        // Not preloaded on purpose: the request must meet a clip whose length isn't known yet.
        f.AddClip("late", 1f);
        f.Step(0.5f);
        var requestTime = f.World.Time.UnscaledTime;

        var index = f.Manager.PlaySe("late");
        var channel = f.Manager.SeChannels[index];
        Assert.True(f.Manager.IsClipLoading("late"));
        Assert.True(channel.Busy);
        Assert.False(channel.Playing);

        f.Step(0.02f);
        f.Step(0.02f);
        Assert.True(channel.Playing);
        // The estimated end is set at the request and isn't moved once the length of 1 second
        // becomes known. Code that picks a channel by its end time therefore sees such a sound as
        // ending at its request time.
        Assert.Equal(requestTime, channel.EstimatedEndTime);
        Assert.Equal(1f, f.Manager.ClipManager.GetClipLength("late"));
    }

    [Fact]
    public void One_shot_effect_frees_its_channel_and_clip_when_it_ends()
    {
        using var f = new SoundFixture();
        f.AddClip("short", 0.1f);
        f.Preload("short");
        var channel = f.Manager.SeChannels[f.Manager.PlaySe("short")];

        // Five steps make 0.25 seconds, well past the 0.1 second clip, which leaves room for the
        // step that notices the end and releases the channel.
        for (var i = 0; i < 5; i++)
        {
            f.Step(0.05f);
        }

        Assert.False(channel.Busy);
        Assert.False(f.Manager.ClipManager.Load("short", false).Referenced);
    }

    /// <summary>
    /// The fade climbs from -80 dB at a rate set by the base volume: 70 dB in 1 second to reach
    /// -10. It doesn't stop there: 0.1 seconds more gives -3, another 0.04 gives -0.2, and the next
    /// 0.01 would give 0.5 but is capped at 0.
    /// </summary>
    [Fact]
    public void Fade_in_rises_past_its_base_volume_to_zero_decibels_and_stays()
    {
        using var f = new SoundFixture();
        f.AddClip("music", 10f);
        f.Preload("music");
        f.Manager.PlayBgm("music", -10f, true, 0f, 1f, 0f, false);
        var channel = f.Manager.BgmChannels[0];
        Assert.Equal(-80f, channel.FadedVolume);

        for (var i = 0; i < 10; i++)
        {
            f.Manager.ManualUpdate(0.1f);
        }

        Assert.Equal(-10f, channel.FadedVolume, 3);
        f.Manager.ManualUpdate(0.1f);
        Assert.Equal(-3f, channel.FadedVolume, 3);
        f.Manager.ManualUpdate(0.04f);
        Assert.Equal(-0.2f, channel.FadedVolume, 3);
        f.Manager.ManualUpdate(0.01f);
        Assert.Equal(0f, channel.FadedVolume);
        f.Manager.ManualUpdate(1f);
        Assert.Equal(0f, channel.FadedVolume);
        Assert.Equal(1f, channel.Source.Volume);
    }

    [Fact]
    public void Channel_volume_follows_master_and_effect_decibels()
    {
        using var f = new SoundFixture();
        f.AddClip("a", 5f);
        f.Preload("a");
        f.Manager.SeVolume = -6f;
        var channel = f.Manager.SeChannels[f.Manager.PlaySe("a", -14f)];
        // -6 and -14 add to -20 dB, and 10^(-20/20) is 0.1.
        Assert.Equal(0.1f, channel.Source.Volume, 4);

        f.Manager.MasterVolume = 14f;
        // A playing source takes the new master volume on this update. The sum is then -6 - 14 +
        // 14 = -6 dB.
        f.Manager.ManualUpdate(0.02f);
        Assert.Equal(SoundManager.FromDecibel(-6f), channel.Source.Volume, 4);
    }

    [Fact]
    public void Reserved_music_starts_when_the_current_track_ends()
    {
        using var f = new SoundFixture();
        f.AddClip("first", 0.3f);
        f.AddClip("second", 5f);
        f.Preload("first", "second");
        f.Manager.PlayBgm("first", 0f, false, 0f, 0f, 0f, false);
        f.Manager.ReserveBgm("second", 0f, true, 0f, false);
        var first = f.Manager.BgmChannels[0];
        var second = f.Manager.BgmChannels[1];
        // The reserved track counts as the current music at once, before it is heard.
        Assert.Equal("second", f.Manager.BgmName);

        f.Step(0.1f);
        Assert.True(first.Playing);
        Assert.False(second.Playing);

        // The limit of three steps makes a track that never ends fail the assertion below instead
        // of hanging the test.
        for (var i = 0; i < 3 && first.Busy; i++)
        {
            f.Step(0.1f);
        }

        Assert.False(first.Busy);
        Assert.False(second.Playing);
        // The step that frees the first channel doesn't start the second; the reserved track needs
        // one more.
        f.Step(0.02f);
        Assert.True(second.Playing);
        Assert.True(f.Manager.BgmLooping);
    }

    [Fact]
    public void Play_bgm_cross_fades_from_the_current_track()
    {
        using var f = new SoundFixture();
        f.AddClip("a", 10f);
        f.AddClip("b", 10f);
        f.Preload("a", "b");
        f.Manager.PlayBgm("a", 0f, true, 0f, 0f, 0f, true);
        // The old track fades over 1 second while the new one waits 0.5. A quarter of the way from
        // 0 to -80 dB is -20. The wait is spent after two steps of 0.25, so b starts on the
        // following step, and by 1.1 seconds a is released.
        f.Manager.PlayBgm("b", 0f, true, 1f, 0f, 0.5f, true);
        var a = f.Manager.BgmChannels[0];
        var b = f.Manager.BgmChannels[1];

        f.Manager.ManualUpdate(0.25f);
        Assert.Equal(-20f, a.FadedVolume, 3);
        Assert.False(b.Playing);
        f.Manager.ManualUpdate(0.25f);
        f.Manager.ManualUpdate(0.1f);
        Assert.True(b.Playing);
        for (var i = 0; i < 5; i++)
        {
            f.Manager.ManualUpdate(0.1f);
        }

        Assert.False(a.Busy);
        Assert.Equal("b", f.Manager.BgmName);
    }

    /// <summary>
    /// The null row registers nothing, so the load finds no asset; the other row registers a string
    /// where a clip is expected.
    /// </summary>
    [Theory]
    [InlineData("missing", null, "can't load asset name=missing")]
    [InlineData("text", "not a clip", "the asset is not AudioClip type=String")]
    public void Unloadable_clip_logs_once_and_never_plays(string name, string? asset, string message)
    {
        using var f = new SoundFixture();
        if (asset != null)
        {
            f.World.Resources.Register(SoundFixture.Root + "/" + name, asset);
        }

        var channel = f.Manager.SeChannels[f.Manager.PlaySe(name)];
        f.Step(0.02f);
        f.Step(0.02f);
        // Asking again after the failure must neither log a second exception nor leave a channel
        // or reference held.
        f.Manager.PlaySe(name);
        f.Step(0.02f);

        var logged = Assert.Single(f.Logged, entry => entry.Kind == LogKind.Exception);
        Assert.Contains(message, logged.Message);
        Assert.False(channel.Busy);
        Assert.All(f.Manager.SeChannels, c => Assert.False(c.Busy));
        Assert.Empty(f.Backend.Played);
        Assert.False(f.Manager.ClipManager.Load(name, false).Referenced);
    }

    /// <summary>
    /// Each request moves its clip to the front: preloading gives d, c, b, a, playing b gives b, d,
    /// c, a, and preloading d gives d, b, c, a. Trimming to two removes from the back, so a is
    /// unloaded before c.
    /// </summary>
    [Fact]
    public void Cache_trims_least_recently_requested_unreferenced_clips_first()
    {
        using var f = new SoundFixture(clipCacheSize: 2);
        foreach (var name in new[] { "a", "b", "c", "d" })
        {
            f.AddClip(name, 5f);
        }

        f.Manager.Preload(new[] { "a", "b", "c", "d" });
        // Completes the loads, since clips still loading aren't trimmed.
        f.Host.RunFrames(1);
        f.Manager.PlaySe("b");
        f.Manager.Preload("d");
        Assert.Equal(new[] { "d", "b", "c", "a" }, f.Manager.ClipManager.RankedNames);

        f.Manager.ManualUpdate(0.02f);

        Assert.Equal(new[] { "d", "b" }, f.Manager.ClipManager.RankedNames);
        Assert.Equal(new[] { "a", "c" }, f.Backend.Unloaded);
    }

    [Fact]
    public void Loading_clips_are_never_trimmed()
    {
        // A cache of size zero wants to drop everything, yet the clip must survive until its load
        // completes; it is then unloaded within that same step.
        using var f = new SoundFixture(clipCacheSize: 0);
        f.AddClip("a", 1f);
        f.Manager.Preload("a");
        f.Manager.ManualUpdate(0f);
        Assert.True(f.Manager.IsClipLoading("a"));

        f.Step(0.02f);
        Assert.False(f.Manager.ClipManager.Contains("a"));
        Assert.Equal(new[] { "a" }, f.Backend.Unloaded);
    }

    [Fact]
    public void Destroying_the_manager_releases_channels_and_unloads_clips()
    {
        using var f = new SoundFixture();
        f.AddClip("a", 5f);
        f.Preload("a");
        f.Manager.PlaySe("a");
        // Taken before the destruction so that the child's own state can be checked afterwards.
        var channelObject = f.Manager.SeChannels[0].GameObject;
        Assert.Equal("SeChannel0", channelObject.Name);
        Assert.Equal(f.Manager.Transform, channelObject.Transform.Parent);

        f.Manager.GameObject.DestroyImmediate();

        Assert.True(channelObject.IsDestroyed);
        Assert.Equal(new[] { "a" }, f.Backend.Unloaded);
    }

    /// <summary>
    /// Decibels are 20 * log10(linear), so 0.1 gives -20. Zero has no finite logarithm and maps to
    /// float.MinValue; it is left out of the check in the other direction.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, float.MinValue)]
    public void Decibel_conversions(float linear, float decibels)
    {
        Assert.Equal(decibels, SoundManager.ToDecibel(linear), 3);
        if (linear > 0f)
        {
            Assert.Equal(linear, SoundManager.FromDecibel(decibels), 5);
        }
    }
}
