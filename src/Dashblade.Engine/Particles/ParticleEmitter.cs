using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;

namespace Dashblade.Engine.Particles;

/// <summary>How the renderer draws an emitter's particles.</summary>
public enum ParticleLook { Glow, Spark, Blood, Smoke, Fire, Beam, Streak }

/// <summary>Where new particles start.</summary>
public enum EmitShape { Point, Sphere, Circle, Cone, Column }

/// <summary>A particle emitter (the model; the renderer draws it). Emits over <see cref="duration"/> at
/// <see cref="rate"/> per second plus a <see cref="burst"/> at start; looping or once. Particles can
/// collide with the floor (y = 0) and report where (the blood decals use that).</summary>
public sealed class ParticleEmitter : Component
{
    public struct Particle
    {
        public Vector3 position, velocity;
        public Color color;
        public float size, age, lifetime, rotation;
        public bool alive;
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

    public Particle[] particles = Array.Empty<Particle>();
    public int aliveCount;
    internal bool playing;
    internal float emitAccumulator;
    /// <summary>Seconds since the emitter started playing (settable, as "time").</summary>
    public float time;

    public bool isPlaying => playing;
    public bool isEmitting => playing && (loop || time < duration);

    public void Play() { }
    public void Stop(bool clear = false) { }
    public void Clear() { }
    /// <summary>Emitting or with particles still alive.</summary>
    public bool IsAlive() => playing || aliveCount > 0;
    public void Emit(int count) { }

    internal void RaiseFloorCollision(Vector3 point) => FloorCollision?.Invoke(this, point);

    protected internal override void OnAttached() { }
    protected internal override void OnDetached() { }
}
