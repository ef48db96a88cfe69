using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Game.Platform;
using Dashblade.Engine.Rendering;

namespace Dashblade.Game.Art;

/// <summary>The light pillar of a passed trial: when shown it bursts out wide and bright, then settles into
/// a slow, breathing column. Runs on real time so the slowed trial end does not drag it.</summary>
public sealed class LightPillar : Behaviour
{
    public MeshRenderer? outer, core;
    float shownFor;

    protected override void OnEnable() => shownFor = 0f;

    protected override void Update()
    {
        shownFor += Time.unscaledDeltaTime;
        // A quick flare (0.35 s), then a gentle pulse.
        // Reduced flashes: no flare, and a fainter pulse.
        bool soft = PlayerSettings.Current.reducedFlashes;
        float flare = soft ? 1f : Mathx.Clamp01(shownFor / 0.35f);
        float width = Mathx.Lerp(1.8f, 1f, flare) * (1f + 0.06f * MathF.Sin(shownFor * 5f));
        transform.localScale = new Vector3(width, 1f, width);
        float glow = Mathx.Lerp(1f, 0.55f, flare) + (soft ? 0.03f : 0.1f) * MathF.Sin(shownFor * 7.3f);
        if (outer?.sharedMaterial is { } o) o.color = RoundArt.Gold.WithAlpha(0.45f * glow + 0.1f);
        if (core?.sharedMaterial is { } c) c.color = new Color(1f, 0.97f, 0.88f, Mathx.Clamp01(0.5f * glow + 0.15f));
    }
}
