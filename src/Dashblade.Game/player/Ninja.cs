/*
 * Holds the state shared by the parts of the ninja class and the small helpers they use to drive
 * its animator, body, trails and renderers. Start looks up the components, fills the two lists and
 * then hands over to StartPoses, which needs them. After that the pose methods work through the
 * helpers, which mostly do nothing when a component is missing, so a ninja built without an
 * animator or body still runs.
 */
using System.Numerics;
using Dashblade.Engine.Animation;
using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.Sequences;

namespace Dashblade.Game.Player;

/// <summary>The player's ninja: touch control, walking and dashing, the slow-motion sweep, hits, clashes,
/// invulnerability, death and revive, and the weapon poses. The control lives in Ninja.Control.cs, the
/// health in Ninja.Health.cs, the poses between rounds in Ninja.Poses.cs.</summary>
public sealed partial class Ninja : Behaviour
{
    // ---- control ----
    public Vector3 lastPosition;
    public float distanceTravelled;
    public float timeSinceLastDash;
    public bool alreadyDashing;
    public bool alreadyMoving;
    public float timeSinceTouchStarted;
    public Vector3 endPoint;
    public Vector3 directionVector;
    public float dashSpeed;
    public float dashDistance;
    public float coolDownTime;
    public float moveSpeed;
    public float moveDelayTime;
    public float yAxis = 0.03f;
    public Rigidbody? rBody;
    public Animator? bodyAnimator;
    public ParticleEmitter? dashStreakParticleEmitter;
    public GameObject? backSwordLeft, backSwordRight, swordLeft, swordRight;
    public List<WeaponTrail> trailArray = new(8); // room made with the scene: Start fills them in the first frame
    public float timeOfDash;
    public int myLayerMask;
    public int slowMoLayerMask;
    public float dashStreakDistanceMultiplier;
    public bool backLoggedTap;
    public Vector3 backLoggedTapPosition;
    public Prefab? touchIndicatorPrefab;
    public GameObject? touchIndicatorTemp;
    public GameObject? touchIndicator;
    public Vector3 movingHitPoint;
    public BlobShadow? shadowScript;
    /// <summary>
    /// LockForTrialEnd sets this together with the invulnerability below, before it stops the
    /// running sequences.
    /// </summary>
    public bool autoMoveToCenter;
    public bool bossSequencePlaying;
    public GameObject? shadowObject;
    public bool playingSteps;
    public bool tutorialMove1, tutorialMove2, tutorialMove3, tutorialMove4, tutorialMove5;
    /// <summary>
    /// Set by the last step of the trial 9 ending, 2 seconds after the Victory pose starts.
    /// </summary>
    public bool finishGameMove;

    // ---- health, hits and the skin ----
    public int damage = 1;
    public int health = 1;
    public float hitCoolDownTime;
    /// <summary>
    /// Not only for hits: the trial end sets it too, so the ninja cannot be hurt while sheathing.
    /// </summary>
    public bool invulnerableAfterHit;
    public List<MeshRenderer> rendererArray = new(64);
    public SequenceHandle? blinking;
    public float hitAnimTimer;
    public Prefab? bloodParticlesPrefab;
    public Color bloodColor;
    public GameObject? fireParticles;
    public Material? ninjaMaterial;
    public Texture2D? normalNinjaTexture, goldNinjaTexture;

    /// <summary>Trail colours: white before trial 9 is passed, gold after.</summary>
    public static readonly Color NormalTrailColor = new(1f, 1f, 1f, 0.667f);
    /// <summary>
    /// Has the same alpha as the normal colour, so only the hue changes. StartPoses chooses between
    /// them; switchToGold changes the skin alone.
    /// </summary>
    public static readonly Color GoldTrailColor = new(0.875f, 0.616f, 0f, 0.667f);

    protected override void Start()
    {
        yAxis = 0.03f;
        rBody = gameObject.GetComponent<Rigidbody>();
        // An animator assigned beforehand is kept; the search runs only when the field is null.
        bodyAnimator ??= gameObject.GetComponentInChildren<Animator>(true);
        gameObject.GetComponentsInChildren(rendererArray, true);
        shadowScript ??= gameObject.GetComponentInChildren<BlobShadow>(true);
        gameObject.GetComponentsInChildren(trailArray, true);
        // Starting at the full cooldown, not zero, means no wait is owed at the start.
        timeSinceLastDash = coolDownTime;
        // Must come last: it colours the trails in trailArray and plays a pose on bodyAnimator,
        // both found above.
        StartPoses();
    }

    /// <summary>Whether trial 9 has been passed (its saved progress is at least 100).</summary>
    public static bool TrialNinePassed() => NinjaServices.LoadFloat("LevelProgress9") >= 100f;

    /// <summary>
    /// Any one of the four death flags counts; without an animator the ninja counts as alive.
    /// </summary>
    bool IsDead()
    {
        var a = bodyAnimator;
        if (a == null) return false;
        return a.GetBool("isDead0") || a.GetBool("isDead1") || a.GetBool("isDead2") || a.GetBool("isDead3");
    }

    bool IsHit() => bodyAnimator != null && bodyAnimator.GetBool("isHit");

    void SetBool(string parameter, bool value) => bodyAnimator?.SetBool(parameter, value);

    void StopBody()
    {
        if (rBody == null) return;
        rBody.velocity = Vector3.Zero;
        rBody.angularVelocity = Vector3.Zero;
    }

    void LookAlong(Vector3 direction)
    {
        // A direction with no horizontal part gives no heading, so the old rotation stays: (0, 1,
        // 0) is ignored, while FacingCamera (0, 0, -1) turns the ninja.
        if (direction.X == 0 && direction.Z == 0) return;
        transform.rotation = Mathx.LookRotation(direction, Vector3.UnitY);
    }

    /// <summary>
    /// Leaves at most one flag set: index 2 sets isDead2 and clears the rest, and an index outside
    /// 0 to 3, such as -1, clears all four, after which IsDead returns false.
    /// </summary>
    void SetDeathFlag(int index)
    {
        SetBool("isDead0", index == 0);
        SetBool("isDead1", index == 1);
        SetBool("isDead2", index == 2);
        SetBool("isDead3", index == 3);
    }

    void ActivateTrails() { for (int i = 0; i < trailArray.Count; i++) trailArray[i].Activate(); }
    void StopTrailsSmoothly(float seconds) { for (int i = 0; i < trailArray.Count; i++) trailArray[i].StopSmoothly(seconds); }
    void DeactivateTrails() { for (int i = 0; i < trailArray.Count; i++) trailArray[i].Deactivate(); }

    /// <summary>
    /// The trial end passes true before the Victory pose, so a renderer left off is drawn again.
    /// </summary>
    void SetRenderersEnabled(bool on) { for (int i = 0; i < rendererArray.Count; i++) rendererArray[i].enabled = on; }

    static void Show(GameObject? go, bool shown) => go?.SetActive(shown);
}
