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

    /// <summary>True when the behaviour may go on as it is for a character starting over (it keeps no state of
    /// its own): an animator given its controller again (a pooled body) then keeps it instead of making a new
    /// one. A behaviour with state says false, and gets a fresh instance.</summary>
    public virtual bool Reusable => false;
}
