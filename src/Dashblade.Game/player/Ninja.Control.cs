using System.Collections;
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Input;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.Sequences;
using Dashblade.Engine.UI;
using Dashblade.Game.Audio;
using Dashblade.Game.Round;
using PhysicsQuery = Dashblade.Engine.Physics.Physics;

namespace Dashblade.Game.Player;

/// <summary>Touch control: taps dash, holds walk, queued taps, the slow-motion sweep, walls, footsteps and
/// the scripted moves of the tutorial and the level-9 ending.</summary>
public sealed partial class Ninja
{
    const float RayLength = 1000f;
    const float TapSweepRadius = 1.7f;
    const float QueuedSweepRadius = 1.25f;
    /// <summary>A finger this close to the ninja on both axes halts the walk instead of steering it.</summary>
    const float NearFinger = 1.5f;

    static readonly RaycastHit[] sweepHits = new RaycastHit[64];

    /// <summary>A press that no fixed step has seen yet (a frame without a fixed step must not lose it).</summary>
    bool touchBeganUnseen;
    int lastFixedStepFrame = -1;
    /// <summary>The current press began over the screen overlay: its release is that widget's click, not a tap.</summary>
    bool pressBeganOverUI;
    bool finishGameMoveStarted;

    // ---- input as the control reads it ----

    static bool FirstTouchEnded => InputState.enabled &&
        ((InputState.touchCount > 0 && InputState.GetTouch(0).phase == TouchPhase.Ended) || InputState.pointerUp);

    static bool FirstTouchBegan => InputState.enabled &&
        ((InputState.touchCount > 0 && InputState.GetTouch(0).phase == TouchPhase.Began) || InputState.pointerDown);

    static bool TouchHeld
    {
        get
        {
            if (!InputState.enabled) return false;
            if (InputState.touchCount > 0)
            {
                var ph = InputState.GetTouch(0).phase;
                if (ph != TouchPhase.Ended && ph != TouchPhase.Canceled) return true;
            }
            return InputState.pointerHeld;
        }
    }

    static bool NoTouchAtAll => !InputState.enabled || (InputState.touchCount == 0 && !InputState.pointerHeld);

    static Vector2 TouchPosition => InputState.touchCount > 0 ? InputState.GetTouch(0).position : InputState.mousePosition;

    /// <summary>True when the pointer lies over any shown element of the screen overlay.</summary>
    public bool IsPointerOverUIObject() => UISystem.IsPointerOverUI(InputState.mousePosition);

    bool RayToFloor(Vector2 screen, out RaycastHit hit)
    {
        hit = default;
        var cam = Camera.main;
        if (cam == null) return false;
        return PhysicsQuery.Raycast(cam.ScreenPointToRay(screen), out hit, RayLength, myLayerMask);
    }

    static bool RoundRunning(GameManager? gm) => gm != null && gm.gameStarted && !gm.dontMoveNinja;

    /// <summary>Set by <see cref="setupNinja"/>: until the round has fixed the statistics (the end of the intro's
    /// camera swing), no press reaches the control, so an early tap cannot skip the ninja's stand and draw.</summary>
    internal bool statsReady;

    bool ControlLive(GameManager? gm) => statsReady && RoundRunning(gm);

    // ---- frame pass ----

    protected override void Update()
    {
        if (FirstTouchBegan) pressBeganOverUI = IsPointerOverUIObject();
        if (Time.timeScale == 0f) return;
        var gm = GameManager.instance;
        if (FirstTouchBegan && lastFixedStepFrame != Time.frameCount) touchBeganUnseen = true;

        if (ControlLive(gm))
        {
            // 1. Tap (taken on release).
            if (FirstTouchEnded && !alreadyMoving && !IsDead() && !IsHit() && !autoMoveToCenter && !bossSequencePlaying && health > 0)
            {
                if (!pressBeganOverUI && !IsPointerOverUIObject() && RayToFloor(TouchPosition, out var hit))
                    TapAt(hit.point);
            }
            // 2. Release.
            if (NoTouchAtAll && alreadyMoving) stop();
            // 3. Queued dash (held back while dead or stunned, so it fires once the ninja may dash again).
            if (!alreadyDashing && !alreadyMoving && backLoggedTap && timeSinceLastDash >= coolDownTime && !IsDead() && !IsHit() && health > 0)
            {
                backLoggedTap = false;
                lastPosition = transform.position;
                timeOfDash = 0;
                distanceTravelled = 0;
                playerDash(backLoggedTapPosition, QueuedSweepRadius, false);
            }
            // 4. Height.
            KeepHeight();
            // 5. Walking look.
            WalkingLook(true);
        }

        if (finishGameMove) FinishGameMoveStep();
        if (gm == null || !gm.gameStarted)
        {
            TutorialMoves();
            WalkingLook(false);
        }
    }

