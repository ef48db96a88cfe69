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

    // The floor that laid the decal steps its fade (BloodOnGround.Update) rather than a sequence per decal:
    // a floor holds dozens of fading decals, and a sequence's resume cost more each frame than the fade's
    // own step. It steps as the sequence did: once when it starts, then once every later frame, and stops
    // when the decal is switched off.
    internal bool fading, listed;
    int startFrame;
    float time, start, elapsed;

    protected override void Awake() => sr = gameObject.GetComponent<SpriteRenderer>();

    /// <summary>Drops a fade still running (a decal re-used from the pool) and starts a new one.</summary>
    public void startFadeOut()
    {
        fading = false;
        if (gameObject.isDestroyed || !gameObject.activeInHierarchy) return;
        if (sr == null) return;
        fading = true;
        startFrame = Time.frameCount;
        time = fadeOutTime;
        start = sr.color.a;
        elapsed = 0f;
        Step();
    }

    /// <summary>This frame's step of a fade started before this frame; false once the fade is over.</summary>
    internal bool StepFade()
    {
        if (fading && startFrame != Time.frameCount) Step();
        return fading;
    }

    protected override void OnDisable() => fading = false;

    /// <summary>Fades the decal's alpha to the faint stain over the time, a frame at a time.</summary>
    void Step()
    {
        var r = sr;
        if (r == null) { fading = false; return; }
        if (elapsed <= time)
        {
            float k = time > 0f ? elapsed / time : 1f;
            r.color = r.color.WithAlpha(start + (FaintAlpha - start) * k);
            elapsed += Time.deltaTime;
            return;
        }
        r.color = r.color.WithAlpha(FaintAlpha);
        fading = false;
    }
}
