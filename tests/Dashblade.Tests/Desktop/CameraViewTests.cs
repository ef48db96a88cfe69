using System.Numerics;
using Dashblade.Desktop.Rendering;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Rendering;

namespace Dashblade.Tests.Desktop;

/// <summary>What the renderer draws must sit where the game's camera says it is, or taps miss.</summary>
public class CameraViewTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(8f, 0f, 0f)]
    [InlineData(-5f, 0f, 9f)]
    [InlineData(3f, 2f, -12f)]
    public void The_drawn_point_is_where_the_camera_puts_it(float x, float y, float z)
    {
        using var host = GameHost.Headless(seed: 1);
        var go = new GameObject("cam");
        go.transform.position = new Vector3(0, 200, -200);
        go.transform.eulerAngles = new Vector3(45, 0, 0);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = 13.5f;
        int w = Screen.width, h = Screen.height;
        var view = CameraView.From(cam, (float)w / h);
        var world = new Vector3(x, y, z);

        // through the OpenGL matrices to window pixels (bottom-left origin, as the game counts them)
        var clip = Vector4.Transform(new Vector4(world, 1f), view.view * view.projection);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var drawn = new Vector2((ndc.X * 0.5f + 0.5f) * w, (ndc.Y * 0.5f + 0.5f) * h);
        var expected = cam.WorldToScreen(world);
        Assert.Equal(expected.X, drawn.X, 1);
        Assert.Equal(expected.Y, drawn.Y, 1);
        Assert.InRange(ndc.Z, -1f, 1f); // inside the depth range: not clipped away

        // the flat 2D path (3D text) agrees too, in Raylib's top-left pixels
        var flat = view.ToScreen(world, w, h);
        Assert.Equal(expected.X, flat.X, 1);
        Assert.Equal(h - expected.Y, flat.Y, 1);
    }

    [Fact]
    public void World_right_is_screen_right_and_far_is_up()
    {
        using var host = GameHost.Headless(seed: 1);
        var go = new GameObject("cam");
        go.transform.position = new Vector3(0, 200, -200);
        go.transform.eulerAngles = new Vector3(45, 0, 0);
        var cam = go.AddComponent<Camera>();
        var view = CameraView.From(cam, 16f / 9f);
        var m = view.view * view.projection;
        var right = Vector4.Transform(new Vector4(5, 0, 0, 1), m);
        var far = Vector4.Transform(new Vector4(0, 0, 5, 1), m);
        Assert.True(right.X > 0.1f);
        Assert.True(far.Y > 0.1f);
        // nearer to the camera is nearer in depth
        var near = Vector4.Transform(new Vector4(0, 5, -5, 1), m);
        Assert.True(near.Z < Vector4.Transform(new Vector4(0, 0, 0, 1), m).Z);
    }
}
