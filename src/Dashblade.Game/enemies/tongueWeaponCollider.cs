using Dashblade.Engine.Core;
using Dashblade.Engine.Physics;

namespace Dashblade.Game.Enemies;

/// <summary>Sits on the lizard's tongue and hands every contact of it to the lizard.</summary>
public sealed class tongueWeaponCollider : Behaviour
{
    public LizardWarrior? parentScript;

    protected override void OnTriggerEnter(Collider other) => parentScript?.recieveTriggerEnter(other);
    protected override void OnTriggerStay(Collider other) => parentScript?.recieveTriggerEnter(other);
}
