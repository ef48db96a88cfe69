using System.Collections;
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.Sequences;
using Dashblade.Engine.Tweening;
using Dashblade.Engine.UI;
using Dashblade.Game.Art;
using Dashblade.Game.Audio;
using Dashblade.Game.Persistence;
using Dashblade.Game.Platform;

namespace Dashblade.Game.Round;

// Continues after a death: the two continue panels, paying souls or watching an advert, the revive countdown,
// and declining.
public sealed partial class GameManager
{
    public const int FirstContinuePrice = 100, SecondContinuePrice = 300;
    /// <summary>Where a panel waits off screen, above the top edge (local y).</summary>
    const float PanelAway = 1500f, PanelShown = 30f;

    /// <summary>The advert that is showing (for a continue or for doubled souls); null when none is.</summary>
    internal AdNetwork? advertShowing;
    IAdvertService? adsListenedTo;
    readonly Action<AdNetwork, string> adCompleted, adEndedWithoutReward;
    Tween soulsFlash;

    static readonly Color FlashRed = new(1f, 0f, 0f, 1f);

    // ---- set-up hooks (steps 2 and 6 of the round's set-up) ----

    partial void registerAdHandlers()
    {
        ServiceOverlays.Ensure();
        var ads = Adverts.Instance;
        if (ads == null || adsListenedTo == ads) return;
        unregisterAdHandlers();
        ads.RewardedAdCompleted += adCompleted;
        ads.RewardedAdEndedWithoutReward += adEndedWithoutReward;
        adsListenedTo = ads;
    }

    partial void loadRewardedAd() => Adverts.Instance?.LoadRewarded(AdNetwork.Secondary);

    // Leaving the scene: the advert service stops reporting here.
    partial void unregisterAdHandlers()
    {
        if (adsListenedTo == null) return;
        adsListenedTo.RewardedAdCompleted -= adCompleted;
        adsListenedTo.RewardedAdEndedWithoutReward -= adEndedWithoutReward;
        adsListenedTo = null;
    }

    /// <summary>An advert answer that reaches a controller whose scene is gone only unhooks it.</summary>
    bool staleListener()
    {
        if (instance == this && !gameObject.isDestroyed) return false;
        unregisterAdHandlers();
        return true;
    }

    // ---- the death ----

    /// <summary>The ninja died in a running round: offer the first or second continue, or end the round.</summary>
    public void checkContinue()
    {
        var sm = SoundManager.Instance;
        switch (continueCount)
        {
            case 0:
                continueCount = 1;
                sm?.FadeMusicThenPause(1f);
                StartSequence(nameof(displayContinue1), displayContinue1());
                break;
            case 1:
                continueCount = 2;
                sm?.FadeMusicThenPause(1f);
                StartSequence(nameof(displayContinue2), displayContinue2());
                break;
            case 2:
                continueCount = 3;
                sm?.FadeMusicThenStop(2f);
                displayGameOverDelay = 3f;
                StartSequence(nameof(displayGameOver), displayGameOver());
                break;
        }
    }

    // Delayed calls, not iterator methods: the death's frame is still a frame of play.
    /// <summary>The first continue: 100 souls, or an advert when one is ready.</summary>
    public IEnumerator displayContinue1() => DelayedCall.After(this, ContinueOpenSeconds, RunContinue1).AtStart(RunOpenContinue);

    // Delayed-call steps as fields, made with the type: a lambda written in place is made at its first call,
    // and a round's first death falls in a frame of play.
    static readonly Action<GameManager> RunOpenContinue = static g => g.openContinueStart();
    static readonly Action<GameManager> RunContinue1 = static g => { g.openContinueEnd(); g.continue1Shown(); };
    static readonly Action<GameManager> RunContinue2 = static g => { g.openContinueEnd(); g.continue2Shown(); };

