using System.Numerics;
using Dashblade.Engine.Rendering;

namespace Dashblade.Engine.Physics;

public enum QueryTriggers { Ignore, Collide }

/// <summary>Scene queries: ray casts and sphere sweeps with a layer mask and length.</summary>
public static class Physics
{
    /// <summary>The nearest hit along the ray within the length, on the mask's layers (triggers ignored unless asked).</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.Ignore)
        => PhysicsWorld.Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.Ignore)
        => PhysicsWorld.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider a sphere touches when swept along the direction for the length (new array).</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        var buf = new RaycastHit[256];
        int n = PhysicsWorld.SphereCast(origin, radius, direction, maxDistance, layerMask, triggers, buf);
        Array.Resize(ref buf, n);
        return buf;
    }

    /// <summary>As <see cref="SphereCastAll"/>, into a caller's buffer; returns the count.</summary>
    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.Ignore)
        => PhysicsWorld.SphereCast(origin, radius, direction, maxDistance, layerMask, triggers, results);

    /// <summary>Colliders overlapping a sphere, into a caller's buffer; returns the count.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.Ignore)
        => PhysicsWorld.OverlapSphere(center, radius, layerMask, triggers, results);
}
