using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Raylib_cs;
using EColor = Dashblade.Engine.Rendering.Color;
using RShader = Raylib_cs.Shader;
using RMaterial = Raylib_cs.Material;

namespace Dashblade.Desktop.Rendering;

/// <summary>Draws every mesh renderer: opaque lit, unlit, dissolve and orb meshes first, then transparent and
/// additive ones back to front, then the ones that stay on top.</summary>
sealed unsafe class MeshPass : IDisposable
{
    /// <summary>One compiled shader with the uniform locations the pass sets.</summary>
    sealed class Program
    {
        public RShader shader;
        public RMaterial material;
        public int baseColor, texTransform, emission, useTexture, unlit, dissolve, edgeColor, emptyColor, orb;
        public int keyDir, keyColor, ambient, rimColor, rimDir, viewDir, pointPos, pointColor, pointCount;
        public int viewProj, model, normalScale;
        public Matrix4x4 lastModel = new(float.NaN, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        public Vector3 lastNormalScale = new(float.NaN);
        // last values set, so a run of renderers with one material sets nothing
        public Vector4 lastColor = new(float.NaN), lastTex = new(float.NaN), lastA = new(float.NaN), lastB = new(float.NaN);
        public float lastEmission = float.NaN;
        public int lastUseTexture = -1, lastUnlit = -1;
        public void Forget()
        {
            lastColor = lastTex = lastA = lastB = new Vector4(float.NaN);
            lastEmission = float.NaN; lastUseTexture = -1; lastUnlit = -1;
            lastModel.M11 = float.NaN; lastNormalScale = new Vector3(float.NaN);
        }

        public Program(string vertex, string fragment)
        {
            shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            baseColor = Loc("baseColor"); texTransform = Loc("texTransform"); emission = Loc("emission");
            useTexture = Loc("useTexture"); unlit = Loc("unlit"); dissolve = Loc("dissolve"); edgeColor = Loc("edgeColor");
            emptyColor = Loc("emptyColor"); orb = Loc("orb");
            keyDir = Loc("keyDir"); keyColor = Loc("keyColor"); ambient = Loc("ambient"); rimColor = Loc("rimColor");
            rimDir = Loc("rimDir"); viewDir = Loc("viewDir"); pointPos = Loc("pointPos"); pointColor = Loc("pointColor"); pointCount = Loc("pointCount");
            viewProj = Loc("matViewProj"); model = Loc("matModel"); normalScale = Loc("normalScale");
            int unit0 = 0, unit1 = 1;
            Raylib.SetShaderValue(shader, Loc("texture0"), &unit0, ShaderUniformDataType.Sampler2D);
            Raylib.SetShaderValue(shader, Loc("texture1"), &unit1, ShaderUniformDataType.Sampler2D);
            Valid = shader.Id != Rlgl.GetShaderIdDefault() && viewProj >= 0 && model >= 0;
        }

        public readonly bool Valid;
        int Loc(string name) => Raylib.GetShaderLocation(shader, name);

        public void Dispose()
        {
            material.Shader = default;
            Raylib.UnloadShader(shader);
        }
    }

    readonly GpuCache gpu;
    readonly Program lit, flat, dissolve, orb;
    readonly MeshBatch batch = new();
    readonly Raylib_cs.Texture2D white, noise;
    MeshRenderer[] transparent = new MeshRenderer[64];
    MeshRenderer[] opaque = new MeshRenderer[256];
    float[] opaqueKeys = new float[256];
    int[] entries = new int[256];
    int opaqueCount;
    float[] transparentDepth = new float[64];
    int transparentCount;
    readonly List<MeshRenderer> onTop = new(16);
    readonly Vector4[] pointPos = new Vector4[4];
    readonly Vector4[] pointColor = new Vector4[4];
    int points;
    Vector3 keyDir, keyColor, rimColor, rimDir, ambient;

    public int DrawCalls { get; private set; }
    public long GlTicks, Vertices;

