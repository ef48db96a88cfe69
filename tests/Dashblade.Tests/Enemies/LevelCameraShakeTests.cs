/*
 * Shakes the camera of a loaded round and checks that the shake moves it locally, under the parent
 * that carries CameraMovement.
 */
using System.Numerics;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Enemies;
using Dashblade.Game.Player;
using Dashblade.Tests.Round;

namespace Dashblade.Tests.Enemies;

public class LevelCameraShakeTests
{
    [Fact]
    public void TheLevelCameraShakesInsideItsFollowRigAndSettlesOnIt()
    {
        using var host = GameHost.Headless(seed: 2);
        RoundFixture.Load(host, 1);
        var cam = host.Camera!;
        var rig = cam.gameObject.GetComponentInParent<CameraMovement>()!;
        Assert.NotSame(cam.gameObject, rig.gameObject);
        host.RunFrames(5);
        CameraShake.Shake(0.3f, 0.5f);
        host.RunFrames(3);
        Assert.NotEqual(Vector3.Zero, cam.transform.localPosition);
        // One second outlasts the shake. The offset must then be exactly zero, or shakes would
        // leave the camera displaced from its rig.
        host.RunSeconds(1);
        Assert.Equal(Vector3.Zero, cam.transform.localPosition);
    }
}
