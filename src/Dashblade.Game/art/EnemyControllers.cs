using Dashblade.Engine.Animation;
using Dashblade.Game.Enemies;

namespace Dashblade.Game.Art;

/// <summary>The enemies' animation controllers: one state per flag ("Moving", "WindUp", "Attack",
/// "Damage", "Block", "Death") plus "Idle", entered from any state as the flags change. The wind-up and the
/// strike form the "Attack" machine; a kind's attack chooser sits on it and picks the swing on each entry.</summary>
public static class EnemyControllers
{
    static readonly Dictionary<string, AnimatorController> cache = new();

    /// <param name="kind">Cache key.</param>
    /// <param name="windUp">Length of the wind-up state (the kind's attack delay), so its pose spans it.</param>
    /// <param name="damage">Length of the hit recoil; the guard follows when it has played through.</param>
    /// <param name="stride">Length of one walking cycle.</param>
    public static AnimatorController For(string kind, float windUp, float damage, float stride) => For(kind, windUp, damage, stride, null);

    /// <param name="attackChooser">Makes the behaviour that picks "attackAnimID" as the attack machine is entered
    /// (none: the pose picks among its own swings).</param>
    public static AnimatorController For(string kind, float windUp, float damage, float stride, Func<StateMachineBehaviour>? attackChooser)
    {
        lock (cache)
        {
            if (cache.TryGetValue(kind, out var c)) return c;
            c = new AnimatorController(kind);
            foreach (var f in EnemyKit.Flags) c.AddBool(f);
            c.AddInt(EnemyKit.AttackAnimID);
            var idle = c.AddState("Idle", 1.4f, true);
            var moving = c.AddState("Moving", stride, true);
            var attackMachine = c.AddStateMachine("Attack");
            if (attackChooser != null) attackMachine.AddBehaviour(attackChooser);
            attackMachine.AddState("WindUp", windUp, false);
            var attack = attackMachine.AddState("Attack", 0.4f, false);
            var hit = c.AddState("Damage", damage, false);
            var block = c.AddState("Block", 1f, true);
            var death = c.AddState("Death", 1f, false);
            c.FromAnyState(moving).When(EnemyKit.IsMoving, true);
            c.FromAnyState(attackMachine).When(EnemyKit.IsAboutToAttack, true);
            c.FromAnyState(attack).When(EnemyKit.IsAttacking, true);
            c.FromAnyState(hit).When(EnemyKit.IsHit, true);
            c.FromAnyState(block).When(EnemyKit.IsBlocking, true);
            c.FromAnyState(death).When(EnemyKit.IsDead, true);
            var toIdle = c.FromAnyState(idle);
            foreach (var f in EnemyKit.Flags) toIdle.When(f, false);
            cache[kind] = c;
            return c;
        }
    }
}
