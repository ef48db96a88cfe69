/*
 * Measures how fast the engine steps a synthetic crowd and how much it allocates doing so. The run
 * pins the process to one core, opens a headless host, fills the static world, steps it through a
 * warm-up, and only then reads the clock and the allocation counter around the measured frames.
 * The behaviours nested here keep the crowd busy: one steers a body and counts its trigger
 * callbacks, the other flips an animator between two states. The optional summary reads those
 * counts back from the world after measuring.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Dashblade.Engine.Animation;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Sequences;
using Dashblade.Engine.Tweening;

namespace Dashblade.Bench;

/// <summary>The engine under a crowd: 150 moving capsule bodies with triggers inside a ring of walls, each with a
/// behaviour running a sequence; 100 looping tweens, 20 animators, 10 looping particle emitters. Headless, one
/// core, frames of 1/60 s. Prints frames per second and bytes allocated per frame once warm.</summary>
public static class EngineStress
{
    const int Bodies = 150, TweenCount = 100, AnimatorCount = 20, EmitterCount = 10;
    const float ArenaRadius = 20f;
    const int WarmFrames = 6000; // long enough for the JIT to settle on the optimised code

    public static int Run(string[] args)
    {
        // engine [frames] [--verbose]: --verbose adds what the crowd did on the error stream.
        int frames = 60000;
        bool verbose = false;
        // Starts at 1 because args[0] is the mode name. Anything that is neither the flag nor a
        // positive whole number is ignored, and the last number given wins.
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--verbose") verbose = true;
            else if (int.TryParse(args[i], out var f) && f > 0) frames = f;
        }
        PinToOneCore();
        using var host = GameHost.Headless(seed: 7);
        Build();
        host.RunFrames(WarmFrames);
        // Clears the garbage of the build and warm-up so that its collection isn't timed. The
        // second pass reclaims objects that were only waiting for their finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.RunFrames(frames);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Comes after both counters are read, so the summary's own allocations stay out of the
        // result.
        if (verbose) Describe();
        if (World.FaultCount > 0) Console.Error.WriteLine($"engine-stress: {World.FaultCount} behaviour faults (see log)");
        double fps = frames / sw.Elapsed.TotalSeconds;
        // The division is between integers, so less than one byte per frame prints as 0. The
        // counter covers this thread only.
        Console.WriteLine($"engine-stress: frames_per_second={fps:F0} allocated_bytes_per_frame={allocated / frames}");
        return 0;
    }

    static void Describe()
    {
        int touches = 0, inside = 0;
        foreach (var go in World.Objects)
            if (go.GetComponent<Runner>() is { } r) { touches += r.touches; if (go.transform.position.Length() < ArenaRadius + 1f) inside++; }
        int particles = 0;
        foreach (var e in ParticleSystemRunner.Emitters) particles += e.aliveCount;
        Console.Error.WriteLine($"engine-stress: contacts_now={PhysicsWorld.ContactCount} contact_callbacks={touches} runners_inside={inside}/{Bodies} tweens={Tweens.ActiveCount} animators={AnimatorSystem.Count} particles_alive={particles}");
    }

    /// <summary>
    /// Affinity is a bit mask with one bit per core: with cores 0 to 3 allowed (binary 1111), the
    /// search stops at core 3 and sets the mask to 8. A failure is reported and the benchmark goes
    /// on unpinned.
    /// </summary>
    static void PinToOneCore()
    {
        try
        {
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows()) return;
            // The highest core the process may use: core 0 is the one the system's own work favours.
            var p = Process.GetCurrentProcess();
            long allowed = (long)p.ProcessorAffinity;
            for (int core = 63; core >= 0; core--)
                if ((allowed & (1L << core)) != 0) { p.ProcessorAffinity = (IntPtr)(1L << core); return; }
        }
        catch (Exception e) { Console.Error.WriteLine("engine-stress: could not pin to one core: " + e.Message); }
    }

    static void Build()
    {
        World.BeginBuild();
        // The arena: a floor slab and a ring of wall boxes, as the level scene has them.
        var floor = new GameObject("Floor") { layer = 8 };
        // The slab is 1 thick, so centring it at -0.5 puts its top at height 0.
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(60, 1, 60);
        const int wallPieces = 24;
        for (int i = 0; i < wallPieces; i++)
        {
            float a = i * MathF.Tau / wallPieces;
            var wall = new GameObject("Wall" + i) { tag = "Wall", layer = 12 };
            wall.transform.position = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * (ArenaRadius + 0.5f) + new Vector3(0, 1.5f, 0);
            wall.transform.rotation = Mathx.Euler(0, a * Mathx.Rad2Deg, 0);
            // An equal share of the circle is about 5.24 wide; the extra 0.6 makes neighbours
            // overlap, as the outer faces need about 5.53 to meet without gaps.
            wall.AddComponent<BoxCollider>().size = new Vector3(2 * MathF.PI * ArenaRadius / wallPieces + 0.6f, 3, 1);
        }
        Layers.IgnoreLayerCollision(10, 8);

        for (int i = 0; i < Bodies; i++)
        {
            var go = new GameObject("Runner" + i) { tag = "Enemy", layer = 10 };
            var p = Rand.insideUnitCircle * (ArenaRadius - 2f);
            go.transform.position = new Vector3(p.X, 0.03f, p.Y);
            var body = go.AddComponent<Rigidbody>();
            // Collisions with the floor's layer are switched off above and the capsule is only a
            // trigger, so the floor can't hold a runner at its height.
            body.freezePositionY = true;
            body.drag = 0.5f;
            var cap = go.AddComponent<CapsuleCollider>();
            cap.isTrigger = true; cap.radius = 0.6f; cap.height = 2.2f; cap.center = new Vector3(0, 1.1f, 0);
            go.AddComponent<Runner>();
        }

        // One controller is shared by all the animators.
        var controller = new AnimatorController("stress");
        controller.AddBool("isMoving");
        var idle = controller.AddState("Idle", 1f, true).AddEvent(0.5f, "Step");
        var move = controller.AddState("Moving", 0.6f, true).AddEvent(0.25f, "Step");
        idle.To(move).When("isMoving", true);
        move.To(idle).When("isMoving", false);
        for (int i = 0; i < AnimatorCount; i++)
        {
            var go = new GameObject("Animated" + i);
            go.AddComponent<Animator>().controller = controller;
            go.AddComponent<AnimatedToggler>();
        }

        for (int i = 0; i < TweenCount; i++)
        {
            var go = new GameObject("Tweened" + i);
            go.transform.position = new Vector3(i % 10, 5, i / 10);
            // Durations run from 0.5 to 1.1 s in seven steps, so the tweens don't all turn round
            // on the same frame.
            go.transform.DOMoveY(8f, 0.5f + (i % 7) * 0.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }

        for (int i = 0; i < EmitterCount; i++)
        {
            var go = new GameObject("Emitter" + i);
            go.transform.position = new Vector3(-10 + i * 2, 1, 0);
            var e = go.AddComponent<ParticleEmitter>();
            // At 30 a second living 1.5 s, about 45 particles are alive at once, below the cap of
            // 60.
            e.loop = true; e.rate = 30; e.maxParticles = 60; e.startLifetime = 1.5f; e.gravity = new Vector3(0, -3, 0);
            e.collideWithFloor = true;
            e.Play();
        }
        World.EndBuild();
    }

    /// <summary>Walks in a straight line, turns on a timer (a sequence) and turns back at walls (a trigger).</summary>
    sealed class Runner : Behaviour
    {
        Rigidbody body = null!;
        Vector3 heading;
        public int touches;

        protected override void Awake() => body = GetComponent<Rigidbody>()!;

        protected override void Start()
        {
            PickHeading();
            StartSequence(nameof(wander), wander());
        }

        IEnumerator wander()
        {
            while (true)
            {
                yield return Wait.Seconds(Rand.Range(0.5f, 2f));
                PickHeading();
                yield return Wait.FixedStep;
            }
        }

        void PickHeading()
        {
            var d = Rand.insideUnitCircle;
            heading = Mathx.Normalize(new Vector3(d.X, 0, d.Y));
        }

        protected override void FixedUpdate()
        {
            // Triggers pass through walls, so a runner that wandered outwards turns home by itself.
            var p = transform.position.WithY(0);
            // Only an outward heading is replaced: at (19.5, 0, 0) heading (1, 0, 0) the dot
            // product is 19.5, so the runner turns to (-1, 0, 0).
            if (p.LengthSquared() > (ArenaRadius - 1f) * (ArenaRadius - 1f) && Vector3.Dot(p, heading) > 0) heading = Mathx.Normalize(-p);
            // Set anew on each fixed step, so drag can't slow the runner down over time.
            body.velocity = heading * 4f;
        }

        protected override void OnTriggerEnter(Collider other)
        {
            touches++;
        }

        /// <summary>
        /// Counts again for each callback while an overlap lasts, so the total measures callbacks,
        /// not separate contacts.
        /// </summary>
        protected override void OnTriggerStay(Collider other) => touches++;
    }

    sealed class AnimatedToggler : Behaviour
    {
        Animator anim = null!;
        int frame;
        protected override void Awake() => anim = GetComponent<Animator>()!;
        /// <summary>
        /// Clip events advance the same counter, so switches come at less than 45 updates apart or,
        /// when an event lands on the multiple itself, wait for the next one.
        /// </summary>
        protected override void Update() { if (++frame % 45 == 0) anim.SetBool("isMoving", !anim.GetBool("isMoving")); }
        // Called by the clip events.
        void Step() { frame++; }
    }
}
