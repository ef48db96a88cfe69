using System.Collections;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;

namespace Dashblade.Game.Effects;

/// <summary>On a blood decal: fades it to a faint stain that stays on the floor.</summary>
public sealed class BloodFade : Behaviour
{
    /// <summary>Seconds that the fade takes.</summary>
    public float fadeOutTime = 60f;
    public SpriteRenderer? sr;

    /// <summary>The floor's count of laid decals when it laid this one (lets the floor recycle its oldest).</summary>
    internal int laidSerial;

    const float FaintAlpha = 0.2f;

    protected override void Awake() => sr = gameObject.GetComponent<SpriteRenderer>();

    /// <summary>Drops a fade still running (a decal re-used from the pool) and starts a new one.</summary>
    public void startFadeOut()
    {
        StopAllSequences();
        StartSequence(nameof(FadeOverTime), FadeOverTime(fadeOutTime));
    }

    IEnumerator FadeOverTime(float time)
    {
        if (sr == null) yield break;
        float start = sr.color.a, elapsed = 0f;
        while (elapsed <= time)
        {
            float k = time > 0f ? elapsed / time : 1f;
            sr.color = sr.color.WithAlpha(start + (FaintAlpha - start) * k);
            elapsed += Time.deltaTime;
            yield return null;
        }
        sr.color = sr.color.WithAlpha(FaintAlpha);
    }
}
