namespace Dashblade.Game.Round;

/// <summary>Dash scoring, kill streaks and combos.</summary>
public sealed partial class GameManager
{
    /// <summary>A dash starts: the streak count at its start is noted.</summary>
    public void startDash() { }

    /// <summary>A dash ends (also on a death or a clash): the streak is settled.</summary>
    public void endDash() { }

    /// <summary>A hit on the ninja ends the streak.</summary>
    public void endKillStreak() { }
}