    public MeshPass(GpuCache gpu, Raylib_cs.Texture2D white, Raylib_cs.Texture2D noise)
    {
        this.gpu = gpu; this.white = white; this.noise = noise;
        lit = new Program(ShaderSources.Vertex(false, false, litColour: true), ShaderSources.LitFragment);
        flat = new Program(ShaderSources.Vertex(false, false, litColour: true, uv: false), ShaderSources.FlatFragment);
        dissolve = new Program(ShaderSources.Vertex(true, false, litColour: true), ShaderSources.DissolveFragment);
        orb = new Program(ShaderSources.Vertex(true, true), ShaderSources.OrbFragment);
        if (!lit.Valid || !flat.Valid) Console.Error.WriteLine("dashblade: the lit shader did not compile; meshes are not drawn");
    }

    /// <summary>Picks up the scene's lights (defaults where the scene has none of a kind).</summary>
    public void SetupLights(in CameraView cam)
    {
        // Workers still shading last pass's transparent meshes read the point lights rewritten below.
        batch.Shaded();
        keyDir = Vector3.Normalize(new Vector3(0.55f, -0.78f, -0.3f));
        keyColor = new Vector3(0.70f, 0.78f, 1.0f) * 0.95f;
        rimDir = Vector3.Normalize(new Vector3(-0.35f, -0.25f, -1f));
        rimColor = new Vector3(1.0f, 0.62f, 0.34f) * 0.85f;
        var a = RenderRegistry.ambient;
        ambient = new Vector3(a.r, a.g, a.b);
        bool haveKey = false, haveRim = false;
        points = 0;
        foreach (var l in RenderRegistry.lights)
        {
            if (!l.enabled || l.gameObject.isDestroyed || !l.gameObject.activeInHierarchy) continue;
            var col = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            switch (l.type)
            {
                case LightType.Directional when !haveKey:
                    keyDir = Mathx.Normalize(l.transform.forward); keyColor = col; haveKey = true; break;
                case LightType.Rim when !haveRim:
                    rimDir = Mathx.Normalize(l.transform.forward); rimColor = col; haveRim = true; break;
                case LightType.Point when points < 4:
                    var p = l.transform.position;
                    pointPos[points] = new Vector4(p, MathF.Max(0.01f, l.range));
                    pointColor[points] = new Vector4(col, 1f);
                    points++;
                    break;
            }
        }
        if (keyDir == Vector3.Zero) keyDir = -Vector3.UnitY;
        if (rimDir == Vector3.Zero) rimDir = -Vector3.UnitZ;
        batch.BeginFrame(cam.view * cam.projection, cam.projection.M34 == 0f && cam.projection.M44 == 1f, new FrameLight
        {
            keyDir = keyDir, keyColor = keyColor, ambient = ambient, rimColor = rimColor, rimDir = rimDir, viewDir = cam.forward,
            pointPos = pointPos, pointColor = pointColor, points = points,
        });
        SetFrameUniforms(lit, cam); SetFrameUniforms(flat, cam); SetFrameUniforms(dissolve, cam); SetFrameUniforms(orb, cam);
        Rlgl.DisableShader();
        bound = null;
        lit.Forget(); flat.Forget(); dissolve.Forget(); orb.Forget();
    }

    void SetFrameUniforms(Program p, in CameraView cam)
    {
        var s = p.shader;
        if (p.viewProj >= 0) Raylib.SetShaderValueMatrix(s, p.viewProj, Matrix4x4.Transpose(cam.view * cam.projection));
        var v = keyDir; Raylib.SetShaderValue(s, p.keyDir, &v, ShaderUniformDataType.Vec3);
        v = keyColor; Raylib.SetShaderValue(s, p.keyColor, &v, ShaderUniformDataType.Vec3);
        v = ambient; Raylib.SetShaderValue(s, p.ambient, &v, ShaderUniformDataType.Vec3);
        v = rimColor; Raylib.SetShaderValue(s, p.rimColor, &v, ShaderUniformDataType.Vec3);
        v = rimDir; Raylib.SetShaderValue(s, p.rimDir, &v, ShaderUniformDataType.Vec3);
        v = cam.forward; Raylib.SetShaderValue(s, p.viewDir, &v, ShaderUniformDataType.Vec3);
        int n = points; Raylib.SetShaderValue(s, p.pointCount, &n, ShaderUniformDataType.Int);
        if (points > 0 && p.pointPos >= 0)
        {
            fixed (Vector4* pp = pointPos) Raylib.SetShaderValueV(s, p.pointPos, pp, ShaderUniformDataType.Vec4, 4);
            fixed (Vector4* pc = pointColor) Raylib.SetShaderValueV(s, p.pointColor, pc, ShaderUniformDataType.Vec4, 4);
        }
    }

