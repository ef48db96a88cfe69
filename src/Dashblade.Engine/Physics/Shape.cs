using System.Numerics;

namespace Dashblade.Engine.Physics;

internal enum ShapeKind : byte { Sphere, Capsule, Box }

/// <summary>A collider's world shape for one step, as a core (a point, a vertical segment or an oriented box)
/// grown by a radius. Every test works on cores: two shapes touch when their cores are closer than the radii.</summary>
internal struct Shape
{
    public ShapeKind kind;
    /// <summary>Sphere: both the centre. Capsule: the lower and upper ends of the inner segment. Box: a is the centre.</summary>
    public Vector3 a, b;
    /// <summary>Radius around the core (0 for a box).</summary>
    public float r;
    /// <summary>Box axes (unit, world space) and half extents along them.</summary>
    public Vector3 ax, ay, az, h;
    /// <summary>World bounds.</summary>
    public Vector3 min, max;

    /// <summary>The collider's world shape now: the one built last when neither its transform's world values
    /// (<see cref="Core.Transform.version"/>) nor its centre and size changed since, else built afresh.</summary>
    public static void Build(Collider c, out Shape s)
    {
        Refresh(c);
        s = c.builtShape;
    }

    /// <summary>Brings <see cref="Collider.shape"/> up to date.</summary>
    public static void Refresh(Collider c)
    {
        int version = c.transform.version;
        var center = c.center;
        var size = c.ShapeSize;
        if (c.builtVersion == version && SameBits(c.builtCenter, center) && SameBits(c.builtSize, size)) return;
        BuildFresh(c, out c.builtShape);
        c.shapeSerial++;
        // Building reads the world values, so a later change of the transform grows its version.
        c.builtVersion = c.transform.version;
        c.builtCenter = center;
        c.builtSize = size;
    }

    /// <summary>Whether <see cref="Refresh"/> would keep the shape as it is.</summary>
    public static bool IsFresh(Collider c) =>
        c.builtVersion == c.transform.version && SameBits(c.builtCenter, c.center) && SameBits(c.builtSize, c.ShapeSize);

    /// <summary>Whether two shapes hold the same bits in every value.</summary>
    public static bool SameBits(in Shape x, in Shape y) =>
        x.kind == y.kind && SameBits(x.a, y.a) && SameBits(x.b, y.b) && BitConverter.SingleToInt32Bits(x.r) == BitConverter.SingleToInt32Bits(y.r)
        && SameBits(x.ax, y.ax) && SameBits(x.ay, y.ay) && SameBits(x.az, y.az) && SameBits(x.h, y.h)
        && SameBits(x.min, y.min) && SameBits(x.max, y.max);

    static bool SameBits(Vector3 x, Vector3 y) =>
        BitConverter.SingleToInt32Bits(x.X) == BitConverter.SingleToInt32Bits(y.X)
        && BitConverter.SingleToInt32Bits(x.Y) == BitConverter.SingleToInt32Bits(y.Y)
        && BitConverter.SingleToInt32Bits(x.Z) == BitConverter.SingleToInt32Bits(y.Z);

    static void BuildFresh(Collider c, out Shape s)
    {
        s = default;
        switch (c)
        {
            case CapsuleCollider cap:
                cap.GetSegment(out s.a, out s.b, out s.r);
                s.kind = ShapeKind.Capsule;
                var e = new Vector3(s.r);
                s.min = Vector3.Min(s.a, s.b) - e; s.max = Vector3.Max(s.a, s.b) + e;
                break;
            case BoxCollider box:
                {
                    s.kind = ShapeKind.Box;
                    var t = box.transform;
                    var rot = t.rotation;
                    var sc = t.lossyScale;
                    s.a = t.TransformPoint(box.center);
                    s.ax = Vector3.Transform(Vector3.UnitX, rot);
                    s.ay = Vector3.Transform(Vector3.UnitY, rot);
                    s.az = Vector3.Transform(Vector3.UnitZ, rot);
                    s.h = Vector3.Abs(box.size * sc) * 0.5f;
                    var ext = Vector3.Abs(s.ax) * s.h.X + Vector3.Abs(s.ay) * s.h.Y + Vector3.Abs(s.az) * s.h.Z;
                    s.b = s.a;
                    s.min = s.a - ext; s.max = s.a + ext;
                    break;
                }
            case SphereCollider sph:
                s.kind = ShapeKind.Sphere;
                s.a = s.b = sph.worldCenter;
                s.r = sph.worldRadius;
                s.min = s.a - new Vector3(s.r); s.max = s.a + new Vector3(s.r);
                break;
            default:
                // An unknown collider kind acts as a point at its centre.
                s.kind = ShapeKind.Sphere;
                s.a = s.b = s.min = s.max = c.worldCenter;
                break;
        }
    }

