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

/// <summary>What a textured or dissolving mesh's own program takes as uniforms, for the batch to carry in its
/// corners: the texture and its offset/scale (x, y, scale x, scale y), and for a dissolve the noise, its values
/// (power, edge thickness, noise offset x, y) and edge colour.</summary>
struct TexturedLook
{
    public uint texture, noise;
    public bool useTexture, dissolving;
    public Vector4 texTransform, dissolve, edgeColor;
}

/// <summary>Untextured opaque meshes gathered into one vertex buffer, as the lit vertex stage would shade them:
/// each distinct corner placed in the world and lit here, triangles facing away from the camera left out. On
/// software GL every draw call and every vertex shaded costs the calling thread; a crowd of figures made of
/// many small parts then costs a handful of draws of only the triangles that can be seen. Draws in the order
/// meshes were added. Textured and dissolving opaque meshes are shaded alike into a second buffer whose corners
/// also carry their texture coordinates, their mesh's own position and their material's values (the colour
/// kept unrounded, as the texture multiplies it); they draw after the rest, one call per program and textures.</summary>
sealed unsafe class MeshBatch : IDisposable
{
    /// <summary>A corner as the batch sends it, made from the placed corner and its lit colour.</summary>
    interface ICorner<TSelf, TColour> where TSelf : unmanaged where TColour : unmanaged
    {
        static abstract TColour Colour(Vector4 lit);
        static abstract TSelf Make(Vector3 world, TColour colour, ref Item it, int corner);
    }

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    struct Vertex : ICorner<Vertex, uint>
    {
        public Vector3 p;
        public uint rgba;
        public static uint Colour(Vector4 lit) => Pack(lit);
        public static Vertex Make(Vector3 world, uint colour, ref Item it, int corner) => new() { p = world, rgba = colour };
    }

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    struct TexturedVertex : ICorner<TexturedVertex, Vector4>
    {
        public Vector3 p;
        public Vector2 uv;
        public Vector4 colour;
        public Vector3 local;
        public Vector4 texTransform, dissolve, edgeColor;
        public float useTexture;
        public static Vector4 Colour(Vector4 lit) => lit;
        public static TexturedVertex Make(Vector3 world, Vector4 colour, ref Item it, int corner) => new()
        {
            p = world, uv = it.g.cornerUV[corner], colour = colour, local = it.g.cornerPos[corner],
            texTransform = it.look.texTransform, dissolve = it.look.dissolve, edgeColor = it.look.edgeColor, useTexture = it.look.useTexture ? 1f : 0f,
        };
    }

