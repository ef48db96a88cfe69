using Dashblade.Engine.Animation;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;

namespace Dashblade.Tests.Engine;

public class StateMachineBehaviourTests
{
    /// <summary>Picks the next swing on entry and counts entries; each animator has its own.</summary>
    sealed class Chooser : StateMachineBehaviour
    {
        public int entries, next = 1;
        public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash)
        {
            entries++;
            animator.SetInteger("attackAnimID", next);
            next = next == 1 ? 2 : 1;
        }
    }

    sealed class StateCounter : StateMachineBehaviour
    {
        public readonly List<string> entered = new();
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => entered.Add(stateInfo.name);
    }

    // Idle -> the "Attack" machine (Swing0 by default, Swing1/Swing2 by attackAnimID) while isAttacking;
    // inside, Swing0 runs on to Follow; back to Idle when isAttacking clears.
    /// <summary>Keeps nothing of its own: an animator may keep it for a character starting over.</summary>
    sealed class Plain : StateMachineBehaviour
    {
        public override bool Reusable => true;
    }

    static AnimatorController Controller()
    {
        var c = new AnimatorController("smb").AddBool("isAttacking").AddInt("attackAnimID");
        var idle = c.AddState("Idle", 1f, true).AddBehaviour<StateCounter>().AddBehaviour<Plain>();
        var attack = c.AddStateMachine("Attack").AddBehaviour<Chooser>();
        var swings = new[] { attack.AddState("Swing0", 0.2f, false), attack.AddState("Swing1", 0.2f, false), attack.AddState("Swing2", 0.2f, false) };
        var follow = attack.AddState("Follow", 0.2f, false);
        attack.Entry(swings[1]).When("attackAnimID", 1);
        attack.Entry(swings[2]).When("attackAnimID", 2);
        idle.To(attack).When("isAttacking", true);
        foreach (var s in swings) s.To(follow).AfterExitTime(1f);
        foreach (var s in attack.states) s.To(idle).When("isAttacking", false);
        return c;
    }

    static Animator Make(AnimatorController c)
    {
        var go = new GameObject("char");
        var a = go.AddComponent<Animator>();
        a.controller = c;
        return a;
    }

    [Fact]
    public void TheMachineHearsEachEntryFromOutsideBeforeItsEntryPicksTheState()
    {
        using var host = GameHost.Headless();
        var a = Make(Controller());
        var chooser = a.GetBehaviour<Chooser>()!;
        var seen = new List<string>();
        for (int round = 0; round < 3; round++)
        {
            a.SetBool("isAttacking", true);
            host.RunFrames(1);
            seen.Add(a.currentStateName);
            host.RunFrames(20); // Swing -> Follow stays inside: no new entry
            Assert.Equal("Follow", a.currentStateName);
            a.SetBool("isAttacking", false);
            host.RunFrames(2);
            Assert.Equal("Idle", a.currentStateName);
        }
        Assert.Equal(3, chooser.entries);
        Assert.Equal(new[] { "Swing1", "Swing2", "Swing1" }, seen);
    }

    [Fact]
    public void EveryAnimatorHasItsOwnBehavioursAndAStateHearsPlayToo()
    {
        using var host = GameHost.Headless();
        var c = Controller();
        var a = Make(c);
        var b = Make(c);
        Assert.NotSame(a.GetBehaviour<Chooser>(), b.GetBehaviour<Chooser>());
        var counter = a.GetBehaviour<StateCounter>()!;
        Assert.Equal(new[] { "Idle" }, counter.entered); // the default state is entered when the controller is set
        a.Play("Swing0");
        a.Play("Idle");
        Assert.Equal(new[] { "Idle", "Idle" }, counter.entered);
        Assert.Equal(0, a.GetBehaviour<Chooser>()!.entries); // Play jumps to a state: no entry through the machine
        Assert.Empty(b.GetBehaviour<StateCounter>()!.entered.Skip(1));
    }

    [Fact]
    public void ControllerSetAgainStartsWithFreshBehaviours()
    {
        using var host = GameHost.Headless();
        var c = Controller();
        var a = Make(c);
        var first = a.GetBehaviour<Chooser>()!;
        a.SetBool("isAttacking", true);
        host.RunFrames(2);
        Assert.Equal(1, first.entries);

        var plain = a.GetBehaviour<Plain>()!;
        a.controller = c; // a pooled body starting over
        var again = a.GetBehaviour<Chooser>()!;
        Assert.NotSame(first, again);
        Assert.Same(plain, a.GetBehaviour<Plain>()); // a reusable one stays
        Assert.Equal(0, again.entries);
        Assert.Equal(1, again.next);
        a.SetBool("isAttacking", true);
        host.RunFrames(2);
        Assert.Equal(1, again.entries);
        Assert.Equal(1, first.entries);
    }
}
