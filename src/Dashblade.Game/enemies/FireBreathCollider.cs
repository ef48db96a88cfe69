using Dashblade.Engine.Core;
using Dashblade.Engine.Physics;

namespace Dashblade.Game.Enemies;

/// <summary>Sits on the Dragore's fire trigger and hands every contact of it to the Dragore.</summary>
public sealed class FireBreathCollider : Behaviour
{
    public Dragore? parentScript;

    protected override void OnTriggerEnter(Collider other) => parentScript?.recieveTriggerEnter(other);
    protected override void OnTriggerStay(Collider other) => parentScript?.recieveTriggerEnter(other);
}