    void continue1Shown()
    {
        show(spend100SoulsButton, true);
        setClickable(spend100SoulsButton, true);
        setClickable(rvPrimaryButton, true);
        setClickable(rvSecondaryButton, true);
        setClickable(openShopButton, true);
        setClickable(closeContinueButton, true);
        show(spend300SoulsButton, false);
        // 4. One advert button at most; with both networks ready the play count's parity picks one.
        var ads = Adverts.Instance;
        bool primary = ads?.IsRewardedReady(AdNetwork.Primary) ?? false;
        Log.Write("Rewarded video ready: " + (primary ? "True" : "False"));
        bool secondary = ads?.IsRewardedReady(AdNetwork.Secondary) ?? false;
        bool showPrimary, showSecondary;
        if (primary && secondary)
        {
            bool odd = (loadInt("TotalPlays") & 1) == 1;
            showSecondary = odd; showPrimary = !odd;
        }
        else { showPrimary = primary; showSecondary = secondary; }
        show(rvPrimaryButton, showPrimary);
        show(rvSecondaryButton, showSecondary);
        // 5. The souls button moves aside for the advert button.
        placeLocal(spend100SoulsButton, showPrimary || showSecondary ? 175f : 0f, -90f);
        // 6.-7.
        showContinueBalance();
        slideIn(continueElements);
    }

    /// <summary>The second continue: 300 souls only, never an advert.</summary>
    public IEnumerator displayContinue2() => DelayedCall.After(this, ContinueOpenSeconds, RunContinue2).AtStart(RunOpenContinue);
    void continue2Shown()
    {
        show(spend100SoulsButton, false);
        show(spend300SoulsButton, true);
        setClickable(spend300SoulsButton, true);
        setClickable(openShopButton, true);
        setClickable(closeContinueButton, true);
        show(rvPrimaryButton, false);
        show(rvSecondaryButton, false);
        showContinueBalance();
        slideIn(continueElements);
    }

    const float ContinueOpenSeconds = 2.5f;

    /// <summary>Both continues' start: the pause button goes, a pause, the arena darkens, and the panel
    /// waits above the screen, shown, for its buttons.</summary>
    void openContinueStart()
    {
        show(pauseButton, false);
        resetAfterDeath = true;
    }

    void openContinueEnd()
    {
        showBlackLayer(0.75f, 1f);
        placeLocalY(continueElements, PanelAway);
        show(continueElements, true);
    }

    void showContinueBalance()
    {
        if (soulsNumberContinueMenu != null)
        {
            soulsNumberContinueMenu.text = loadInt("Souls").ToString();
            soulsNumberContinueMenu.color = PanelKit.SoulNumber;
        }
    }

    void slideIn(GameObject? panel)
    {
        var rt = rectOf(panel);
        if (rt != null) rt.DOAnchorPosY(PanelShown, 1f).SetEase(Ease.OutExpo);
        var sm = SoundManager.Instance;
        sm?.PlayOneShotWithVolume(sm.menuSwoosh, 1f);
    }

    // ---- paying ----

    public void spend100SoulsContinue() => spendSoulsContinue(FirstContinuePrice);
    public void spend300SoulsContinue() => spendSoulsContinue(SecondContinuePrice);

    /// <summary>Pays for a revive; too few souls only flash the balance and nudge the shop button.</summary>
    void spendSoulsContinue(int price)
    {
        int souls = loadInt("Souls");
        if (souls >= price)
        {
            saveInt(souls - price, "Souls");
            // A round that never reaches its result would otherwise leave the older balance in the cloud, and
            // the merge at the next start would hand the spent souls back.
            writeCloudCopy();
            StartSequence(nameof(CountTo), CountTo(souls, souls - price, 0.75f, soulsNumberContinueMenu, "", false));
            if (price == FirstContinuePrice)
            {
                setClickable(spend100SoulsButton, false);
                setClickable(openShopButton, false);
                setClickable(closeContinueButton, false);
                setClickable(rvPrimaryButton, false);
                setClickable(rvSecondaryButton, false);
            }
            else
            {
                setClickable(spend300SoulsButton, false);
                setClickable(openShopButton, false);
                setClickable(closeContinueButton, false);
            }
            reviveSequenceDelay = 0.75f;
            StartSequence(nameof(reviveSequence), reviveSequence());
            return;
        }
        flashTooFewSouls();
    }

