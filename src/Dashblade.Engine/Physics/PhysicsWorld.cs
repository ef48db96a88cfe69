using System.Numerics;

namespace Dashblade.Engine.Physics;

/// <summary>The physics step: integrate bodies, push them out of solid colliders, report contacts;
/// and the queries behind <see cref="Physics"/>.</summary>
public static class PhysicsWorld
{
    internal static void Register(Collider c) { }
    internal static void Unregister(Collider c) { }
    internal static void Register(Rigidbody b) { }
    internal static void Unregister(Rigidbody b) { }

    /// <summary>One fixed step of physics.</summary>
    internal static void Step(float dt) { }

    internal static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggers triggers)
    { hit = default; return false; }

    internal static int SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers, RaycastHit[] results) => 0;

    internal static int OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggers triggers, Collider[] results) => 0;

    internal static void Clear() { Layers.Reset(); }
}
