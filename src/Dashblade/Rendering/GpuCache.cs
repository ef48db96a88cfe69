using Dashblade.Engine.Rendering;
using Raylib_cs;
using EMesh = Dashblade.Engine.Rendering.Mesh;
using ETexture = Dashblade.Engine.Rendering.Texture2D;

namespace Dashblade.Desktop.Rendering;

/// <summary>Uploads the game's meshes and textures once (again only when their version changes) and frees
/// what no scene draws any more when a scene loads.</summary>
sealed unsafe class GpuCache : IDisposable
{
    internal sealed class GpuMesh
    {
        public EMesh source = null!;
        public Raylib_cs.Mesh mesh;
        public int version;
        public long lastUsed;
        public bool empty;
        public float minY, maxY;
        /// <summary>Bounding sphere in the mesh's own space (for skipping what is off screen).</summary>
        public System.Numerics.Vector3 center;
        public float radius;
    }

    internal sealed class GpuTexture
    {
        public ETexture source = null!;
        public Raylib_cs.Texture2D texture;
        public int version;
        public long lastUsed;
    }

    readonly List<GpuMesh> meshes = new();
    readonly List<GpuTexture> textures = new();
    public long Frame;

    public GpuMesh Get(EMesh m)
    {
        if (m.gpuHandle is GpuMesh g && g.source == m)
        {
            if (g.version != m.Version) Upload(g);
            g.lastUsed = Frame;
            return g;
        }
        g = new GpuMesh { source = m, version = int.MinValue };
        m.gpuHandle = g;
        meshes.Add(g);
        Upload(g);
        g.lastUsed = Frame;
        return g;
    }

    /// <summary>Expands the triangle list into plain vertex arrays (the game's meshes are flat shaded, and this
    /// lifts the 65535-vertex limit of Raylib's 16-bit indices).</summary>
    static void Upload(GpuMesh g)
    {
        if (g.mesh.VaoId != 0) { Raylib.UnloadMesh(g.mesh); g.mesh = default; }
        var m = g.source;
        g.version = m.Version;
        int n = m.triangles.Length - m.triangles.Length % 3;
        int vc = m.vertices.Length;
        g.empty = n == 0 || vc == 0;
        g.minY = float.MaxValue; g.maxY = float.MinValue;
        if (g.empty) return;
        var rm = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = n / 3 };
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        rm.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        rm.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        bool hasN = m.normals.Length == vc, hasC = m.colors.Length == vc, hasUV = m.uv.Length == vc;
        for (int i = 0; i < n; i++)
        {
            int k = m.triangles[i];
            if ((uint)k >= (uint)vc) k = 0; // a bad index draws a degenerate corner, never reads past the arrays
            var p = m.vertices[k];
            rm.Vertices[i * 3] = p.X; rm.Vertices[i * 3 + 1] = p.Y; rm.Vertices[i * 3 + 2] = p.Z;
            if (p.Y < g.minY) g.minY = p.Y;
            if (p.Y > g.maxY) g.maxY = p.Y;
            var nn = hasN ? m.normals[k] : System.Numerics.Vector3.UnitY;
            rm.Normals[i * 3] = nn.X; rm.Normals[i * 3 + 1] = nn.Y; rm.Normals[i * 3 + 2] = nn.Z;
            var uv = hasUV ? m.uv[k] : System.Numerics.Vector2.Zero;
            rm.TexCoords[i * 2] = uv.X; rm.TexCoords[i * 2 + 1] = uv.Y;
            var c = hasC ? m.colors[k] : Dashblade.Engine.Rendering.Color.white;
            rm.Colors[i * 4] = To8(c.r); rm.Colors[i * 4 + 1] = To8(c.g); rm.Colors[i * 4 + 2] = To8(c.b); rm.Colors[i * 4 + 3] = To8(c.a);
        }
        var lo = new System.Numerics.Vector3(float.MaxValue); var hi = new System.Numerics.Vector3(float.MinValue);
        foreach (var v in m.vertices) { lo = System.Numerics.Vector3.Min(lo, v); hi = System.Numerics.Vector3.Max(hi, v); }
        g.center = (lo + hi) * 0.5f;
        g.radius = (hi - lo).Length() * 0.5f;
        Raylib.UploadMesh(ref rm, false);
        g.mesh = rm;
    }

    static byte To8(float v) => (byte)(v <= 0 ? 0 : v >= 1 ? 255 : (int)(v * 255f + 0.5f));

    public Raylib_cs.Texture2D Get(ETexture t)
    {
        if (t.gpuHandle is GpuTexture g && g.source == t)
        {
            if (g.version != t.Version) UploadTexture(g);
            g.lastUsed = Frame;
            return g.texture;
        }
        g = new GpuTexture { source = t, version = int.MinValue };
        t.gpuHandle = g;
        textures.Add(g);
        UploadTexture(g);
        g.lastUsed = Frame;
        return g.texture;
    }

    static void UploadTexture(GpuTexture g)
    {
        var t = g.source;
        if (g.texture.Id != 0 && g.texture.Width == t.width && g.texture.Height == t.height)
        {
            fixed (byte* p = t.pixels) Raylib.UpdateTexture(g.texture, p);
            g.version = t.Version;
            return;
        }
        if (g.texture.Id != 0) Raylib.UnloadTexture(g.texture);
        g.version = t.Version;
        fixed (byte* p = t.pixels)
        {
            var img = new Image { Data = p, Width = Math.Max(1, t.width), Height = Math.Max(1, t.height), Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            g.texture = Raylib.LoadTextureFromImage(img);
        }
        // Large textures are seen smaller than they are (the arena floor): mipmaps keep them smooth and fast.
        if (t.smooth && t.width >= 256 && t.height >= 256 && IsPowerOfTwo(t.width) && IsPowerOfTwo(t.height))
            Raylib.GenTextureMipmaps(ref g.texture);
        Raylib.SetTextureFilter(g.texture, t.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(g.texture, t.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;

    /// <summary>Frees uploads no frame has used for a while (called when a scene loads).</summary>
    public void ReleaseUnused(long olderThanFrames)
    {
        for (int i = meshes.Count - 1; i >= 0; i--)
        {
            var g = meshes[i];
            if (Frame - g.lastUsed < olderThanFrames) continue;
            if (g.mesh.VaoId != 0) Raylib.UnloadMesh(g.mesh);
            if (g.source.gpuHandle == g) g.source.gpuHandle = null;
            meshes.RemoveAt(i);
        }
        for (int i = textures.Count - 1; i >= 0; i--)
        {
            var g = textures[i];
            if (Frame - g.lastUsed < olderThanFrames) continue;
            if (g.texture.Id != 0) Raylib.UnloadTexture(g.texture);
            if (g.source.gpuHandle == g) g.source.gpuHandle = null;
            textures.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var g in meshes) { if (g.mesh.VaoId != 0) Raylib.UnloadMesh(g.mesh); if (g.source.gpuHandle == g) g.source.gpuHandle = null; }
        foreach (var g in textures) { if (g.texture.Id != 0) Raylib.UnloadTexture(g.texture); if (g.source.gpuHandle == g) g.source.gpuHandle = null; }
        meshes.Clear(); textures.Clear();
    }
}