    Program? bound;
    uint bound0 = uint.MaxValue, bound1 = uint.MaxValue;

    public void DrawOpaque(in CameraView cam)
    {
        DrawCalls = 0;
        transparentCount = 0;
        onTop.Clear();
        Rlgl.EnableDepthTest(); Rlgl.EnableDepthMask(); Rlgl.EnableBackfaceCulling();
        // The game's front faces are clockwise as seen on screen (its world is left-handed).
        Rlgl.SetCullFace(0);
        opaqueCount = 0;
        foreach (var r in RenderRegistry.meshRenderers)
        {
            if (!r.isVisible || !OnScreen(r, cam, out float far)) continue;
            var m = r.sharedMaterial!;
            if (r.drawOnTop) { onTop.Add(r); continue; }
            if (IsBlended(m)) { AddTransparent(r, cam.Depth(r.transform.position)); continue; }
            if (opaqueCount == opaque.Length) { Array.Resize(ref opaque, opaqueCount * 2); Array.Resize(ref opaqueKeys, opaqueCount * 2); }
            opaque[opaqueCount] = r;
            opaqueKeys[opaqueCount++] = far;
        }
        // Near to far by each mesh's farthest reach (the floor and the walls last): the early depth test then
        // skips pixels already covered instead of colouring them twice (a few per cent on software GL here).
        if (opaqueCount > 1) Array.Sort(opaqueKeys, opaque, 0, opaqueCount);
        // Untextured meshes are placed and lit for the batch on all workers first.
        bool batching = batch.Valid;
        if (entries.Length < opaqueCount) entries = new int[opaque.Length];
        if (large.Length < opaqueCount) large = new bool[opaque.Length];
        int largeCount = 0;
        for (int i = 0; i < opaqueCount; i++)
        {
            var r = opaque[i];
            var m = r.sharedMaterial!;
            int item = -1;
            large[i] = false;
            if (batching && Batchable(r, m, out var g))
            {
                var model = r.transform.localToWorldMatrix;
                item = batch.Queue(g, model, NormalScale(model), m.color.ToVector4(), m.emission, m.shader is ShaderKind.Unlit or ShaderKind.Additive);
                if (item >= 0 && IsLarge(r, g)) { large[i] = true; largeCount++; }
            }
            else if (batching && BatchableTextured(r, m, out g, out var look))
            {
                var model = r.transform.localToWorldMatrix;
                // the dissolve program lights every part (it has no unlit switch)
                item = batch.QueueTextured(g, model, NormalScale(model), m.color.ToVector4(), m.emission, !look.dissolving && m.shader is ShaderKind.Unlit, look);
            }
            entries[i] = item;
        }
        batch.Shade();
        // the transparent ones are shaded by the workers while this thread sends the solid ones, before software
        // GL's raster threads take the cores
        QueueTransparent();
        batch.ShadeLater();
        // The large untextured meshes (the ground, the rim, the altar, the lanterns as one mesh: few triangles, many
        // pixels) first, handed to software GL's raster threads at once: they are coloured while this thread sends
        // the crowd's many small triangles. They lie under and behind what stands on them, never in one plane with
        // it (the same picture).
        if (largeCount > 0)
        {
            for (int i = 0; i < opaqueCount; i++)
                if (large[i] && batch.Append(entries[i])) entries[i] = Batched;
            FlushBatch(textured: false);
            GlDriver.FlushEarly();
            sentSinceFlush = 0;
        }
        // The batch first, near to far (textured and dissolving meshes after the rest, by program and texture),
        // then the meshes drawn on their own (orbs) in the same order: a few draws for the batch instead of one
        // per run between them. Solid meshes do not lie in one plane with each other, so which of two draws
        // first shows nowhere (the same picture).
        for (int i = 0; i < opaqueCount; i++)
        {
            int item = entries[i];
            if (item < 0) continue;
            if (!batch.Append(item))
            {
                FlushBatch(textured: false); // the textured ones (the floor last) after all the rest
                if (!batch.Append(item)) continue; // drawn on its own below
            }
            entries[i] = Batched;
        }
        // the untextured first, handed to software GL's raster threads (past a few thousand corners) while the
        // textured ones are sent
        FlushBatch(textured: false);
        FlushBatch();
        for (int i = 0; i < opaqueCount; i++)
        {
            var r = opaque[i];
            opaque[i] = null!;
            if (entries[i] != Batched) DrawOne(r, r.sharedMaterial!);
        }
        sentSinceFlush = 0;
        EndPrograms();
        Rlgl.SetCullFace(1);
    }