    const int MaxVertices = 65535, MaxIndices = 3 * 65536; // 16-bit indices
    const int Stride = 16;
    const int TexturedStride = 100, MaxTexturedVertices = 16384;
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
        public bool unlit, twoSided, textured, shared;
        public TexturedLook look;
        public int vertexAt, indexAt, vertexCount, indexCount;
    }

    // Sized once for a full crowd (a few MB), so frames in play allocate nothing; the shaded scratch still grows
    // if a scene ever sends more.
    Item[] items = new Item[1024];
    int itemCount, shadedItems, shadedVertices, shadedIndices, shadedTexturedVertices;
    Vertex[] shaded = new Vertex[MaxVertices + 1];
    TexturedVertex[] shadedTextured = new TexturedVertex[MaxTexturedVertices];
    ushort[] shadedIndex = new ushort[MaxIndices];
    readonly Vertex[] vertices = new Vertex[MaxVertices];
    readonly ushort[] indices = new ushort[MaxIndices];
    int vertexCount, indexCount;
    // a fresh set for each flush of a frame, so a send never writes a buffer a queued draw still reads
    readonly List<DynamicBuffers> buffers = new(), texturedBuffers = new();
    int buffersUsed, texturedBuffersUsed;
    // textured meshes waiting for the flush, and the sent corners and indices of them
    int[] texturedItems = new int[64], texturedGroup = new int[64];
    int texturedCount;
    TexturedLook[] groupLooks = new TexturedLook[8];
    readonly TexturedVertex[] texturedVertices = new TexturedVertex[MaxTexturedVertices];
    readonly ushort[] texturedIndices = new ushort[MaxIndices];
    readonly Raylib_cs.Shader shader, sharedShader, litShader, dissolveShader;
    readonly int mvpLoc, sharedMvpLoc, litMvpLoc, dissolveMvpLoc;
    readonly WorkerGroup workers = new();
    readonly Action<int> shadeTask;
    Matrix4x4 viewProjection = Matrix4x4.Identity;
    bool cull, pixelTest, sharedCorners;
    float halfWidth, halfHeight;
    FrameLight light;

    public MeshBatch()
    {
        shader = Raylib.LoadShaderFromMemory(ShaderSources.BatchVertex, ShaderSources.FlatFragment);
        mvpLoc = Raylib.GetShaderLocation(shader, "mvp");
        sharedShader = ShaderSources.BatchSharedVertex is { } sv ? Load(sv, ShaderSources.SharedFragment, out sharedMvpLoc) : default;
        if (sharedShader.Id == 0) sharedMvpLoc = -1;
        litShader = Load(ShaderSources.BatchTexturedVertex(false), ShaderSources.BatchLitFragment, out litMvpLoc);
        dissolveShader = Load(ShaderSources.BatchTexturedVertex(true), ShaderSources.BatchDissolveFragment, out dissolveMvpLoc);
        shadeTask = ShadeTask;
    }

    static Raylib_cs.Shader Load(string vertex, string? fragment, out int mvp)
    {
        mvp = -1;
        if (fragment == null) return default;
        var s = Raylib.LoadShaderFromMemory(vertex, fragment);
        mvp = Raylib.GetShaderLocation(s, "mvp");
        int unit0 = 0, unit1 = 1;
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "texture0"), &unit0, ShaderUniformDataType.Sampler2D);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "texture1"), &unit1, ShaderUniformDataType.Sampler2D);
        return s;
    }

    static bool Linked(Raylib_cs.Shader s, int mvp) => s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault() && mvp >= 0;

    public bool Valid => Linked(shader, mvpLoc);

    /// <summary>Whether textured (or, with <paramref name="dissolving"/>, dissolving) meshes can be queued.</summary>
    public bool TakesTextured(bool dissolving) => Valid && (dissolving ? Linked(dissolveShader, dissolveMvpLoc) : Linked(litShader, litMvpLoc));

    /// <summary>Vertices a flush would send (with or without the textured meshes).</summary>
    public int PendingVertices(bool textured)
    {
        int n = vertexCount;
        if (textured) for (int i = 0; i < texturedCount; i++) n += items[texturedItems[i]].vertexCount;
        return n;
    }

    /// <summary>This frame's camera and light. Facing is judged on screen, which needs the orthographic view
    /// (the game's); under another projection every triangle is sent and GL culls as usual.</summary>
    public void BeginFrame(in Matrix4x4 viewProj, bool orthographic, in FrameLight l)
    {
        Shaded();
        viewProjection = viewProj;
        cull = orthographic;
        int w = 0, h = 0;
        pixelTest = cull && GlDriver.SingleSampleViewport(out w, out h);
        halfWidth = w * 0.5f; halfHeight = h * 0.5f;
        light = l;
        // where no point light reaches, a triangle of one look is one colour: sent over the mesh's shared corners
        sharedCorners = l.points == 0 && Linked(sharedShader, sharedMvpLoc);
        buffersUsed = texturedBuffersUsed = 0;
        vertexCount = indexCount = texturedCount = 0;
        itemCount = shadedItems = shadedVertices = shadedIndices = shadedTexturedVertices = 0;
    }

    public bool Empty => indexCount == 0 && texturedCount == 0;

    /// <summary>Queues one mesh placed by <paramref name="model"/> for <see cref="Shade"/>; -1 when it is too
    /// big for a batch (draw it on its own). A <paramref name="twoSided"/> mesh keeps the triangles facing away.</summary>
    public int Queue(GpuCache.GpuMesh g, in Matrix4x4 model, Vector3 normalScale, Vector4 baseColor, float emission, bool unlit, bool twoSided = false)
    {
        // one program for the whole batch: a mesh whose triangles are not one look each is then drawn on its own
        if (sharedCorners && g.flatIndex.Length == 0) return -1;
        return Add(g, MaxVertices, ref shadedVertices, new Item
        {
            g = g, model = model, normalScale = normalScale, baseColor = baseColor, emission = emission, unlit = unlit, twoSided = twoSided,
            shared = sharedCorners,
        });
    }

    /// <summary>As <see cref="Queue"/>, for an opaque textured or dissolving mesh (see <see cref="TakesTextured"/>).</summary>
    public int QueueTextured(GpuCache.GpuMesh g, in Matrix4x4 model, Vector3 normalScale, Vector4 baseColor, float emission, bool unlit, in TexturedLook look)
        => Add(g, MaxTexturedVertices, ref shadedTexturedVertices, new Item
        {
            g = g, model = model, normalScale = normalScale, baseColor = baseColor, emission = emission, unlit = unlit, textured = true, look = look,
        });

    /// <summary>Queues the item with room for all its corners in its scratch (counted by <paramref name="scratchVertices"/>).</summary>
    int Add(GpuCache.GpuMesh g, int maxVertices, ref int scratchVertices, Item item)
    {
        int n = g.cornerPos.Length, ni = g.cornerIndex.Length;
        if (n == 0 || n > maxVertices || ni > MaxIndices) return -1;
        if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        item.vertexAt = scratchVertices; item.indexAt = shadedIndices;
        items[itemCount] = item;
        scratchVertices += n; shadedIndices += ni;
        return itemCount++;
    }

    /// <summary>Places and lights every mesh queued since the last call, on all workers at once.</summary>
    public void Shade()
    {
        Shaded();
        int first = Reserve();
        workers.Run((itemCount - first + ItemsPerTask - 1) / ItemsPerTask, shadeTask);
    }

    /// <summary>As <see cref="Shade"/> on the workers alone, while this thread goes on sending what is shaded:
    /// call <see cref="Shaded"/> before adding the meshes queued since, and queue nothing until then.</summary>
    public void ShadeLater()
    {
        Shaded();
        int first = Reserve();
        workers.Start((itemCount - first + ItemsPerTask - 1) / ItemsPerTask, shadeTask);
        shading = true;
    }

    /// <summary>Waits for <see cref="ShadeLater"/>'s meshes.</summary>
    public void Shaded()
    {
        if (!shading) return;
        shading = false;
        workers.Wait();
    }

    bool shading;
    int shadeFirst;

    /// <summary>Room in the shaded scratch for everything queued (made before the workers write there); the
    /// first item to shade.</summary>
    int Reserve()
    {
        if (shaded.Length < shadedVertices) Array.Resize(ref shaded, Math.Max(shaded.Length * 2, shadedVertices));
        if (shadedTextured.Length < shadedTexturedVertices) Array.Resize(ref shadedTextured, Math.Max(shadedTextured.Length * 2, shadedTexturedVertices));
        if (shadedIndex.Length < shadedIndices) Array.Resize(ref shadedIndex, Math.Max(shadedIndex.Length * 2, shadedIndices));
        shadeFirst = shadedItems;
        shadedItems = itemCount;
        return shadeFirst;
    }

    void ShadeTask(int task)
    {
        int first = shadeFirst + task * ItemsPerTask, end = Math.Min(shadedItems, first + ItemsPerTask);
        for (int i = first; i < end; i++)
        {
            ref var it = ref items[i];
            if (it.textured) ShadeItem<TexturedVertex, Vector4>(ref it, shadedTextured);
            else ShadeItem<Vertex, uint>(ref it, shaded);
        }
    }

    [ThreadStatic] static float[]? sxScratch, syScratch;
    [ThreadStatic] static int[]? remapScratch;

    /// <summary>Each worker's colours of a mesh's looks, stamped with the mesh they were lit for.</summary>
    static class Looks<TColour>
    {
        [ThreadStatic] public static TColour[]? colour;
        [ThreadStatic] public static int[]? stamp;
        [ThreadStatic] public static int next;
    }

    void ShadeItem<TVertex, TColour>(ref Item it, TVertex[] output) where TVertex : unmanaged, ICorner<TVertex, TColour> where TColour : unmanaged
    {
        var g = it.g;
        var pos = g.cornerPos;
        var nrm = g.cornerNormal;
        var col = g.cornerColor;
        var idx = g.cornerIndex;
        var cornerLook = g.cornerLook;
        bool shared = it.shared;
        if (shared) { pos = g.flatPos; idx = g.flatIndex; cornerLook = g.flatLook; }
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
        if (Looks<TColour>.stamp == null || Looks<TColour>.stamp!.Length < g.lookCount)
        {
            Looks<TColour>.stamp = new int[Math.Max(g.lookCount, 2048)];
            Looks<TColour>.colour = new TColour[Looks<TColour>.stamp!.Length];
        }
        int[] looksDone = Looks<TColour>.stamp!;
        TColour[] looksLit = Looks<TColour>.colour!;
        int stamp = ++Looks<TColour>.next;
        var outV = output.AsSpan(it.vertexAt, n);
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
                    TColour rgba;
                    if (byLook)
                    {
                        int look = cornerLook[v];
                        if (looksDone[look] != stamp)
                        {
                            looksDone[look] = stamp;
                            looksLit[look] = Shade(shared ? g.lookCorner[look] : v, world);
                        }
                        rgba = looksLit[look];
                    }
                    else rgba = Shade(v, world);
                    outV[at] = TVertex.Make(world, rgba, ref it, v);
                }
                outI[kept++] = (ushort)at;
            }
        }
        it.vertexCount = sent;
        it.indexCount = kept;

        TColour Shade(int v, Vector3 world)
        {
            if (unlit) return TVertex.Colour(col[v] * baseColor);
            var lit = Light(Normalize(Vector3.TransformNormal(nrm[v] * ns, model)), world, light) + emission;
            return TVertex.Colour(col[v] * baseColor * new Vector4(lit, 1f));
        }
    }

    /// <summary>Adds a shaded mesh to the draw; false when the batch has no room left (flush and append again).</summary>
    public bool Append(int item)
    {
        ref var it = ref items[item];
        if (it.textured)
        {
            if (texturedCount == texturedItems.Length) Array.Resize(ref texturedItems, texturedCount * 2);
            texturedItems[texturedCount++] = item;
            return true;
        }
        if (vertexCount + it.vertexCount > MaxVertices || indexCount + it.indexCount > MaxIndices) return false;
        shaded.AsSpan(it.vertexAt, it.vertexCount).CopyTo(vertices.AsSpan(vertexCount));
        CopyIndices(ref it, indices, indexCount, vertexCount);
        vertexCount += it.vertexCount;
        indexCount += it.indexCount;
        it.g = null!;
        return true;
    }

    /// <summary>The item's kept indices into <paramref name="to"/> from <paramref name="at"/>, its corners counted from
    /// <paramref name="firstCorner"/>.</summary>
    void CopyIndices(ref Item it, ushort[] to, int at, int firstCorner)
    {
        var from = shadedIndex.AsSpan(it.indexAt, it.indexCount);
        var dest = to.AsSpan(at, it.indexCount);
        ushort first = (ushort)firstCorner;
        for (int i = 0; i < from.Length; i++) dest[i] = (ushort)(from[i] + first);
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

    /// <summary>Sends what was added and draws it with one call, then (unless <paramref name="textured"/> is false)
    /// the textured meshes with a call per group (the caller has the opaque pass's depth and cull state set and no
    /// program bound); leaves no program, texture or vertex array bound. Returns the draws made.</summary>
    public int Flush(bool textured = true)
    {
        int draws = 0;
        if (indexCount > 0)
        {
            if (buffersUsed == buffers.Count) buffers.Add(new DynamicBuffers(Stride, MaxVertices, Layout, MaxIndices));
            var b = buffers[buffersUsed++];
            b.Send(vertices, vertexCount, indices, indexCount);
            Rlgl.EnableShader(sharedCorners ? sharedShader.Id : shader.Id);
            Rlgl.SetUniformMatrix(sharedCorners ? sharedMvpLoc : mvpLoc, Matrix4x4.Transpose(viewProjection));
            b.Draw(0, indexCount);
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            draws++;
        }
        vertexCount = indexCount = 0;
        // after the rest: the textured floor is the farthest, and what stands on it hides its pixels
        return textured ? draws + FlushTextured() : draws;
    }

    struct Run { public int first, count; public TexturedLook look; }
    Run[] runs = new Run[16];

    /// <summary>Which program and textures a textured mesh draws with: meshes alike in all three share a draw.</summary>
    static bool SameDraw(in TexturedLook a, in TexturedLook b) => a.dissolving == b.dissolving && a.texture == b.texture && (!a.dissolving || a.noise == b.noise);

    /// <summary>The textured meshes added since the last flush, grouped by program and textures (solid meshes:
    /// which of two draws first shows nowhere), each group one call, groups in order of their first mesh.</summary>
    int FlushTextured()
    {
        if (texturedCount == 0) return 0;
        if (texturedGroup.Length < texturedCount) texturedGroup = new int[texturedItems.Length];
        int groups = 0;
        for (int k = 0; k < texturedCount; k++)
        {
            ref var look = ref items[texturedItems[k]].look;
            int g = 0;
            while (g < groups && !SameDraw(groupLooks[g], look)) g++;
            if (g == groups)
            {
                if (groups == groupLooks.Length) Array.Resize(ref groupLooks, groups * 2);
                groupLooks[groups++] = look;
            }
            texturedGroup[k] = g;
        }
        int draws = 0, runCount = 0, sentVertices = 0, sentIndices = 0;
        for (int g = 0; g < groups; g++)
        {
            if (runCount == runs.Length) Array.Resize(ref runs, runCount * 2);
            runs[runCount++] = new Run { first = sentIndices, look = groupLooks[g] };
            for (int k = 0; k < texturedCount; k++)
            {
                if (texturedGroup[k] != g) continue;
                ref var it = ref items[texturedItems[k]];
                if (sentVertices + it.vertexCount > MaxTexturedVertices || sentIndices + it.indexCount > MaxIndices)
                {
                    draws += DrawTextured(runCount, sentVertices, sentIndices);
                    runs[0] = new Run { first = 0, look = groupLooks[g] };
                    runCount = 1; sentVertices = sentIndices = 0;
                }
                shadedTextured.AsSpan(it.vertexAt, it.vertexCount).CopyTo(texturedVertices.AsSpan(sentVertices));
                CopyIndices(ref it, texturedIndices, sentIndices, sentVertices);
                sentVertices += it.vertexCount;
                sentIndices += it.indexCount;
                runs[runCount - 1].count += it.indexCount;
                it.g = null!;
            }
        }
        draws += DrawTextured(runCount, sentVertices, sentIndices);
        texturedCount = 0;
        return draws;
    }

    int DrawTextured(int runCount, int vertexCount, int indexCount)
    {
        if (indexCount == 0) return 0;
        if (texturedBuffersUsed == texturedBuffers.Count) texturedBuffers.Add(new DynamicBuffers(TexturedStride, MaxTexturedVertices, TexturedLayout, MaxIndices));
        var b = texturedBuffers[texturedBuffersUsed++];
        b.Send(texturedVertices, vertexCount, texturedIndices, indexCount);
        int draws = 0;
        uint program = 0;
        for (int i = 0; i < runCount; i++)
        {
            ref var r = ref runs[i];
            if (r.count == 0) continue;
            var s = r.look.dissolving ? dissolveShader : litShader;
            if (s.Id != program)
            {
                program = s.Id;
                Rlgl.EnableShader(program);
                Rlgl.SetUniformMatrix(r.look.dissolving ? dissolveMvpLoc : litMvpLoc, Matrix4x4.Transpose(viewProjection));
            }
            Rlgl.ActiveTextureSlot(0); Rlgl.EnableTexture(r.look.texture);
            if (r.look.dissolving) { Rlgl.ActiveTextureSlot(1); Rlgl.EnableTexture(r.look.noise); }
            b.Draw(r.first, r.count);
            draws++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(1); Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0); Rlgl.DisableTexture();
        Rlgl.DisableShader();
        return draws;
    }

    static readonly VertexAttribute[] Layout =
    {
        new(0, 3, VertexAttribute.Float, false, 0), new(3, 4, VertexAttribute.UnsignedByte, true, 12),
    };

    // the places past Raylib's own names are the batch programs' own (layout qualifiers)
    static readonly VertexAttribute[] TexturedLayout =
    {
        new(0, 3, VertexAttribute.Float, false, 0), new(1, 2, VertexAttribute.Float, false, 12), new(3, 4, VertexAttribute.Float, false, 20),
        new(8, 3, VertexAttribute.Float, false, 36), new(9, 4, VertexAttribute.Float, false, 48), new(10, 4, VertexAttribute.Float, false, 64),
        new(11, 4, VertexAttribute.Float, false, 80), new(12, 1, VertexAttribute.Float, false, 96),
    };

    public void Dispose()
    {
        shading = false; // the workers' shutdown below waits for them
        foreach (var b in buffers) b.Dispose();
        foreach (var b in texturedBuffers) b.Dispose();
        buffers.Clear(); texturedBuffers.Clear();
        Raylib.UnloadShader(shader);
        if (sharedShader.Id != 0) Raylib.UnloadShader(sharedShader);
        if (litShader.Id != 0) Raylib.UnloadShader(litShader);
        if (dissolveShader.Id != 0) Raylib.UnloadShader(dissolveShader);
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
