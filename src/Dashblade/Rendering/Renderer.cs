/*
 * Each frame runs through Draw: it finds the live camera, decides whether the glitch effect needs
 * an off-screen target, lets Draw3D run the mesh and effect passes, lays world texts over the
 * result, copies the target to the screen through the glitch shader if one was used, and ends with
 * the overlay. The passes share one GPU cache and the small textures generated in the constructor.
 * A scene load trims that cache and restarts the hidden warm-up draw. Construction, Draw and
 * Dispose all make graphics calls, so they need Raylib's window to be open.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.Scenes;
using Raylib_cs;
using EColor = Dashblade.Engine.Rendering.Color;

namespace Dashblade.Desktop.Rendering;

/// <summary>The one place that turns the game's scene into draw calls: the 3D view from Camera.main (through
/// the glitch post effect while a transition runs), 3D text, then the screen overlay. Everything it needs
/// (shaders, fonts, textures, render targets) is made once.</summary>
public sealed unsafe class Renderer : IDisposable
{
    readonly GpuCache gpu = new();
    readonly FontSet fonts;
    readonly TextDraw text;
    readonly MeshPass meshes;
    readonly EffectPass effects;
    readonly OverlayRenderer overlay;
    readonly Raylib_cs.Texture2D white, soft, shadow, streak, noise;
    readonly Raylib_cs.Shader glitch;
    readonly int glitchLoc;
    /// <summary>
    /// Stays zeroed until a frame first needs the post effect, so an Id of 0 means there is nothing
    /// to reuse or unload.
    /// </summary>
    RenderTexture2D target;
    long frame;
    static readonly EColor DefaultBackdrop = EColor.Hex("#0E1020");

    public Renderer()
    {
        GlDriver.Init();
        white = MakeTexture(4, (x, y) => 1f, false);
        // Alpha is the squared distance to the rim: 1 at the centre, 0.25 halfway out, and 0 from
        // radius 1 into the corners.
        soft = MakeTexture(64, (x, y) => { float d = MathF.Sqrt(x * x + y * y); float a = Mathx.Clamp01(1f - d); return a * a; }, false);
        shadow = MakeTexture(64, (x, y) => { float d = MathF.Sqrt(x * x + y * y); return Mathx.SmoothStep(1f, 0f, Mathx.InverseLerp(0.25f, 1f, d)); }, false);
        // Alpha falls quickly across x and slowly along y: halfway out it is 0.25 in x but about
        // 0.71 in y.
        streak = MakeTexture(32, (x, y) => { float a = Mathx.Clamp01(1f - MathF.Abs(x)); float b = Mathx.Clamp01(1f - MathF.Abs(y)); return a * a * MathF.Sqrt(b); }, false);
        noise = MakeNoise(128);
        fonts = new FontSet();
        text = new TextDraw(fonts);
        meshes = new MeshPass(gpu, white, noise);
        effects = new EffectPass(gpu, white.Id, soft.Id, shadow.Id, streak.Id);
        overlay = new OverlayRenderer(gpu, text);
        glitch = Raylib.LoadShaderFromMemory(null, ShaderSources.GlitchFragment);
        glitchLoc = Raylib.GetShaderLocation(glitch, "glitch");
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>
    /// Clearing both fields gives the new scene its own warm-up draw under the next opaque screen.
    /// </summary>
    void OnSceneLoaded(string _)
    {
        gpu.ReleaseUnused(120);
        viewWarmed = false; coveredFrames = 0;
    }

    bool viewWarmed;
    /// <summary>
    /// Counts covered frames since the scene loaded; uncovered frames in between do not reset it.
    /// </summary>
    int coveredFrames;

    /// <summary>A white texture whose alpha follows f over -1..1 in x and y.</summary>
    static Raylib_cs.Texture2D MakeTexture(int size, Func<float, float, float> f, bool repeat)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples at pixel centres, so the shape is symmetric: size 4 gives -0.75, -0.25,
                // 0.25 and 0.75, never exactly -1 or 1.
                float fx = (x + 0.5f) / size * 2f - 1f, fy = (y + 0.5f) / size * 2f - 1f;
                int i = (y * size + x) * 4;
                // Colour stays white even where alpha is 0, so bilinear filtering blends only
                // alpha and leaves no dark fringe.
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(Mathx.Clamp01(f(fx, fy)) * 255f);
            }
        return Upload(px, size, repeat);
    }

    /// <summary>Tileable value noise (three octaves) for the dissolve cut.</summary>
    static Raylib_cs.Texture2D MakeNoise(int size)
    {
        // The fixed seed gives the same pattern on each run.
        var rng = new Random(7);
        const int cells = 64;
        var grid = new float[cells * cells];
        for (int i = 0; i < grid.Length; i++) grid[i] = (float)rng.NextDouble();
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float v = 0, amp = 0.55f, tot = 0;
                // Periods 8, 16 and 32 weigh 0.55, 0.275 and 0.1375; dividing by their sum brings
                // v back into 0..1. A period must not exceed cells, or G would read the wrong grid
                // entries.
                for (int period = 8; period <= 32; period *= 2)
                {
                    float fx = (float)x / size * period, fy = (float)y / size * period;
                    int ix = (int)fx, iy = (int)fy;
                    float tx = fx - ix, ty = fy - iy;
                    tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
                    // Wrapping by the period makes the texture tile: at x = 127 of 128 with period
                    // 8, ix is 7 and its right neighbour, 8, wraps to column 0.
                    float G(int gx, int gy) => grid[(gy % period) * cells + gx % period];
                    float a = G(ix, iy), b = G(ix + 1, iy), c = G(ix, iy + 1), d = G(ix + 1, iy + 1);
                    v += amp * (a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty);
                    tot += amp; amp *= 0.5f;
                }
                v /= tot;
                // stretch the contrast so the cut sweeps evenly from 0 to 1
                byte bv = (byte)(Mathx.Clamp01((v - 0.5f) * 1.8f + 0.5f) * 255f);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = bv; px[i + 3] = 255;
            }
        return Upload(px, size, true);
    }

    /// <summary>
    /// The pixels are pinned only for the upload. The image borrows managed memory, so it must not
    /// be passed to Raylib's UnloadImage, which would try to free it.
    /// </summary>
    static Raylib_cs.Texture2D Upload(byte[] px, int size, bool repeat)
    {
        Raylib_cs.Texture2D t;
        fixed (byte* p = px)
        {
            var img = new Raylib_cs.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return t;
    }

    /// <summary>Draws one frame (between BeginDrawing and EndDrawing).</summary>
    public void Draw()
    {
        gpu.Frame = ++frame;
        if (frame == 2) fonts.StartOutlines();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var cam = Camera.main;
        // Without a live camera the frame still gets the default backdrop and the overlay, but no
        // 3D view and no glitch.
        bool camLive = cam != null && cam.enabled && !cam.gameObject.isDestroyed && cam.gameObject.activeInHierarchy;
        var g = camLive ? cam!.gameObject.GetComponent<CameraGlitch>() : null;
        float amount = g == null ? 0f : Mathx.Clamp01(g.progress) * MathF.Max(0f, g.strength);
        float fade = g == null ? 0f : Mathx.Clamp01(g.fadeToBlack);
        bool post = amount > 0.001f || fade > 0.001f;

        if (post)
        {
            EnsureTarget(w, h);
            Raylib.BeginTextureMode(target);
        }
        var back = camLive ? cam!.backgroundColor : DefaultBackdrop;
        Raylib.ClearBackground(TextDraw.ToRl(new EColor(back.r, back.g, back.b, 1f)));
        CameraView view = default;
        // Under an opaque screen (the loading screen, an opaque dialog) the view is not drawn, except once on
        // the second such frame of a scene, hidden, so its uploads are done before the screen lifts.
        bool covered = overlay.FindCover();
        // The first covered frame counts 1 and skips the view; the second counts 2 and draws it,
        // with the overlay painted over it later; after that viewWarmed keeps the view skipped
        // while covered.
        if (covered && !viewWarmed && ++coveredFrames >= 2) { covered = false; viewWarmed = true; }
        if (camLive && !covered)
        {
            view = CameraView.From(cam!, (float)w / Math.Max(1, h));
            Draw3D(view);
            Mark(-1);
            DrawWorldTexts(view, w, h);
            Mark(5);
        }
        if (post)
        {
            Raylib.EndTextureMode();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.BeginShaderMode(glitch);
            // Strength has no upper bound, so amount is capped here. Unscaled time keeps the
            // glitch moving when game time is slowed or stopped.
            var gv = new Vector4(MathF.Min(1f, amount), (float)Time.unscaledTime, fade, (float)w / Math.Max(1, h));
            Raylib.SetShaderValue(glitch, glitchLoc, &gv, ShaderUniformDataType.Vec4);
            // Render textures are stored bottom row first, so the negative height flips the
            // picture upright.
            Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height), Vector2.Zero, Raylib_cs.Color.White);
            Raylib.EndShaderMode();
        }
        Mark(-1);
        overlay.Draw();
        Mark(6);
    }

    /// <summary>Milliseconds spent in each pass since the last read (DASHBLADE_PROFILE=1).</summary>
    public readonly double[] PassMs = new double[7];
    /// <summary>Draw calls of the last frame, vertices and milliseconds in mesh draws per frame over the given
    /// number of frames since the last read.</summary>
    public string Stats(long frames = 120)
    {
        frames = Math.Max(1, frames);
        var r = $"draws {meshes.DrawCalls}, vertices/frame {meshes.Vertices / frames}, gl {meshes.GlTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / frames:0.00} ms";
        meshes.Vertices = 0; meshes.GlTicks = 0;
        return r;
    }
    readonly System.Diagnostics.Stopwatch passClock = System.Diagnostics.Stopwatch.StartNew();
    /// <summary>
    /// Adds the time since the previous Mark to a slot; -1 only restarts the clock, so the work
    /// before it is not counted. The times cover the CPU side of the calls, and the slots keep
    /// growing until a reader zeroes them.
    /// </summary>
    void Mark(int pass)
    {
        if (pass >= 0) PassMs[pass] += passClock.Elapsed.TotalMilliseconds;
        passClock.Restart();
    }

    /// <summary>
    /// Rebuilds the target only when the window size changes, so its texels match screen pixels one
    /// to one.
    /// </summary>
    void EnsureTarget(int w, int h)
    {
        if (target.Id != 0 && target.Texture.Width == w && target.Texture.Height == h) return;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
    }

    void Draw3D(in CameraView view)
    {
        // Raylib applies the current matrices when its batch is sent, so 2D work already queued
        // must go out before they change, and anything queued here must go out before they are
        // restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // System.Numerics keeps translation in the last row while Raylib expects it in the last
        // column, hence the transposes.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view.projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view.view));
        Rlgl.EnableDepthTest();

        Mark(-1);
        meshes.SetupLights(view);
        meshes.DrawOpaque(view);
        // software GL starts colouring the solid world while the effects and the overlay are sent
        GlDriver.FlushEarly();
        Mark(0);
        effects.SetCamera(view);
        effects.DrawShadows(); Mark(1);
        meshes.DrawTransparent(); Mark(2);
        effects.DrawSprites(view); Mark(3);
        effects.DrawTrails();
        effects.DrawParticles(view); Mark(4);
        meshes.DrawOnTop();

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        // Only the projection was pushed; the model view is left as identity, not put back to what
        // it was.
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>3D text faces the camera and the camera is orthographic, so it is drawn flat over the view
    /// at the projected point, sized by the view's scale.</summary>
    void DrawWorldTexts(in CameraView view, int w, int h)
    {
        // The view is 2 * halfHeight units tall: at h = 720 and halfHeight 9, one unit is 40
        // pixels, so a characterSize of 0.5 at scale 1 gives 20-pixel text.
        float pxPerUnit = h / (2f * view.halfHeight);
        foreach (var t in RenderRegistry.texts)
        {
            if (!t.enabled || t.gameObject.isDestroyed || !t.gameObject.activeInHierarchy || string.IsNullOrEmpty(t.text) || t.color.a <= 0.002f) continue;
            var p = t.transform.position;
            if (view.Depth(p) < 0) continue;
            var s = view.ToScreen(p, w, h);
            float size = t.characterSize * MathF.Abs(t.transform.lossyScale.Y) * pxPerUnit;
            if (size < 2f) continue;
            float bw = 4096f, bh = size * 8f;
            // The anchor counts row by row in threes: 5 gives column 2, row 1, so the box's right
            // edge, at mid height, lands on the projected point. The same anchor then places the
            // text inside the oversized box.
            int col = (int)t.anchor % 3, row = (int)t.anchor / 3;
            float x = col == 0 ? s.X : col == 1 ? s.X - bw * 0.5f : s.X - bw;
            float y = row == 0 ? s.Y : row == 1 ? s.Y - bh * 0.5f : s.Y - bh;
            text.Draw(t.text, x, y, bw, bh, size, t.anchor, t.bold, 0f, t.color, t.outlineColor, wrap: false);
        }
    }

    public void Dispose()
    {
        // The event would otherwise keep this renderer alive and call into the disposed cache at
        // the next scene load.
        SceneManager.SceneLoaded -= OnSceneLoaded;
        meshes.Dispose();
        effects.Dispose();
        gpu.Dispose();
        text.Dispose();
        fonts.Dispose();
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        Raylib.UnloadShader(glitch);
        Raylib.UnloadTexture(white); Raylib.UnloadTexture(soft); Raylib.UnloadTexture(shadow);
        Raylib.UnloadTexture(streak); Raylib.UnloadTexture(noise);
    }
}
