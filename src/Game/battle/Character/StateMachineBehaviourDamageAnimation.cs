using Engine.Animation;

namespace Game;

/// <summary>Sits on the damage animation state and tells when that state is left.</summary>
public sealed class StateMachineBehaviourDamageAnimation : StateMachineBehaviour
{
    public event Action? OnEndedAnimation;

    public override void OnStateExit(Animator animator, AnimatorState state, int layerIndex) => OnEndedAnimation?.Invoke();
}
