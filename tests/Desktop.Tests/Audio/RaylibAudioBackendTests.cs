using Desktop.Audio;
using Engine;
using Engine.Audio;
using Game.Content.Sounds;

namespace Desktop.Tests.Audio;

// The sink is reached through a native setenv, which must not race the GL driver reading the
// environment on another thread (it does so while compiling shaders): one at a time with the window.
[Collection(InProcessWindow.Name)]
public sealed class RaylibAudioBackendTests
{
    [SkippableFact]
    public void Laser_boom_through_the_raylib_backend_is_heard_on_a_pulseaudio_sink()
    {
        using var sink = PulseAudioSink.TryStart(out var reason);
        Skip.If(sink == null, reason);
        sink.UseForThisProcess();
        sink.StartRecording();
        var log = new Logger();
        using var backend = RaylibAudioBackend.Create(log);
        Skip.IfNot(backend is RaylibAudioBackend, "Raylib opened no audio device on the PulseAudio sink");

        using var voice = backend.CreateVoice();
        voice.Play(GameSounds.Create(GameSounds.LaserBoom));
        var recording = sink.Record(seconds: 2f);

        Assert.True(recording.Length > PulseAudioSink.SampleRate, $"only {recording.Length} samples recorded");
        var rms = MathF.Sqrt(recording.Average(s => s * s));
        var peak = recording.Max(MathF.Abs);
        Assert.True(rms > 0.02f, $"recording is silent: RMS {rms}, peak {peak}");
        Assert.True(peak > 0.2f, $"recording is too quiet: peak {peak}");
    }

    [Fact]
    public void A_voice_on_the_null_fallback_keeps_time_like_a_device()
    {
        // Whatever device this machine has, the backend the factory hands out must keep positions.
        var backend = new NullAudioBackend();
        using var voice = backend.CreateVoice();
        voice.Play(GameSounds.Create(GameSounds.LaserShoot));
        backend.Update(0.1f);
        Assert.True(voice.IsPlaying);
        Assert.Equal(0.1f, voice.Time, 3);
        backend.Update(0.2f);
        Assert.False(voice.IsPlaying);
    }
}
