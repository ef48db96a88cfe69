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

        public Program(string fragment)
        {
            shader = Raylib.LoadShaderFromMemory(ShaderSources.MeshVertex, fragment);
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            baseColor = Loc("baseColor"); texTransform = Loc("texTransform"); emission = Loc("emission");
            useTexture = Loc("useTexture"); unlit = Loc("unlit"); dissolve = Loc("dissolve"); edgeColor = Loc("edgeColor");
            emptyColor = Loc("emptyColor"); orb = Loc("orb");
            keyDir = Loc("keyDir"); keyColor = Loc("keyColor"); ambient = Loc("ambient"); rimColor = Loc("rimColor");
            rimDir = Loc("rimDir"); viewDir = Loc("viewDir"); pointPos = Loc("pointPos"); pointColor = Loc("pointColor"); pointCount = Loc("pointCount");
        }

        int Loc(string name) => Raylib.GetShaderLocation(shader, name);

        public void Dispose()
        {
            material.Shader = default;
            Raylib.UnloadShader(shader);
        }
    }

    readonly GpuCache gpu;
    readonly Program lit, dissolve, orb;
    readonly Raylib_cs.Texture2D white, noise;
    MeshRenderer[] transparent = new MeshRenderer[64];
    float[] transparentDepth = new float[64];
    int transparentCount;
    readonly List<MeshRenderer> onTop = new(16);
    readonly Vector4[] pointPos = new Vector4[4];
    readonly Vector4[] pointColor = new Vector4[4];
    int points;
    Vector3 keyDir, keyColor, rimColor, rimDir, ambient;

    public int DrawCalls { get; private set; }

    public MeshPass(GpuCache gpu, Raylib_cs.Texture2D white, Raylib_cs.Texture2D noise)
    {
        this.gpu = gpu; this.white = white; this.noise = noise;
        lit = new Program(ShaderSources.LitFragment);
        dissolve = new Program(ShaderSources.DissolveFragment);
        orb = new Program(ShaderSources.OrbFragment);
    }

    /// <summary>Picks up the scene's lights (defaults where the scene has none of a kind).</summary>
    public void SetupLights(in CameraView cam)
    {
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
        SetFrameUniforms(lit, cam); SetFrameUniforms(dissolve, cam); SetFrameUniforms(orb, cam);
    }

    void SetFrameUniforms(Program p, in CameraView cam)
    {
        var s = p.shader;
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

    public void DrawOpaque(in CameraView cam)
    {
        DrawCalls = 0;
        transparentCount = 0;
        onTop.Clear();
        Rlgl.EnableDepthTest(); Rlgl.EnableDepthMask(); Rlgl.EnableBackfaceCulling();
        // The game's front faces are clockwise as seen on screen (its world is left-handed).
        Rlgl.SetCullFace(0);
        foreach (var r in RenderRegistry.meshRenderers)
        {
            if (!r.isVisible) continue;
            var m = r.sharedMaterial!;
            if (r.drawOnTop) { onTop.Add(r); continue; }
            if (IsBlended(m)) { AddTransparent(r, cam.Depth(r.transform.position)); continue; }
            DrawOne(r, m);
        }
        Rlgl.SetCullFace(1);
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

    public void DrawTransparent()
    {
        if (transparentCount > 1) Array.Sort(transparentDepth, transparent, 0, transparentCount);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < transparentCount; i++)
        {
            var r = transparent[i];
            var m = r.sharedMaterial!;
            bool add = m.shader == ShaderKind.Additive;
            Raylib.BeginBlendMode(add ? BlendMode.Additive : BlendMode.Alpha);
            DrawOne(r, m);
            Raylib.EndBlendMode();
            transparent[i] = null!;
        }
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
            bool blended = IsBlended(m);
            if (blended) Raylib.BeginBlendMode(m.shader == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
            DrawOne(r, m);
            if (blended) Raylib.EndBlendMode();
        }
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        onTop.Clear();
    }

    void DrawOne(MeshRenderer r, Dashblade.Engine.Rendering.Material m)
    {
        var g = gpu.Get(r.mesh!);
        if (g.empty) return;
        Program p = m.shader switch { ShaderKind.Dissolve => dissolve, ShaderKind.Orb => orb, _ => lit };
        var s = p.shader;
        var c = m.color.ToVector4();
        Raylib.SetShaderValue(s, p.baseColor, &c, ShaderUniformDataType.Vec4);
        var tex = m.mainTexture != null ? gpu.Get(m.mainTexture) : white;
        p.material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        if (p != orb)
        {
            var tt = new Vector4(m.mainTextureOffset.X, m.mainTextureOffset.Y, m.mainTextureScale.X, m.mainTextureScale.Y);
            Raylib.SetShaderValue(s, p.texTransform, &tt, ShaderUniformDataType.Vec4);
            float e = m.emission; Raylib.SetShaderValue(s, p.emission, &e, ShaderUniformDataType.Float);
            int ut = m.mainTexture != null ? 1 : 0; Raylib.SetShaderValue(s, p.useTexture, &ut, ShaderUniformDataType.Int);
        }
        if (p == lit)
        {
            int un = m.shader is ShaderKind.Unlit or ShaderKind.Additive ? 1 : 0;
            Raylib.SetShaderValue(s, p.unlit, &un, ShaderUniformDataType.Int);
        }
        else if (p == dissolve)
        {
            var off = m.GetTextureOffset("_DissolveTex");
            float power = m.HasProperty("_DissolvePower") ? m.GetFloat("_DissolvePower") : 1f;
            var d = new Vector4(power, MathF.Max(0.005f, m.GetFloat("_DissolveEmissionThickness")), off.X, off.Y);
            Raylib.SetShaderValue(s, p.dissolve, &d, ShaderUniformDataType.Vec4);
            var ec = m.GetColor("_DissolveEmissionColor").ToVector4();
            Raylib.SetShaderValue(s, p.edgeColor, &ec, ShaderUniformDataType.Vec4);
            var nt = m.GetTexture("_DissolveTex");
            p.material.Maps[(int)MaterialMapIndex.Metalness].Texture = nt != null ? gpu.Get(nt) : noise;
        }
        else
        {
            var ec = m.GetColor("_EmptyColor").ToVector4();
            Raylib.SetShaderValue(s, p.emptyColor, &ec, ShaderUniformDataType.Vec4);
            var o = new Vector4(m.GetFloat("_Fill"), g.minY, g.maxY, Time.unscaledTime);
            Raylib.SetShaderValue(s, p.orb, &o, ShaderUniformDataType.Vec4);
        }
        Raylib.DrawMesh(g.mesh, p.material, Matrix4x4.Transpose(r.transform.localToWorldMatrix));
        DrawCalls++;
    }

    public void Dispose() { lit.Dispose(); dissolve.Dispose(); orb.Dispose(); }
}
