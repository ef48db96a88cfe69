using Dashblade.Engine.Rendering;
using Dashblade.Engine.Sequences;

namespace Dashblade.Game.Effects;

/// <summary>Switches a body's renderers on and off every blink time until stopped (the blinking of a wounded
/// ninja or enemy). A pooled routine: every wound blinks, and an iterator method would allocate each time.</summary>
public sealed class RendererBlink : Routine<RendererBlink>
{
    List<MeshRenderer> renderers = null!;
    float blinkTime;

    public static RendererBlink Of(List<MeshRenderer> renderers, float blinkTime)
    {
        var b = Take();
        b.renderers = renderers; b.blinkTime = blinkTime;
        return b;
    }

    protected override object? Step()
    {
        for (int i = 0; i < renderers.Count; i++) renderers[i].enabled = !renderers[i].enabled;
        return Wait.Seconds(blinkTime);
    }

    protected override void Clear() => renderers = null!;
}
