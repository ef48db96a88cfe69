using Dashblade.Engine.Core;
using Dashblade.Engine.Physics;

namespace Dashblade.Game.Enemies;

/// <summary>On the reaper boss's scythe: hands every contact of the blade's trigger to the boss.</summary>
public sealed class Boss1WeaponCollider : Behaviour
{
    public Boss1ReaperScript? parentScript;

    protected override void OnTriggerEnter(Collider other) => parentScript?.recieveTriggerEnter(other);
    protected override void OnTriggerStay(Collider other) => parentScript?.recieveTriggerEnter(other);
}

/// <summary>On the second reaper's scythe: hands every contact of the blade's trigger to that reaper.</summary>
public sealed class ReaperScytheCollider : Behaviour
{
    public Boss1Reaper? parentScript;

    protected override void OnTriggerEnter(Collider other) => parentScript?.recieveTriggerEnter(other);
    protected override void OnTriggerStay(Collider other) => parentScript?.recieveTriggerEnter(other);
}
