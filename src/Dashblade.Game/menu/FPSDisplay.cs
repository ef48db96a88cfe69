using System.Globalization;
using Dashblade.Engine.Core;
using Dashblade.Engine.Input;
using Dashblade.Engine.UI;

namespace Dashblade.Game.Menu;

/// <summary>The frame-time readout in the top-left corner, toggled with F3: the frame time smoothed by 10 %
/// per frame, in milliseconds and frames per second.</summary>
public sealed class FPSDisplay : Behaviour
{
    public Label? label;
    public bool shown;
    public float deltaTime;
    int lastTenthsMs = -1, lastFps = -1;

    protected override void Start()
    {
        if (label != null) label.enabled = shown;
    }

    protected override void Update()
    {
        deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;
        if (InputState.GetKeyDown(KeyCode.F3))
        {
            shown = !shown;
            if (label != null) label.enabled = shown;
            lastTenthsMs = -1;
        }
        if (!shown || label == null) return;
        float msec = deltaTime * 1000f;
        float fps = deltaTime > 0f ? 1f / deltaTime : 0f;
        // Text is rebuilt only when a shown digit changes.
        int tenths = (int)MathF.Round(msec * 10f), whole = (int)MathF.Round(fps);
        if (tenths == lastTenthsMs && whole == lastFps) return;
        lastTenthsMs = tenths; lastFps = whole;
        label.text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", msec, fps);
    }
}
