using System.Collections;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.Sequences;

using Dashblade.Game.Effects;

namespace Dashblade.Game.Enemies;

/// <summary>An enemy whose body dissolves a second after its death and leaves a soul: the look it is given
/// back from the pool, the dissolve (then parked or destroyed), the soul, and the blinking of a hit body.</summary>
public abstract class DissolvingEnemy<TSelf> : EnemyBehaviour<TSelf> where TSelf : DissolvingEnemy<TSelf>
{
    public Prefab? soulPrefab;
    public int soulValue;
    public ShaderKind dissolveShader = ShaderKind.Dissolve;
    public Texture2D? dissolvePattern;
    public Color dissolveEmissionColor;
    public float dissolveSpeed = 0.1f;
    public float sliceAmount;
    public bool dissolve;
    // Room for a whole body's parts from the start: filled at the first spawn, in play, where growing them
    // would make and drop four arrays each.
    const int PartsRoom = 48;
    public readonly List<MeshRenderer> rendererArray = new(PartsRoom);
    readonly List<Material?> originalMaterials = new(PartsRoom);
    // the dissolve power every dissolving part reads: written once a frame for the whole body
    readonly SharedFloat dissolvePower = new();

    /// <summary>The parts the dissolve leaves alone (fire, shields); by default the weapon glow.</summary>
    protected virtual string[] KeptByDissolve => EnemyKit.GlowOnly;

    /// <summary>The body's parts and their own materials, noted on the first set-up.</summary>
    protected void CaptureLook() => EnemyKit.CaptureLook(gameObject, rendererArray, originalMaterials);
    /// <summary>A pooled body shown again with its own materials.</summary>
    protected void RestoreLook() => EnemyKit.RestoreLook(rendererArray, originalMaterials);

    /// <summary>One frame of the dissolve under way; true once the body is gone (parked for its template, or destroyed).</summary>
    protected bool DissolvedAway()
    {
        if (!dissolve) return false;
        sliceAmount -= Time.deltaTime * dissolveSpeed;
        if (!EnemyKit.ApplyDissolve(dissolvePower, sliceAmount)) return false;
        dissolve = false;
        if (poolKey != null) EnemyPool.Park(gameObject, poolKey);
        else GameObject.Destroy(gameObject);
        return true;
    }

    // Delayed-call steps as fields, made with the type before its first object: a lambda written in place
    // is made at its first call, which on a rare path (a clash, a continue) falls in a frame of play.
    static readonly Action<DissolvingEnemy<TSelf>> RunRemoveAfterDeathDone = static e => e.removeAfterDeathDone();
    static readonly Action<DissolvingEnemy<TSelf>> RunDropSoulAfterDeathDone = static e => e.dropSoulAfterDeathDone();
    static DissolvingEnemy() { } // no lazy type set-up: the fields above are made with the first object

    protected IEnumerator removeAfterDeath() => DelayedCall.After(this, 1f, RunRemoveAfterDeathDone);
    void removeAfterDeathDone()
    {
        EnemyKit.BeginDissolve(rendererArray, dissolveShader, dissolvePattern, dissolveEmissionColor, KeptByDissolve, dissolvePower);
        dissolve = true;
    }

    protected IEnumerator dropSoulAfterDeath() => DelayedCall.After(this, 1f, RunDropSoulAfterDeathDone);
    void dropSoulAfterDeathDone()
    {
        EnemyKit.Soul(soulPrefab, transform.position, soulValue);
    }

    /// <summary>Switches the body's renderers on and off every blink time until stopped.</summary>
    public IEnumerator DoBlinks(float blinkTime) => RendererBlink.Of(rendererArray, blinkTime);
}
