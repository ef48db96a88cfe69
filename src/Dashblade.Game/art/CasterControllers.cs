using Dashblade.Engine.Animation;
using Dashblade.Game.Enemies;

namespace Dashblade.Game.Art;

/// <summary>The animation controllers of the Dragore, the lizard and the witch: a state per flag, "Idle" when
/// none is set, and the clip events that end the breath and the tongue lash.</summary>
public static class CasterControllers
{
    static readonly Dictionary<string, AnimatorController> cache = new();

    /// <summary>The Dragore's breath lasts this long; the fire dies down at <see cref="BreathFade"/> of it.</summary>
    public const float BreathLength = 2.4f, BreathFade = 2.1f / 2.4f;
    /// <summary>The tongue lash: out, whip, back in; the attack ends with the clip.</summary>
    public const float LashLength = 0.9f;
    /// <summary>The witch's cast: arms raised up to <c>animHoldTimePercent</c>, then brought down.</summary>
    public const float CastLength = 1.8f;

    public static AnimatorController Dragore(float windUp, float damage, float stride) => Six("Dragore", windUp, damage, stride, "Attack", BreathLength, BreathFade, nameof(Enemies.Dragore.finishFireBreathAttack));

    public static AnimatorController Lizard(float windUp, float damage, float stride) => Six("LizardWarrior", windUp, damage, stride, "Attack", LashLength, 1f, nameof(LizardWarrior.finishTongueAttack));

    static AnimatorController Six(string kind, float windUp, float damage, float stride, string attackName, float attackLength, float eventAt, string eventName)
    {
        lock (cache)
        {
            if (cache.TryGetValue(kind, out var c)) return c;
            c = new AnimatorController(kind);
            foreach (var f in EnemyKit.Flags) c.AddBool(f);
            c.AddInt(EnemyKit.AttackAnimID);
            var idle = c.AddState("Idle", 1.6f, true);
            var moving = c.AddState("Moving", stride, true);
            var wind = c.AddState("WindUp", windUp, false);
            var attack = c.AddState(attackName, attackLength, false);
            attack.AddEvent(eventAt, eventName);
            var hit = c.AddState("Damage", damage, false);
            var block = c.AddState("Block", 1f, true);
            var death = c.AddState("Death", 1f, false);
            c.FromAnyState(moving).When(EnemyKit.IsMoving, true);
            c.FromAnyState(wind).When(EnemyKit.IsAboutToAttack, true);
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

    /// <summary>The witch's four flags: "Moving", the cast "AboutToAttack", "Damage" and "Death".</summary>
    public static AnimatorController Witch(float stride)
    {
        lock (cache)
        {
            if (cache.TryGetValue("Witch", out var c)) return c;
            c = new AnimatorController("Witch");
            foreach (var f in Enemies.Witch.Flags) c.AddBool(f);
            var idle = c.AddState("Idle", 1.6f, true);
            var moving = c.AddState("Moving", stride, true);
            var cast = c.AddState("AboutToAttack", CastLength, false);
            var hit = c.AddState("Damage", 0.5f, false);
            var death = c.AddState("Death", 1f, false);
            c.FromAnyState(moving).When(EnemyKit.IsMoving, true);
            c.FromAnyState(cast).When(EnemyKit.IsAboutToAttack, true);
            c.FromAnyState(hit).When(EnemyKit.IsHit, true);
            c.FromAnyState(death).When(EnemyKit.IsDead, true);
            var toIdle = c.FromAnyState(idle);
            foreach (var f in Enemies.Witch.Flags) toIdle.When(f, false);
            cache["Witch"] = c;
            return c;
        }
    }
}
