using System.Numerics;
using Dashblade.Engine.Core;

namespace Dashblade.Engine.Rendering;

/// <summary>Builds low-poly faceted meshes from primitives. Every primitive takes a colour and a placement
/// (a matrix applied to it), so a whole character part can be one mesh. Faces are flat shaded (each
/// triangle has its own vertices), which gives the faceted look.</summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> pos = new();
    readonly List<Vector3> nrm = new();
    readonly List<Color> col = new();
    readonly List<Vector2> uvs = new();
    readonly List<int> tri = new();

    public int VertexCount => pos.Count;

    /// <summary>Placement helper: scale, then rotate (Euler degrees), then move.</summary>
    public static Matrix4x4 At(Vector3 position, Vector3? eulerDegrees = null, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(Mathx.Euler(eulerDegrees ?? Vector3.Zero)) * Matrix4x4.CreateTranslation(position);

    /// <summary>One flat triangle (clockwise seen from the front in this left-handed world).</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector2 ua = default, Vector2 ub = default, Vector2 uc = default)
    {
        var n = Mathx.Normalize(Vector3.Cross(b - a, c - a));
        int i = pos.Count;
        pos.Add(a); pos.Add(b); pos.Add(c);
        nrm.Add(n); nrm.Add(n); nrm.Add(n);
        col.Add(color); col.Add(color); col.Add(color);
        uvs.Add(ua); uvs.Add(ub); uvs.Add(uc);
        tri.Add(i); tri.Add(i + 1); tri.Add(i + 2);
        return this;
    }

    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Triangle(a, b, c, color, new(0, 0), new(0, 1), new(1, 1));
        Triangle(a, c, d, color, new(0, 0), new(1, 1), new(1, 0));
        return this;
    }

    /// <summary>An axis-aligned box of the given size centred at the origin, then placed.</summary>
    public MeshBuilder Box(Vector3 size, Color color, Matrix4x4 place)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), place);
        Vector3 p000 = P(-1, -1, -1), p100 = P(1, -1, -1), p010 = P(-1, 1, -1), p110 = P(1, 1, -1);
        Vector3 p001 = P(-1, -1, 1), p101 = P(1, -1, 1), p011 = P(-1, 1, 1), p111 = P(1, 1, 1);
        Quad(p000, p010, p110, p100, color); // -z
        Quad(p101, p111, p011, p001, color); // +z
        Quad(p001, p011, p010, p000, color); // -x
        Quad(p100, p110, p111, p101, color); // +x
        Quad(p010, p011, p111, p110, color); // +y
        Quad(p001, p000, p100, p101, color); // -y
        return this;
    }

    /// <summary>A vertical frustum (a cylinder when both radii match, a cone when the top is 0) from y 0 to height, then placed.</summary>
    public MeshBuilder Cylinder(float bottomRadius, float topRadius, float height, int sides, Color color, Matrix4x4 place, bool caps = true)
    {
        sides = Math.Max(3, sides);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            Vector3 b0 = new(MathF.Sin(a0) * bottomRadius, 0, MathF.Cos(a0) * bottomRadius);
            Vector3 b1 = new(MathF.Sin(a1) * bottomRadius, 0, MathF.Cos(a1) * bottomRadius);
            Vector3 t0 = new(MathF.Sin(a0) * topRadius, height, MathF.Cos(a0) * topRadius);
            Vector3 t1 = new(MathF.Sin(a1) * topRadius, height, MathF.Cos(a1) * topRadius);
            b0 = Vector3.Transform(b0, place); b1 = Vector3.Transform(b1, place);
            t0 = Vector3.Transform(t0, place); t1 = Vector3.Transform(t1, place);
            if (topRadius > 1e-5f) Quad(b0, b1, t1, t0, color); else Triangle(b0, b1, t0, color);
            if (caps)
            {
                var cb = Vector3.Transform(Vector3.Zero, place);
                var ct = Vector3.Transform(new Vector3(0, height, 0), place);
                if (bottomRadius > 1e-5f) Triangle(cb, b1, b0, color);
                if (topRadius > 1e-5f) Triangle(ct, t0, t1, color);
            }
        }
        return this;
    }

    /// <summary>A low-poly sphere (latitude rings) of the given radius centred at the origin, then placed.</summary>
    public MeshBuilder Sphere(float radius, int rings, int sides, Color color, Matrix4x4 place)
    {
        rings = Math.Max(2, rings); sides = Math.Max(3, sides);
        Vector3 P(int r, int s)
        {
            float phi = MathF.PI * r / rings, th = MathF.Tau * s / sides;
            return Vector3.Transform(new Vector3(MathF.Sin(phi) * MathF.Sin(th), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th)) * radius, place);
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < sides; s++)
            {
                var a = P(r, s); var b = P(r + 1, s); var c = P(r + 1, s + 1); var d = P(r, s + 1);
                if (r == 0) Triangle(a, c, b, color);
                else if (r == rings - 1) Triangle(a, d, b, color);
                else Quad(a, d, c, b, color);
            }
        return this;
    }

    /// <summary>A flat disc on the xz plane facing up, centred at the origin, then placed.</summary>
    public MeshBuilder Disc(float radius, int sides, Color color, Matrix4x4 place)
    {
        var c = Vector3.Transform(Vector3.Zero, place);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = Vector3.Transform(new Vector3(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius), place);
            var p1 = Vector3.Transform(new Vector3(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius), place);
            Triangle(c, p0, p1, color,
                new Vector2(0.5f, 0.5f),
                new Vector2(0.5f + MathF.Sin(a0) * 0.5f, 0.5f + MathF.Cos(a0) * 0.5f),
                new Vector2(0.5f + MathF.Sin(a1) * 0.5f, 0.5f + MathF.Cos(a1) * 0.5f));
        }
        return this;
    }

    /// <summary>A flat ring on the xz plane facing up, between two radii, then placed.</summary>
    public MeshBuilder Ring(float innerRadius, float outerRadius, int sides, Color color, Matrix4x4 place)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var i0 = Vector3.Transform(new Vector3(MathF.Sin(a0) * innerRadius, 0, MathF.Cos(a0) * innerRadius), place);
            var i1 = Vector3.Transform(new Vector3(MathF.Sin(a1) * innerRadius, 0, MathF.Cos(a1) * innerRadius), place);
            var o0 = Vector3.Transform(new Vector3(MathF.Sin(a0) * outerRadius, 0, MathF.Cos(a0) * outerRadius), place);
            var o1 = Vector3.Transform(new Vector3(MathF.Sin(a1) * outerRadius, 0, MathF.Cos(a1) * outerRadius), place);
            float u0 = (float)i / sides, u1 = (float)(i + 1) / sides;
            Triangle(i0, o0, o1, color, new(u0, 0), new(u0, 1), new(u1, 1));
            Triangle(i0, o1, i1, color, new(u0, 0), new(u1, 1), new(u1, 0));
        }
        return this;
    }

    /// <summary>A flat quad on the xz plane facing up, of the given width (x) and depth (z), then placed.</summary>
    public MeshBuilder Plane(float width, float depth, Color color, Matrix4x4 place)
    {
        float w = width / 2, d = depth / 2;
        Vector3 P(float x, float z) => Vector3.Transform(new Vector3(x, 0, z), place);
        Triangle(P(-w, -d), P(-w, d), P(w, d), color, new(0, 0), new(0, 1), new(1, 1));
        Triangle(P(-w, -d), P(w, d), P(w, -d), color, new(0, 0), new(1, 1), new(1, 0));
        return this;
    }

    /// <summary>Adds another builder's triangles, placed.</summary>
    public MeshBuilder Append(MeshBuilder other, Matrix4x4 place)
    {
        for (int t = 0; t < other.tri.Count; t += 3)
        {
            int a = other.tri[t], b = other.tri[t + 1], c = other.tri[t + 2];
            Triangle(Vector3.Transform(other.pos[a], place), Vector3.Transform(other.pos[b], place), Vector3.Transform(other.pos[c], place),
                other.col[a], other.uvs[a], other.uvs[b], other.uvs[c]);
        }
        return this;
    }

    public Mesh ToMesh(string name = "mesh")
    {
        var m = new Mesh(name)
        {
            vertices = pos.ToArray(),
            normals = nrm.ToArray(),
            colors = col.ToArray(),
            uv = uvs.ToArray(),
            triangles = tri.ToArray(),
        };
        m.MarkChanged();
        return m;
    }
}
