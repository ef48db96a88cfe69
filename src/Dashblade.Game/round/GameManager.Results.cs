using System.Collections;

namespace Dashblade.Game.Round;

// The round's results panels. (Placeholder: the results work replaces this file.)
public sealed partial class GameManager
{
    /// <summary>Shows the trial-passed panel after <see cref="displayLevelCompleteDelay"/>.</summary>
    public IEnumerator displayLevelComplete() { yield break; }
}
