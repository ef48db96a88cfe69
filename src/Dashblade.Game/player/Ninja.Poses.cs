using System.Collections;
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Sequences;
using Dashblade.Game.Art;
using Dashblade.Game.Audio;
using Dashblade.Game.Round;

namespace Dashblade.Game.Player;

/// <summary>Drawing and sheathing the swords, sitting and standing, and the trial-end sequences.</summary>
public sealed partial class Ninja
{
    static readonly Vector3 FacingCamera = new(0, 0, -1);

    /// <summary>The pose part of the level start: the skin, the sheathed swords and the seat.</summary>
    void StartPoses()
    {
        bool gold = TrialNinePassed();
        if (ninjaMaterial != null) NinjaArt.ApplySkin(ninjaMaterial, gold ? goldNinjaTexture : normalNinjaTexture);
        var trailColor = gold ? GoldTrailColor : NormalTrailColor;
        for (int i = 0; i < trailArray.Count; i++) trailArray[i].SetColor(trailColor);
        Show(backSwordLeft, true); Show(backSwordRight, true);
        Show(swordLeft, false); Show(swordRight, false);
        bodyAnimator?.Play("Sitting");
    }

    /// <summary>The golden skin (the end of trial 9).</summary>
    public void switchToGold()
    {
        if (ninjaMaterial != null) NinjaArt.ApplySkin(ninjaMaterial, goldNinjaTexture);
    }

    /// <summary>The round's intro has dissolved into the arena: stand up; the camera zooms in.</summary>
    public void startStand()
    {
        SetBool("startStand", true);
        GameManager.instance?.zoomCamToStart();
    }

    /// <summary>Animation event: standing up, about to draw.</summary>
    public void startUnsheath()
    {
        var gm = GameManager.instance;
        // A restart (revive set) draws where the ninja stands; the camera is at its play angle already.
        if (bodyAnimator == null || !bodyAnimator.GetBool("revive")) gm?.moveCamToStart();
        bool returning = gm != null && gm.currentLevel > 0 && NinjaServices.LoadInt("TotalPlays") > 0;
        if (returning || (gm != null && gm.showedTutorial)) SoundManager.Instance?.PlayOneShot(SoundManager.Instance.gong);
        SetBool("startUnsheath", true);
    }

    /// <summary>Animation event: the moment of drawing.</summary>
    public void switchSwords()
    {
        SoundManager.Instance?.PlayOneShotNinja(SoundManager.Instance.ninjaUnsheath, 1f);
        DrawHandSwords();
        ActivateTrails();
        StopTrailsSmoothly(0.2f);
    }

    /// <summary>Animation event: the swords are drawn; the round may begin.</summary>
    public void finishUnsheath()
    {
        SetBool("startStand", false);
        SetBool("startUnsheath", false);
        SetBool("finishUnsheath", true);
        setupNinja();
    }

    public void activateSwordTrails() => ActivateTrails();

    public void startSheathWeapons()
    {
        LockForTrialEnd();
        StartSequence(nameof(startSheathWeaponsDelayed), startSheathWeaponsDelayed());
    }

    public void startSheathWeaponsLevel9()
    {
        LockForTrialEnd();
        StartSequence(nameof(startSheathWeaponsDelayedLevel9), startSheathWeaponsDelayedLevel9());
    }

    void LockForTrialEnd()
    {
        autoMoveToCenter = true;
        invulnerableAfterHit = true;
        StopBody();
        alreadyDashing = false;
        alreadyMoving = false;
        StopAllSequences();
        playingSteps = false;
    }

    // Delayed-call steps as fields, made with the type before its first object: a lambda written in place
    // is made at its first call, which on a rare path (a clash, a continue) falls in a frame of play.
    static readonly Action<Ninja> RunSheathWeaponsDelayedDone = static n => n.sheathWeaponsDelayedDone();
    static readonly Action<Ninja> RunSheathWeaponsDelayed2Done = static n => n.sheathWeaponsDelayed2Done();
    static readonly Action<Ninja> RunLookAtCamera = static n => n.LookAlong(FacingCamera);
    static readonly Action<Ninja> RunSheathWeaponsDelayedLevel9Done = static n => n.sheathWeaponsDelayedLevel9Done();
    static readonly Action<Ninja> RunSheathWeaponsDelayed2Level9Done = static n => n.sheathWeaponsDelayed2Level9Done();
    static Ninja() { } // no lazy type set-up: the fields above are made with the first object

    // Delayed calls, not iterator methods: the trial end makes nothing new in its last frame of play.
    public IEnumerator startSheathWeaponsDelayed() => DelayedCall.After(this, 0f, RunSheathWeaponsDelayedDone);
    void sheathWeaponsDelayedDone()
    {
        SetRenderersEnabled(true);
        bodyAnimator?.Play("Victory");
        StartSequence(nameof(startSheathWeaponsDelayed2), startSheathWeaponsDelayed2());
    }

    public IEnumerator startSheathWeaponsDelayed2() => DelayedCall.After(this, 2f, RunSheathWeaponsDelayed2Done)
        .AtStart(RunLookAtCamera);
    void sheathWeaponsDelayed2Done()
    {
        LookAlong(FacingCamera);
        Time.timeScale = 1f;
        GameManager.instance?.winZoomIn();
        bodyAnimator?.Play("Sheath");
    }

    public IEnumerator startSheathWeaponsDelayedLevel9() => DelayedCall.After(this, 0f, RunSheathWeaponsDelayedLevel9Done);
    void sheathWeaponsDelayedLevel9Done()
    {
        SetRenderersEnabled(true);
        bodyAnimator?.Play("Victory");
        StartSequence(nameof(startSheathWeaponsDelayed2Level9), startSheathWeaponsDelayed2Level9());
    }

    public IEnumerator startSheathWeaponsDelayed2Level9() => DelayedCall.After(this, 2f, RunSheathWeaponsDelayed2Level9Done);
    void sheathWeaponsDelayed2Level9Done()
    {
        Time.timeScale = 1f;
        StopTrailsSmoothly(0.2f);
        finishGameMove = true;
    }

    /// <summary>Animation event: the moment of sheathing.</summary>
    public void switchSwordsSheath()
    {
        SoundManager.Instance?.PlayOneShotNinja(SoundManager.Instance.ninjaSheath, 1f);
        switchSwordsSheathNoSound();
    }

    public void switchSwordsSheathNoSound()
    {
        Show(backSwordLeft, true); Show(backSwordRight, true);
        Show(swordLeft, false); Show(swordRight, false);
    }

    /// <summary>Animation event: the swords are away; sit down.</summary>
    public void finishSheath()
    {
        LookAlong(FacingCamera);
        bodyAnimator?.Play("Sit");
    }

    /// <summary>Animation event: seated.</summary>
    public void finishGoToSit()
    {
        LookAlong(FacingCamera);
        bodyAnimator?.Play("IdleSeated");
    }
}
