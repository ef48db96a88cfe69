using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;

namespace Dashblade.Desktop.Rendering;

/// <summary>The level camera as OpenGL matrices. The game's world is left-handed (x right, y up, z forward);
/// mirroring z in the view turns it into OpenGL's right-handed space, so the picture is not mirrored and the
/// game's clockwise front faces become OpenGL's counter-clockwise ones.</summary>
public struct CameraView
{
    public Matrix4x4 view, projection;
    public Vector3 position, right, up, forward;
    public float halfHeight, halfWidth;

    public static CameraView From(Camera cam, float aspect)
    {
        var t = cam.transform;
        var rot = t.rotation;
        var v = new CameraView
        {
            position = t.position,
            right = Vector3.Transform(Vector3.UnitX, rot),
            up = Vector3.Transform(Vector3.UnitY, rot),
            forward = Vector3.Transform(Vector3.UnitZ, rot),
            halfHeight = MathF.Max(0.01f, FitHeight(cam, aspect)),
        };
        v.halfWidth = v.halfHeight * aspect;
        var toCamera = Matrix4x4.CreateTranslation(-v.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot));
        v.view = toCamera * Matrix4x4.CreateScale(1, 1, -1);
        float n = cam.nearClipPlane, f = MathF.Max(cam.farClipPlane, n + 0.01f);
        if (!cam.orthographic)
        {
            // The game only uses orthographic cameras; a perspective one still gets a sane 60-degree view.
            v.projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, aspect, MathF.Max(0.01f, n), f);
            return v;
        }
        // OpenGL orthographic projection (depth -1..1), in System.Numerics' row-vector layout.
        v.projection = new Matrix4x4(
            1f / v.halfWidth, 0, 0, 0,
            0, 1f / v.halfHeight, 0, 0,
            0, 0, -2f / (f - n), 0,
            0, 0, -(f + n) / (f - n), 1);
        return v;
    }

    static float FitHeight(Camera cam, float aspect) => Camera.FitHeight(cam.orthographicSize, cam.minAspect, aspect);

    /// <summary>Distance along the view (bigger is farther).</summary>
    public float Depth(Vector3 world) => Vector3.Dot(world - position, forward);

    /// <summary>World point to top-left screen pixels (Raylib's 2D space).</summary>
    public Vector2 ToScreen(Vector3 world, int width, int height)
    {
        var rel = world - position;
        float x = Vector3.Dot(rel, right) / halfWidth, y = Vector3.Dot(rel, up) / halfHeight;
        return new Vector2((x * 0.5f + 0.5f) * width, (0.5f - y * 0.5f) * height);
    }
}
