/*
 * Gathers the frame's shadows, sprites, particles and trails from their registries and turns them
 * into quads for one shared batch. SetCamera has to come before the draw calls, and DrawSprites
 * and DrawParticles need that same view, since they build quad axes from it. A draw call switches
 * depth writing and culling off, names a blend and texture, adds quads, then flushes and switches
 * both back on. The sprite arrays and the particle batch state are kept in fields, so the draw
 * calls are not reentrant.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Rendering;
using Raylib_cs;
using EColor = Dashblade.Engine.Rendering.Color;

namespace Dashblade.Desktop.Rendering;

/// <summary>Draws what is made of camera-facing or floor quads: blob shadows, sprites, particles and weapon
/// trails, through one quad batch per pass.</summary>
sealed class EffectPass : IDisposable
{
    readonly GpuCache gpu;
    readonly QuadBatch batch = new();
    readonly uint white, soft, shadow, streak;
    /// <summary>
    /// Parallel to spriteKeys: slot i of both belongs to one sprite, and only the first spriteCount
    /// slots count. Both are reused between frames.
    /// </summary>
    SpriteRenderer[] sprites = new SpriteRenderer[64];
    float[] spriteKeys = new float[64];
    int spriteCount;

    /// <summary>
    /// The texture ids and the cache stay the caller's: Dispose releases only the batch.
    /// </summary>
    public EffectPass(GpuCache gpu, uint white, uint soft, uint shadow, uint streak)
    {
        this.gpu = gpu; this.white = white; this.soft = soft; this.shadow = shadow; this.streak = streak;
        if (!batch.Valid) Console.Error.WriteLine("dashblade: the quad shader did not compile; effects are not drawn");
    }

    /// <summary>The camera of this frame's quads.</summary>
    public void SetCamera(in CameraView cam) => batch.SetCamera(cam.view, cam.projection);

    public void Dispose() => batch.Dispose();

    /// <summary>A textured quad centred at p spanning ±ax and ±ay.</summary>
    void Quad(Vector3 p, Vector3 ax, Vector3 ay, EColor c) => batch.Quad(p, ax, ay, c);

    /// <summary>As above, showing the texture's cut from uv0 (top left) to uv1.</summary>
    void Quad(Vector3 p, Vector3 ax, Vector3 ay, EColor c, Vector2 uv0, Vector2 uv1) => batch.Quad(p, ax, ay, c, uv0, uv1);

    /// <summary>Quads blend over the scene without writing depth, seen from either side.</summary>
    static void BeginPass() { Rlgl.DisableDepthMask(); Rlgl.DisableBackfaceCulling(); }

    /// <summary>
    /// Turns both states on whatever they were before, so passes must not be nested.
    /// </summary>
    static void EndPass() { Rlgl.EnableDepthMask(); Rlgl.EnableBackfaceCulling(); }

    /// <summary>Later quads use this blend and texture.</summary>
    void BeginBatch(BlendMode mode, uint texture) => batch.Use(mode, texture);

    /// <summary>Draws the pass's quads and ends the pass.</summary>
    void EndLastBatch()
    {
        // The flush must come first: quads still held would otherwise be drawn with depth writes
        // and culling on.
        batch.Flush();
        EndPass();
    }

    /// <summary>The direction of a velocity as seen on screen, and its length there.</summary>
    static Vector3 ScreenDirection(in CameraView cam, Vector3 vel, out float len)
    {
        // Drops the part of the velocity that runs along the view. With right = X and up = Y, (3,
        // 4, 12) becomes (3, 4, 0): length 5, direction (0.6, 0.8, 0). Below 1e-4 the division
        // would be unstable, so up stands in.
        var sv = cam.right * Vector3.Dot(vel, cam.right) + cam.up * Vector3.Dot(vel, cam.up);
        len = sv.Length();
        return len > 1e-4f ? sv / len : cam.up;
    }

    public void DrawShadows()
    {
        BeginPass();
        BeginBatch(BlendMode.Alpha, shadow);
        foreach (var s in RenderRegistry.shadows)
        {
            if (!s.enabled || s.gameObject.isDestroyed || !s.gameObject.activeInHierarchy) continue;
            var p = s.transform.position;
            var sc = s.transform.lossyScale;
            // The mean of the X and Z scales keeps the blob round: radius 0.5 under scales 2 and 4
            // gives 1.5.
            float r = s.radius * MathF.Max(0.01f, (MathF.Abs(sc.X) + MathF.Abs(sc.Z)) * 0.5f);
            // fades as the figure leaves the floor
            float lift = Mathx.Clamp01(1f - MathF.Max(0, p.Y) / 4f);
            // The quad stays just above floor height 0 however high the figure is; only its
            // opacity changes, to 75% at height 1 and to nothing from 4 up.
            Quad(new Vector3(p.X, 0.012f, p.Z), new Vector3(r, 0, 0), new Vector3(0, 0, r), new EColor(0.02f, 0.02f, 0.05f, s.opacity * lift));
        }
        EndLastBatch();
    }

    public void DrawSprites(in CameraView cam)
    {
        spriteCount = 0;
        foreach (var s in RenderRegistry.sprites)
        {
            if (!s.enabled || s.gameObject.isDestroyed || !s.gameObject.activeInHierarchy || s.color.a <= 0.002f) continue;
            // Both arrays must grow together, as they are filled and sorted by the same index.
            if (spriteCount == sprites.Length) { Array.Resize(ref sprites, spriteCount * 2); Array.Resize(ref spriteKeys, spriteCount * 2); }
            sprites[spriteCount] = s;
            // order first, then far to near
            spriteKeys[spriteCount] = s.sortingOrder * 100000f - cam.Depth(s.transform.position);
            spriteCount++;
        }
        if (spriteCount == 0) return;
        // Ascending keys: order 0 at depth 10 (-10) is drawn before order 0 at depth 5 (-5), then
        // order 1 at depth 5 (99995). Equal keys come out in no guaranteed order.
        if (spriteCount > 1) Array.Sort(spriteKeys, sprites, 0, spriteCount);
        BeginPass();
        // Null differs from both true and false, so the first sprite always begins a batch.
        bool? additive = null;
        uint tex = uint.MaxValue;
        for (int i = 0; i < spriteCount; i++)
        {
            var s = sprites[i];
            // Frees the slot, so the reused array does not keep a removed sprite alive.
            sprites[i] = null!;
            var texture = s.sprite?.texture ?? s.texture;
            uint id = texture != null ? gpu.Get(texture).Id : soft;
            // Only neighbours in the sorted order share a batch; grouping further by texture would
            // break the far-to-near order.
            if (additive != s.additive || id != tex)
            {
                additive = s.additive; tex = id;
                BeginBatch(s.additive ? BlendMode.Additive : BlendMode.Alpha, id);
            }
            var t = s.transform;
            var sc = t.lossyScale;
            float hw = s.size.X * 0.5f * sc.X, hh = s.size.Y * 0.5f * sc.Y;
            var p = t.position;
            Vector3 ax, ay;
            switch (s.facing)
            {
                case SpriteFacing.FlatOnFloor:
                {
                    // turns with the object about the vertical axis
                    var f = t.forward; f.Y = 0; f = Mathx.Normalize(f); if (f == Vector3.Zero) f = Vector3.UnitZ;
                    // A quarter turn of f within the floor plane: f = (0, 0, 1) gives (1, 0, 0).
                    var rgt = new Vector3(f.Z, 0, -f.X);
                    ax = rgt * hw; ay = f * (s.size.Y * 0.5f * sc.Z);
                    // Keeps floor sprites above the blob shadows, which lie at 0.012.
                    p.Y = MathF.Max(p.Y, 0.02f);
                    break;
                }
                case SpriteFacing.Transform: ax = t.right * hw; ay = t.up * hh; break;
                default: ax = cam.right * hw; ay = cam.up * hh; break;
            }
            if (s.sprite is Sprite cut)
            {
                // Only the part of the quad the cut covers (a trimmed cut leaves its clear margin out).
                var c = cut.quadMin + cut.quadMax;
                // Cut bounds are in full quad widths from the centre, while ax is a half width, so
                // sum and difference need no halving. From -0.5 to 0.25, c is -0.25 and h 0.75:
                // the quad spans -1 to 0.5 of ax.
                var h = cut.quadMax - cut.quadMin;
                Quad(p + ax * c.X + ay * c.Y, ax * h.X, ay * h.Y, s.color, cut.uvMin, cut.uvMax);
            }
            else Quad(p, ax, ay, s.color);
        }
        EndLastBatch();
    }

    /// <summary>
    /// The blend and texture of the batch in progress, kept across DrawEmitter calls; -1 means none
    /// has begun.
    /// </summary>
    int particleMode = -1;
    uint particleTexture = uint.MaxValue;

    /// <summary>Smoke and blood first (blended), then the glowing looks added on top; emitters that share a
    /// blend and a texture go out in one batch.</summary>
    public void DrawParticles(in CameraView cam)
    {
        var list = ParticleSystemRunner.Emitters;
        if (list.Count == 0) return;
        BeginPass();
        // Forgotten at each start, because other passes set their own blend and texture on the
        // shared batch in between.
        particleMode = -1; particleTexture = uint.MaxValue;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < list.Count; i++) DrawEmitter(list[i], cam, pass == 1);
        // Alpha is 0 in Raylib, hence >= 0. Without a batch there is nothing to flush, but the
        // render state must still be put back.
        if (particleMode >= 0) EndLastBatch();
        else EndPass();
    }

    void DrawEmitter(ParticleEmitter e, in CameraView cam, bool additivePass)
    {
        if (e == null || !e.enabled || e.aliveCount <= 0 || e.gameObject.isDestroyed || !e.gameObject.activeInHierarchy) return;
        // Called once per pass for each emitter; this test lets it draw in just one of them.
        bool additive = e.look is not (ParticleLook.Blood or ParticleLook.Smoke);
        if (additive != additivePass) return;
        bool stretched = e.look is ParticleLook.Spark or ParticleLook.Streak;
        int mode = additive ? (int)BlendMode.Additive : (int)BlendMode.Alpha;
        uint tex = stretched ? streak : soft;
        if (mode != particleMode || tex != particleTexture)
        {
            BeginBatch((BlendMode)mode, tex);
            particleMode = mode; particleTexture = tex;
        }
        var parts = e.particles;
        var tr = e.transform;
        bool local = !e.worldSpace;
        // Walks every slot, since aliveCount tells how many particles live, not where they sit.
        for (int i = 0; i < parts.Length; i++)
        {
            ref var pt = ref parts[i];
            if (!pt.alive) continue;
            var p = local ? tr.TransformPoint(pt.position) : pt.position;
            float s = MathF.Max(0.001f, pt.size) * 0.5f;
            var c = pt.color;
            switch (e.look)
            {
                case ParticleLook.Spark:
                case ParticleLook.Streak:
                {
                    var vel = local ? tr.TransformDirection(pt.velocity) : pt.velocity;
                    // the velocity as seen on screen sets the streak's direction and length
                    var dir = ScreenDirection(cam, vel, out float len);
                    // dir lies in the screen plane, so the cross product is already a unit vector
                    // across the streak.
                    var side = Vector3.Cross(dir, cam.forward);
                    float stretch = e.look == ParticleLook.Streak ? 0.09f : 0.035f;
                    // With size 0.2 and screen speed 10, s is 0.1 and the half length is 1.0 for a
                    // Streak, 0.45 for a Spark. It grows both ways from p.
                    Quad(p, side * s * 0.45f, dir * (s + len * stretch), c);
                    break;
                }
                case ParticleLook.Beam:
                    // Raising the centre by the half height puts the beam's foot at p: size 1
                    // stands 3 high and 0.5 wide, upright in the world whatever the camera's tilt.
                    Quad(p + Vector3.UnitY * s * 3f, cam.right * s * 0.5f, Vector3.UnitY * s * 3f, c);
                    break;
                case ParticleLook.Blood:
                    // droplets stretch a little along their flight
                {
                    var vel = local ? tr.TransformDirection(pt.velocity) : pt.velocity;
                    var dir = ScreenDirection(cam, vel, out float len);
                    var side = Vector3.Cross(dir, cam.forward);
                    Quad(p, side * s * 0.8f, dir * (s + len * 0.012f), c);
                    break;
                }
                default:
                {
                    // a little spin keeps smoke and fire from looking like stamped discs
                    float cr = MathF.Cos(pt.rotation), sr = MathF.Sin(pt.rotation);
                    // Both axes turn by the same angle and stay perpendicular; a quarter turn
                    // makes ax up and ay minus right.
                    var ax = (cam.right * cr + cam.up * sr) * s;
                    var ay = (cam.up * cr - cam.right * sr) * s;
                    Quad(p, ax, ay, c);
                    break;
                }
            }
        }
    }

    public void DrawTrails()
    {
        BeginPass();
        BeginBatch(BlendMode.Additive, white);
        foreach (var t in RenderRegistry.trails)
        {
            if (t.gameObject.isDestroyed || !t.gameObject.activeInHierarchy || t.points.Count < 2 || t.alpha <= 0.002f) continue;
            var pts = t.points;
            float life = MathF.Max(0.001f, t.lifetime);
            // n points give n - 1 quads; neighbours share an edge with equal alpha, so the ribbon
            // shows no steps.
            for (int i = 0; i + 1 < pts.Count; i++)
            {
                var p0 = pts[i]; var p1 = pts[i + 1];
                // Fades linearly with age: 0.1 into a lifetime of 0.4 leaves 0.75.
                float a0 = Mathx.Clamp01(1f - p0.age / life) * t.alpha * t.color.a;
                float a1 = Mathx.Clamp01(1f - p1.age / life) * t.alpha * t.color.a;
                var c = t.color;
                // Corners go round the quad, a to b and back; another order would twist it. The a
                // edge gets a quarter of the alpha, fading the ribbon across its width.
                batch.Quad(p0.a, new Vector2(0, 0), new EColor(c.r, c.g, c.b, a0 * 0.25f), p0.b, new Vector2(0, 1), new EColor(c.r, c.g, c.b, a0),
                    p1.b, new Vector2(1, 1), new EColor(c.r, c.g, c.b, a1), p1.a, new Vector2(1, 0), new EColor(c.r, c.g, c.b, a1 * 0.25f));
            }
        }
        EndLastBatch();
    }
}
