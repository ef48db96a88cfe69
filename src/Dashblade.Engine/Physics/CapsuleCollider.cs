using System.Numerics;
using Dashblade.Engine.Core;

namespace Dashblade.Engine.Physics;

/// <summary>A capsule standing along the world's y axis: <see cref="height"/> is the full height, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    internal override Vector3 ShapeSize => new(radius, height, 0f);
    public float radius { get => _radius; set { _radius = value; Edited(); } }
    float _radius = 0.5f;
    public float height { get => _height; set { _height = value; Edited(); } }
    float _height = 2f;

    /// <summary>World-space end points of the inner segment, and the world radius.</summary>
    public void GetSegment(out Vector3 a, out Vector3 b, out float r)
    {
        var s = transform.lossyScale;
        r = radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        float half = MathF.Max(0f, height * MathF.Abs(s.Y) * 0.5f - r);
        var c = worldCenter;
        a = c - new Vector3(0, half, 0);
        b = c + new Vector3(0, half, 0);
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        GetSegment(out var a, out var b, out var r);
        var p = new Vector3(a.X, Mathx.Clamp(point.Y, a.Y, b.Y), a.Z);
        var d = point - p;
        return d.LengthSquared() <= r * r ? point : p + Mathx.Normalize(d) * r;
    }
}
