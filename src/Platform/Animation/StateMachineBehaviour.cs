namespace Engine.Animation;

/// <summary>Behaviour attached to an animator state; told when the state is entered and left.</summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorState state, int layerIndex) { }

    public virtual void OnStateExit(Animator animator, AnimatorState state, int layerIndex) { }
}