    void TapAt(Vector3 point)
    {
        if (MarkerExists(touchIndicatorTemp)) ObjectPool.Return(touchIndicatorTemp!);
        touchIndicatorTemp = SpawnMarker(new Vector3(point.X, 0.03f, point.Z));
        if (touchIndicatorTemp == touchIndicator) touchIndicator = null; // the pool handed the parked one out again
        var target = new Vector3(point.X, yAxis, point.Z);
        if (alreadyDashing) { QueueTap(target); return; }
        lastPosition = transform.position;
        timeOfDash = 0;
        distanceTravelled = 0;
        if (timeSinceLastDash >= coolDownTime && !backLoggedTap) playerDash(target, TapSweepRadius, true);
        else QueueTap(target);
    }

    void QueueTap(Vector3 target)
    {
        backLoggedTap = true;
        endPoint = target;
        backLoggedTapPosition = target;
    }

    GameObject? SpawnMarker(Vector3 at)
    {
        return touchIndicatorPrefab == null ? null : ObjectPool.Spawn(touchIndicatorPrefab, at, Quaternion.Identity);
    }

    void KeepHeight()
    {
        var p = transform.position;
        if (p.Y < 0.02f || p.Y > 0.1f) transform.position = new Vector3(p.X, yAxis, p.Z);
    }

    void WalkingLook(bool placeMarker)
    {
        if (alreadyMoving)
        {
            if (placeMarker && MarkerExists(touchIndicator))
                touchIndicator!.transform.position = new Vector3(movingHitPoint.X, 0.03f, movingHitPoint.Z);
            if (shadowObject != null) shadowObject.transform.localPosition = new Vector3(0, 0, 0.02f);
            if (!playingSteps)
            {
                playingSteps = true;
                StartSequence(nameof(ninjaSteps), ninjaSteps(0.25f));
            }
        }
        else
        {
            playingSteps = false;
            if (shadowObject != null) shadowObject.transform.localPosition = new Vector3(0, 0, 0.17f);
        }
    }

    /// <summary>A marker still shown: not destroyed and not parked in the pool.</summary>
    static bool MarkerExists(GameObject? marker) => marker != null && !marker.isDestroyed && marker.activeSelf;

    // ---- dashes ----

    /// <summary>Begins a dash towards a floor point: the tap path draws the swords and shows the shadow; both sweep for slow motion.</summary>
    void playerDash(Vector3 target, float sweepRadius, bool tapPath)
    {
        BeginDash(true);
        if (tapPath)
        {
            if (shadowScript != null && !shadowScript.enabled) shadowScript.enabled = true;
            if (swordLeft != null && !swordLeft.activeSelf) DrawHandSwords();
            endPoint = target;
        }
        AimAndStreak(target);
        SlowMoSweep(sweepRadius);
    }

    void BeginDash(bool withSound)
    {
        alreadyDashing = true;
        var gm = GameManager.instance;
        if (gm != null) { gm.isDashing = true; gm.startDash(); }
        ActivateTrails();
        SetBool("isDashing", true);
        if (withSound) SoundManager.Instance?.PlayOneShotNinja(SoundManager.Instance.ninjaDash, 0.25f);
    }

    void DrawHandSwords()
    {
        Show(backSwordLeft, false); Show(backSwordRight, false);
        Show(swordLeft, true); Show(swordRight, true);
    }

    void AimAndStreak(Vector3 target)
    {
        directionVector = Mathx.Normalize(lastPosition - target);
        directionVector.Y = 0;
        var streak = dashStreakParticleEmitter;
        if (streak == null) return;
        var at = lastPosition + Mathx.Normalize(target - lastPosition) * dashDistance * dashStreakDistanceMultiplier;
        at.Y = 1f;
        streak.transform.position = at;
        if (directionVector.X != 0 || directionVector.Z != 0)
            streak.transform.rotation = Mathx.LookRotation(directionVector, Vector3.UnitY);
        streak.time = 0;
        streak.Play();
    }

    /// <summary>Counts what the dash will pass through; a crowd of more than three switches slow motion on.</summary>
    void SlowMoSweep(float radius)
    {
        var p = transform.position;
        int n = PhysicsQuery.SphereCastNonAlloc(new Vector3(p.X, 1f, p.Z), radius, -directionVector, sweepHits,
            dashDistance + 1f, slowMoLayerMask, QueryTriggers.Collide);
        if (n > 3)
        {
            Log.Write("Activate SLOWMO!");
            GameManager.instance?.activateSlowMo();
        }
    }

