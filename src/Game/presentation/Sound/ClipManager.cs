/*
 * Keeps loaded sounds by name so that repeated requests reuse them. A dictionary finds a clip and
 * a linked list orders the same clips by last request, so both must gain and lose entries
 * together, which Load and Unload see to. Load starts the asynchronous request without taking a
 * reference; whoever holds the clip calls Refer and Release. ManualUpdate has to run regularly,
 * because there a finished request becomes a usable clip and the cache is trimmed.
 */
using Engine;
using Engine.Audio;

namespace Velmo;

/// <summary>
/// The sound manager's clip cache by name. Clips stay cached after use; above
/// <see cref="CacheSize"/> the least recently requested unreferenced, loaded ones are unloaded.
/// </summary>
public sealed class ClipManager
{
    private readonly World _world;
    private readonly Dictionary<string, Clip> _clips = new(StringComparer.Ordinal);
    private readonly LinkedList<Clip> _rankedClips = new();
    private readonly List<Clip> _unloadBuffer = new();

    public ClipManager(World world, string rootPath, int cacheSize)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(rootPath);
        ArgumentOutOfRangeException.ThrowIfNegative(cacheSize);
        _world = world;
        RootPath = rootPath;
        CacheSize = cacheSize;
    }

    public string RootPath { get; }

    public int CacheSize { get; }

    public int Count => _clips.Count;

    /// <summary>Clip names, most recently requested first.</summary>
    public IEnumerable<string> RankedNames => _rankedClips.Select(static clip => clip.Name);

    /// <summary>The cached clip (now the most recent), or a new one whose load has just started.</summary>
    public Clip Load(string name, bool useNativeAudio)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_clips.TryGetValue(name, out var cached))
        {
            _rankedClips.Remove(cached.Node);
            _rankedClips.AddFirst(cached.Node);
            return cached;
        }

        // RootPath is joined as is, so it must already end in its separator, while the cache key
        // stays the bare name.
        var clip = new Clip(name, _world.Resources.LoadAsync<object>(RootPath + name), useNativeAudio);
        _clips.Add(name, clip);
        _rankedClips.AddFirst(clip.Node);
        return clip;
    }

    public void ManualUpdate()
    {
        foreach (var clip in _clips.Values)
        {
            clip.ManualUpdate(_world.Log);
        }

        // Trimming starts at the least recently requested end. CacheSize is a soft limit: with a
        // size of 2 and four loaded clips, three of them referenced, one is unloaded and three
        // stay.
        var node = _rankedClips.Last;
        while (node != null && _clips.Count > CacheSize)
        {
            // Taken first because removal clears the node's links.
            var previous = node.Previous;
            var clip = node.Value;
            if (!clip.Referenced && !clip.Loading)
            {
                Unload(clip);
            }

            node = previous;
        }
    }

    /// <summary>Drops one reference; an unreferenced, loaded clip is unloaded.</summary>
    public void TryUnload(string name)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            return;
        }

        clip.Release();
        if (!clip.Referenced && !clip.Loading)
        {
            Unload(clip);
        }
    }

    public void UnloadUnused()
    {
        // Clips are collected first, as Unload removes entries from the dictionary being
        // enumerated.
        foreach (var clip in _clips.Values)
        {
            if (!clip.Referenced && !clip.Loading)
            {
                _unloadBuffer.Add(clip);
            }
        }

        foreach (var clip in _unloadBuffer)
        {
            Unload(clip);
        }

        _unloadBuffer.Clear();
    }

    public void UnloadAll()
    {
        // References and pending loads are ignored here, so channels must have let go of their
        // clips beforehand.
        _unloadBuffer.AddRange(_clips.Values);
        foreach (var clip in _unloadBuffer)
        {
            Unload(clip);
        }

        _unloadBuffer.Clear();
    }

    public bool Contains(string name) => _clips.ContainsKey(name);

    public float GetClipLength(string name) => _clips.TryGetValue(name, out var clip) ? clip.Length : 0f;

    /// <summary>
    /// False covers unknown and failed names too, so it does not mean the clip can play.
    /// </summary>
    public bool IsClipLoading(string name) => _clips.TryGetValue(name, out var clip) && clip.Loading;

    public bool IsAnyClipLoading(IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        foreach (var name in names)
        {
            if (IsClipLoading(name))
            {
                return true;
            }
        }

        return false;
    }

    private void Unload(Clip clip)
    {
        _clips.Remove(clip.Name);
        _rankedClips.Remove(clip.Node);
        // A clip that failed or is still loading has no audio data to hand back.
        if (clip.AudioClip != null)
        {
            _world.GetOrAddSystem<AudioSystem>().UnloadClip(clip.AudioClip);
        }
    }
}
