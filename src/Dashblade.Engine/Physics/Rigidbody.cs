using System.Numerics;
using Dashblade.Engine.Core;

namespace Dashblade.Engine.Physics;

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

/// <summary>A moving body: velocity integrated every fixed step, linear drag, pushed out of solid colliders.</summary>
public sealed class Rigidbody : Component
{
    public Vector3 velocity;
    /// <summary>Radians per second around each world axis.</summary>
    public Vector3 angularVelocity;
    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    /// <summary>A kinematic body is moved only by code: no integration, no push-out.</summary>
    public bool isKinematic;
    public bool useGravity;
    public bool freezePositionY;
    /// <summary>Contacts never turn a body here, so this only documents intent; an angular velocity set by code always turns it.</summary>
    public bool freezeRotation = true;
    internal int worldIndex = -1;
    // The colliders at or below this body's object that belong to it, in the order a depth-first walk meets
    // them; walked again only after a component or parent changed somewhere.
    readonly List<Collider> ownColliders = new(2);
    int ownCollidersAt = -1;

    internal List<Collider> OwnColliders()
    {
        if (ownCollidersAt != GameObject.structureVersion)
        {
            ownColliders.Clear();
            PhysicsWorld.CollectOwn(transform, this, ownColliders);
            ownCollidersAt = GameObject.structureVersion;
        }
        return ownColliders;
    }

    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        float m = mass <= 0 ? 1f : mass;
        switch (mode)
        {
            case ForceMode.Force: velocity += force / m * Time.fixedDeltaTime; break;
            case ForceMode.Acceleration: velocity += force * Time.fixedDeltaTime; break;
            case ForceMode.Impulse: velocity += force / m; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
    }

    public void MovePosition(Vector3 p) => transform.position = p;
    public void MoveRotation(Quaternion q) => transform.rotation = q;

    /// <summary>Stops all motion.</summary>
    public void ZeroVelocity() { velocity = Vector3.Zero; angularVelocity = Vector3.Zero; }

    internal override void LiveStateChanged() => PhysicsWorld.MayLiveChanged(this);
    protected internal override void OnAttached() => PhysicsWorld.Register(this);
    protected internal override void OnDetached() => PhysicsWorld.Unregister(this);
}
