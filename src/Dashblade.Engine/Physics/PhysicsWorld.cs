namespace Dashblade.Engine.Physics;

/// <summary>The physics step: integrate bodies, push them out of solid colliders, report contacts.</summary>
public static class PhysicsWorld
{
    /// <summary>One fixed step of physics.</summary>
    internal static void Step(float dt) { }
    internal static void Clear() { }
}
