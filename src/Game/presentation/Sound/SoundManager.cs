/*
 * Turns play and stop requests by name into work for channels, which own the audio sources. The
 * first request or query creates the channels and the clip cache through Initialize, and from then
 * on the settings guarded by ThrowIfStarted are fixed. PlaySe picks one effect channel, while
 * ChangeBgm alternates between two music channels so that one can fade out as the other fades in.
 * ManualUpdate then carries the requests forward step by step, finishing loads, moving fades and
 * letting a reserved track go. OnDestroy stops the channels before it unloads their clips.
 */
using Engine;

namespace Velmo;

/// <summary>
/// Plays the game's sound on a fixed set of channels: a pool of effect channels and two music
/// channels for cross-fades. Volumes are decibels; fades move a channel's level over time; clips
/// load by name from the resources under <see cref="AssetRootPath"/> into a cache.
/// </summary>
public sealed class SoundManager : Component, IUpdatable
{
    /// <summary>Returned by <see cref="PlaySe"/> when nothing was started.</summary>
    public const int NoChannel = int.MinValue + 1;

    private const int BgmChannelCount = 2;

    private int _seChannelCount = 4;
    private float _masterVolume;
    private float _bgmVolume;
    private float _seVolume;
    private bool _muted;
    private string _assetRootPath = string.Empty;
    private float _silenceDb = -80f;
    private int _clipCacheSize = 32;
    private bool _autoUpdate = true;

    private Channel[] _seChannels = Array.Empty<Channel>();
    private Channel[] _bgmChannels = Array.Empty<Channel>();
    /// <summary>
    /// Index of the channel the next track will use; the other one, 1 minus this, is the current
    /// channel.
    /// </summary>
    private int _nextBgmChannelIndex;
    private ClipManager? _clipManager;
    private bool _bgmReserved;

    public int SeChannelCount
    {
        get => _seChannelCount;
        set
        {
            ThrowIfStarted();
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _seChannelCount = value;
        }
    }

    public float MasterVolume
    {
        get => _masterVolume;
        // Only stored here: channels get the new level as part of their modifier at the next
        // ManualUpdate.
        set => _masterVolume = value;
    }

    public float BgmVolume
    {
        get => _bgmVolume;
        set => _bgmVolume = value;
    }

    public float SeVolume
    {
        get => _seVolume;
        set => _seVolume = value;
    }

    /// <summary>While set, new play requests are refused; what already plays goes on.</summary>
    public bool Muted
    {
        get => _muted;
        set => _muted = value;
    }

    /// <summary>Resource folder of the clips; a trailing "/" is added when it is not empty.</summary>
    public string AssetRootPath
    {
        get => _assetRootPath;
        set
        {
            ThrowIfStarted();
            ArgumentNullException.ThrowIfNull(value);
            _assetRootPath = value;
        }
    }

    public float SilenceDb
    {
        get => _silenceDb;
        set
        {
            ThrowIfStarted();
            _silenceDb = value;
        }
    }

    public int ClipCacheSize
    {
        get => _clipCacheSize;
        set
        {
            ThrowIfStarted();
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _clipCacheSize = value;
        }
    }

    /// <summary>Steps itself every frame with the unscaled frame duration.</summary>
    public bool AutoUpdate
    {
        get => _autoUpdate;
        set => _autoUpdate = value;
    }

    /// <summary>
    /// Reading this, like the other members that go through Initialized, creates the channels if
    /// needed and so ends the time in which the guarded settings can be changed.
    /// </summary>
    public IReadOnlyList<Channel> SeChannels => Initialized()._seChannels;

    public IReadOnlyList<Channel> BgmChannels => Initialized()._bgmChannels;

    public ClipManager ClipManager => Initialized()._clipManager!;

    /// <summary>
    /// Both channels count, so this stays true while an old track is still fading out.
    /// </summary>
    public bool BgmPlaying => BgmChannels[0].Playing || BgmChannels[1].Playing;

    public bool BgmLooping => CurrentBgmChannel.Playing && CurrentBgmChannel.Looping;

    public string? BgmName => CurrentBgmChannel.ClipName;

    private Channel CurrentBgmChannel => BgmChannels[1 - _nextBgmChannelIndex];

    private Channel NextBgmChannel => BgmChannels[_nextBgmChannelIndex];

    /// <summary>
    /// Adding decibels multiplies amplitudes: master -6 and effects -4 give -10 dB, about 0.32 of
    /// full amplitude.
    /// </summary>
    private float SeModifier => _masterVolume + _seVolume;

    private float BgmModifier => _masterVolume + _bgmVolume;

    private double Now => World.Time.UnscaledTime;

    /// <summary>
    /// Half amplitude gives about -6 dB. Zero or less has no usable logarithm and maps to the
    /// lowest float, which FromDecibel turns back into 0.
    /// </summary>
    public static float ToDecibel(float value) => value > 0f ? 20f * MathF.Log10(value) : float.MinValue;

