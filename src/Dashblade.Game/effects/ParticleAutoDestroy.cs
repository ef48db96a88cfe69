using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;

namespace Dashblade.Game.Effects;

/// <summary>On a one-shot effect: destroys its object once its emitter has finished and its particles are gone.</summary>
public sealed class ParticleAutoDestroy : Behaviour
{
    public ParticleEmitter? ps;

    protected override void Start() => ps = gameObject.GetComponent<ParticleEmitter>();

    protected override void Update()
    {
        if (ps != null && !ps.IsAlive()) GameObject.Destroy(gameObject);
    }
}
