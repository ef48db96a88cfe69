using System.Numerics;

namespace Dashblade.Engine.Rendering;

/// <summary>A triangle mesh made by code: positions, normals, vertex colours, texture coordinates.
/// The renderer uploads it once and again only when <see cref="Version"/> changes.</summary>
public sealed class Mesh
{
    public string name;
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Color[] colors = Array.Empty<Color>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public int[] triangles = Array.Empty<int>();
    public int Version { get; private set; }
    /// <summary>Free slot for the renderer's uploaded copy.</summary>
    public object? gpuHandle;

    public Mesh(string name = "mesh") { this.name = name; }

    /// <summary>Call after changing the arrays so the renderer uploads again.</summary>
    public void MarkChanged() => Version++;

    public Vector3 BoundsMin { get { var m = new Vector3(float.MaxValue); foreach (var v in vertices) m = Vector3.Min(m, v); return m; } }
    public Vector3 BoundsMax { get { var m = new Vector3(float.MinValue); foreach (var v in vertices) m = Vector3.Max(m, v); return m; } }
}