    /// <summary>The point of the core nearest to p.</summary>
    public readonly Vector3 ClosestOnCore(Vector3 p)
    {
        switch (kind)
        {
            case ShapeKind.Box:
                {
                    var d = p - a;
                    float x = Math.Clamp(Vector3.Dot(d, ax), -h.X, h.X);
                    float y = Math.Clamp(Vector3.Dot(d, ay), -h.Y, h.Y);
                    float z = Math.Clamp(Vector3.Dot(d, az), -h.Z, h.Z);
                    return a + ax * x + ay * y + az * z;
                }
            case ShapeKind.Capsule:
                return new Vector3(a.X, Math.Clamp(p.Y, a.Y, b.Y), a.Z);
            default:
                return a;
        }
    }

    /// <summary>The face normal of the box nearest to a point inside it, and how deep the point lies.</summary>
    public readonly Vector3 BoxExitNormal(Vector3 p, out float depth)
    {
        var d = p - a;
        float lx = Vector3.Dot(d, ax), ly = Vector3.Dot(d, ay), lz = Vector3.Dot(d, az);
        float px = h.X - MathF.Abs(lx), py = h.Y - MathF.Abs(ly), pz = h.Z - MathF.Abs(lz);
        if (px <= py && px <= pz) { depth = px; return lx >= 0 ? ax : -ax; }
        if (py <= pz) { depth = py; return ly >= 0 ? ay : -ay; }
        depth = pz; return lz >= 0 ? az : -az;
    }

    public static bool BoundsOverlap(in Shape s, in Shape o, float margin = 0f) =>
        s.min.X <= o.max.X + margin && s.max.X + margin >= o.min.X &&
        s.min.Y <= o.max.Y + margin && s.max.Y + margin >= o.min.Y &&
        s.min.Z <= o.max.Z + margin && s.max.Z + margin >= o.min.Z;

    /// <summary>Nearest points of two cores (pA on A, pB on B).</summary>
    public static void ClosestCores(in Shape A, in Shape B, out Vector3 pA, out Vector3 pB)
    {
        if (A.kind != ShapeKind.Box && B.kind != ShapeKind.Box)
        {
            // Two vertical segments (a sphere is a segment of no length).
            float lo = MathF.Max(A.a.Y, B.a.Y), hi = MathF.Min(A.b.Y, B.b.Y);
            float ya, yb;
            if (lo <= hi) ya = yb = (lo + hi) * 0.5f;
            else if (A.a.Y > B.b.Y) { ya = A.a.Y; yb = B.b.Y; }
            else { ya = A.b.Y; yb = B.a.Y; }
            pA = new Vector3(A.a.X, ya, A.a.Z);
            pB = new Vector3(B.a.X, yb, B.a.Z);
            return;
        }
        // Alternating projection between convex cores converges to their nearest points
        // (or to a shared point when they overlap); a few rounds are plenty at game scales.
        pB = B.ClosestOnCore(A.kind == ShapeKind.Box ? A.a : (A.a + A.b) * 0.5f);
        pA = A.ClosestOnCore(pB);
        for (int i = 0; i < 6; i++)
        {
            var nb = B.ClosestOnCore(pA);
            var na = A.ClosestOnCore(nb);
            bool settled = Vector3.DistanceSquared(na, pA) < 1e-10f && Vector3.DistanceSquared(nb, pB) < 1e-10f;
            pA = na; pB = nb;
            if (settled) break;
        }
    }

    /// <summary>Whether two shapes overlap; if so, the normal pointing from B to A, how deep, and a contact point on B.</summary>
    /// <remarks>A positive <paramref name="skin"/> also counts shapes that are apart by less than it (depth is then negative).</remarks>
    public static bool Overlap(in Shape A, in Shape B, out Vector3 normal, out float depth, out Vector3 point, float skin = 0f)
    {
        ClosestCores(A, B, out var pA, out var pB);
        var diff = pA - pB;
        float d2 = diff.LengthSquared();
        float rr = A.r + B.r;
        float reach = rr + skin;
        if (d2 > reach * reach || (reach <= 0f && d2 > 1e-8f)) { normal = default; depth = 0; point = default; return false; }
        float d = MathF.Sqrt(d2);
        if (d > 1e-5f)
        {
            normal = diff / d;
            depth = rr - d;
        }
        else if (B.kind == ShapeKind.Box)
        {
            normal = B.BoxExitNormal(pA, out float inside);
            depth = inside + rr;
        }
        else if (A.kind == ShapeKind.Box)
        {
            normal = -A.BoxExitNormal(pB, out float inside);
            depth = inside + rr;
        }
        else
        {
            var flat = new Vector3(A.a.X - B.a.X, 0, A.a.Z - B.a.Z);
            float fl = flat.Length();
            normal = fl > 1e-5f ? flat / fl : Vector3.UnitX;
            depth = rr;
        }
        point = pB + normal * B.r;
        return true;
    }
}
