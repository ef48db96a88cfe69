using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Dashblade.Desktop.Rendering;

/// <summary>The light of one frame as the mesh programs work it out per vertex.</summary>
struct FrameLight
{
    public Vector3 keyDir, keyColor, ambient, rimColor, rimDir, viewDir;
    public Vector4[] pointPos, pointColor;
    public int points;
}

/// <summary>Untextured opaque meshes gathered into one vertex buffer, as the lit vertex stage would shade them:
/// each distinct corner placed in the world and lit here, triangles facing away from the camera left out. On
/// software GL every draw call and every vertex shaded costs the calling thread; a crowd of figures made of
/// many small parts then costs a handful of draws of only the triangles that can be seen. Draws in the order
/// meshes were added.</summary>
sealed unsafe class MeshBatch : IDisposable
{
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    struct Vertex
    {
        public Vector3 p;
        public uint rgba;
    }

    const int MaxVertices = 65535, MaxIndices = 3 * 65536; // 16-bit indices
    const int Stride = 16;
    const int ItemsPerTask = 12;

    /// <summary>One mesh to shade: where its corners and indices go in the shaded scratch (room for all of
    /// them), and how many were kept.</summary>
    struct Item
    {
        public GpuCache.GpuMesh g;
        public Matrix4x4 model;
        public Vector3 normalScale;
        public Vector4 baseColor;
        public float emission;
        public bool unlit, twoSided;
        public int vertexAt, indexAt, vertexCount, indexCount;
    }

    // Sized once for a full crowd (a few MB), so frames in play allocate nothing; the shaded scratch still grows
    // if a scene ever sends more.
    Item[] items = new Item[1024];
    int itemCount, shadedItems, shadedVertices, shadedIndices;
    Vertex[] shaded = new Vertex[MaxVertices + 1];
    ushort[] shadedIndex = new ushort[MaxIndices];
    readonly Vertex[] vertices = new Vertex[MaxVertices];
    readonly ushort[] indices = new ushort[MaxIndices];
    int vertexCount, indexCount;
    // a fresh set for each flush of a frame, so a send never writes a buffer a queued draw still reads
    readonly List<DynamicBuffers> buffers = new();
    int buffersUsed;
    readonly Raylib_cs.Shader shader;
    readonly int mvpLoc;
    readonly WorkerGroup workers = new();
    readonly Action<int> shadeTask;
    Matrix4x4 viewProjection = Matrix4x4.Identity;
    bool cull, pixelTest;
    float halfWidth, halfHeight;
    FrameLight light;

    public MeshBatch()
    {
        shader = Raylib.LoadShaderFromMemory(ShaderSources.BatchVertex, ShaderSources.FlatFragment);
        mvpLoc = Raylib.GetShaderLocation(shader, "mvp");
        shadeTask = ShadeTask;
    }

    public bool Valid => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() && mvpLoc >= 0;

    /// <summary>Vertices waiting for the next flush.</summary>
    public int PendingVertices => vertexCount;

    /// <summary>This frame's camera and light. Facing is judged on screen, which needs the orthographic view
    /// (the game's); under another projection every triangle is sent and GL culls as usual.</summary>
    public void BeginFrame(in Matrix4x4 viewProj, bool orthographic, in FrameLight l)
    {
        viewProjection = viewProj;
        cull = orthographic;
        int w = 0, h = 0;
        pixelTest = cull && GlDriver.SingleSampleViewport(out w, out h);
        halfWidth = w * 0.5f; halfHeight = h * 0.5f;
        light = l;
        buffersUsed = 0;
        vertexCount = indexCount = 0;
        itemCount = shadedItems = shadedVertices = shadedIndices = 0;
    }

    public bool Empty => indexCount == 0;

