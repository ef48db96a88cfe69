using Dashblade.Engine.Core;
using Dashblade.Engine.Physics;

namespace Dashblade.Game.Player;

/// <summary>The player's ninja. (Placeholder surface: the members other code calls; the ninja's own
/// work fills them in.)</summary>
public sealed partial class Ninja : Behaviour
{
    public int health = 1;
    public int damage = 1;
    public bool backLoggedTap;
    public bool alreadyDashing;
    public bool invulnerableAfterHit;
    public bool bossSequencePlaying;
    public System.Numerics.Vector3 directionVector;
    public GameObject? fireParticles;
    public Rigidbody? rBody;

    public void TakeDamage(int amount) { }
    public void clashedSwords(System.Numerics.Vector3 enemyDirectionVector, bool isShield) { }
    public void startSheathWeapons() { }
    public void startSheathWeaponsLevel9() { }
    public void switchSwordsSheathNoSound() { }
}
