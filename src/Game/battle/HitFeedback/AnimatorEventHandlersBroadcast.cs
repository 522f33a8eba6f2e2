using Engine;
using Engine.Animation;

namespace Utilities;

/// <summary>Relays an animator's IK pass and clip events to subscribers elsewhere.</summary>
public sealed class AnimatorEventHandlersBroadcast : Component, IAnimatorIKHandler, IAnimationEventHandler
{
    public event Action<int>? OnAnimatorIKHandler;

    public event Action<string>? OnAnimationEventHandler;

    public void OnAnimatorIK(int layerIndex) => OnAnimatorIKHandler?.Invoke(layerIndex);

    public void OnAnimationEvent(string name) => OnAnimationEventHandler?.Invoke(name);
}
