using Dashblade.Engine.Core;
using Dashblade.Engine.UI;

namespace Dashblade.Game.Round;

/// <summary>The ink plate behind the round clock shows only while the clock shows a time: the results and the
/// continue take the time away, and an empty plate would hang over their panels.</summary>
public sealed class ClockBacking : Behaviour
{
    public Image? plate;
    public Label? clock;

    protected override void LateUpdate()
    {
        if (plate != null && clock != null) plate.enabled = clock.text.Length > 0;
    }
}
