using Raylib_cs;

namespace Dashblade.Desktop.Rendering;

/// <summary>One vertex attribute of a <see cref="DynamicBuffers"/> layout: its place (Raylib binds its own
/// names to fixed places in every program it links), components, GL type, and offset in the vertex.</summary>
readonly record struct VertexAttribute(int index, int size, int type, bool normalized, int offset)
{
    public const int Float = 0x1406, UnsignedByte = 0x1401;
}

/// <summary>A vertex array over a vertex buffer the batches refill every frame and a 16-bit index buffer
/// (refilled too, or fixed at creation): what the mesh and quad batches send their gathered corners
/// through. Leaves no vertex array bound.</summary>
sealed unsafe class DynamicBuffers : IDisposable
{
    readonly uint vao, vbo, ebo;
    readonly int stride;
    readonly bool fixedIndices;

    /// <param name="maxVertices">room sent per fill (the buffers are made once at this size).</param>
    /// <param name="indices">indices fixed for good (then only the vertices are sent), or null for
    /// <paramref name="maxIndices"/> of room refilled with each send.</param>
    public DynamicBuffers(int stride, int maxVertices, ReadOnlySpan<VertexAttribute> layout, int maxIndices, ushort[]? indices = null)
    {
        this.stride = stride;
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, maxVertices * stride, true);
        foreach (var a in layout)
        {
            Rlgl.SetVertexAttribute((uint)a.index, a.size, a.type, a.normalized, stride, a.offset);
            Rlgl.EnableVertexAttribute((uint)a.index);
        }
        fixedIndices = indices != null;
        if (indices != null) fixed (ushort* ip = indices) ebo = Rlgl.LoadVertexBufferElement(ip, indices.Length * sizeof(ushort), false);
        else ebo = Rlgl.LoadVertexBufferElement(null, maxIndices * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
    }

    public bool Valid => vao != 0;

    /// <summary>Sends the first <paramref name="vertexCount"/> vertices (and the indices, unless they are
    /// fixed) and leaves the vertex array bound for <see cref="Draw"/>.</summary>
    public void Send<T>(T[] vertices, int vertexCount, ushort[]? indices, int indexCount) where T : unmanaged
    {
        Rlgl.EnableVertexArray(vao);
        fixed (T* vp = vertices) Rlgl.UpdateVertexBuffer(vbo, vp, vertexCount * stride, 0);
        if (!fixedIndices && indices != null)
            fixed (ushort* ip = indices) Rlgl.UpdateVertexBufferElements(ebo, ip, indexCount * sizeof(ushort), 0);
    }

    /// <summary>Binds the vertex array (Raylib's blend switch unbinds it).</summary>
    public void Bind() => Rlgl.EnableVertexArray(vao);

    /// <summary>Draws <paramref name="count"/> indices from <paramref name="first"/> with the bound program.</summary>
    public void Draw(int first, int count) => Rlgl.DrawVertexArrayElements(first, count, null);

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
    }
}
