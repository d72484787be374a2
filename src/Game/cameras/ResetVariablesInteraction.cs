using Platform.Animation;

namespace Game.Cameras;

/// <summary>On an animator state: leaving it clears the interaction flags of the animator.</summary>
internal sealed class ResetVariablesInteraction : StateMachineBehaviour
{
    static readonly string[] Flags =
        ["ataca", "mate", "interact", "noInitiativeWin", "noInitiativeLose", "initiativeWin", "initiativeLose"];

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        foreach (var f in Flags) animator.SetBool(f, false);
    }
}
