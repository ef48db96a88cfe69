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

    /// <summary>The alpha a faded stain keeps on the floor.</summary>
    internal const float Faint = 0.2f;

    // The floor that laid the decal steps its fade (BloodOnGround.Update) rather than a sequence per decal:
    // a floor holds dozens of fading decals, and a sequence's resume cost more each frame than the fade's
    // own step. It steps as the sequence did: once when it starts, then once every later frame, and stops
    // when the decal is switched off. The fade's own numbers live in the floor's list (one entry a decal,
    // side by side), so the floor's pass reads the decal's sprite and nothing else of it.
    internal BloodOnGround? floor;
    internal int slot = -1;

    /// <summary>Whether the fade is running.</summary>
    public bool fading => floor != null && floor.IsFading(this);

    protected override void Awake() => sr = gameObject.GetComponent<SpriteRenderer>();

    /// <summary>Drops a fade still running (a decal re-used from the pool) and starts a new one (on the floor
    /// that laid it).</summary>
    public void startFadeOut() => floor?.StartFade(this);

    protected override void OnDisable() => floor?.StopFade(this);
    protected override void OnDestroy() => floor?.StopFade(this);
}