    public static float FromDecibel(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>Starts an effect; the channel index, or <see cref="NoChannel"/> when nothing was started.</summary>
    public int PlaySe(string name, float volume = 0f, bool loop = false, bool stopSame = false, float pitch = 1f, float delay = 0f, bool useNativeAudio = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        Initialize();
        // Inaudible requests are dropped before a channel is chosen, so they cannot cut off
        // another sound. With silence at -80, a modifier of -70 and a volume of -10 are refused.
        if (_muted || SeModifier + volume <= _silenceDb)
        {
            return NoChannel;
        }

        var index = ChooseSeChannel(name, stopSame);
        if (index < 0)
        {
            return NoChannel;
        }

        var clip = _clipManager!.Load(name, useNativeAudio);
        _seChannels[index].RequestPlay(clip, volume, SeModifier, loop, pitch, delay, 0f, false, Now);
        return index;
    }

    public void PlayBgm(string name, float volume, bool loop, float fadeOutDuration, float fadeInDuration, float overlapDuration, bool ignoreSame)
    {
        ArgumentNullException.ThrowIfNull(name);
        Initialize();
        if (IsBgmRefused(volume))
        {
            return;
        }

        ChangeBgm(name, volume, loop, fadeOutDuration, fadeInDuration, overlapDuration, ignoreSame);
    }

    /// <summary>Queues a track that starts, paused until then, when the current one ends.</summary>
    public void ReserveBgm(string name, float volume, bool loop, float fadeInDuration, bool ignoreSame)
    {
        ArgumentNullException.ThrowIfNull(name);
        Initialize();
        if (IsBgmRefused(volume))
        {
            return;
        }

        // Negative infinity as overlap is the mark by which ChangeBgm recognises a reservation.
        PlayBgm(name, volume, loop, 0f, fadeInDuration, float.NegativeInfinity, ignoreSame);
    }

    public void StopBgm(float fadeDuration)
    {
        Initialize();
        // An empty name means no new track: the current one fades out and the channels still swap
        // roles. Muting does not block this.
        ChangeBgm(string.Empty, 0f, false, fadeDuration, 0f, 0f, false);
    }

    public void StopSe(int channelIndex, float fadeDuration = 0f)
    {
        Initialize();
        // NoChannel is negative and fails this test, so the result of a refused PlaySe can be
        // passed on without a check.
        if (IsSeIndex(channelIndex))
        {
            _seChannels[channelIndex].Stop(fadeDuration);
        }
    }

    public void StopSe(string name, float fadeDuration = 0f)
    {
        Initialize();
        foreach (var channel in _seChannels)
        {
            if (channel.ClipName == name)
            {
                channel.Stop(fadeDuration);
            }
        }
    }

    public void StopAllLoopSe()
    {
        Initialize();
        foreach (var channel in _seChannels)
        {
            if (channel.Looping)
            {
                channel.StopImmediately();
            }
        }
    }

    public void StopAllSe()
    {
        Initialize();
        foreach (var channel in _seChannels)
        {
            channel.StopImmediately();
        }
    }

    public void StopAll(bool immediately = false)
    {
        // Even an immediate stop of the music waits for the next ManualUpdate, whereas the effects
        // end inside this call.
        StopBgm(immediately ? 0f : 0.5f);
        StopAllSe();
    }

    public void SetSePitch(int channelIndex, float pitch)
    {
        Initialize();
        if (IsSeIndex(channelIndex))
        {
            _seChannels[channelIndex].SetPitch(pitch);
        }
    }

    /// <summary>Sets one effect channel's current level in decibels.</summary>
    public void SetSeVolume(int channelIndex, float volume)
    {
        Initialize();
        if (IsSeIndex(channelIndex))
        {
            _seChannels[channelIndex].FadedVolume = volume;
        }
    }

    public void Preload(IEnumerable<string> names, bool useNativeAudio = false)
    {
        ArgumentNullException.ThrowIfNull(names);
        foreach (var name in names)
        {
            Preload(name, useNativeAudio);
        }
    }

    public void Preload(string name, bool useNativeAudio = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        Initialize();
        // No reference is taken, so a preloaded clip can be unloaded again when the cache exceeds
        // ClipCacheSize or UnloadUnused runs.
        _clipManager!.Load(name, useNativeAudio);
    }

    public void UnloadUnused() => ClipManager.UnloadUnused();

    public bool IsClipLoading(string name) => ClipManager.IsClipLoading(name);

    public bool IsAnyClipLoading(IEnumerable<string> names) => ClipManager.IsAnyClipLoading(names);

    public void ManualUpdate(float deltaTime)
    {
        Initialize();
        // Clips go first so that a load finished by now can start playing in this same step.
        _clipManager!.ManualUpdate();
        foreach (var channel in _seChannels)
        {
            channel.ManualUpdate(deltaTime, SeModifier);
        }

        foreach (var channel in _bgmChannels)
        {
            channel.ManualUpdate(deltaTime, BgmModifier);
        }

        // After a reservation the roles are already swapped: the next channel holds the old track
        // and the current one waits paused. Testing after the channels were stepped notices the
        // old track's end at once, and the reserved one starts at the following step. A looping
        // track does not end by itself, so it holds the reservation back.
        if (_bgmReserved && !NextBgmChannel.Busy)
        {
            CurrentBgmChannel.Paused = false;
            _bgmReserved = false;
        }
    }

    void IUpdatable.Update()
    {
        if (_autoUpdate)
        {
            ManualUpdate(World.Time.UnscaledDeltaTime);
        }
    }

    protected override void Start() => Initialize();

    protected override void OnDestroy()
    {
        if (_clipManager == null)
        {
            return;
        }

        // When the whole object goes, the channel objects (its children) go with it; destroying
        // them from here would re-enter the scene's destruction of this object.
        var destroyChannelObjects = !GameObject.IsDestroyed;
        foreach (var channel in _seChannels)
        {
            channel.Release(destroyChannelObjects);
        }

        foreach (var channel in _bgmChannels)
        {
            channel.Release(destroyChannelObjects);
        }

        _clipManager.UnloadAll();
        _seChannels = Array.Empty<Channel>();
        _bgmChannels = Array.Empty<Channel>();
        _clipManager = null;
    }

    private void Initialize()
    {
        if (_clipManager != null)
        {
            return;
        }

        // OnDestroy clears the clip manager, which doubles as the started flag, so without this
        // check a late call would build new channels on a destroyed component.
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        _seChannels = new Channel[_seChannelCount];
        for (var i = 0; i < _seChannels.Length; i++)
        {
            _seChannels[i] = CreateChannel("SeChannel" + i);
        }

        _bgmChannels = new Channel[BgmChannelCount];
        for (var i = 0; i < _bgmChannels.Length; i++)
        {
            _bgmChannels[i] = CreateChannel("BgmChannel" + i);
        }

        var rootPath = _assetRootPath.Length > 0 ? _assetRootPath + "/" : string.Empty;
        _clipManager = new ClipManager(World, rootPath, _clipCacheSize);
    }

    private SoundManager Initialized()
    {
        Initialize();
        return this;
    }

    private Channel CreateChannel(string name) => new(new GameObject(World, name, Transform), _silenceDb);

    private void ThrowIfStarted()
    {
        if (_clipManager != null)
        {
            throw new InvalidOperationException("Sound manager settings are fixed once its channels exist.");
        }
    }

    private bool IsSeIndex(int index) => index >= 0 && index < _seChannels.Length;

    private bool IsBgmRefused(float volume) => _muted || BgmModifier + volume <= _silenceDb;

    /// <summary>A channel by the effect rules, or -1 when every channel holds a looping clip.</summary>
    private int ChooseSeChannel(string name, bool stopSame)
    {
        var idle = -1;
        var soonest = -1;
        for (var i = 0; i < _seChannels.Length; i++)
        {
            var channel = _seChannels[i];
            if (channel.Busy)
            {
                // A match wins even when an idle channel was already found, so the same sound
                // restarts in place.
                if (stopSame && channel.ClipName == name)
                {
                    channel.StopImmediately();
                    return i;
                }

                // The strict comparison keeps the lowest index on a tie. With all channels busy
                // and ends at 12, 9.5, never and 11 seconds, index 1 is chosen and its sound is
                // cut short.
                if (soonest < 0 || channel.EstimatedEndTime < _seChannels[soonest].EstimatedEndTime)
                {
                    soonest = i;
                }
            }
            else if (idle < 0)
            {
                idle = i;
            }
        }

        if (idle >= 0)
        {
            return idle;
        }

        // A looping clip's end is the largest double, so it is the soonest only if all channels
        // loop. With zero channels, soonest is still -1.
        return soonest >= 0 && _seChannels[soonest].EstimatedEndTime != Channel.NeverEnds ? soonest : -1;
    }

    private void ChangeBgm(string clipName, float volume, bool loop, float fadeOut, float fadeIn, float overlap, bool ignoreSame)
    {
        // BgmName is null when the current channel holds no clip, so a track that has ended is
        // started again.
        if (ignoreSame && clipName == BgmName)
        {
            return;
        }

        var current = CurrentBgmChannel;
        var reserved = float.IsNegativeInfinity(overlap);
        if (reserved)
        {
            _bgmReserved = true;
            overlap = 0f;
            fadeOut = 0f;
        }
        else
        {
            _bgmReserved = false;
            if (current.Busy)
            {
                current.Stop(fadeOut);
            }
            else
            {
                // With nothing to fade out, a positive overlap becomes 0 and the track need not
                // wait; a negative one survives as a pause, -1 giving a 1 second delay.
                fadeOut = 0f;
                overlap = MathF.Min(overlap, 0f);
            }
        }

        if (clipName.Length > 0)
        {
            var clip = _clipManager!.Load(clipName, false);
            // The delay is the fade-out minus the overlap: 2 s and 0.5 s start the new track after
            // 1.5 s, under the last half second of the old one. A delay of 0 or less starts as
            // soon as the clip is loaded.
            NextBgmChannel.RequestPlay(clip, volume, BgmModifier, loop, 1f, fadeOut - overlap, fadeIn, reserved, Now);
        }

        _nextBgmChannelIndex = 1 - _nextBgmChannelIndex;
    }
}
