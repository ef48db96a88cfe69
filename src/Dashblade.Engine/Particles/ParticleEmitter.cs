using System.Numerics;
using System.Runtime.CompilerServices;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;

namespace Dashblade.Engine.Particles;

/// <summary>How the renderer draws an emitter's particles.</summary>
public enum ParticleLook { Glow, Spark, Blood, Smoke, Fire, Beam, Streak }

/// <summary>Where new particles start and which way they fly.</summary>
public enum EmitShape
{
    /// <summary>At the emitter, in every direction (sparks).</summary>
    Point,
    /// <summary>Inside a ball of <c>shapeRadius</c>, flying outwards from its centre.</summary>
    Sphere,
    /// <summary>On a flat disc of <c>shapeRadius</c> (local x-z), spreading outwards in its plane (smoke rings).</summary>
    Circle,
    /// <summary>At the emitter, within <c>coneAngle</c> degrees of <c>direction</c>.</summary>
    Cone,
    /// <summary>On a disc of <c>shapeRadius</c> across <c>direction</c>, all streaming along it (beams).</summary>
    Column,
}

/// <summary>A particle emitter (the model; the renderer draws it). Emits over <see cref="duration"/> at
/// <see cref="rate"/> per second plus a <see cref="burst"/> at start; looping or once. Particles can
/// collide with the floor (y = 0) and report where (the blood decals use that).</summary>
public sealed class ParticleEmitter : Component, IActivationListener
{
    public struct Particle
    {
        /// <summary>World position, or local to the emitter when it does not emit in world space.</summary>
        public Vector3 position, velocity;
        public Color color;
        public float size, age, lifetime, rotation;
        public bool alive;
        /// <summary>Colour and size the particle was born with (the emitter's settings may change later).</summary>
        public Color startColor;
        public float startSize;
    }