    /// <summary>Queues one mesh placed by <paramref name="model"/> for <see cref="Shade"/>; -1 when it is too
    /// big for a batch (draw it on its own). A <paramref name="twoSided"/> mesh keeps the triangles facing away.</summary>
    public int Queue(GpuCache.GpuMesh g, in Matrix4x4 model, Vector3 normalScale, Vector4 baseColor, float emission, bool unlit, bool twoSided = false)
    {
        int n = g.cornerPos.Length, ni = g.cornerIndex.Length;
        if (n == 0 || n > MaxVertices || ni > MaxIndices) return -1;
        if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        items[itemCount] = new Item
        {
            g = g, model = model, normalScale = normalScale, baseColor = baseColor, emission = emission, unlit = unlit, twoSided = twoSided,
            vertexAt = shadedVertices, indexAt = shadedIndices,
        };
        shadedVertices += n; shadedIndices += ni;
        return itemCount++;
    }

    /// <summary>Places and lights every mesh queued since the last call, on all workers at once.</summary>
    public void Shade()
    {
        if (shaded.Length < shadedVertices) Array.Resize(ref shaded, Math.Max(shaded.Length * 2, shadedVertices));
        if (shadedIndex.Length < shadedIndices) Array.Resize(ref shadedIndex, Math.Max(shadedIndex.Length * 2, shadedIndices));
        workers.Run((itemCount - shadedItems + ItemsPerTask - 1) / ItemsPerTask, shadeTask);
        shadedItems = itemCount;
    }

    void ShadeTask(int task)
    {
        int first = shadedItems + task * ItemsPerTask, end = Math.Min(itemCount, first + ItemsPerTask);
        for (int i = first; i < end; i++) ShadeItem(ref items[i]);
    }

    [ThreadStatic] static float[]? sxScratch, syScratch;
    [ThreadStatic] static int[]? remapScratch;
    [ThreadStatic] static uint[]? lookColour;
    [ThreadStatic] static int[]? lookStamp;
    [ThreadStatic] static int stampScratch;

    void ShadeItem(ref Item it)
    {
        var g = it.g;
        var pos = g.cornerPos;
        var nrm = g.cornerNormal;
        var col = g.cornerColor;
        var idx = g.cornerIndex;
        int n = pos.Length;
        if (remapScratch == null || remapScratch.Length < n)
        {
            int size = Math.Max(n, 4096);
            sxScratch = new float[size]; syScratch = new float[size]; remapScratch = new int[size];
        }
        float[] sx = sxScratch!, sy = syScratch!;
        int[] remap = remapScratch;
        var model = it.model;
        if (cull)
        {
            // on screen in pixels (window coordinates: y up), as GL places them
            var mvp = model * viewProjection * (pixelTest ? new Matrix4x4(halfWidth, 0, 0, 0, 0, halfHeight, 0, 0, 0, 0, 1, 0, halfWidth, halfHeight, 0, 1) : Matrix4x4.Identity);
            for (int i = 0; i < n; i++)
            {
                var q = pos[i];
                sx[i] = q.X * mvp.M11 + q.Y * mvp.M21 + q.Z * mvp.M31 + mvp.M41;
                sy[i] = q.X * mvp.M12 + q.Y * mvp.M22 + q.Z * mvp.M32 + mvp.M42;
            }
        }
        Array.Fill(remap, -1, 0, n);
        // without point lights a corner's colour follows from its look alone: each look is lit once
        bool byLook = light.points == 0;
        var cornerLook = g.cornerLook;
        if (lookStamp == null || lookStamp.Length < g.lookCount)
        {
            lookStamp = new int[Math.Max(g.lookCount, 2048)];
            lookColour = new uint[lookStamp.Length];
        }
        int[] looksDone = lookStamp;
        uint[] looksLit = lookColour!;
        int stamp = ++stampScratch;
        var outV = shaded.AsSpan(it.vertexAt, n);
        var outI = shadedIndex.AsSpan(it.indexAt, idx.Length);
        int sent = 0, kept = 0;
        var ns = it.normalScale;
        var baseColor = it.baseColor;
        var emission = new Vector3(it.emission);
        bool unlit = it.unlit, twoSided = it.twoSided;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            if (cull)
            {
                // The pass culls GL's front faces (the game's faces are clockwise on screen): keep what turns
                // clockwise; a two-sided mesh keeps both, never a triangle seen edge on.
                float area = (sx[b] - sx[a]) * (sy[c] - sy[a]) - (sx[c] - sx[a]) * (sy[b] - sy[a]);
                if (area == 0f || (area > 0f && !twoSided)) continue;
                if (pixelTest && (area < 0f ? PixelCentres.NoneIn(sx[a], sy[a], sx[b], sy[b], sx[c], sy[c]) : PixelCentres.NoneIn(sx[a], sy[a], sx[c], sy[c], sx[b], sy[b]))) continue;
            }
            for (int k = 0; k < 3; k++)
            {
                int v = k == 0 ? a : k == 1 ? b : c;
                int at = remap[v];
                if (at < 0)
                {
                    at = remap[v] = sent++;
                    var world = Vector3.Transform(pos[v], model);
                    uint rgba;
                    if (byLook)
                    {
                        int look = cornerLook[v];
                        if (looksDone[look] != stamp)
                        {
                            looksDone[look] = stamp;
                            looksLit[look] = Shade(v, world);
                        }
                        rgba = looksLit[look];
                    }
                    else rgba = Shade(v, world);
                    outV[at] = new Vertex { p = world, rgba = rgba };
                }
                outI[kept++] = (ushort)at;
            }
        }
        it.vertexCount = sent;
        it.indexCount = kept;