    // ---- fixed-step pass ----

    protected override void FixedUpdate()
    {
        lastFixedStepFrame = Time.frameCount;
        var gm = GameManager.instance;
        bool dead = IsDead();
        float dt = Time.fixedDeltaTime;

        // 1. Dash motion.
        if (alreadyDashing && distanceTravelled < dashDistance && !dead)
        {
            if (directionVector.X != 0 || directionVector.Z != 0)
            {
                if (rBody != null) rBody.velocity = -directionVector * dashSpeed;
                LookAlong(-directionVector);
                distanceTravelled += Vector3.Distance(transform.position, lastPosition);
                timeOfDash += dt;
                lastPosition = transform.position;
            }
        }
        // 2. Dash end.
        if (alreadyDashing && distanceTravelled >= dashDistance && !dead)
        {
            alreadyDashing = false;
            if (gm != null) { gm.isDashing = false; gm.endDash(); }
            StopTrailsSmoothly(0.2f);
            StopBody();
            SetBool("isDashing", false);
            timeSinceLastDash = 0;
        }
        bool hit = IsHit();
        // 3. Cooldown clock.
        if (!alreadyDashing && !alreadyMoving && !dead && !hit && health > 0) timeSinceLastDash += dt;

        bool locked = dead || hit || autoMoveToCenter || bossSequencePlaying || health <= 0;
        // 4. Touch start.
        bool began = FirstTouchBegan || touchBeganUnseen;
        touchBeganUnseen = false;
        if (began && !locked) timeSinceTouchStarted = 0;
        // 5. Hold to walk.
        if (TouchHeld && !locked && ControlLive(gm)) HoldToWalk();

        // 6. The stun timer and the death handling.
        StunTimer();
        DeathFallback();
    }

    void HoldToWalk()
    {
        timeSinceTouchStarted += Time.fixedDeltaTime;
        if (timeSinceTouchStarted < moveDelayTime || IsPointerOverUIObject()) return;
        if (RayToFloor(TouchPosition, out var hit))
        {
            var p = transform.position;
            lastPosition = p;
            endPoint = movingHitPoint = new Vector3(hit.point.X, yAxis, hit.point.Z);
            if (MathF.Abs(hit.point.X - p.X) > NearFinger || MathF.Abs(hit.point.Z - p.Z) > NearFinger)
            {
                StartWalkingMode();
                if (!MarkerExists(touchIndicator))
                {
                    touchIndicator = SpawnMarker(hit.point);
                    if (touchIndicator == touchIndicatorTemp) touchIndicatorTemp = null; // the pool handed the parked one out again
                    if (touchIndicator != null) NinjaServices.MarkFollowing(touchIndicator);
                }
                walkStep();
            }
            else
            {
                // The walk has caught up with the finger: halt here, still in walking mode.
                NinjaServices.DestroyTouch(touchIndicator);
                StopBody();
                SetBool("isMoving", false);
                timeSinceLastDash = 0;
            }
        }
        else if (alreadyMoving) stop();
    }

    void StartWalkingMode()
    {
        if (bodyAnimator != null && bodyAnimator.GetBool("isMoving")) return;
        SetBool("isMoving", true);
        alreadyMoving = true;
        GameManager.instance?.setCameraMoveSpeed(2.5f);
        if (shadowScript != null) shadowScript.enabled = true;
    }

    /// <summary>One step of walking towards <see cref="endPoint"/>.</summary>
    void walkStep()
    {
        directionVector = Mathx.Normalize(lastPosition - endPoint);
        directionVector.Y = 0;
        if (rBody != null)
        {
            rBody.velocity = -directionVector * moveSpeed;
            rBody.angularVelocity = Vector3.Zero;
        }
        LookAlong(-directionVector);
    }

    /// <summary>Ends a walk: the marker shrinks away, the camera eases, the cooldown starts.</summary>
    void stop()
    {
        NinjaServices.DestroyTouch(touchIndicator);
        HaltWalk();
    }

    /// <summary>The walk ends here: the camera eases and the cooldown starts (a wall leaves the marker be).</summary>
    void HaltWalk()
    {
        alreadyMoving = false;
        GameManager.instance?.setCameraMoveSpeed(1.5f);
        StopBody();
        SetBool("isMoving", false);
        timeSinceTouchStarted = 0;
        timeSinceLastDash = 0;
    }

