using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Game.Player;
using Dashblade.Game.Round;

namespace Dashblade.Tests.Player;

/// <summary>A running level (its intro played through) with the ninja at the centre and the spawner held, so a test steers the ninja alone.</summary>
sealed class NinjaFixture : IDisposable
{
    public readonly GameHost host;
    public readonly GameManager gm;
    public readonly Ninja ninja;

    public NinjaFixture(int level = 1, int seed = 1)
    {
        Log.Clear();
        host = GameHost.Headless(seed: seed);
        gm = Round.RoundFixture.Load(host, level, safeNinja: false);
        ninja = GameObject.FindWithTag("Player")!.GetComponent<Ninja>()!;
        gm.stopTimer = true; // no clock, no spawns
        host.RunFrames(2);
    }

    public Vector3 Position => ninja.transform.position;

    /// <summary>The screen point over a floor point, through the camera as it stands now.</summary>
    public Vector2 Screen(float x, float z) => host.Camera!.WorldToScreen(new Vector3(x, 0, z));

    public void Tap(float x, float z) { host.Input!.Tap(Screen(x, z)); host.RunFrames(2); }

    /// <summary>Runs fixed steps (at 50 a second) by running frames of exactly one fixed step.</summary>
    public void RunFixedSteps(int n)
    {
        float keep = host.FrameSeconds;
        host.FrameSeconds = Time.FixedStep;
        host.RunFrames(n);
        host.FrameSeconds = keep;
    }

    public void Dispose() => host.Dispose();
}
