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
        /// <summary>Indices drawn (0: a plain vertex array).</summary>
        public int indexCount;
        /// <summary>The distinct corners and the indices as sent, kept for the mesh batch (indexed meshes only).</summary>
        public System.Numerics.Vector3[] cornerPos = Array.Empty<System.Numerics.Vector3>(), cornerNormal = Array.Empty<System.Numerics.Vector3>();
        public System.Numerics.Vector4[] cornerColor = Array.Empty<System.Numerics.Vector4>();
        public System.Numerics.Vector2[] cornerUV = Array.Empty<System.Numerics.Vector2>();
        public ushort[] cornerIndex = Array.Empty<ushort>();
        /// <summary>Each corner's look (its normal and colour, numbered in order of first use): corners of one
        /// look light alike where no point light reaches them, so the batch lights each look once.</summary>
        public int[] cornerLook = Array.Empty<int>();
        public int lookCount;
        /// <summary>The same triangles over fewer corners, for a program that takes each triangle's colour from
        /// its last corner (`flat`): where every triangle's corners share one look, corners at one place serve all
        /// the triangles meeting there, and only a triangle's last corner must carry its look. Empty when some
        /// triangle's corners differ in look. <see cref="flatLook"/> is each corner's look, <see cref="lookCorner"/>
        /// a corner of each look (for its normal and colour).</summary>
        public System.Numerics.Vector3[] flatPos = Array.Empty<System.Numerics.Vector3>();
        public int[] flatLook = Array.Empty<int>(), lookCorner = Array.Empty<int>();
        public ushort[] flatIndex = Array.Empty<ushort>();
    }

    /// <summary>One corner as the GPU sees it: corners alike in all four are sent once.</summary>
    readonly record struct Corner(System.Numerics.Vector3 p, System.Numerics.Vector3 n, System.Numerics.Vector2 uv, uint rgba);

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

    /// <summary>Sends a mesh: each distinct corner (position, normal, uv, colour) once, with 16-bit indices, so
    /// the two triangles of a flat quad share their corners and software GL shades a third fewer vertices; a
    /// mesh of more than 65,535 distinct corners goes as a plain vertex array.</summary>
    static void Upload(GpuMesh g)
    {
        if (g.mesh.VaoId != 0) { Raylib.UnloadMesh(g.mesh); g.mesh = default; }
        var m = g.source;
        g.version = m.Version;
        int n = m.triangles.Length - m.triangles.Length % 3;
        int vc = m.vertices.Length;
        g.empty = n == 0 || vc == 0;
        g.minY = float.MaxValue; g.maxY = float.MinValue;
        g.indexCount = 0;
        g.cornerPos = g.cornerNormal = Array.Empty<System.Numerics.Vector3>();
        g.cornerColor = Array.Empty<System.Numerics.Vector4>();
        g.cornerUV = Array.Empty<System.Numerics.Vector2>();
        g.cornerIndex = Array.Empty<ushort>();
        g.cornerLook = Array.Empty<int>();
        g.lookCount = 0;
        g.flatPos = Array.Empty<System.Numerics.Vector3>();
        g.flatLook = g.lookCorner = Array.Empty<int>();
        g.flatIndex = Array.Empty<ushort>();
        if (g.empty) return;
        bool hasN = m.normals.Length == vc, hasC = m.colors.Length == vc, hasUV = m.uv.Length == vc;
        var corners = new Corner[n];
        for (int i = 0; i < n; i++)
        {
            int k = m.triangles[i];
            if ((uint)k >= (uint)vc) k = 0; // a bad index draws a degenerate corner, never reads past the arrays
            var c = hasC ? m.colors[k] : Dashblade.Engine.Rendering.Color.white;
            corners[i] = new Corner(m.vertices[k], hasN ? m.normals[k] : System.Numerics.Vector3.UnitY,
                hasUV ? m.uv[k] : System.Numerics.Vector2.Zero, (uint)To8(c.r) | (uint)To8(c.g) << 8 | (uint)To8(c.b) << 16 | (uint)To8(c.a) << 24);
        }
        var seen = new Dictionary<Corner, int>(n);
        var index = new int[n];
        var unique = new List<Corner>(n);
        for (int i = 0; i < n; i++)
        {
            if (!seen.TryGetValue(corners[i], out int at)) { at = unique.Count; seen[corners[i]] = at; unique.Add(corners[i]); }
            index[i] = at;
        }
        bool indexed = unique.Count <= 65535;
        int count = indexed ? unique.Count : n;
        var rm = new Raylib_cs.Mesh { VertexCount = count, TriangleCount = n / 3 };
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        rm.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        rm.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        for (int i = 0; i < count; i++)
        {
            var c = indexed ? unique[i] : corners[i];
            rm.Vertices[i * 3] = c.p.X; rm.Vertices[i * 3 + 1] = c.p.Y; rm.Vertices[i * 3 + 2] = c.p.Z;
            if (c.p.Y < g.minY) g.minY = c.p.Y;
            if (c.p.Y > g.maxY) g.maxY = c.p.Y;
            rm.Normals[i * 3] = c.n.X; rm.Normals[i * 3 + 1] = c.n.Y; rm.Normals[i * 3 + 2] = c.n.Z;
            rm.TexCoords[i * 2] = c.uv.X; rm.TexCoords[i * 2 + 1] = c.uv.Y;
            *(uint*)(rm.Colors + i * 4) = c.rgba;
        }
        if (indexed)
        {
            rm.Indices = (ushort*)Raylib.MemAlloc((uint)(n * sizeof(ushort)));
            for (int i = 0; i < n; i++) rm.Indices[i] = (ushort)index[i];
            g.indexCount = n;
            g.cornerPos = new System.Numerics.Vector3[count];
            g.cornerNormal = new System.Numerics.Vector3[count];
            g.cornerColor = new System.Numerics.Vector4[count];
            g.cornerUV = new System.Numerics.Vector2[count];
            for (int i = 0; i < count; i++)
            {
                var c = unique[i];
                g.cornerPos[i] = c.p; g.cornerNormal[i] = c.n; g.cornerUV[i] = c.uv;
                // as the vertex stage reads it: 8 bits a channel
                g.cornerColor[i] = new System.Numerics.Vector4(c.rgba & 255, (c.rgba >> 8) & 255, (c.rgba >> 16) & 255, c.rgba >> 24) / 255f;
            }
            g.cornerIndex = new ushort[n];
            for (int i = 0; i < n; i++) g.cornerIndex[i] = (ushort)index[i];
            var looks = new Dictionary<(System.Numerics.Vector3, uint), int>();
            g.cornerLook = new int[count];
            for (int i = 0; i < count; i++)
            {
                var key = (unique[i].n, unique[i].rgba);
                if (!looks.TryGetValue(key, out int look)) looks[key] = look = looks.Count;
                g.cornerLook[i] = look;
            }
            g.lookCount = looks.Count;
            ShareCorners(g);
        }
        var lo = new System.Numerics.Vector3(float.MaxValue); var hi = new System.Numerics.Vector3(float.MinValue);
        foreach (var v in m.vertices) { lo = System.Numerics.Vector3.Min(lo, v); hi = System.Numerics.Vector3.Max(hi, v); }
        g.center = (lo + hi) * 0.5f;
        g.radius = (hi - lo).Length() * 0.5f;
        Raylib.UploadMesh(ref rm, false);
        g.mesh = rm;
    }

    static byte To8(float v) => (byte)(v <= 0 ? 0 : v >= 1 ? 255 : (int)(v * 255f + 0.5f));

    /// <summary>Builds <see cref="GpuMesh.flatPos"/> and the rest: triangles keep their order and their corners'
    /// order (so GL sets up and fills each one as before); a triangle's last corner is a corner of its place and
    /// look, its other two any corner of their place (by the position's bits).</summary>
    static void ShareCorners(GpuMesh g)
    {
        var idx = g.cornerIndex;
        var look = g.cornerLook;
        for (int t = 0; t + 2 < idx.Length; t += 3)
            if (look[idx[t]] != look[idx[t + 2]] || look[idx[t + 1]] != look[idx[t + 2]]) return;
        var lookCorner = new int[g.lookCount];
        for (int i = look.Length - 1; i >= 0; i--) lookCorner[look[i]] = i;
        var byPlaceAndLook = new Dictionary<(int, int, int, int), int>();
        var byPlace = new Dictionary<(int, int, int), int>();
        var pos = new List<System.Numerics.Vector3>();
        var flatLook = new List<int>();
        var flatIndex = new ushort[idx.Length];
        for (int i = 0; i < idx.Length; i++)
        {
            var p = g.cornerPos[idx[i]];
            var place = (BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Y), BitConverter.SingleToInt32Bits(p.Z));
            int l = look[idx[i]], at;
            bool last = i % 3 == 2;
            if (!(last ? byPlaceAndLook.TryGetValue((place.Item1, place.Item2, place.Item3, l), out at) : byPlace.TryGetValue(place, out at)))
            {
                at = pos.Count;
                pos.Add(p); flatLook.Add(l);
                byPlaceAndLook.TryAdd((place.Item1, place.Item2, place.Item3, l), at);
                byPlace.TryAdd(place, at);
            }
            flatIndex[i] = (ushort)at;
        }
        g.flatPos = pos.ToArray();
        g.flatLook = flatLook.ToArray();
        g.lookCorner = lookCorner;
        g.flatIndex = flatIndex;
    }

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