        uint Shade(int v, Vector3 world)
        {
            if (unlit) return Pack(col[v] * baseColor);
            var lit = Light(Normalize(Vector3.TransformNormal(nrm[v] * ns, model)), world, light) + emission;
            return Pack(col[v] * baseColor * new Vector4(lit, 1f));
        }
    }

    /// <summary>Adds a shaded mesh to the draw; false when the batch has no room left (flush and append again).</summary>
    public bool Append(int item)
    {
        ref var it = ref items[item];
        if (vertexCount + it.vertexCount > MaxVertices || indexCount + it.indexCount > MaxIndices) return false;
        shaded.AsSpan(it.vertexAt, it.vertexCount).CopyTo(vertices.AsSpan(vertexCount));
        var from = shadedIndex.AsSpan(it.indexAt, it.indexCount);
        var to = indices.AsSpan(indexCount, it.indexCount);
        ushort first = (ushort)vertexCount;
        for (int i = 0; i < from.Length; i++) to[i] = (ushort)(from[i] + first);
        vertexCount += it.vertexCount;
        indexCount += it.indexCount;
        it.g = null!;
        return true;
    }

    /// <summary>GLSL's normalize: a zero vector gives no light from the directions, as on the GPU.</summary>
    static Vector3 Normalize(Vector3 v)
    {
        float len = v.Length();
        return len > 0f ? v / len : Vector3.Zero;
    }

    /// <summary>The mesh programs' vertex light (see <see cref="ShaderSources"/>), line for line.</summary>
    static Vector3 Light(Vector3 n, Vector3 world, in FrameLight f)
    {
        float ndl = MathF.Max(Vector3.Dot(n, -f.keyDir), 0f);
        var l = f.ambient * (0.85f + 0.3f * n.Y) + f.keyColor * ndl;
        float facing = MathF.Abs(Vector3.Dot(n, f.viewDir));
        float edge = 1f - facing;
        float rim = edge * edge * edge * (0.35f + 0.65f * MathF.Max(Vector3.Dot(n, -f.rimDir), 0f));
        l += f.rimColor * rim;
        for (int i = 0; i < f.points; i++)
        {
            var pp = f.pointPos[i];
            var d = new Vector3(pp.X, pp.Y, pp.Z) - world;
            float dist = d.Length();
            float att = Math.Clamp(1f - dist / MathF.Max(pp.W, 0.001f), 0f, 1f);
            var pc = f.pointColor[i];
            l += new Vector3(pc.X, pc.Y, pc.Z) * (att * att * (0.4f + 0.6f * MathF.Max(Vector3.Dot(n, d / MathF.Max(dist, 0.0001f)), 0f)));
        }
        return l;
    }

    static uint Pack(Vector4 c) => (uint)To8(c.X) | ((uint)To8(c.Y) << 8) | ((uint)To8(c.Z) << 16) | ((uint)To8(c.W) << 24);

    static byte To8(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));

    /// <summary>Sends what was added and draws it with one call (the caller has the opaque pass's depth and
    /// cull state set and no program bound); leaves no program or vertex array bound. Returns the draws made.</summary>
    public int Flush()
    {
        if (indexCount == 0) { vertexCount = 0; return 0; }
        if (buffersUsed == buffers.Count) buffers.Add(new DynamicBuffers(Stride, MaxVertices, Layout, MaxIndices));
        var b = buffers[buffersUsed++];
        b.Send(vertices, vertexCount, indices, indexCount);
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(mvpLoc, Matrix4x4.Transpose(viewProjection));
        b.Draw(0, indexCount);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        vertexCount = indexCount = 0;
        return 1;
    }

    static readonly VertexAttribute[] Layout =
    {
        new(0, 3, VertexAttribute.Float, false, 0), new(3, 4, VertexAttribute.UnsignedByte, true, 12),
    };

    public void Dispose()
    {
        foreach (var b in buffers) b.Dispose();
        buffers.Clear();
        Raylib.UnloadShader(shader);
        workers.Dispose();
    }
}

