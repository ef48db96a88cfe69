using System.Numerics;
using Dashblade.Engine.Core;

namespace Dashblade.Engine.Rendering;

/// <summary>An orthographic camera looking along its transform's forward (+z), up its up (+y).
/// Screen points are pixels from the bottom-left corner; viewport points run 0..1 with z the depth along the view.</summary>
public sealed class Camera : Component
{
    public static Camera? main { get; set; }
    public bool orthographic = true;
    /// <summary>Half the view's height in world units.</summary>
    public float orthographicSize = 10f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.055f, 0.063f, 0.125f, 1f);
    /// <summary>Draw order among several cameras (lower first).</summary>
    public float depth;
    public bool enabled = true;

    /// <summary>The narrowest width-to-height ratio whose whole width the view keeps: on a narrower screen the
    /// view grows taller instead of cutting off the sides (0: the height is always <see cref="orthographicSize"/>).</summary>
    public float minAspect;

    public float aspect => Screen.aspect;

    /// <summary>Half the height the view shows on this screen: <see cref="orthographicSize"/>, or more where the
    /// screen is narrower than <see cref="minAspect"/>.</summary>
    public float viewHalfHeight => FitHeight(orthographicSize, minAspect, aspect);

    /// <summary>Half the height a view of this size shows at a screen shape (a hair of rounding is the same shape).</summary>
    public static float FitHeight(float size, float minAspect, float aspect) =>
        minAspect > 0f && aspect < minAspect - 1e-4f ? size * minAspect / aspect : size;

    protected internal override void OnAttached() { if (main == null) main = this; }
    protected internal override void OnDetached() { if (main == this) main = null; }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var vp = new Vector2(screen.X / Math.Max(1, Screen.width), screen.Y / Math.Max(1, Screen.height));
        return ViewportPointToRay(vp);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ViewportPointToRay(Vector2 vp)
    {
        var rot = transform.rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        float h = viewHalfHeight;
        float ox = (vp.X - 0.5f) * 2f * h * aspect;
        float oy = (vp.Y - 0.5f) * 2f * h;
        var origin = transform.position + right * ox + up * oy + fwd * nearClipPlane;
        return new Ray(origin, fwd);
    }

    /// <summary>World point to viewport (x, y from 0 to 1 across the view; z the distance in front of the camera).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var rel = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        float halfH = viewHalfHeight, halfW = halfH * aspect;
        return new Vector3(rel.X / (2f * halfW) + 0.5f, rel.Y / (2f * halfH) + 0.5f, rel.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Screen.width, v.Y * Screen.height, v.Z);
    }

    /// <summary>Screen pixel of a world point, as a 2D point (what tests tap).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var v = WorldToScreenPoint(world);
        return new Vector2(v.X, v.Y);
    }

    public Vector3 ViewportToWorldPoint(Vector3 vp)
    {
        var ray = ViewportPointToRay(new Vector2(vp.X, vp.Y));
        return ray.origin - Vector3.Transform(Vector3.UnitZ, transform.rotation) * nearClipPlane + ray.direction * vp.Z;
    }
}
