using System.Numerics;
using Dashblade.Desktop.Rendering;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Art;
using Dashblade.Game.Scenes;

namespace Dashblade.Tests.Desktop;

/// <summary>The view keeps the arena's whole width at any window shape: narrower than 16:9 it grows taller,
/// wider it keeps its height; the drawn picture and the taps agree at every shape.</summary>
public class CameraFitTests
{
    static Camera ArenaCamera()
    {
        var go = new GameObject("cam");
        go.transform.position = ArenaSet.CameraPosition;
        go.transform.eulerAngles = ArenaSet.CameraEuler;
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = ArenaSet.CameraSize;
        cam.minAspect = ArenaSet.FitAspect;
        return cam;
    }

    [Theory]
    [InlineData(800, 600)]    // 4:3
    [InlineData(1280, 1024)]  // 5:4
    [InlineData(1280, 720)]   // 16:9
    [InlineData(2560, 1080)]  // 21:9
    public void TheArenasWidthIsInSightAtEveryShape(int w, int h)
    {
        using var host = new GameHost(1, null, 1f / 60f, w, h);
        var cam = ArenaCamera();
        float rim = ArenaArt.RimOuter;
        var left = cam.WorldToScreen(new Vector3(-rim, 0, 0));
        var right = cam.WorldToScreen(new Vector3(rim, 0, 0));
        Assert.InRange(left.X, 0f, w);
        Assert.InRange(right.X, 0f, w);
        // The same share of the width at every shape up to 16:9; wider windows only add room at the sides.
        float share = (right.X - left.X) / w;
        float expected = 2f * rim / (2f * ArenaSet.CameraSize * MathF.Max(ArenaSet.FitAspect, (float)w / h));
        Assert.Equal(expected, share, 3);
        Assert.Equal((float)w / h >= ArenaSet.FitAspect ? ArenaSet.CameraSize : ArenaSet.CameraSize * ArenaSet.FitAspect * h / w, cam.viewHalfHeight, 3);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void DrawnPointsAndTapsAgree(int w, int h)
    {
        using var host = new GameHost(1, null, 1f / 60f, w, h);
        var cam = ArenaCamera();
        var view = CameraView.From(cam, (float)w / h);
        foreach (var world in new[] { new Vector3(-18, 0, 0), new Vector3(12, 0, 9), new Vector3(0, 0, -17) })
        {
            var screen = cam.WorldToScreen(world);
            var flat = view.ToScreen(world, w, h);
            Assert.Equal(screen.X, flat.X, 1);
            Assert.Equal(h - screen.Y, flat.Y, 1);
            // A tap on that pixel aims at that point of the floor.
            var ray = cam.ScreenPointToRay(screen);
            float t = -ray.origin.Y / ray.direction.Y;
            var hit = ray.origin + ray.direction * t;
            Assert.True(Vector3.Distance(world, hit) < 0.01f, $"{world} came back as {hit}");
        }
    }

    [Theory]
    [InlineData(800, 600, 800f / 1920f)]
    [InlineData(1280, 720, 1280f / 1920f)]
    [InlineData(2560, 1080, 1.1547005f)] // wider: halfway between fitting the width (1.333) and the height (1.0)
    public void TheOverlayKeepsItsWidthOnANarrowerWindow(int w, int h, float scale)
    {
        using var host = new GameHost(1, null, 1f / 60f, w, h);
        var canvas = new GameObject("overlay").AddComponent<Dashblade.Engine.UI.Canvas>();
        Assert.Equal(scale, canvas.scaleFactor, 4);
    }
}