    public ParticleLook look = ParticleLook.Glow;
    public EmitShape shape = EmitShape.Sphere;
    public float shapeRadius = 0.5f;
    public float coneAngle = 25f;
    public bool playOnAwake;
    public bool loop;
    public float duration = 1f;
    public float rate = 20f;
    public int burst;
    public int maxParticles = 100;
    public float startLifetime = 1f;
    public float startLifetimeRandom;
    public float startSpeed = 2f;
    public float startSpeedRandom;
    public float startSize = 0.3f;
    public float startSizeRandom;
    public float endSizeFactor = 1f;
    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);
    public Vector3 gravity;
    public float drag;
    /// <summary>Emit in world space (particles stay where they were born) or follow the emitter.</summary>
    public bool worldSpace = true;
    public bool collideWithFloor;
    /// <summary>Kill a particle when it meets the floor.</summary>
    public bool dieOnFloor = true;
    /// <summary>Direction the cone and the speed point to, in local space.</summary>
    public Vector3 direction = Vector3.UnitY;
    /// <summary>Scale of time for this emitter (1 normal).</summary>
    public float simulationSpeed = 1f;
    public bool enabled = true;

    /// <summary>Raised with the point where a particle met the floor.</summary>
    public event Action<ParticleEmitter, Vector3>? FloorCollision;

    /// <summary>Live particles are the first <see cref="aliveCount"/> entries (the array is made once, at the cap).</summary>
    public Particle[] particles = Array.Empty<Particle>();
    public int aliveCount;
    internal bool playing;
    internal float emitAccumulator;
    internal int runnerIndex = -1;
    bool burstDone;
    bool autoPlayChecked;
    /// <summary>Seconds since the emitter started playing (settable, as "time").</summary>
    public float time;
    static int playCounter;
    /// <summary>Changes at every start (unique in the run), so one run of a pooled emitter can be told from the next.</summary>
    public int playId { get; private set; }

    /// <summary>Playing: emitting, or a finished run whose particles still live.</summary>
    public bool isPlaying => playing;
    public bool isEmitting => playing && (loop || time < duration);
    public int particleCount => aliveCount;

    /// <summary>Starts emitting (the burst and the rate start at the next particle update). Does nothing while still emitting.</summary>
    public void Play()
    {
        autoPlayChecked = true;
        if (isEmitting) return;
        playing = true;
        playId = ++playCounter;
        time = 0f;
        emitAccumulator = 0f;
        burstDone = false;
        ParticleSystemRunner.Wake(this);
    }

    /// <summary>Stops emitting; live particles fade out on their own unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        autoPlayChecked = true;
        playing = false;
        emitAccumulator = 0f;
        if (clear) Clear();
    }

    public void Clear()
    {
        for (int i = 0; i < aliveCount; i++) particles[i].alive = false;
        aliveCount = 0;
    }

    /// <summary>Emitting or with particles still alive.</summary>
    public bool IsAlive() => playing || aliveCount > 0;

    /// <summary>Emits particles now, up to the cap, whether playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        if (count <= 0 || aliveCount >= particles.Length) return;
        Vector3 dir = Mathx.Normalize(direction);
        if (dir == Vector3.Zero) dir = Vector3.UnitY;
        for (int i = 0; i < count && aliveCount < particles.Length; i++) Spawn(dir);
        ParticleSystemRunner.Wake(this);
    }

    /// <summary>Where a particle is in the world (local-space particles follow the emitter).</summary>
    public Vector3 WorldPosition(in Particle p) => worldSpace ? p.position : transform.TransformPoint(p.position);

    internal void EnsureCapacity()
    {
        int cap = Math.Max(0, maxParticles);
        if (particles.Length == cap) return;
        var next = new Particle[cap];
        int keep = Math.Min(aliveCount, cap);
        Array.Copy(particles, next, keep);
        particles = next;
        aliveCount = keep;
    }

    /// <summary>One new particle; <paramref name="dir"/> is the emitter's direction made unit (once per burst).</summary>
    void Spawn(Vector3 dir)
    {
        Vector3 pos, vdir;
        switch (shape)
        {
            case EmitShape.Point:
                pos = Vector3.Zero;
                vdir = RandomDirection();
                break;
            case EmitShape.Sphere:
            {
                var r = Rand.insideUnitSphere;
                pos = r * shapeRadius;
                vdir = Mathx.Normalize(r);
                if (vdir == Vector3.Zero) vdir = RandomDirection();
                break;
            }
            case EmitShape.Circle:
            {
                // A flat ring around the emitter, spreading outwards (smoke rings, shock waves).
                var c = Rand.insideUnitCircle;
                pos = new Vector3(c.X, 0f, c.Y) * shapeRadius;
                vdir = Mathx.Normalize(pos);
                if (vdir == Vector3.Zero) { float a = Rand.Range(0f, MathF.Tau); vdir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)); }
                break;
            }
            case EmitShape.Cone:
                pos = Vector3.Zero;
                vdir = InCone(dir, coneAngle);
                break;
            default: // Column: a disc across the direction, streaming along it
            {
                var c = Rand.insideUnitCircle * shapeRadius;
                Perpendiculars(dir, out var u, out var v);
                pos = u * c.X + v * c.Y;
                vdir = dir;
                break;
            }
        }
        float speed = MathF.Max(0f, startSpeed + Spread(startSpeedRandom));
        Vector3 vel = vdir * speed;
        if (worldSpace)
        {
            pos = transform.TransformPoint(pos);
            vel = transform.TransformDirection(vel);
        }
        float size = MathF.Max(0f, startSize + Spread(startSizeRandom));
        particles[aliveCount++] = new Particle
        {
            position = pos,
            velocity = vel,
            color = startColor,
            startColor = startColor,
            size = size,
            startSize = size,
            age = 0f,
            lifetime = MathF.Max(0.01f, startLifetime + Spread(startLifetimeRandom)),
            rotation = Rand.Range(0f, 360f),
            alive = true,
        };
    }

    static float Spread(float amount) => amount > 0f ? Rand.Range(-amount, amount) : 0f;

    static Vector3 RandomDirection()
    {
        var d = Mathx.Normalize(Rand.insideUnitSphere);
        return d == Vector3.Zero ? Vector3.UnitY : d;
    }

    static void Perpendiculars(Vector3 dir, out Vector3 u, out Vector3 v)
    {
        var helper = MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        u = Mathx.Normalize(Vector3.Cross(helper, dir));
        v = Vector3.Cross(dir, u);
    }

    /// <summary>A direction within <paramref name="angle"/> degrees of <paramref name="dir"/>, spread evenly over the cap.</summary>
    static Vector3 InCone(Vector3 dir, float angle)
    {
        float cosMax = MathF.Cos(Math.Clamp(angle, 0f, 180f) * Mathx.Deg2Rad);
        float cos = 1f - Rand.value * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = Rand.Range(0f, MathF.Tau);
        Perpendiculars(dir, out var u, out var v);
        return dir * cos + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sin;
    }

    /// <summary>Stopped, with no particle alive and auto-play settled: a frame would change nothing.</summary>
    internal bool Idle => !playing && aliveCount == 0 && autoPlayChecked;

    /// <summary>One frame for this emitter: existing particles move and age, then new ones are emitted.</summary>
    internal void Simulate(float dt)
    {
        if (!autoPlayChecked)
        {
            // The builder sets the fields after AddComponent, so auto-play waits for the first update.
            autoPlayChecked = true;
            if (playOnAwake) Play();
        }
        dt *= simulationSpeed;
        if (dt <= 0f) return;

        if (aliveCount > 0) StepParticles(dt);

        if (!playing) return;
        EnsureCapacity();
        if (!burstDone)
        {
            burstDone = true;
            Emit(burst);
        }
        if (loop || time < duration)
        {
            float emitDt = loop ? dt : MathF.Min(dt, duration - time);
            emitAccumulator += MathF.Max(0f, rate) * emitDt;
            int n = (int)emitAccumulator;
            emitAccumulator -= n;
            Emit(n);
        }
        time += dt;
        if (loop)
        {
            // Each cycle of a looping emitter starts with its burst again.
            if (duration > 0f && time >= duration) { time -= duration * MathF.Floor(time / duration); burstDone = burst <= 0; }
        }
        else if (time >= duration)
        {
            time = duration;
            if (aliveCount == 0) playing = false;
        }
    }

    void StepParticles(float dt)
    {
        Vector3 g = worldSpace ? gravity : transform.InverseTransformDirection(gravity);
        float dragFactor = drag > 0f ? 1f / (1f + drag * dt) : 1f;
        var gravityStep = g * dt;
        if (!collideWithFloor) { StepFreeParticles(dt, gravityStep, dragFactor); return; }
        // Floor handlers run inside this loop: the settings they may change are read again after each one.
        var end = Unsafe.As<Color, Vector4>(ref endColor);
        float grow = endSizeFactor - 1f;
        for (int i = 0; i < aliveCount; i++)
        {
            ref var p = ref particles[i];
            if (!Age(ref p, dt, gravityStep, dragFactor, end, grow)) { RemoveAt(i--); continue; }
            if (!collideWithFloor) continue;
            Vector3 world = worldSpace ? p.position : transform.TransformPoint(p.position);
            if (world.Y > 0f) continue;
            var hit = new Vector3(world.X, 0f, world.Z);
            if (dieOnFloor) RemoveAt(i--);
            else
            {
                // Rest on the floor and stop reporting this particle.
                world.Y = 0f;
                p.position = worldSpace ? world : transform.InverseTransformPoint(world);
                p.velocity = Vector3.Zero;
                p.age = MathF.Max(p.age, p.lifetime * 0.5f);
            }
            RaiseFloorCollision(hit);
            if (i >= aliveCount) i = aliveCount - 1; // a handler cleared or emitted
            end = Unsafe.As<Color, Vector4>(ref endColor);
            grow = endSizeFactor - 1f;
        }
    }

    /// <summary>The same step for particles that never meet the floor: no handler can run inside the loop, so
    /// the settings are read once, and the colour is blended as one vector (the same sums per channel).</summary>
    void StepFreeParticles(float dt, Vector3 gravityStep, float dragFactor)
    {
        var end = Unsafe.As<Color, Vector4>(ref endColor);
        float grow = endSizeFactor - 1f;
        var ps = particles;
        for (int i = 0; i < aliveCount; i++)
        {
            if (!Age(ref ps[i], dt, gravityStep, dragFactor, end, grow)) RemoveAt(i--);
        }
    }

    /// <summary>One particle's step of age, motion, colour and size; false once it has lived its time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Age(ref Particle p, float dt, Vector3 gravityStep, float dragFactor, Vector4 end, float grow)
    {
        p.age += dt;
        if (p.age >= p.lifetime) return false;
        p.velocity = (p.velocity + gravityStep) * dragFactor;
        p.position += p.velocity * dt;
        float life = p.age / p.lifetime;
        float t = life < 0 ? 0 : life > 1 ? 1 : life;
        var start = Unsafe.As<Color, Vector4>(ref p.startColor);
        Unsafe.As<Color, Vector4>(ref p.color) = start + (end - start) * t;
        p.size = p.startSize * (1f + grow * life);
        return true;
    }

    void RemoveAt(int i)
    {
        int last = aliveCount - 1;
        if (i != last) particles[i] = particles[last];
        particles[last].alive = false;
        aliveCount = last;
    }

    internal void RaiseFloorCollision(Vector3 point)
    {
        try
        {
            FloorCollision?.Invoke(this, point);
            ParticleSystemRunner.RaiseFloorStruck(this, point);
        }
        catch (Exception e) { World.ReportFault($"floor collision handler of '{gameObject.name}'", e); }
    }

    /// <summary>Re-activated objects with auto-play start again (pooled effects). A parked one (a pooled
    /// body or effect built ahead) takes its particle store now, while the scene is built, not at its first
    /// burst in play.</summary>
    void IActivationListener.OnActiveChanged(bool active)
    {
        if (!active) { EnsureCapacity(); return; }
        if (playOnAwake) { Stop(clear: true); autoPlayChecked = false; ParticleSystemRunner.Wake(this); }
    }

    internal override void LiveStateChanged() => ParticleSystemRunner.ActiveChanged(this);
    protected internal override void OnAttached() => ParticleSystemRunner.Register(this);
    protected internal override void OnDetached() => ParticleSystemRunner.Unregister(this);
}
