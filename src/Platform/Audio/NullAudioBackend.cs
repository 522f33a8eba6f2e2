/*
 * Simulates playback without producing sound. Each voice wraps its own playhead, and the backend
 * keeps the voices it created in a list. Update moves them all by the frame time, so positions
 * change only there or through a voice's own calls. Disposing a voice takes it off the list, after
 * which Update and Unload no longer reach it.
 */
namespace Engine.Audio;

/// <summary>
/// Plays nothing but keeps every voice's play position and end on the frame clock, so game logic
/// behaves the same without a sound device (headless runs, tests, machines without a sound card).
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly List<Voice> _voices = new();

    public string Name => "null";

    public IAudioVoice CreateVoice()
    {
        var voice = new Voice(this);
        _voices.Add(voice);
        return voice;
    }

    public void Update(float unscaledDeltaTime)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            _voices[i].Advance(unscaledDeltaTime);
        }
    }

    public void Unload(AudioClip clip)
    {
        foreach (var voice in _voices)
        {
            voice.StopIfPlaying(clip);
        }
    }

    public void Dispose() => _voices.Clear();

    private sealed class Voice : IAudioVoice
    {
        private readonly NullAudioBackend _backend;
        private readonly AudioPlayhead _playhead = new();
        private float _pitch = 1f;
        private bool _loop;

        public Voice(NullAudioBackend backend)
        {
            _backend = backend;
        }

        public float Volume { set { } }

        public float Pitch { set => _pitch = value; }

        public bool Loop { set => _loop = value; }

        public float Time
        {
            get => _playhead.Position;
            // Seek clamps to the clip's length; before the first Play there is no clip, so the
            // position stays 0.
            set => _playhead.Seek(value);
        }

        public bool IsPlaying => _playhead.IsPlaying;

        public void Play(AudioClip clip) => _playhead.Start(clip);

        public void Stop() => _playhead.Stop();

        public void Pause() => _playhead.Pause();

        public void Resume() => _playhead.Resume();

        /// <summary>
        /// With a 1 s clip at 0.9 s, pitch 2 and a 0.1 s step reach 1.1 s: a loop wraps to 0.1 s, a
        /// one-shot stops at 0.
        /// </summary>
        public void Advance(float seconds) => _playhead.Advance(seconds, _pitch, _loop);

        public void StopIfPlaying(AudioClip clip)
        {
            // The playhead keeps its clip after stopping, so this also matches a finished voice,
            // where stopping again only resets the position.
            if (_playhead.Clip == clip)
            {
                _playhead.Stop();
            }
        }

        public void Dispose() => _backend._voices.Remove(this);
    }
}