    void flashTooFewSouls()
    {
        var label = soulsNumberContinueMenu;
        var shop = openShopButton?.transform;
        // A second press restarts the flash from the resting look.
        if (soulsFlash.IsActive()) soulsFlash.Kill();
        if (label != null) label.color = PanelKit.SoulNumber;
        if (shop != null) shop.localScale = Vector3.One;
        var seq = Tweens.Sequence();
        if (label != null)
        {
            seq.Append(label.DOColor(FlashRed, 0.2f)).Append(label.DOColor(PanelKit.SoulNumber, 0.2f))
               .Append(label.DOColor(FlashRed, 0.2f)).Append(label.DOColor(PanelKit.SoulNumber, 0.2f));
        }
        if (shop != null)
        {
            seq.Append(shop.DOScale(1.25f, 0.2f)).Append(shop.DOScale(1f, 0.2f))
               .Append(shop.DOScale(1.25f, 0.2f)).Append(shop.DOScale(1f, 0.2f));
        }
        soulsFlash = seq;
    }

    // ---- adverts ----

    public void showPrimaryAd(bool doubleReward) => showAd(AdNetwork.Primary, doubleReward);
    public void showSecondaryAd(bool doubleReward) => showAd(AdNetwork.Secondary, doubleReward);

    void showAd(AdNetwork network, bool doubleReward)
    {
        rvDoubleSouls = doubleReward;
        if (doubleReward)
        {
            Analytics.CustomEvent("doubleSoulsRV", Analytics.P("level", LevelKeys.Level(currentLevel)), Analytics.P("soulsGiven", rvDoubleSoulsReward / 2));
            show(network == AdNetwork.Primary ? doubleSoulsPrimary : doubleSoulsSecondary, false);
            setClickable(resetButtonGameOverMenu, false);
            setClickable(backButtonGameOverMenu, false);
        }
        else
        {
            Analytics.CustomEvent("continueRV", Analytics.P("level", LevelKeys.Level(currentLevel)));
            setClickable(spend100SoulsButton, false);
            setClickable(network == AdNetwork.Primary ? rvPrimaryButton : rvSecondaryButton, false);
            setClickable(openShopButton, false);
            setClickable(closeContinueButton, false);
        }
        advertShowing = network;
        var ads = Adverts.Instance;
        if (ads == null) { RewardedAdEndedWithoutRewardHandler(network, Adverts.DefaultPlacement); return; }
        ads.ShowRewarded(network);
    }

    /// <summary>The advert was watched: a revive, or the doubled souls.</summary>
    public void RewardedAdCompletedHandler(AdNetwork network, string placement)
    {
        if (staleListener()) return;
        Log.Write("Rewarded ad has completed. The user should be rewarded now.");
        advertShowing = null;
        var ads = Adverts.Instance;
        if (ads != null && !ads.IsRewardedReady(AdNetwork.Secondary)) ads.LoadRewarded(AdNetwork.Secondary);
        if (rvDoubleSouls)
        {
            rvDoubleSouls = false;
            StartSequence(nameof(GiveDoubleSouls), GiveDoubleSouls());
        }
        else
        {
            reviveSequenceDelay = 0.25f;
            StartSequence(nameof(reviveSequence), reviveSequence());
        }
    }

    /// <summary>The advert was closed early or could not be shown: no reward, and the player must not be left
    /// on a panel whose buttons are all dead. The buttons the advert disabled work again; the advert's own
    /// button stays hidden.</summary>
    public void RewardedAdEndedWithoutRewardHandler(AdNetwork network, string placement)
    {
        if (staleListener()) return;
        if (advertShowing == null) return;
        advertShowing = null;
        Log.Write("Rewarded ad ended without a reward.");
        if (rvDoubleSouls)
        {
            rvDoubleSouls = false;
            setClickable(resetButtonGameOverMenu, true);
            setClickable(backButtonGameOverMenu, true);
        }
        else
        {
            show(network == AdNetwork.Primary ? rvPrimaryButton : rvSecondaryButton, false);
            placeLocal(spend100SoulsButton, 0f, -90f);
            setClickable(spend100SoulsButton, true);
            setClickable(openShopButton, true);
            setClickable(closeContinueButton, true);
        }
    }

    // ---- the revive ----

