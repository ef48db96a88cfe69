/*
 * Carries one cast result; the owning objects are looked up through the collider when read.
 */
using System.Numerics;
using Dashblade.Engine.Core;

namespace Dashblade.Engine.Physics;

public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    /// <summary>
    /// A missed Raycast leaves collider null, so this then throws.
    /// </summary>
    public Transform transform => collider.transform;
    public GameObject gameObject => collider.gameObject;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}
