namespace Platform.Animation;

/// <summary>Logic attached to an animator state: called when an animator enters the state and when it leaves it
/// (for another state, or the same one played again from the start).</summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}