    // ---- walls ----

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.gameObject.CompareTag("Wall")) return;
        if (alreadyMoving) HaltWalk();
        else if (alreadyDashing) WallStopDash();
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (!collision.gameObject.CompareTag("Wall")) return;
        if (alreadyDashing && timeOfDash >= 0.2f)
        {
            WallStopDash();
            Log.Write("Dash stopped by a lasting wall collision");
        }
    }

    /// <summary>A wall ends the dash's motion; the round's dash stays open until the next dash ends.</summary>
    void WallStopDash()
    {
        alreadyDashing = false;
        StopTrailsSmoothly(0.2f);
        StopBody();
        SetBool("isDashing", false);
        timeSinceLastDash = 0;
    }

    // ---- footsteps ----

    /// <summary>A step sound every delay while the ninja walks (a pooled routine: every hold walks).</summary>
    public IEnumerator ninjaSteps(float delay) => Footsteps.Of(this, delay);

    sealed class Footsteps : Routine<Footsteps>
    {
        Ninja ninja = null!;
        float delay;

        public static Footsteps Of(Ninja ninja, float delay)
        {
            var f = Take();
            f.ninja = ninja; f.delay = delay;
            return f;
        }

        protected override object? Step()
        {
            if (!ninja.alreadyMoving) return End;
            SoundManager.Instance?.PlayOneShotNinja(SoundManager.Instance.ninjaStep, 0.2f);
            return Wait.Seconds(delay);
        }

        protected override void Clear() => ninja = null!;
    }

    // ---- statistics ----

    /// <summary>Fixes the round's statistics (golden once trial 9 is passed) and finds the dash streak effect.</summary>
    public void setupNinja()
    {
        if (TrialNinePassed())
        {
            damage = 1; health = 2; dashDistance = 10f; dashSpeed = 35f; dashStreakDistanceMultiplier = 0.85f;
        }
        else
        {
            damage = 1; health = 1; dashDistance = 9f; dashSpeed = 32f; dashStreakDistanceMultiplier = 0.9f;
        }
        var streak = GameObject.Find("ModularLightJumpPS");
        if (streak != null) dashStreakParticleEmitter = streak.GetComponent<ParticleEmitter>();
        statsReady = true;
    }

    // ---- scripted moves ----

    void TutorialMoves()
    {
        if (tutorialMove1) { if (transform.position.X >= 12.9f) { tutorialMove1 = false; Arrive(); } else WalkTowards(new Vector3(13f, 0.03f, 0f)); }
        if (tutorialMove2) { if (transform.position.X <= 0.1f) { tutorialMove2 = false; Arrive(); } else WalkTowards(new Vector3(0f, 0.03f, 8f)); }
        if (tutorialMove3) { if (transform.position.X <= -12.9f) { tutorialMove3 = false; Arrive(); } else WalkTowards(new Vector3(-13f, 0.03f, 0f)); }
        if (tutorialMove4) { tutorialMove4 = false; TutorialDash(new Vector3(-5.3f, 0.03f, -12.4f)); }
        if (tutorialMove5) { tutorialMove5 = false; TutorialDash(new Vector3(3.75f, 0.03f, -9.2f)); }
    }

    void FinishGameMoveStep()
    {
        if (!finishGameMoveStarted)
        {
            finishGameMoveStarted = true;
            StartSequence(nameof(ninjaSteps), ninjaSteps(0.25f));
            bodyAnimator?.Play("Move");
        }
        var p = transform.position;
        if (p.X >= -0.2f && p.X <= 0.2f && p.Z >= -0.2f && p.Z <= 0.2f)
        {
            finishGameMove = false;
            finishGameMoveStarted = false;
            Arrive();
            transform.rotation = Mathx.LookRotation(new Vector3(0, 0, -1), Vector3.UnitY);
            GameManager.instance?.winZoomInLevel9();
            bodyAnimator?.Play("Sheath");
        }
        else WalkTowards(new Vector3(0f, 0.03f, 0f));
    }

    void WalkTowards(Vector3 target)
    {
        lastPosition = transform.position;
        endPoint = movingHitPoint = target;
        StartWalkingMode();
        walkStep();
    }

    void Arrive()
    {
        StopBody();
        var p = transform.position;
        transform.position = new Vector3(p.X, yAxis, p.Z);
        SetBool("isMoving", false);
        alreadyMoving = false;
        timeSinceLastDash = 0;
    }

    void TutorialDash(Vector3 target)
    {
        timeOfDash = 0;
        lastPosition = transform.position;
        distanceTravelled = 0;
        BeginDash(false);
        if (shadowScript != null) shadowScript.enabled = true;
        endPoint = target;
        AimAndStreak(target);
    }
}
