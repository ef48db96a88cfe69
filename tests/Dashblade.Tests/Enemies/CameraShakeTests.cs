/*
 * Checks that camera shakes stay within their strength and leave the camera exactly where it first
 * rested. A small rig with a CameraShake component stands in for the level's camera, and the
 * static Shake call finds it without a reference. One test makes no camera and expects the call to
 * pass quietly.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Enemies;

namespace Dashblade.Tests.Enemies;

public class CameraShakeTests
{
    /// <summary>
    /// Non-zero, so a shake that ended by resetting the local position to the origin would be
    /// caught.
    /// </summary>
    static readonly Vector3 Rest = new(0, 12, -9);

    static Transform Camera()
    {
        var rig = new GameObject("rig");
        var cam = new GameObject("camera");
        cam.transform.SetParent(rig.transform, false);
        cam.transform.localPosition = Rest;
        cam.AddComponent<CameraShake>();
        return cam.transform;
    }

    [Fact]
    public void ZeroDurationLeavesTheCameraAtRest()
    {
        using var host = GameHost.Headless();
        var cam = Camera();
        CameraShake.Shake(0f, 0.5f);
        Assert.Equal(Rest, cam.localPosition);
        host.RunFrames(3);
        Assert.Equal(Rest, cam.localPosition);
    }

    [Theory]
    [InlineData(new[] { 0.3f })]
    [InlineData(new[] { 0.3f, 0.2f, 0.5f })]
    [InlineData(new[] { 1f, 0f })]
    public void OverlappingShakesEndAtTheFirstRestPosition(float[] durations)
    {
        using var host = GameHost.Headless();
        var cam = Camera();
        bool moved = false;
        foreach (var d in durations)
        {
            // The next shake starts six frames later, while a 0.3 s one is still running and the
            // camera is displaced; taking that displaced point as the rest would make the final
            // check fail.
            CameraShake.Shake(d, 0.4f);
            for (int i = 0; i < 6; i++)
            {
                host.RunFrames(1);
                moved |= cam.localPosition != Rest;
                Assert.True(Vector3.Distance(cam.localPosition, Rest) <= 0.4f + 1e-5f);
            }
        }
        host.RunSeconds(1.2f);
        Assert.True(moved);
        Assert.Equal(Rest, cam.localPosition);
    }

    [Fact]
    public void PausedShakeKeepsMovingAndEndsAfterResuming()
    {
        using var host = GameHost.Headless();
        var cam = Camera();
        CameraShake.Shake(0.2f, 0.3f);
        Time.timeScale = 0f;
        host.RunFrames(120);
        // The 0.2 s shake is still running after 120 frames, since its duration does not elapse at
        // time scale zero.
        Assert.True(cam.gameObject.GetComponent<CameraShake>()!.IsSequenceRunning("cShake"));
        Time.timeScale = 1f;
        host.RunFrames(20);
        Assert.Equal(Rest, cam.localPosition);
    }

    [Fact]
    public void ShakeWithoutACameraIsIgnored()
    {
        using var host = GameHost.Headless();
        CameraShake.Shake(1f, 1f);
        host.RunFrames(2);
    }
}
