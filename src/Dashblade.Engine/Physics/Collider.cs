using Dashblade.Engine.Core;

namespace Dashblade.Engine.Physics;

/// <summary>Base of sphere, capsule and box colliders.</summary>
public abstract class Collider : Component
{
    public bool enabled = true;
    public bool isTrigger;
}