/// <summary>Which triangles software GL would colour no pixel of.</summary>
public static class PixelCentres
{
    /// <summary>Whether a clockwise triangle in window pixels holds no pixel centre, with a margin of a hundredth of
    /// a pixel (GL snaps corners to a finer grid): then GL would colour nothing of it, so it need not be sent.
    /// Only small triangles are looked at closely (at most 3 x 3 centres in their bounds).</summary>
    public static bool NoneIn(float ax, float ay, float bx, float by, float cx, float cy)
    {
        const float Margin = 0.01f;
        float minX = MathF.Min(ax, MathF.Min(bx, cx)), maxX = MathF.Max(ax, MathF.Max(bx, cx));
        float minY = MathF.Min(ay, MathF.Min(by, cy)), maxY = MathF.Max(ay, MathF.Max(by, cy));
        // pixel centres i + 0.5 within the bounds (widened by the margin)
        int i0 = (int)MathF.Ceiling(minX - Margin - 0.5f), i1 = (int)MathF.Floor(maxX + Margin - 0.5f);
        int j0 = (int)MathF.Ceiling(minY - Margin - 0.5f), j1 = (int)MathF.Floor(maxY + Margin - 0.5f);
        if (i1 < i0 || j1 < j0) return true;
        if (i1 - i0 > 2 || j1 - j0 > 2) return false;
        // clockwise: a point is inside when it is on the right of (or on) every edge; outside by the margin counts
        float lab = MathF.Sqrt((bx - ax) * (bx - ax) + (by - ay) * (by - ay)) * Margin;
        float lbc = MathF.Sqrt((cx - bx) * (cx - bx) + (cy - by) * (cy - by)) * Margin;
        float lca = MathF.Sqrt((ax - cx) * (ax - cx) + (ay - cy) * (ay - cy)) * Margin;
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                float px = i + 0.5f, py = j + 0.5f;
                if ((bx - ax) * (py - ay) - (by - ay) * (px - ax) > lab) continue;
                if ((cx - bx) * (py - by) - (cy - by) * (px - bx) > lbc) continue;
                if ((ax - cx) * (py - cy) - (ay - cy) * (px - cx) > lca) continue;
                return false;
            }
        return true;
    }
}
