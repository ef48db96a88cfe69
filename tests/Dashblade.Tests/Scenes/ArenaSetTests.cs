/*
 * Checks the arena as the player meets it: the camera's angle and its tap ray to the floor, and
 * the closed ring of walls. Both tests load the level scene headless and question it through
 * physics rays restricted to a single layer, so other colliders cannot answer in place of the
 * floor or a wall.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Rendering;
using Dashblade.Game.Platform;

namespace Dashblade.Tests.Scenes;

public class ArenaSetTests
{
    [Fact]
    public void The_level_camera_sits_at_the_play_angle_and_a_tap_finds_the_floor()
    {
        using var host = GameHost.Headless(seed: 1);
        // The intro swings the camera, so it is played out before the resting angle is read.
        Round.RoundFixture.Load(host, 1);
        var cam = Camera.main!;
        Assert.NotNull(cam);
        Assert.True(cam.orthographic);
        Assert.Equal(new Vector3(0, 200, -200), cam.transform.position);
        Assert.Equal(45f, cam.transform.eulerAngles.X, 3);
        // the centre of the screen looks at the arena's centre, and the floor collider answers the ray there
        var ray = cam.ScreenPointToRay(new Vector2(Screen.width / 2f, Screen.height / 2f));
        // From 200 up and 200 back at 45 degrees the floor's centre is about 283 units away, well
        // within the ray's 1000.
        Assert.True(Physics.Raycast(ray, out var hit, 1000f, GameLayers.FloorMask));
        Assert.Equal(0f, hit.point.Y, 2);
        Assert.True(new Vector2(hit.point.X, hit.point.Z).Length() < 0.1f);
        // screen right is world +x
        Assert.True(cam.WorldToScreen(new Vector3(5, 0, 0)).X > Screen.width / 2f);
    }

    [Fact]
    public void A_ring_of_solid_walls_keeps_the_arena_closed()
    {
        using var host = GameHost.Headless(seed: 1);
        host.LoadScene("GameLevel", level: 1);
        var walls = GameObject.FindGameObjectsWithTag(Tags.Wall);
        Assert.True(walls.Length >= 24);
        foreach (var w in walls)
        {
            Assert.Equal(GameLayers.Wall, w.layer);
            var box = w.GetComponent<BoxCollider>();
            Assert.NotNull(box);
            Assert.False(box!.isTrigger);
        }
        // a ray along the floor from the centre meets a wall in every direction before 20 units
        for (int a = 0; a < 360; a += 15)
        {
            // 15 degree steps give 24 directions; the ray's reach of 25 exceeds the 20 allowed, so
            // a wall set too far out fails on its distance.
            var dir = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, a, 0));
            Assert.True(Physics.Raycast(new Vector3(0, 1, 0), dir, out var hit, 25f, Layers.Mask(GameLayers.Wall)), $"no wall at {a} degrees");
            Assert.InRange(hit.distance, 17f, 20f);
        }
    }
}
