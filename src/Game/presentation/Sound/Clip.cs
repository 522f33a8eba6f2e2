using Engine;
using Engine.Audio;

namespace Velmo;

/// <summary>
/// A clip of the sound manager's cache: loaded asynchronously by name, reference-counted by the
/// channels that hold it, and ranked by how recently it was requested.
/// </summary>
public sealed class Clip
{
    private readonly ResourceRequest<object> _request;
    private int _referenceCount;

    internal Clip(string name, ResourceRequest<object> request, bool useNativeAudio)
    {
        Name = name;
        _request = request;
        UseNativeAudio = useNativeAudio;
        Node = new LinkedListNode<Clip>(this);
    }

    public string Name { get; }

    /// <summary>Kept for callers that ask for the platform's low-latency path; playback is the same.</summary>
    public bool UseNativeAudio { get; }

    public AudioClip? AudioClip { get; private set; }

    /// <summary>Why loading failed; a failed clip never plays.</summary>
    public Exception? Exception { get; private set; }

    public bool Loading => AudioClip == null && Exception == null;

    public bool Referenced => _referenceCount > 0;

    public int ReferenceCount => _referenceCount;

    /// <summary>Seconds; 0 until loaded.</summary>
    public float Length => AudioClip?.Length ?? 0f;

    internal LinkedListNode<Clip> Node { get; }

    public void Refer() => _referenceCount++;

    public void Release() => _referenceCount--;

    /// <summary>Takes the load's result once it is done; a failure is logged once.</summary>
    internal void ManualUpdate(Logger log)
    {
        if (!Loading || !_request.IsDone)
        {
            return;
        }

        var asset = _request.Asset;
        if (asset == null)
        {
            Fail(log, "can't load asset name=" + Name);
        }
        else if (asset is not AudioClip audioClip)
        {
            Fail(log, "the asset is not AudioClip type=" + asset.GetType().Name);
        }
        else
        {
            AudioClip = audioClip;
        }
    }

    private void Fail(Logger log, string message)
    {
        Exception = new InvalidOperationException(message);
        log.Exception(Exception);
    }
}
