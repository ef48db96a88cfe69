/*
 * Gives a collider the form of a sphere, scaled with its object, for shape building and
 * nearest-point queries.
 */
using System.Numerics;
using Dashblade.Engine.Core;

namespace Dashblade.Engine.Physics;

public sealed class SphereCollider : Collider
{
    /// <summary>
    /// Shape.Refresh compares these bits, so a new radius makes it rebuild the shape.
    /// </summary>
    internal override Vector3 ShapeSize => new(radius, 0f, 0f);
    public float radius { get => _radius; set { _radius = value; Edited(); } }
    float _radius = 0.5f;
    /// <summary>Radius in world units (the largest axis of the object's scale).</summary>
    public float worldRadius { get { var s = transform.lossyScale; return radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))); } }
    public override Vector3 ClosestPoint(Vector3 point)
    {
        var c = worldCenter; var d = point - c; float r = worldRadius;
        // A point at the centre returns here, so Normalize never gets a zero vector.
        return d.LengthSquared() <= r * r ? point : c + Mathx.Normalize(d) * r;
    }
}
