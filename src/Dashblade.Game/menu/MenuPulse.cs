/*
 * Drives scale and opacity from one cosine clock, relative to the scale captured in Start.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;

namespace Dashblade.Game.Menu;

/// <summary>Breathes its object's scale and sprite alpha (the hint round the first orb).</summary>
public sealed class MenuPulse : Behaviour
{
    public float period = 1.4f, minScale = 0.85f, maxScale = 1.15f;
    public SpriteRenderer? sprite;
    float t;
    Vector3 baseScale = Vector3.One;

    protected override void Start() => baseScale = transform.localScale;

    protected override void Update()
    {
        t += Time.deltaTime;
        // Eases from 0 to 1 and back each period; at 0.7 of 1.4 seconds it peaks.
        float k = 0.5f - 0.5f * MathF.Cos(t * MathF.Tau / period);
        transform.localScale = baseScale * (minScale + (maxScale - minScale) * k);
        // Fades as it grows: alpha 1 at minScale, 0.35 at maxScale.
        if (sprite != null) sprite.color = sprite.color.WithAlpha(0.35f + 0.65f * (1f - k));
    }
}