    /// <summary>The panel leaves, the ninja rolls up with a 3-2-1 count and gets control and the clock back.</summary>
    public IEnumerator reviveSequence()
    {
        var sm = SoundManager.Instance;
        // 1.
        livesUsed += 1;
        setClickable(openShopButton, false);
        setClickable(closeContinueButton, false);
        yield return Wait.Seconds(reviveSequenceDelay);
        // 2.
        fadeBlackLayer(0f, 2f);
        rectOf(continueElements)?.DOAnchorPosY(PanelAway, 0.5f).SetEase(Ease.InExpo);
        sm?.PlayOneShotNinja(sm.ninjaRevive, 1f);
        yield return Wait.Seconds(0.5f);
        // 3.
        if (reviveParticles != null)
        {
            var p = player?.transform.position ?? Vector3.Zero;
            reviveParticles.transform.position = new Vector3(p.X, 0.1f, p.Z);
            reviveParticles.SetActive(true);
            reviveParticles.GetComponent<ParticleEmitter>()?.Play();
        }
        yield return Wait.Seconds(0.25f);
        // 4. The ninja rises.
        dontMoveNinja = true;
        if (ninja != null)
        {
            ninja.health = 1;
            var anim = ninja.bodyAnimator ?? ninjaAnimator();
            if (anim != null) clearNinjaMotionFlags(anim, rolling: true);
            ninja.backLoggedTap = false;
            ninja.invulnerableAfterHit = true;
            ninja.alreadyDashing = false;
            if (ninja.shadowScript != null) ninja.shadowScript.enabled = true;
            ninja.activateSwordTrails();
            ninja.fireParticles?.SetActive(false);
            anim?.Play("Revive");
        }
        setCountdown("3");
        yield return Wait.Seconds(0.5f);
        // 5.
        sm?.PlayOneShotNinja(sm.ninjaReviveGrunt, 1f);
        yield return Wait.Seconds(0.5f);
        // 6.
        setCountdown("2");
        yield return Wait.Seconds(1f);
        // 7.
        show(blackLayer, false);
        show(continueElements, false);
        setCountdown("1");
        yield return Wait.Seconds(1f);
        // 8. Control and the clock come back.
        sm?.UnPauseMusic(3f);
        dontMoveNinja = false;
        setCountdown("");
        ninja?.reviveInvulnerable();
        stopTimer = false;
        show(pauseButton, true);
        show(reviveParticles, false);
        yield return Wait.Seconds(0.1f);
        // 9.
        resetAfterDeath = false;
    }

    void setCountdown(string text)
    {
        if (reviveCountdown != null) reviveCountdown.text = text;
    }

    /// <summary>Declined: straight to the game-over panel.</summary>
    public void callDisplayGameOver()
    {
        SoundManager.Instance?.StopMusic();
        show(continueElements, false);
        var rt = rectOf(continueElements);
        if (rt != null) { Tweens.Kill(rt); rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, PanelAway); }
        displayGameOverDelay = 0.5f;
        StartSequence(nameof(displayGameOver), displayGameOver());
    }

    // ---- small helpers shared with the results ----

    static void show(GameObject? go, bool on) => go?.SetActive(on);

    static void setClickable(GameObject? go, bool on)
    {
        var b = go?.GetComponent<Button>();
        if (b != null) b.interactable = on;
    }

    static RectTransform? rectOf(GameObject? go) => go?.GetComponent<RectTransform>();

    static void placeLocalY(GameObject? go, float y)
    {
        var rt = rectOf(go);
        if (rt == null) return;
        Tweens.Kill(rt);
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y);
    }

    static void placeLocal(GameObject? go, float x, float y)
    {
        var rt = rectOf(go);
        if (rt == null) return;
        Tweens.Kill(rt);
        rt.anchoredPosition = new Vector2(x, y);
    }

    Image? blackImage() => blackLayer?.GetComponent<Image>();

    void showBlackLayer(float alpha, float seconds)
    {
        show(blackLayer, true);
        fadeBlackLayer(alpha, seconds);
    }

    void fadeBlackLayer(float alpha, float seconds)
    {
        var img = blackImage();
        if (img == null) return;
        Tweens.Kill(img);
        img.DOFade(alpha, seconds);
    }

    static int loadInt(string key) => DataManager.instance?.loadDataInt(key) ?? 0;
    static float loadFloat(string key) => DataManager.instance?.loadDataFloat(key) ?? 0f;
    static void saveInt(int value, string key) => DataManager.instance?.saveDataInt(value, key);
    static void saveFloat(float value, string key) => DataManager.instance?.saveDataFloat(value, key);
}
