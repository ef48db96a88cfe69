using Dashblade.Engine.Sequences;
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
        var fade = Fade.Take();
        fade.decal = this; fade.time = fadeOutTime;
        StartSequence("FadeOverTime", fade);
    }

    /// <summary>Fades the decal's alpha to the faint stain over a time, a frame at a time (a pooled routine:
    /// every kill lays a decal, and an iterator method would allocate each time).</summary>
    sealed class Fade : Routine<Fade>
    {
        public BloodFade decal = null!;
        public float time;
        float start, elapsed;

        protected override object? Step()
        {
            var sr = decal.sr;
            if (sr == null) return End;
            if (at == 0) { at = 1; start = sr.color.a; elapsed = 0f; }
            if (elapsed <= time)
            {
                float k = time > 0f ? elapsed / time : 1f;
                sr.color = sr.color.WithAlpha(start + (FaintAlpha - start) * k);
                elapsed += Time.deltaTime;
                return null;
            }
            sr.color = sr.color.WithAlpha(FaintAlpha);
            return End;
        }

        protected override void Clear() => decal = null!;
    }
}
