using System.Numerics;

namespace Dashblade.Engine.Physics;

/// <summary>Rays and swept spheres against one shape. A swept sphere of radius R is a ray against the shape
/// grown by R, so one routine serves both.</summary>
internal static class ShapeCast
{
    /// <summary>Casts from <paramref name="o"/> along unit <paramref name="d"/> a sphere of radius
    /// <paramref name="R"/> (0 for a ray). Returns false on a miss; <paramref name="startsInside"/> when the
    /// cast already touches the shape at its origin (then t is 0).</summary>
    public static bool Cast(in Shape s, Vector3 o, Vector3 d, float R, float maxDistance, out float t, out Vector3 point, out Vector3 normal, out bool startsInside)
    {
        t = 0; point = default; normal = default; startsInside = false;
        var core0 = s.ClosestOnCore(o);
        float grow = s.r + R;
        if (Vector3.DistanceSquared(core0, o) <= grow * grow && (grow > 0 || core0 == o))
        {
            startsInside = true;
            point = grow > 0 ? core0 + PhysicsMath.Dir(o - core0, -d) * s.r : o;
            normal = -d;
            return true;
        }
        bool hit = s.kind == ShapeKind.Box
            ? CastBox(s, o, d, R, maxDistance, out t, out normal)
            : CastCapsule(s.a, s.b, grow, o, d, out t);
        if (!hit || t > maxDistance) return false;
        var c = o + d * t;
        var core = s.ClosestOnCore(c);
        if (s.kind != ShapeKind.Box || R > 0) normal = PhysicsMath.Dir(c - core, -d);
        point = core + normal * s.r;
        return true;
    }

    static bool CastCapsule(Vector3 a, Vector3 b, float R, Vector3 o, Vector3 d, out float t)
    {
        t = float.PositiveInfinity;
        if (b.Y > a.Y)
        {
            float dx = o.X - a.X, dz = o.Z - a.Z;
            float qa = d.X * d.X + d.Z * d.Z;
            if (qa > 1e-12f)
            {
                float qb = 2f * (dx * d.X + dz * d.Z);
                float qc = dx * dx + dz * dz - R * R;
                float disc = qb * qb - 4f * qa * qc;
                if (disc >= 0)
                {
                    float t0 = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                    float y = o.Y + d.Y * t0;
                    if (t0 >= 0 && y >= a.Y && y <= b.Y) t = t0;
                }
            }
        }
        if (RaySphere(a, R, o, d, out float ta) && ta < t) t = ta;
        if (b != a && RaySphere(b, R, o, d, out float tb) && tb < t) t = tb;
        return !float.IsPositiveInfinity(t);
    }

    static bool RaySphere(Vector3 c, float R, Vector3 o, Vector3 d, out float t)
    {
        var m = o - c;
        float bq = Vector3.Dot(m, d);
        float cq = m.LengthSquared() - R * R;
        float disc = bq * bq - cq;
        t = 0;
        if (disc < 0) return false;
        t = -bq - MathF.Sqrt(disc);
        return t >= 0;
    }

    static bool CastBox(in Shape s, Vector3 o, Vector3 d, float R, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var rel = o - s.a;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        Vector3 n = default;
        if (!Slab(Vector3.Dot(rel, s.ax), Vector3.Dot(d, s.ax), s.h.X + R, s.ax, ref tmin, ref tmax, ref n)) return false;
        if (!Slab(Vector3.Dot(rel, s.ay), Vector3.Dot(d, s.ay), s.h.Y + R, s.ay, ref tmin, ref tmax, ref n)) return false;
        if (!Slab(Vector3.Dot(rel, s.az), Vector3.Dot(d, s.az), s.h.Z + R, s.az, ref tmin, ref tmax, ref n)) return false;
        if (tmax < 0 || tmin > tmax) return false;
        t = MathF.Max(tmin, 0f);
        normal = n;
        if (R <= 0) return t <= maxDistance;
        // The grown box has rounded edges and corners: step forward by the true distance until the sphere touches.
        float end = MathF.Min(tmax, maxDistance);
        for (int i = 0; i < 32; i++)
        {
            var c = o + d * t;
            float gap = Vector3.Distance(c, s.ClosestOnCore(c)) - R;
            if (gap <= 1e-4f) return true;
            t += gap;
            if (t > end) return false;
        }
        return false;
    }

    static bool Slab(float o, float d, float h, Vector3 axis, ref float tmin, ref float tmax, ref Vector3 n)
    {
        if (MathF.Abs(d) < 1e-9f) return MathF.Abs(o) <= h;
        float t1 = (-h - o) / d, t2 = (h - o) / d;
        var face = -axis;
        if (t1 > t2) { (t1, t2) = (t2, t1); face = axis; }
        if (t1 > tmin) { tmin = t1; n = face; }
        if (t2 < tmax) tmax = t2;
        return tmin <= tmax;
    }
}

internal static class PhysicsMath
{
    /// <summary>Unit direction of v, or the fallback when v is too short to have one.</summary>
    public static Vector3 Dir(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > 1e-6f ? v / l : fallback;
    }
}
