using Dashblade.Engine.Animation;
using Dashblade.Engine.Audio;
using Dashblade.Engine.Core;
using Dashblade.Game.Audio;

namespace Dashblade.Game.Effects;

/// <summary>On the ninja's dash machine: each entry picks one of eight slashes through "attackAnimID", never the
/// one before, and voices it with a grunt and a blade sound.</summary>
public sealed class RandomAttackAnim : StateMachineBehaviour
{
    public const string AttackAnimID = "attackAnimID";
    public int lastAnimation;
    public float gruntVolume = 0.3f;

    public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash)
    {
        int pick;
        do pick = Rand.Range(0, 7); while (pick == lastAnimation);
        animator.SetInteger(AttackAnimID, pick);
        var sm = SoundManager.Instance;
        if (sm != null)
        {
            sm.PlayOneShotNinja(Grunt(sm, pick), gruntVolume);
            sm.PlayOneShotNinja(Attack(sm, pick), 1.0f);
        }
        lastAnimation = pick;
    }

    /// <summary>The grunt that goes with each slash.</summary>
    public static AudioClip? Grunt(SoundManager sm, int id) => id switch
    {
        0 or 1 => sm.ninjaGrunt1,
        2 or 3 => sm.ninjaGrunt2,
        4 => sm.ninjaGrunt4,
        5 => sm.ninjaGrunt3,
        _ => sm.ninjaGrunt5,
    };

    /// <summary>The blade sound of each slash.</summary>
    public static AudioClip? Attack(SoundManager sm, int id) => id switch
    {
        0 => sm.ninjaAttack1,
        1 => sm.ninjaAttack2,
        2 => sm.ninjaAttack3,
        3 or 5 => sm.ninjaAttack4,
        4 => sm.ninjaAttack5,
        6 => sm.ninjaAttack6,
        _ => sm.ninjaAttack7,
    };
}

/// <summary>On the exploding ogre's attack machine: one of its three swings.</summary>
public sealed class RandomAttackAnim_FatOgre : StateMachineBehaviour
{
    public override bool Reusable => true; // keeps nothing between swings
    public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash) =>
        animator.SetInteger(RandomAttackAnim.AttackAnimID, Rand.Range(0, 2));
}

/// <summary>On a ghoul-like beast's attack machine (the hound): one of its two bites.</summary>
public sealed class RandomAttackAnim_Ghoul : StateMachineBehaviour
{
    public override bool Reusable => true; // keeps nothing between swings
    public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash) =>
        animator.SetInteger(RandomAttackAnim.AttackAnimID, Rand.Range(0, 1));
}

/// <summary>On the skeleton swordsman's attack machine: one of its three cuts.</summary>
public sealed class RandomAttackAnim_SkeletonKnight : StateMachineBehaviour
{
    public override bool Reusable => true; // keeps nothing between swings
    public override void OnStateMachineEnter(Animator animator, int stateMachinePathHash) =>
        animator.SetInteger(RandomAttackAnim.AttackAnimID, Rand.Range(0, 2));
}
