using System.Numerics;
using Dashblade.Engine.Core;

namespace Dashblade.Engine.Physics;

/// <summary>Base of sphere, capsule and box colliders: a trigger (contacts only) or solid (pushes bodies).
/// Size values can change at any time (the capsule centre moves during lunges, a radius shrinks).</summary>
public abstract class Collider : Component, IActivationListener
{
    bool _enabled = true;
    internal int worldIndex = -1;
    /// <summary>Unique for the world's lifetime (contact pairs are keyed by it).</summary>
    internal int id;
    /// <summary>This step's world shape (the one last built: the step builds every live collider's first) and
    /// body (the body is kept after removal so a last exit can reach it).</summary>
    internal ref Shape shape => ref builtShape;
    internal Rigidbody? body;
    internal int liveIndex = -1;
    /// <summary>The collider's place in the broad phase's lists this step.</summary>
    internal int broadSlot;

    public bool enabled { get => _enabled; set { if (_enabled == value) return; _enabled = value; PhysicsWorld.MayLiveChanged(this); } }
    public bool isTrigger { get => _isTrigger; set { _isTrigger = value; Edited(); } }
    bool _isTrigger;
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center { get => _center; set { _center = value; Edited(); } }
    Vector3 _center;
    /// <summary>Set while the broad phase keeps this collider as an unchanged static.</summary>
    internal bool keptStatic;
    /// <summary>Every write of a value the shape or pairing is made from: a kept static's tells the broad phase.</summary>
    protected void Edited() { if (keptStatic) BroadPhase.StaticEdited(); }
    /// <summary>The body on this object or a parent (null for a static collider).</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            // Found again only after a component or parent changed somewhere (physics asks every step).
            if (bodyFoundAt != GameObject.structureVersion)
            {
                foundBody = gameObject.GetComponentInParent<Rigidbody>();
                bodyFoundAt = GameObject.structureVersion;
            }
            return foundBody;
        }
    }
    Rigidbody? foundBody;
    int bodyFoundAt = -1;

    // The world shape as last built and what it was built from: an unmoved, unchanged collider reuses it.
    internal Shape builtShape;
    internal int builtVersion = -1;
    internal Vector3 builtCenter, builtSize;
    /// <summary>Grows each time the world shape is built afresh (the broad phase keeps statics' bounds by it).</summary>
    internal int shapeSerial;
    /// <summary>The kind's own size values (box size; sphere radius; capsule radius and height) as one vector.</summary>
    internal abstract Vector3 ShapeSize { get; }

    /// <summary>Centre in world space.</summary>
    public Vector3 worldCenter => transform.TransformPoint(center);

    /// <summary>Whether it takes part in physics now (enabled, object active and alive).</summary>
    public bool isLive => _enabled && !gameObject.isDestroyed && gameObject.activeInHierarchy;

    /// <summary>The same as <see cref="isLive"/>, read from the collider's own fields (the physics world keeps a
    /// copy beside each collider, set again whenever one of the three changes).</summary>
    internal bool MayLive => _enabled && !gameObject.isDestroyed && gameObject.activeInTree;
    internal override void LiveStateChanged() => PhysicsWorld.MayLiveChanged(this);
    protected internal override void OnAttached() => PhysicsWorld.Register(this);
    protected internal override void OnDetached() => PhysicsWorld.Unregister(this);
    public virtual void OnActiveChanged(bool active) { }

    /// <summary>The closest point on the collider's surface (or inside it) to a world point.</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);
}