    /// <summary>Whether the renderer is drawn by the flat program from an indexed mesh: then the batch can
    /// draw it.</summary>
    bool Batchable(MeshRenderer r, Dashblade.Engine.Rendering.Material m, out GpuCache.GpuMesh g)
    {
        g = gpu.Get(r.mesh!);
        return m.mainTexture == null && m.shader is not (ShaderKind.Dissolve or ShaderKind.Orb) && flat.Valid && g.indexCount > 0 && !g.empty;
    }

    /// <summary>Whether the renderer is drawn by the lit (textured) or dissolve program from an indexed mesh: then
    /// the batch can draw it, with what those programs' uniforms would hold.</summary>
    bool BatchableTextured(MeshRenderer r, Dashblade.Engine.Rendering.Material m, out GpuCache.GpuMesh g, out TexturedLook look)
    {
        g = gpu.Get(r.mesh!);
        look = default;
        bool dissolving = m.shader == ShaderKind.Dissolve;
        if (m.shader == ShaderKind.Orb || (!dissolving && m.mainTexture == null) || g.indexCount == 0 || g.empty) return false;
        if (!batch.TakesTextured(dissolving) || !(dissolving ? dissolve.Valid : lit.Valid)) return false;
        look.dissolving = dissolving;
        look.useTexture = m.mainTexture != null;
        look.texture = m.mainTexture != null ? gpu.Get(m.mainTexture).Id : white.Id;
        look.texTransform = new Vector4(m.mainTextureOffset.X, m.mainTextureOffset.Y, m.mainTextureScale.X, m.mainTextureScale.Y);
        if (dissolving) DissolveValues(m, out look.dissolve, out look.edgeColor, out look.noise);
        return true;
    }

    /// <summary>The dissolve program's values of a material: (power, edge thickness, noise offset x, y), the edge
    /// colour and the noise texture.</summary>
    void DissolveValues(Dashblade.Engine.Rendering.Material m, out Vector4 values, out Vector4 edge, out uint noiseId)
    {
        var off = m.GetTextureOffset(DissolveTexId);
        float power = m.HasProperty(DissolvePowerId) ? m.GetFloat(DissolvePowerId) : 1f;
        values = new Vector4(power, MathF.Max(0.005f, m.GetFloat(DissolveThicknessId)), off.X, off.Y);
        edge = m.GetColor(DissolveColorId).ToVector4();
        var nt = m.GetTexture(DissolveTexId);
        noiseId = nt != null ? gpu.Get(nt).Id : noise.Id;
    }

    bool[] large = new bool[256];

