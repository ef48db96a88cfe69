using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;

namespace Dashblade.Game.Effects;

/// <summary>On a pooled one-shot effect: returns its object to the pool once its emitter has finished and its
/// particles are gone. Emitters on child objects (a blast's smoke ring) are waited for too, and a copy handed
/// out again starts its emitters afresh.</summary>
public sealed class ParticleAutoDestroyPool : Behaviour, IPoolable
{
    public ParticleEmitter? ps;
    ParticleEmitter[] children = System.Array.Empty<ParticleEmitter>();
    int framesAlive;

    protected override void Awake()
    {
        ps = gameObject.GetComponent<ParticleEmitter>();
        var all = GetComponentsInChildren<ParticleEmitter>(true);
        int n = 0;
        for (int i = 0; i < all.Length; i++) if (all[i] != ps) n++;
        children = new ParticleEmitter[n];
        n = 0;
        for (int i = 0; i < all.Length; i++) if (all[i] != ps) children[n++] = all[i];
    }

    public void OnSpawned()
    {
        framesAlive = 0;
        Restart(ps);
        for (int i = 0; i < children.Length; i++) Restart(children[i]);
    }

    static void Restart(ParticleEmitter? e)
    {
        if (e == null) return;
        e.Clear();
        e.time = 0;
        e.Play();
    }

    protected override void Update()
    {
        // One frame of grace: whoever took the copy starts it right after.
        if (++framesAlive < 2 || ps == null) return;
        if (ps.IsAlive()) return;
        for (int i = 0; i < children.Length; i++) if (children[i].IsAlive()) return;
        ObjectPool.Return(gameObject);
    }
}
