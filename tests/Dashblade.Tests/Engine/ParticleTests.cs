/*
 * Checks the life of particles and of the emitters that own them: birth by burst and rate, ageing,
 * floor hits, going idle and waking again. The Emitter helper makes a motionless, unrandomised
 * emitter, and each test sets just what it needs before running frames on a headless host. A frame
 * is 1/60 s, so frame counts stand for time, and the frame in which a particle is born does not
 * age it. Several tests also watch the particle array itself, because when it is allocated matters
 * as much as what it holds.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Particles;

namespace Dashblade.Tests.Engine;

public class ParticleTests
{
    /// <summary>
    /// Runs setUp after the component has been added but before any frame, so the settings are in
    /// place by the first update.
    /// </summary>
    static ParticleEmitter Emitter(Vector3 at, Action<ParticleEmitter> setUp)
    {
        var go = new GameObject("ps");
        go.transform.position = at;
        var e = go.AddComponent<ParticleEmitter>();
        // Still particles with fixed lifetimes make counts and colours easy to read; tests set what they need.
        e.rate = 0;
        e.startSpeed = 0; e.startSpeedRandom = 0; e.startLifetimeRandom = 0; e.startSizeRandom = 0;
        setUp(e);
        return e;
    }

    [Theory]
    [InlineData(30, 0f, 100, 30)]   // burst only
    [InlineData(30, 60f, 100, 90)]  // burst + 60 per second over a 1 s duration
    [InlineData(30, 60f, 50, 50)]   // capped
    [InlineData(0, 20f, 100, 20)]
    public void BurstRateAndCapDecideHowManyAreBorn(int burst, float rate, int cap, int expected)
    {
        using var host = GameHost.Headless();
        var e = Emitter(Vector3.Zero, p => { p.burst = burst; p.rate = rate; p.maxParticles = cap; p.duration = 1f; p.startLifetime = 5f; });
        e.Play();
        // 90 frames are 1.5 s: past the 1 s of emission but well within the 5 s lifetime, so all
        // that were born are still alive. The rate may come out one short through rounding, hence
        // the range below.
        host.RunFrames(90);
        Assert.InRange(e.aliveCount, expected - 1, expected);
        Assert.Equal(cap, e.particles.Length);
        Assert.False(e.isEmitting);
        Assert.True(e.IsAlive());
    }

    [Fact]
    public void ParticlesExpireAndTheEmitterStopsByItself()
    {
        using var host = GameHost.Headless();
        var e = Emitter(Vector3.Zero, p => { p.burst = 10; p.duration = 0.1f; p.startLifetime = 0.5f; p.endSizeFactor = 0f; });
        e.Play();
        host.RunFrames(2);
        Assert.Equal(10, e.aliveCount);
        // The second frame has aged the particles, and an end factor of 0 shrinks them from the
        // start.
        Assert.True(e.particles[0].size < e.startSize);
        // Makes 32 frames in all, just over the birth frame plus 0.5 s of life.
        host.RunFrames(30);
        Assert.Equal(0, e.aliveCount);
        Assert.False(e.IsAlive());
        Assert.False(e.isPlaying);
    }

    [Fact]
    public void FallingParticlesReportWhereTheyMeetTheFloor()
    {
        using var host = GameHost.Headless();
        var points = new List<Vector3>();
        var e = Emitter(new Vector3(3, 2, -1), p =>
        {
            // A point shape without speed lets particles fall straight down, so X and Z at the
            // floor must equal the emitter's.
            p.shape = EmitShape.Point; p.burst = 12; p.maxParticles = 12; p.startLifetime = 5f;
            p.gravity = new Vector3(0, -20, 0); p.collideWithFloor = true;
        });
        e.FloorCollision += (_, at) => points.Add(at);
        e.Play();
        // Falling 2 units at 20 per second squared takes about 0.45 s, or 27 frames. The remaining
        // frames would expose a hit reported twice.
        host.RunFrames(60);
        Assert.Equal(12, points.Count);
        Assert.All(points, pt => { Assert.Equal(0f, pt.Y); Assert.Equal(3f, pt.X, 3); Assert.Equal(-1f, pt.Z, 3); });
        Assert.Equal(0, e.aliveCount); // dieOnFloor
    }

    [Fact]
    public void PlayOnAwakeStartsOnTheFirstUpdateAndInactiveEmittersWait()
    {
        using var host = GameHost.Headless();
        // playOnAwake is set here after the component was added, so playing has to begin at the
        // first update and not while the component is being added.
        var e = Emitter(Vector3.Zero, p => { p.playOnAwake = true; p.loop = true; p.rate = 30; p.startLifetime = 10f; });
        var idle = Emitter(Vector3.Zero, p => { p.playOnAwake = true; p.burst = 5; });
        idle.gameObject.SetActive(false);
        host.RunFrames(60);
        Assert.InRange(e.aliveCount, 29, 30);
        Assert.Equal(0, idle.aliveCount);
        idle.gameObject.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(5, idle.aliveCount);
        // Particles live for 10 s here, so the emitter can be dead at once only if clear drops the
        // live ones.
        e.Stop(clear: true);
        Assert.False(e.IsAlive());
    }

    [Theory]
    [InlineData("play")]
    [InlineData("emit")]
    [InlineData("switched on again")]
    public void AnEmitterLeftIdleIsSteppedAgainOnceItPlaysEmitsOrAutoPlaysAgain(string how)
    {
        using var host = GameHost.Headless();
        // Emission and life together take about 0.25 s, so 30 frames leave the emitter idle.
        var e = Emitter(Vector3.Zero, p => { p.playOnAwake = true; p.burst = 3; p.duration = 0.05f; p.startLifetime = 0.2f; });
        host.RunFrames(30);
        Assert.False(e.IsAlive()); // its burst came and went: the frames pass it over now
        host.RunFrames(10);
        // Each branch is one way back from idle. The last relies on playOnAwake starting the burst
        // again when the object is switched on.
        if (how == "play") e.Play();
        else if (how == "emit") e.Emit(4);
        else { e.gameObject.SetActive(false); host.RunFrames(3); e.gameObject.SetActive(true); }
        host.RunFrames(3);
        Assert.Equal(how == "emit" ? 4 : 3, e.aliveCount);
        // An age of about two frames shows that the emitter is being stepped again, and did not
        // merely give birth.
        Assert.True(e.particles[0].age > 0.03f, $"age {e.particles[0].age}");
        host.RunFrames(30);
        Assert.False(e.IsAlive());
    }

    [Fact]
    public void ColourRunsFromStartToEndOverLife()
    {
        using var host = GameHost.Headless();
        var e = Emitter(Vector3.Zero, p => { p.burst = 1; p.startLifetime = 1f; p.startColor = new(1, 0, 0, 1); p.endColor = new(0, 0, 1, 0); });
        e.Play();
        host.RunFrames(31); // born on the first update, then 30 frames of age
        // 30 of 60 frames is half of life, so red has fallen from 1 to 0.5 and blue has risen from
        // 0 to 0.5.
        Assert.Equal(0.5f, e.particles[0].color.r, 2);
        Assert.Equal(0.5f, e.particles[0].color.b, 2);
    }

    [Fact]
    public void RunnerDoesNotAllocatePerFrame()
    {
        using var host = GameHost.Headless();
        var e = Emitter(Vector3.Zero, p => { p.loop = true; p.rate = 200; p.maxParticles = 100; p.startLifetime = 0.3f; p.collideWithFloor = true; p.gravity = new(0, -10, 0); });
        e.FloorCollision += (_, _) => { };
        e.Play();
        // Lets first-use allocations, such as the particle store, happen before the count is
        // taken.
        host.RunFrames(5);
        // Counts this thread only, so tests running on other threads do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) ParticleSystemRunner.Update(1f / 60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Contains(e, ParticleSystemRunner.Emitters);
    }

    [Theory]
    [InlineData(EmitShape.Point, 0f, 180f)]
    [InlineData(EmitShape.Sphere, 0.5f, 180f)]
    [InlineData(EmitShape.Circle, 0.5f, 90f)]   // flat: at right angles to the up direction
    [InlineData(EmitShape.Cone, 0f, 25f)]
    [InlineData(EmitShape.Column, 0.5f, 0f)]
    public void ShapesPlaceAndAimNewParticles(EmitShape shape, float maxOffset, float maxAngleFromUp)
    {
        using var host = GameHost.Headless();
        var at = new Vector3(5, 3, 5);
        var e = Emitter(at, p => { p.shape = shape; p.shapeRadius = 0.5f; p.coneAngle = 25f; p.burst = 50; p.startSpeed = 1f; p.startLifetime = 5f; });
        e.Play();
        // One frame only, so the particles are still where they were born. At speed 1 a single
        // frame of motion would already be 0.017, far over the 1e-4 margin.
        host.RunFrames(1);
        Assert.Equal(50, e.aliveCount);
        for (int i = 0; i < e.aliveCount; i++)
        {
            var p = e.particles[i];
            Assert.True(Vector3.Distance(at, p.position) <= maxOffset + 1e-4f, $"{shape} particle {i} at {p.position}");
            // Rounding can push the dot product slightly past 1, where Acos returns NaN, so it is
            // clamped first.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p.velocity), Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
            // A circle needs the exact angle: an upper limit of 90 would also accept particles
            // flying upwards.
            if (shape == EmitShape.Circle) Assert.Equal(90f, angle, 1);
            else Assert.True(angle <= maxAngleFromUp + 0.01f, $"{shape} particle {i} flies {angle} degrees from up");
        }
    }

    [Fact]
    public void ParkedEmitterTakesItsStoreSoItsNextBurstAllocatesNothing()
    {
        using var host = GameHost.Headless();
        var e = Emitter(Vector3.Zero, p => { p.burst = 40; p.maxParticles = 64; p.duration = 0.1f; p.startLifetime = 0.2f; p.playOnAwake = true; });
        Assert.Empty(e.particles);
        e.gameObject.SetActive(false); // parked, as a pool builds its copies ahead
        Assert.Equal(64, e.particles.Length);
        // Keeping the reference lets the test tell reuse from a new array of the same length.
        var store = e.particles;
        e.gameObject.SetActive(true);
        host.RunFrames(2);
        Assert.Equal(40, e.aliveCount);
        Assert.Same(store, e.particles);
    }

    [Fact]
    public void SceneEmittersTakeTheirStoresWhileTheSceneLoads()
    {
        using var host = GameHost.Headless();
        ParticleEmitter? e = null;
        // The cap is set after the component is added, so a store of 48 with no frame run shows
        // that it is sized once the scene's builder has set its values.
        Dashblade.Engine.Scenes.SceneManager.Register("withEmitter", () => e = Emitter(Vector3.Zero, p => { p.burst = 10; p.maxParticles = 48; }));
        host.LoadScene("withEmitter");
        Assert.Equal(48, e!.particles.Length);
    }
}
