/*
 * Finds the nearest point of an oriented box by clamping in local space, where its sides line up
 * with the axes; setting the size also calls Edited.
 */
using System.Numerics;
using Dashblade.Engine.Core;

namespace Dashblade.Engine.Physics;

/// <summary>An oriented box: <see cref="size"/> in local units around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    internal override Vector3 ShapeSize => size;
    public Vector3 size { get => _size; set { _size = value; Edited(); } }
    Vector3 _size = Vector3.One;

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var local = transform.InverseTransformPoint(point) - center;
        var h = size * 0.5f;
        // With size.X 2, local X 3 clamps to 1; a point inside keeps its place.
        var q = new Vector3(Mathx.Clamp(local.X, -h.X, h.X), Mathx.Clamp(local.Y, -h.Y, h.Y), Mathx.Clamp(local.Z, -h.Z, h.Z));
        return transform.TransformPoint(q + center);
    }
}
