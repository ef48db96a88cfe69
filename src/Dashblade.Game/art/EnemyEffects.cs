/*
 * Builds the particle objects for the enemies' one-shot effects and the noise texture for the
 * dissolve. Blood, Sparks and Explosion each start from Effect, which supplies the shared one-shot
 * settings and a pooling behaviour, then fill in their own look, burst and motion; they hand the
 * object back without calling Play on it. PooledEffect runs a cycle of its own: it gathers its
 * emitters on prewarm or in Awake, restarts them in OnSpawned, and from the second Update on
 * returns the object to the pool when none is alive.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Enemies;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Art;

/// <summary>The enemies' one-shot effects (blood sprays, clash sparks, the ogre's blast) and the dissolve noise.
/// Effect objects are pooled: each returns itself to the pool once its particles have died out.</summary>
public static class EnemyEffects
{
    /// <summary>
    /// Filled on the first read of DissolveNoise and kept, so later reads return the same texture
    /// object.
    /// </summary>
    static Texture2D? noise;

    /// <summary>Soft value noise (tileable, 64 x 64) that the dissolve cuts along.</summary>
    public static Texture2D DissolveNoise
    {
        get
        {
            if (noise != null) return noise;
            const int n = 64, cells = 8;
            // The fixed seed makes the pattern repeatable. The grid is drawn before the fine
            // values from the same generator, so swapping the two loops would change both.
            var rng = new Random(7);
            var grid = new float[cells, cells];
            for (int y = 0; y < cells; y++) for (int x = 0; x < cells; x++) grid[x, y] = (float)rng.NextDouble();
            var fine = new float[n, n];
            for (int y = 0; y < n; y++) for (int x = 0; x < n; x++) fine[x, y] = (float)rng.NextDouble();
            var t = new Texture2D(n, n, "_DissolveTex") { repeat = true, smooth = true };
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    // Each grid cell spans 8 pixels. At x = 60, fx is 7.5, so the blend runs
                    // halfway from column 7 to column 0; that wrap by the modulo is what lets the
                    // texture tile without a seam.
                    float fx = (float)x * cells / n, fy = (float)y * cells / n;
                    int x0 = (int)fx, y0 = (int)fy, x1 = (x0 + 1) % cells, y1 = (y0 + 1) % cells;
                    float sx = Smooth(fx - x0), sy = Smooth(fy - y0);
                    float a = grid[x0, y0] + (grid[x1, y0] - grid[x0, y0]) * sx;
                    float b = grid[x0, y1] + (grid[x1, y1] - grid[x0, y1]) * sx;
                    // Four fifths soft blobs and one fifth per-pixel grain. Both parts lie between
                    // 0 and 1, so the sum does too.
                    float v = (a + (b - a) * sy) * 0.8f + fine[x, y] * 0.2f;
                    t.SetPixel(x, y, new Color(v, v, v, 1));
                }
            t.MarkChanged();
            return noise = t;
        }
    }

    /// <summary>
    /// Smoothstep: 0 and 1 map to themselves with zero slope there, so neighbouring cells join
    /// without a crease; 0.25 gives about 0.156.
    /// </summary>
    static float Smooth(float v) => v * v * (3 - 2 * v);

    /// <summary>
    /// World space leaves the particles where they were thrown even if the object moves afterwards.
    /// The caller gets the emitter through ps and must still set look, shape, burst and lifetimes.
    /// </summary>
    static GameObject Effect(string name, out ParticleEmitter ps)
    {
        var go = new GameObject(name) { tag = Tags.Particle, layer = GameLayers.Effects };
        ps = go.AddComponent<ParticleEmitter>();
        ps.loop = false;
        ps.worldSpace = true;
        go.AddComponent<Effects.ParticleAutoDestroyPool>();
        return go;
    }

    /// <summary>A burst of dark red drops that fall and strike the floor (the floor lays a stain there).</summary>
    public static GameObject Blood(int maxParticles)
    {
        var go = Effect("EnemyBlood", out var ps);
        ps.look = ParticleLook.Blood;
        ps.shape = EmitShape.Sphere;
        ps.shapeRadius = 0.25f;
        ps.duration = 0.1f;
        ps.rate = 0;
        // The burst has two sizes and does not scale with the limit: 199 gives 36 drops, 200 gives
        // 90.
        ps.burst = maxParticles >= 200 ? 90 : 36;
        ps.maxParticles = maxParticles;
        ps.startLifetime = 0.9f;
        ps.startLifetimeRandom = 0.3f;
        ps.startSpeed = 5.5f;
        ps.startSpeedRandom = 2.5f;
        ps.startSize = 0.16f;
        ps.startSizeRandom = 0.08f;
        ps.startColor = new Color(0.55f, 0.03f, 0.05f, 1);
        ps.endColor = new Color(0.3f, 0.0f, 0.02f, 0.8f);
        // A drop thrown straight up at the base speed of 5.5 is back at its starting height after
        // about 0.69 seconds, within its base life of 0.9, which leaves time to reach the floor.
        ps.gravity = new Vector3(0, -16f, 0);
        ps.collideWithFloor = true;
        ps.direction = Vector3.UnitY;
        return go;
    }

    /// <summary>Bright steel sparks of a clash or a parry.</summary>
    public static GameObject Sparks()
    {
        var go = Effect("ClashSparks", out var ps);
        ps.look = ParticleLook.Spark;
        ps.shape = EmitShape.Point;
        ps.duration = 0.05f;
        ps.rate = 0;
        ps.burst = 34;
        ps.maxParticles = 40;
        ps.startLifetime = 0.3f;
        ps.startLifetimeRandom = 0.15f;
        ps.startSpeed = 9f;
        ps.startSpeedRandom = 4f;
        ps.startSize = 0.14f;
        ps.endSizeFactor = 0.3f;
        ps.startColor = new Color(1f, 0.95f, 0.75f, 1);
        ps.endColor = EnemyLooks.DangerWarm.WithAlpha(0);
        ps.gravity = new Vector3(0, -9f, 0);
        ps.drag = 2f;
        return go;
    }

    /// <summary>The ogre's blast: a flash of toxic fire and a ring of smoke.</summary>
    public static GameObject Explosion()
    {
        var go = Effect("OgreBlast", out var ps);
        ps.look = ParticleLook.Fire;
        ps.shape = EmitShape.Sphere;
        ps.shapeRadius = 0.6f;
        ps.duration = 0.15f;
        ps.rate = 0;
        ps.burst = 110;
        ps.maxParticles = 120;
        ps.startLifetime = 0.7f;
        ps.startLifetimeRandom = 0.3f;
        ps.startSpeed = 7f;
        ps.startSpeedRandom = 3f;
        ps.startSize = 0.7f;
        ps.startSizeRandom = 0.3f;
        ps.endSizeFactor = 2.2f;
        ps.startColor = new Color(0.85f, 1f, 0.45f, 1);
        ps.endColor = new Color(1f, 0.45f, 0.1f, 0);
        ps.drag = 3.5f;
        ps.gravity = new Vector3(0, 2f, 0);

        // The smoke is a child without a pooling behaviour of its own, so it comes and goes with
        // the blast object. It lives 1.6 seconds, longer than the fire's base of 0.7.
        var smokeGo = new GameObject("Smoke") { tag = Tags.Particle, layer = GameLayers.Effects };
        smokeGo.transform.SetParent(go.transform, false);
        var smoke = smokeGo.AddComponent<ParticleEmitter>();
        smoke.look = ParticleLook.Smoke;
        smoke.shape = EmitShape.Circle;
        smoke.shapeRadius = 1.2f;
        smoke.loop = false;
        smoke.duration = 0.2f;
        smoke.rate = 0;
        smoke.burst = 40;
        smoke.maxParticles = 40;
        smoke.startLifetime = 1.6f;
        smoke.startSpeed = 3f;
        smoke.startSize = 1.2f;
        smoke.endSizeFactor = 2.5f;
        smoke.startColor = new Color(0.25f, 0.27f, 0.2f, 0.7f);
        smoke.endColor = new Color(0.1f, 0.1f, 0.12f, 0);
        smoke.drag = 2f;
        smoke.worldSpace = true;
        return go;
    }
}

/// <summary>A pooled one-shot effect: plays when handed out, goes back to the pool once its particles are gone.</summary>
public sealed class PooledEffect : Behaviour, IPoolable, IPrewarmed
{
    ParticleEmitter[] emitters = Array.Empty<ParticleEmitter>();
    int framesAlive;

    protected override void Awake() => OnPrewarmed();

    /// <summary>
    /// Awake and the prewarm may come in either order, and the length check makes the second call
    /// do nothing. Inactive children are included; emitters added after a successful search are not
    /// picked up.
    /// </summary>
    public void OnPrewarmed()
    {
        if (emitters.Length == 0) emitters = GetComponentsInChildren<ParticleEmitter>(true);
    }

    public void OnSpawned()
    {
        // A reused object still carries the count and particles of its last run, so both are reset
        // before Play.
        framesAlive = 0;
        for (int i = 0; i < emitters.Length; i++) { emitters[i].Clear(); emitters[i].time = 0; emitters[i].Play(); }
    }

    protected override void Update()
    {
        // Give the emitters a frame to start before asking whether they are done.
        if (++framesAlive < 2) return;
        // One live emitter keeps the whole object out of the pool. With no emitters at all, it
        // goes back on the second Update.
        for (int i = 0; i < emitters.Length; i++) if (emitters[i].IsAlive()) return;
        ObjectPool.Return(gameObject);
    }
}
