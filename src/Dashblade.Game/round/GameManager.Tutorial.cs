using System.Collections;
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Sequences;
using Dashblade.Engine.Tweening;
using Dashblade.Engine.UI;

namespace Dashblade.Game.Round;

// The first-play tutorial: the ninja walks and dashes by itself while a hand shows the press that would do
// it, three practice dummies take the cuts (and the last one the ninja's life), then the level restarts for
// real. The round does not run meanwhile: nothing spawns and the clock stands.
public sealed partial class GameManager
{
    /// <summary>Where the hold marker goes while the ninja walks its second and third legs (local to its parent).</summary>
    public static readonly Vector3 HoldMarkerSecond = new(0f, 3.8f, 4.5f), HoldMarkerThird = new(-13f, 3.8f, -3.5f);
    /// <summary>The tap marker's local x for the second practice dash.</summary>
    public const float TapMarkerSecondX = 3.75f;

    /// <summary>The 24 steps of the tutorial, each followed by its wait.</summary>
    public IEnumerator startTutorial()
    {
        var captions = TutorialCaptions.Current;
        // 1.-2. The heading fades in.
        setCaption(tutorialHeading, captions.heading);
        show(tutorialHeading, true);
        yield return Wait.Seconds(0.5f);
        fadeText(tutorialHeading, 1f, 1f);
        yield return Wait.Seconds(1.5f);
        // 3.-8. Moving: the ninja walks three legs while the hold marker leads it.
        setCaption(tutorialHeadingMove, TutorialCaptions.Current.move);
        showText(tutorialHeadingMove, 0.75f);
        yield return Wait.Seconds(1f);
        show(tutorialHoldAnim, true);
        yield return Wait.Seconds(1f);
        if (ninja != null) ninja.tutorialMove1 = true;
        yield return Wait.Seconds(2f);
        tutorialHoldAnim?.transform.DOLocalMove(HoldMarkerSecond, 1f);
        if (ninja != null) ninja.tutorialMove2 = true;
        yield return Wait.Seconds(2f);
        tutorialHoldAnim?.transform.DOLocalMove(HoldMarkerThird, 1f);
        if (ninja != null) ninja.tutorialMove3 = true;
        yield return Wait.Seconds(2f);
        show(tutorialHoldAnim, false);
        fadeText(tutorialHeadingMove, 0f, 1f);
        yield return Wait.Seconds(1f);
        // 9.-13. Slashing: the first dummy, a tap, a dash through it.
        show(tutorialHeadingMove, false);
        setCaption(tutorialHeadingSlash, TutorialCaptions.Current.slash);
        showText(tutorialHeadingSlash, 0.75f);
        show(tutorialEnemy1, true);
        yield return Wait.Seconds(1f);
        show(tutorialTapAnim, true);
        yield return Wait.Seconds(0.6f);
        if (ninja != null) ninja.tutorialMove4 = true;
        yield return Wait.Seconds(0.1f);
        autoKill = true;
        yield return Wait.Seconds(0.6f);
        show(tutorialTapAnim, false);
        autoKill = false;
        yield return Wait.Seconds(1f);
        // 14.-18. The second dummy, the tap marker moved over to it.
        show(tutorialEnemy2, true);
        yield return Wait.Seconds(1f);
        if (tutorialTapAnim != null)
        {
            var p = tutorialTapAnim.transform.localPosition;
            tutorialTapAnim.transform.localPosition = new Vector3(TapMarkerSecondX, p.Y, p.Z);
            tutorialTapAnim.SetActive(true);
        }
        yield return Wait.Seconds(0.6f);
        if (ninja != null) ninja.tutorialMove5 = true;
        yield return Wait.Seconds(0.1f);
        autoKill = true;
        yield return Wait.Seconds(0.6f);
        show(tutorialTapAnim, false);
        autoKill = false;
        fadeText(tutorialHeadingSlash, 0f, 1f);
        yield return Wait.Seconds(1f);
        // 19.-20. The warning, and a dummy that comes for the ninja.
        setCaption(tutorialHeadingDie, TutorialCaptions.Current.die);
        showText(tutorialHeadingDie, 0.75f);
        yield return Wait.Seconds(1f);
        show(tutorialEnemy3, true);
        yield return Wait.Seconds(6f);
        // 21.-23. Dark, and the closing scroll.
        showBlackLayer(1f, 2f);
        fadeText(tutorialHeadingDie, 0f, 2f);
        fadeText(tutorialHeading, 0f, 2f);
        yield return Wait.Seconds(2.5f);
        show(tutorialHeading, false);
        show(tutorialHeadingDie, false);
        show(tutorialScroll, true);
        fadeImage(tutorialScroll, 1f, 1f);
        yield return Wait.Seconds(6f);
        fadeImage(tutorialScroll, 0f, 2f);
        yield return Wait.Seconds(2f);
        // 24. The level restarts for real (its own 5 s restart, with the heading).
        showedTutorial = true;
        show(tutorialScroll, false);
        resetLevel();
        StartSequence(nameof(showHeading), showHeading());
    }

    /// <summary>A caption in the words of the input the player is using now.</summary>
    static void setCaption(GameObject? go, string text)
    {
        var label = go?.GetComponent<Label>();
        if (label != null) label.text = text;
    }

    static void fadeText(GameObject? go, float alpha, float seconds)
    {
        var label = go?.GetComponent<Label>();
        if (label == null) return;
        Tweens.Kill(label);
        label.DOFade(alpha, seconds);
    }

    static void showText(GameObject? go, float seconds)
    {
        show(go, true);
        fadeText(go, 1f, seconds);
    }

    static void fadeImage(GameObject? go, float alpha, float seconds)
    {
        var image = go?.GetComponent<Image>();
        if (image == null) return;
        Tweens.Kill(image);
        image.DOFade(alpha, seconds);
    }
}
