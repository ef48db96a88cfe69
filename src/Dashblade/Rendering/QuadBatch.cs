using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EColor = Dashblade.Engine.Rendering.Color;

namespace Dashblade.Desktop.Rendering;

/// <summary>Camera-facing and floor quads of one pass (shadows, sprites and decals, trails, particles)
/// gathered into one vertex buffer: the pass fills it in managed memory, then sends it once and draws each
/// run of one texture and one blend with one call. (Raylib's immediate mode costs a dozen native calls a
/// quad.) Quads draw in the order they were added.</summary>
sealed unsafe class QuadBatch : IDisposable
{
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    struct Vertex
    {
        public Vector3 p;
        public Vector2 uv;
        public uint rgba;
    }

    struct Run { public int first, count; public uint texture; public BlendMode blend; }

    const int MaxQuads = 16384; // 16-bit indices reach 65536 vertices
    const int Stride = 24;
    Vertex[] vertices = new Vertex[1024 * 4];
    int quads;
    Run[] runs = new Run[32];
    int runCount;
    uint texture;
    BlendMode blend;
    readonly DynamicBuffers buffers;
    readonly Raylib_cs.Shader shader;
    readonly int mvpLoc;
    Matrix4x4 viewProjection = Matrix4x4.Identity;

    static readonly VertexAttribute[] Layout =
    {
        new(0, 3, VertexAttribute.Float, false, 0), new(1, 2, VertexAttribute.Float, false, 12), new(3, 4, VertexAttribute.UnsignedByte, true, 20),
    };

    public QuadBatch()
    {
        shader = Raylib.LoadShaderFromMemory(ShaderSources.QuadVertex, ShaderSources.QuadFragment);
        mvpLoc = Raylib.GetShaderLocation(shader, "mvp");
        int unit0 = 0;
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "texture0"), &unit0, ShaderUniformDataType.Sampler2D);
        var indices = new ushort[MaxQuads * 6];
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v; indices[i + 4] = (ushort)(v + 2); indices[i + 5] = (ushort)(v + 3);
        }
        buffers = new DynamicBuffers(Stride, MaxQuads * 4, Layout, indices.Length, indices); // 1.5 MB: the most one flush holds
    }

    public bool Valid => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() && buffers.Valid;

    /// <summary>The camera's view and projection for this frame's quads.</summary>
    public void SetCamera(in Matrix4x4 view, in Matrix4x4 projection) => viewProjection = view * projection;

    /// <summary>Later quads use this texture and blend (a new run when either changes).</summary>
    public void Use(BlendMode mode, uint tex)
    {
        if (runCount > 0 && mode == blend && tex == texture) return;
        blend = mode; texture = tex;
        CloseRun();
        if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        runs[runCount++] = new Run { first = quads, count = 0, texture = tex, blend = mode };
    }

    void CloseRun()
    {
        if (runCount > 0) runs[runCount - 1].count = quads - runs[runCount - 1].first;
    }

    static uint Pack(EColor c) =>
        (uint)To8(c.r) | ((uint)To8(c.g) << 8) | ((uint)To8(c.b) << 16) | ((uint)To8(c.a) << 24);

    static byte To8(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));

    ref Vertex Next4()
    {
        if (quads == MaxQuads) { BlendMode b = blend; uint t = texture; Flush(); Use(b, t); }
        if (runCount == 0) Use(blend, texture);
        int need = (quads + 1) * 4;
        if (need > vertices.Length) Array.Resize(ref vertices, Math.Min(MaxQuads * 4, vertices.Length * 2));
        return ref vertices[quads++ * 4];
    }

    /// <summary>A textured quad centred at p spanning ±ax and ±ay, one colour.</summary>
    public void Quad(Vector3 p, Vector3 ax, Vector3 ay, EColor c) => Quad(p, ax, ay, c, Vector2.Zero, Vector2.One);

    /// <summary>As above, showing the texture's cut from uv0 (top left) to uv1: one atlas, many looks, one run.</summary>
    public void Quad(Vector3 p, Vector3 ax, Vector3 ay, EColor c, Vector2 uv0, Vector2 uv1)
    {
        uint rgba = Pack(c);
        ref var v = ref Next4();
        var span = MemoryMarshal.CreateSpan(ref v, 4);
        span[0] = new Vertex { p = p - ax - ay, uv = new Vector2(uv0.X, uv1.Y), rgba = rgba };
        span[1] = new Vertex { p = p + ax - ay, uv = new Vector2(uv1.X, uv1.Y), rgba = rgba };
        span[2] = new Vertex { p = p + ax + ay, uv = new Vector2(uv1.X, uv0.Y), rgba = rgba };
        span[3] = new Vertex { p = p - ax + ay, uv = new Vector2(uv0.X, uv0.Y), rgba = rgba };
    }

    /// <summary>A quad by its four corners with a colour and texture coordinate each.</summary>
    public void Quad(Vector3 p0, Vector2 uv0, EColor c0, Vector3 p1, Vector2 uv1, EColor c1,
        Vector3 p2, Vector2 uv2, EColor c2, Vector3 p3, Vector2 uv3, EColor c3)
    {
        ref var v = ref Next4();
        var span = MemoryMarshal.CreateSpan(ref v, 4);
        span[0] = new Vertex { p = p0, uv = uv0, rgba = Pack(c0) };
        span[1] = new Vertex { p = p1, uv = uv1, rgba = Pack(c1) };
        span[2] = new Vertex { p = p2, uv = uv2, rgba = Pack(c2) };
        span[3] = new Vertex { p = p3, uv = uv3, rgba = Pack(c3) };
    }

    /// <summary>Sends what was added and draws it, run by run; GL is left as Raylib expects it.</summary>
    public void Flush()
    {
        CloseRun();
        if (quads == 0 || !Valid) { quads = 0; runCount = 0; return; }
        Rlgl.DrawRenderBatchActive();
        buffers.Send(vertices, quads * 4, null, 0);
        bool bound = false;
        var current = (BlendMode)(-1);
        for (int i = 0; i < runCount; i++)
        {
            ref var r = ref runs[i];
            if (r.count == 0) continue;
            // Raylib's blend switch sends its own batch and unbinds the program and the vertex array: set the
            // blend first, bind after.
            if (r.blend != current) { Rlgl.SetBlendMode(r.blend); current = r.blend; bound = false; }
            if (!bound)
            {
                buffers.Bind();
                Rlgl.EnableShader(shader.Id);
                Rlgl.SetUniformMatrix(mvpLoc, Matrix4x4.Transpose(viewProjection));
                Rlgl.ActiveTextureSlot(0);
                bound = true;
            }
            Rlgl.EnableTexture(r.texture);
            buffers.Draw(r.first * 6, r.count * 6);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        quads = 0; runCount = 0;
    }

    public void Dispose()
    {
        buffers.Dispose();
        Raylib.UnloadShader(shader);
    }
}
