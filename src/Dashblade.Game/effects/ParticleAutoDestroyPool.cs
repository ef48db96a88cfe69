using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;

namespace Dashblade.Game.Effects;

/// <summary>On a pooled one-shot effect: returns its object to the pool once its emitter has finished and its
/// particles are gone. Emitters on child objects (a blast's smoke ring) are waited for too, and a copy handed
/// out again starts its emitters afresh.</summary>
public sealed class ParticleAutoDestroyPool : Behaviour, IPoolable, IPrewarmed
{
    public ParticleEmitter? ps;
    ParticleEmitter[] children = System.Array.Empty<ParticleEmitter>();
    int framesAlive;
    bool childrenFound;

    // Pooled copies wake at their first use, in play: the search goes through one shared list, and a copy
    // without child emitters (most) keeps the empty array; copies built with the scene find them then.
    static readonly List<ParticleEmitter> found = new(16);

    protected override void Awake()
    {
        ps = gameObject.GetComponent<ParticleEmitter>();
        OnPrewarmed();
    }

    public void OnPrewarmed()
    {
        if (childrenFound) return;
        childrenFound = true;
        var own = gameObject.GetComponent<ParticleEmitter>();
        gameObject.GetComponentsInChildren(found, true);
        int n = 0;
        for (int i = 0; i < found.Count; i++) if (found[i] != own) n++;
        children = n == 0 ? System.Array.Empty<ParticleEmitter>() : new ParticleEmitter[n];
        n = 0;
        for (int i = 0; i < found.Count; i++) if (found[i] != own) children[n++] = found[i];
        found.Clear();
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
