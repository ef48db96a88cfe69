using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;

namespace Dashblade.Game.Player;

/// <summary>Returns a pooled one-shot effect (the ninja's blood spray) to the pool once its particles have died out.</summary>
public sealed class PooledBurst : Behaviour, IPoolable
{
    ParticleEmitter? ps;
    int frames;

    protected override void Awake() => ps = gameObject.GetComponent<ParticleEmitter>();

    public void OnSpawned() => frames = 0;

    protected override void Update()
    {
        // One frame of grace: the spawner starts the emitter right after taking the copy.
        if (++frames < 2 || ps == null) return;
        if (!ps.IsAlive()) ObjectPool.Return(gameObject);
    }
}