    /// <summary>Whether the mesh reaches far (the arena's ground and rim, the menu room's walls; not a figure or a post).</summary>
    static bool IsLarge(MeshRenderer r, GpuCache.GpuMesh g)
    {
        var s = r.transform.lossyScale;
        return g.radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))) >= LargeRadius;
    }

    const float LargeRadius = 6f;

    const int FlushEvery = 8000;
    int sentSinceFlush;

    const int Batched = -2;

    void FlushBatch(bool textured = true)
    {
        if (batch.Empty) return;
        EndPrograms();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        int sent = batch.PendingVertices(textured);
        Vertices += sent;
        DrawCalls += batch.Flush(textured);
        // every so many vertices, software GL's raster threads get what was sent so far
        sentSinceFlush += sent;
        if (sentSinceFlush >= FlushEvery) { GlDriver.FlushEarly(); sentSinceFlush = 0; }
        GlTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>Whether the mesh's bounding sphere touches the view (the camera is orthographic: a box test).</summary>
    bool OnScreen(MeshRenderer r, in CameraView cam, out float far)
    {
        far = 0;
        var g = gpu.Get(r.mesh!);
        if (g.empty) return false;
        var t = r.transform;
        var s = t.lossyScale;
        float k = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        var rel = t.TransformPoint(g.center) - cam.position;
        float rad = g.radius * k;
        far = Vector3.Dot(rel, cam.forward) + rad;
        return MathF.Abs(Vector3.Dot(rel, cam.right)) <= cam.halfWidth + rad && MathF.Abs(Vector3.Dot(rel, cam.up)) <= cam.halfHeight + rad;
    }

    static bool IsBlended(Dashblade.Engine.Rendering.Material m) => m.transparent || m.shader == ShaderKind.Additive;

    void AddTransparent(MeshRenderer r, float depth)
    {
        if (transparentCount == transparent.Length)
        {
            Array.Resize(ref transparent, transparent.Length * 2);
            Array.Resize(ref transparentDepth, transparentDepth.Length * 2);
        }
        transparent[transparentCount] = r;
        transparentDepth[transparentCount] = -depth; // far first
        transparentCount++;
    }

    /// <summary>The transparent meshes in drawing order (far first), queued for the batch.</summary>
    void QueueTransparent()
    {
        if (transparentCount > 1) Array.Sort(transparentDepth, transparent, 0, transparentCount);
        if (transparentEntries.Length < transparentCount) transparentEntries = new int[transparent.Length];
        for (int i = 0; i < transparentCount; i++)
        {
            var r = transparent[i];
            var m = r.sharedMaterial!;
            int item = -1;
            if (batch.Valid && Batchable(r, m, out var g))
            {
                var model = r.transform.localToWorldMatrix;
                // as the opaque pass, both faces kept
                item = batch.Queue(g, model, NormalScale(model), m.color.ToVector4(), m.emission, m.shader is ShaderKind.Unlit or ShaderKind.Additive, twoSided: true);
            }
            transparentEntries[i] = item;
        }
    }

    int[] transparentEntries = new int[64];

    public void DrawTransparent()
    {
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // each run of one blend is one draw
        var entries = transparentEntries;
        batch.Shaded();
        int mode = -1;
        for (int i = 0; i < transparentCount; i++)
        {
            var r = transparent[i];
            transparent[i] = null!;
            var m = r.sharedMaterial!;
            int want = m.shader == ShaderKind.Additive ? (int)BlendMode.Additive : (int)BlendMode.Alpha;
            if (want != mode) { FlushBatch(); EndPrograms(); Rlgl.SetBlendMode((BlendMode)want); mode = want; }
            int item = entries[i];
            if (item >= 0)
            {
                if (batch.Append(item)) continue;
                FlushBatch();
                if (batch.Append(item)) continue;
            }
            FlushBatch();
            DrawOne(r, m);
        }
        FlushBatch();
        EndPrograms();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void DrawOnTop()
    {
        if (onTop.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        foreach (var r in onTop)
        {
            var m = r.sharedMaterial!;
            EndPrograms();
            Rlgl.SetBlendMode(m.shader == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
            DrawOne(r, m);
        }
        EndPrograms();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        onTop.Clear();
    }

    /// <summary>Leaves GL as Raylib expects it (no program, no vertex array, texture unit 0).</summary>
    void EndPrograms()
    {
        if (bound == null) return;
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(1); Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0); Rlgl.DisableTexture();
        Rlgl.DisableShader();
        bound = null; bound0 = bound1 = uint.MaxValue;
    }

    static void Set(int loc, Vector4 v, ref Vector4 last)
    {
        if (loc < 0 || v == last) return;
        last = v;
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    static void Set(int loc, int v, ref int last)
    {
        if (loc < 0 || v == last) return;
        last = v;
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    }

    void BindTexture(int unit, uint id, ref uint last)
    {
        if (id == last) return;
        last = id;
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(id);
    }

    /// <summary>One mesh with its material. The program stays bound across a run of draws, and only
    /// uniforms that changed are set: draw calls are what software GL pays most for.</summary>
    void DrawOne(MeshRenderer r, Dashblade.Engine.Rendering.Material m)
    {
        var g = gpu.Get(r.mesh!);
        if (g.empty) return;
        Program p = m.shader switch { ShaderKind.Dissolve => dissolve, ShaderKind.Orb => orb, _ => m.mainTexture != null ? lit : flat };
        if (!p.Valid) p = m.mainTexture != null ? lit : flat;
        if (!p.Valid) return;
        if (bound != p)
        {
            if (bound != null) EndPrograms();
            Rlgl.EnableShader(p.shader.Id);
            bound = p;
        }
        Set(p.baseColor, m.color.ToVector4(), ref p.lastColor);
        Matrix4x4 model = r.transform.localToWorldMatrix;
        var tex = m.mainTexture != null ? gpu.Get(m.mainTexture) : white;
        BindTexture(0, tex.Id, ref bound0);
        if (p != orb)
        {
            Set(p.texTransform, new Vector4(m.mainTextureOffset.X, m.mainTextureOffset.Y, m.mainTextureScale.X, m.mainTextureScale.Y), ref p.lastTex);
            float e = m.emission;
            if (e != p.lastEmission && p.emission >= 0) { p.lastEmission = e; Rlgl.SetUniform(p.emission, &e, (int)ShaderUniformDataType.Float, 1); }
            Set(p.useTexture, m.mainTexture != null ? 1 : 0, ref p.lastUseTexture);
        }
        if (p == lit || p == flat)
        {
            Set(p.unlit, m.shader is ShaderKind.Unlit or ShaderKind.Additive ? 1 : 0, ref p.lastUnlit);
        }
        else if (p == dissolve)
        {
            DissolveValues(m, out var values, out var edge, out uint noiseId);
            Set(p.dissolve, values, ref p.lastA);
            Set(p.edgeColor, edge, ref p.lastB);
            BindTexture(1, noiseId, ref bound1);
        }
        else
        {
            Set(p.emptyColor, m.GetColor(EmptyColorId).ToVector4(), ref p.lastA);
            Set(p.orb, new Vector4(m.GetFloat(FillId), g.minY, g.maxY, Time.unscaledTime), ref p.lastB);
        }
        // The view and projection are set once a frame; a draw sends only its model matrix (when it differs
        // from the last one) and, for a stretched object, how to undo the stretch on its normals.
        if (!model.Equals(p.lastModel)) { p.lastModel = model; Rlgl.SetUniformMatrix(p.model, Matrix4x4.Transpose(model)); }
        var ns = NormalScale(model);
        if (p.normalScale >= 0 && ns != p.lastNormalScale) { p.lastNormalScale = ns; Rlgl.SetUniform(p.normalScale, &ns, (int)ShaderUniformDataType.Vec3, 1); }
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (Rlgl.EnableVertexArray(g.mesh.VaoId))
        {
            if (g.indexCount > 0) Rlgl.DrawVertexArrayElements(0, g.indexCount, null);
            else Rlgl.DrawVertexArray(0, g.mesh.VertexCount);
        }
        GlTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        Vertices += g.mesh.VertexCount;
        DrawCalls++;
    }

    /// <summary>1 / scale² along each of the model's own axes (the lengths of its first three rows), or ones
    /// where the scale is the same on all three: the shader normalises the turned normal anyway.</summary>
    static Vector3 NormalScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        float hi = MathF.Max(x, MathF.Max(y, z)), lo = MathF.Min(x, MathF.Min(y, z));
        if (hi - lo <= hi * 1e-3f || lo <= 1e-12f) return Vector3.One;
        return new Vector3(hi / x, hi / y, hi / z); // scaled by hi so it stays near 1
    }

    static readonly int DissolveTexId = Dashblade.Engine.Rendering.Material.PropertyToID("_DissolveTex"),
        DissolvePowerId = Dashblade.Engine.Rendering.Material.PropertyToID("_DissolvePower"),
        DissolveThicknessId = Dashblade.Engine.Rendering.Material.PropertyToID("_DissolveEmissionThickness"),
        DissolveColorId = Dashblade.Engine.Rendering.Material.PropertyToID("_DissolveEmissionColor"),
        EmptyColorId = Dashblade.Engine.Rendering.Material.PropertyToID("_EmptyColor"),
        FillId = Dashblade.Engine.Rendering.Material.PropertyToID("_Fill");

    public void Dispose() { batch.Dispose(); lit.Dispose(); flat.Dispose(); dissolve.Dispose(); orb.Dispose(); }
}
