using Dashblade.Engine.Core;

namespace Dashblade.Engine.Physics;

/// <summary>A solid contact reported to collision callbacks.</summary>
public sealed class Collision
{
    public Collider collider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
