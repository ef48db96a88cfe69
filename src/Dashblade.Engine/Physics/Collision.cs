/*
 * Carries one contact as plain mutable fields, deriving its object and transform from the
 * collider.
 */
using System.Numerics;
using Dashblade.Engine.Core;

namespace Dashblade.Engine.Physics;

/// <summary>A solid contact reported to collision callbacks.</summary>
public sealed class Collision
{
    /// <summary>
    /// Starts null despite its type; until set, gameObject and transform throw.
    /// </summary>
    public Collider collider = null!;
    public Vector3 point;
    public Vector3 normal;
    public Vector3 relativeVelocity;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
