using System.Numerics;

namespace Dashblade.Engine.Physics;

/// <summary>Scene queries. They read every collider's shape as it stands at the call (objects move between
/// steps), skip colliders that are not live, not on the mask, or triggers unless asked for.</summary>
public static partial class PhysicsWorld
{
    static bool Queryable(Collider c, int layerMask, QueryTriggers triggers) =>
        Layers.InMask(c.gameObject.layer, layerMask) && (!c.isTrigger || triggers == QueryTriggers.Collide) && c.isLive;

    static bool RayMayHit(in Shape s, Vector3 o, Vector3 d, float grow, float len)
    {
        if (float.IsPositiveInfinity(len)) return true;
        var e = o + d * len;
        var lo = Vector3.Min(o, e) - new Vector3(grow);
        var hi = Vector3.Max(o, e) + new Vector3(grow);
        return s.min.X <= hi.X && s.max.X >= lo.X && s.min.Y <= hi.Y && s.max.Y >= lo.Y && s.min.Z <= hi.Z && s.max.Z >= lo.Z;
    }

    internal static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        hit = default;
        var d = Dashblade.Engine.Core.Mathx.Normalize(direction);
        if (d == Vector3.Zero || !(maxDistance >= 0)) return false;
        float best = float.PositiveInfinity;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (!colliderMayLive[i]) continue;
            var c = colliders[i];
            if (!Queryable(c, layerMask, triggers)) continue;
            Shape.Build(c, out var s);
            if (!RayMayHit(s, origin, d, 0f, maxDistance)) continue;
            // A ray starting inside a collider does not hit it.
            if (!ShapeCast.Cast(s, origin, d, 0f, maxDistance, out float t, out var point, out var normal, out bool inside) || inside) continue;
            if (t >= best) continue;
            best = t;
            hit = new RaycastHit { point = point, normal = normal, distance = t, collider = c };
        }
        return hit.collider != null;
    }

    /// <summary>Every collider the swept sphere touches within the length (those touching at the start at distance 0),
    /// nearest first; when there are more than the buffer holds, the nearest are kept.</summary>
    internal static int SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers, RaycastHit[] results)
    {
        if (results.Length == 0) return 0;
        var d = Dashblade.Engine.Core.Mathx.Normalize(direction);
        if (!(maxDistance >= 0)) maxDistance = 0;
        if (d == Vector3.Zero) { d = Vector3.UnitZ; maxDistance = 0; }
        if (!(radius >= 0)) radius = 0;
        int n = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (!colliderMayLive[i]) continue;
            var c = colliders[i];
            if (!Queryable(c, layerMask, triggers)) continue;
            Shape.Build(c, out var s);
            if (!RayMayHit(s, origin, d, radius, maxDistance)) continue;
            if (!ShapeCast.Cast(s, origin, d, radius, maxDistance, out float t, out var point, out var normal, out _)) continue;
            var h = new RaycastHit { point = point, normal = normal, distance = t, collider = c };
            // Insertion into the sorted buffer, dropping the farthest when it is full.
            if (n == results.Length && t >= results[n - 1].distance) continue;
            int k = n < results.Length ? n++ : n - 1;
            while (k > 0 && results[k - 1].distance > t) { results[k] = results[k - 1]; k--; }
            results[k] = h;
        }
        return n;
    }

    internal static int OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggers triggers, Collider[] results)
    {
        int n = 0;
        if (!(radius >= 0)) radius = 0;
        for (int i = 0; i < colliders.Count && n < results.Length; i++)
        {
            if (!colliderMayLive[i]) continue;
            var c = colliders[i];
            if (!Queryable(c, layerMask, triggers)) continue;
            Shape.Build(c, out var s);
            float grow = s.r + radius;
            if (Vector3.DistanceSquared(s.ClosestOnCore(center), center) <= grow * grow) results[n++] = c;
        }
        return n;
    }
}
