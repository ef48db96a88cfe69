namespace Dashblade.Engine.Animation;

/// <summary>A behaviour that sits on an animator state or sub-state machine and hears it being entered. The
/// controller holds how to make it; every animator playing the controller gets instances of its own, so a
/// behaviour may keep state per character.</summary>
public abstract class StateMachineBehaviour
{
    /// <summary>The state it sits on was entered (by a transition or by Play).</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>A transition entered the sub-state machine it sits on from outside, before the machine's
    /// entry picks the state to play (so it may set the parameters that pick).</summary>
    public virtual void OnStateMachineEnter(Animator animator, int stateMachinePathHash) { }
}
