using Dashblade.Engine.Animation;

namespace Dashblade.Game.Art;

/// <summary>The ninja's animation controller: its parameters, states (lengths in seconds, events at the
/// marked moments of the clips) and transitions. One controller is shared by every ninja.</summary>
public static class NinjaAnimation
{
    static AnimatorController? controller;

    public static AnimatorController Controller => controller ??= Build();

    static AnimatorController Build()
    {
        var c = new AnimatorController("Ninja");
        foreach (var p in new[] { "isMoving", "isDashing", "isHit", "isRolling", "isDead0", "isDead1", "isDead2", "isDead3",
                     "startStand", "startUnsheath", "finishUnsheath", "revive" })
            c.AddBool(p);
        c.AddInt(Effects.RandomAttackAnim.AttackAnimID);

        // Between rounds: sitting, standing up and drawing (the first state is the default).
        var sitting = c.AddState("Sitting", 3f, true);
        var standUp = c.AddState("StandUp", 1.1f, false).AddEvent(0.85f, "startUnsheath");
        var unsheath = c.AddState("Unsheath", 1.0f, false).AddEvent(0.4f, "switchSwords").AddEvent(0.95f, "finishUnsheath");

        // The round.
        var idle = c.AddState("Idle", 2f, true);
        var move = c.AddState("Move", 0.5f, true);
        // The dash is a machine of eight slashes: on each entry RandomAttackAnim picks one (never the last)
        // through "attackAnimID" and voices it; the entry then plays that slash.
        var dash = c.AddStateMachine("Dash").AddBehaviour<Effects.RandomAttackAnim>();
        var slashes = new AnimState[SlashCount];
        for (int i = 0; i < SlashCount; i++) slashes[i] = dash.AddState(SlashState(i), 0.3f, false);
        for (int i = 0; i < SlashCount; i++) dash.Entry(slashes[i]).When(Effects.RandomAttackAnim.AttackAnimID, i);
        var hit = c.AddState("Hit", 0.75f, false);
        var deaths = new[]
        {
            c.AddState("Death1", 1.1f, false), c.AddState("Death2", 1.2f, false),
            c.AddState("Death3", 1.3f, false), c.AddState("Death4", 1.2f, false),
        };
        var revive = c.AddState("Revive", 1.2f, false).AddEvent(0.97f, "finishRevive");

        // The trial's end.
        c.AddState("Victory", 2f, true);
        var sheath = c.AddState("Sheath", 1.4f, false).AddEvent(0.6f, "switchSwordsSheath").AddEvent(0.98f, "finishSheath");
        c.AddState("Sit", 1.1f, false).AddEvent(0.98f, "finishGoToSit");
        var sit = c.Find("Sit")!;
        var idleSeated = c.AddState("IdleSeated", 3f, true);
        _ = sheath;

        // A restart (after a game over or the tutorial): the round clears the death flags and sets "revive";
        // the ninja gets up from wherever it is and draws again, without the opening camera swing.
        var getUp = c.AddState("GetUp", 0.8f, false).AddEvent(0.9f, "startUnsheath");
        getUp.To(unsheath).When("startUnsheath", true);
        foreach (var from in new[] { deaths[0], deaths[1], deaths[2], deaths[3], idle, move, hit, revive })
            Restart(from.To(getUp));
        foreach (var slash in slashes) Restart(slash.To(getUp));
        foreach (var seated in new[] { sitting, idleSeated, sit })
            Restart(seated.To(standUp));

        sitting.To(standUp).When("startStand", true);
        standUp.To(unsheath).When("startUnsheath", true);
        unsheath.To(idle).When("finishUnsheath", true).AfterExitTime(0.95f);

        idle.To(dash).When("isDashing", true);
        idle.To(move).When("isMoving", true);
        idle.To(hit).When("isHit", true);
        move.To(dash).When("isDashing", true);
        move.To(hit).When("isHit", true);
        move.To(idle).When("isMoving", false);
        foreach (var slash in slashes)
        {
            slash.To(hit).When("isHit", true);
            slash.To(move).When("isDashing", false).When("isMoving", true);
            slash.To(idle).When("isDashing", false).When("isMoving", false);
        }
        hit.To(move).When("isHit", false).When("isMoving", true);
        hit.To(idle).When("isHit", false).When("isMoving", false);
        revive.To(idle).When("isRolling", false).AfterExitTime(1f);

        for (int i = 0; i < 4; i++) c.FromAnyState(deaths[i]).When("isDead" + i, true);
        return c;
    }

    public const int SlashCount = 8;

    /// <summary>The name of a slash state of the dash ("Dash0" .. "Dash7").</summary>
    public static string SlashState(int id) => SlashNames[id];
    static readonly string[] SlashNames = { "Dash0", "Dash1", "Dash2", "Dash3", "Dash4", "Dash5", "Dash6", "Dash7" };

    /// <summary>True for any of the dash's slash states.</summary>
    public static bool IsDash(string state) => state.Length == 5 && state.StartsWith("Dash", StringComparison.Ordinal);

    static void Restart(AnimTransition t) =>
        t.When("revive", true).When("finishUnsheath", false)
         .When("isDead0", false).When("isDead1", false).When("isDead2", false).When("isDead3", false);
}
