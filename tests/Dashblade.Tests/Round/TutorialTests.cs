/*
 * Plays the tutorial of a first play on a headless host and checks its order, its timing and what
 * it holds back until it ends. PlayFirstRound steps one frame at a time and writes into a Timeline
 * the frame at which each event is first seen, which the first test then compares. The other tests
 * leave the lesson midway, to see it taught again on the next load, or switch the input device
 * while a caption is on screen. They load through LoadAtIntro with an unplayed save, because a
 * returning player's save skips the lesson.
 */
using Dashblade.Engine.Animation;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.Input;
using Dashblade.Engine.UI;
using Dashblade.Game.Audio;
using Dashblade.Game.Round;

namespace Dashblade.Tests.Round;

public class TutorialTests
{
    static bool MusicIsGameMusic()
    {
        var sm = SoundManager.Instance!;
        return sm.musicAudio!.isPlaying && sm.musicAudio.clip == sm.gameMusic;
    }

    /// <summary>
    /// A missing or destroyed dummy counts as not dead, so a cut is seen only while the body still
    /// stands in the scene with its animator flag set.
    /// </summary>
    static bool Dead(GameObject? enemy) => enemy != null && !enemy.isDestroyed && enemy.GetComponent<Animator>()!.GetBool("isDead");
    static string Caption(GameObject? go) => go!.GetComponent<Label>()!.text;
    /// <summary>
    /// The heading comes down from HeadingAwayY to HeadingShownY, so a smaller value means it has
    /// started to come in.
    /// </summary>
    static float HeadingY(GameManager gm) => gm.surviveHeading!.GetComponent<RectTransform>()!.anchoredPosition.Y;

    /// <summary>What the tutorial did, frame by frame, from the load of a first play until the round started.</summary>
    sealed class Timeline
    {
        /// <summary>
        /// Each number is the frame at which the event was first seen, counted from 1; -1 means it
        /// has not happened, which also lets the checks below use "&gt; 0" for "already seen".
        /// </summary>
        public int holdShown = -1, walkedRight = -1, walkedUp = -1, walkedLeft = -1, tapShown = -1, firstCut = -1, secondCut = -1;
        public int thirdShown = -1, ninjaFell = -1, scrollShown = -1, showed = -1, started = -1;
        /// <summary>
        /// These flags only latch: one bad frame sets an early flag for good, and one wrong caption
        /// turns captionsRight false for good.
        /// </summary>
        public bool musicEarly, headingEarly, spawned, clockRan, captionsRight = true, headingAfter;
    }

    static Timeline PlayFirstRound(GameHost host, GameManager gm)
    {
        var t = new Timeline();
        var n = gm.ninja!;
        var words = TutorialCaptions.Pointer;
        // 4000 frames are over 66 seconds, against about 44 for lesson and restart. If the round
        // never starts, started stays -1 and the caller's range check fails.
        for (int f = 1; f < 4000 && !gm.gameStarted; f++)
        {
            host.RunFrames(1);
            var x = n.transform.position.X;
            // Music, heading, spawns and clock are watched only until the lesson is marked as
            // shown, since the round that follows is meant to have them.
            if (t.showed < 0)
            {
                t.musicEarly |= MusicIsGameMusic();
                t.headingEarly |= HeadingY(gm) < GameManager.HeadingAwayY;
                t.spawned |= gm.enemiesCount > 0;
                t.clockRan |= !gm.stopTimer || gm.milliseconds > 0f;
            }
            // Captions are compared on every frame their object is active, so a text that is wrong
            // only briefly is caught too.
            if (gm.tutorialHeadingMove!.activeSelf) t.captionsRight &= Caption(gm.tutorialHeadingMove) == words.move;
            if (gm.tutorialHeadingSlash!.activeSelf) t.captionsRight &= Caption(gm.tutorialHeadingSlash) == words.slash;
            if (gm.tutorialHeadingDie!.activeSelf) t.captionsRight &= Caption(gm.tutorialHeadingDie) == words.die;
            if (gm.tutorialHeading!.activeSelf) t.captionsRight &= Caption(gm.tutorialHeading) == words.heading;
            if (t.holdShown < 0 && gm.tutorialHoldAnim!.activeSelf) t.holdShown = f;
            // Each walk counts only after the one before it: out to the right near x = 13, back to
            // the middle with z above 7, then to the left near x = -13. Without that order,
            // passing the middle early could be taken for the second walk.
            if (t.walkedRight < 0 && x >= 12.9f) t.walkedRight = f;
            if (t.walkedRight > 0 && t.walkedUp < 0 && x <= 0.1f && n.transform.position.Z > 7f) t.walkedUp = f;
            if (t.walkedUp > 0 && t.walkedLeft < 0 && x <= -12.9f) t.walkedLeft = f;
            if (t.tapShown < 0 && gm.tutorialTapAnim!.activeSelf) t.tapShown = f;
            if (t.firstCut < 0 && Dead(gm.tutorialEnemy1)) t.firstCut = f;
            if (t.secondCut < 0 && Dead(gm.tutorialEnemy2)) t.secondCut = f;
            if (t.thirdShown < 0 && gm.tutorialEnemy3!.activeSelf) t.thirdShown = f;
            if (t.ninjaFell < 0 && n.health <= 0) t.ninjaFell = f;
            if (t.scrollShown < 0 && gm.tutorialScroll!.activeSelf) t.scrollShown = f;
            if (t.showed < 0 && gm.showedTutorial) t.showed = f;
            // The heading may move away again later, so it is enough that it once came within 0.5
            // of its resting place.
            if (t.showed > 0 && HeadingY(gm) <= GameManager.HeadingShownY + 0.5f) t.headingAfter = true;
            if (gm.gameStarted) t.started = f;
        }
        return t;
    }

    [Fact]
    public void AFirstPlayIsTaughtWithoutMusicOrHeadingAndTheRoundStartsAfterTheLessonsOwnRestart()
    {
        using var host = GameHost.Headless();
        // RoundFixture.Load would run the intro and stop with an error, because a first play does
        // not reach the round within its frame limit.
        var gm = RoundFixture.LoadAtIntro(host, 1, returning: false);
        var t = PlayFirstRound(host, gm);

        Assert.False(t.musicEarly);
        Assert.False(t.headingEarly);
        Assert.False(t.spawned);
        Assert.False(t.clockRan);
        Assert.True(t.captionsRight);
        // The lesson in order: the hold marker, three walks, the tap marker, two cuts, the third dummy's blow, the scroll.
        Assert.True(t.holdShown > 0 && t.holdShown < t.walkedRight && t.walkedRight < t.walkedUp && t.walkedUp < t.walkedLeft);
        Assert.True(t.walkedLeft < t.tapShown && t.tapShown < t.firstCut && t.firstCut < t.secondCut);
        Assert.True(t.secondCut < t.thirdShown && t.thirdShown < t.ninjaFell && t.ninjaFell < t.scrollShown && t.scrollShown < t.showed);
        // The lesson's steps take 35.1 s after the 3.8 s intro; the round starts 5 s after its reset.
        Assert.InRange(t.showed / 60f, 38.5f, 39.3f);
        Assert.InRange(t.started - t.showed, 299, 301);
        Assert.True(t.headingAfter);

        Assert.True(MusicIsGameMusic());
        Assert.True(gm.gameStarted && !gm.stopTimer);
        Assert.Equal(45f, gm.theCamera!.transform.eulerAngles.X, 2); // the restart draws without a second swing
        // The third dummy brought the health to zero or below, so 1 shows that the restart revived
        // the ninja.
        Assert.Equal(1, gm.ninja!.health);
        Assert.True(gm.ninja.statsReady);
        Assert.True(gm.tutorialEnemy1!.isDestroyed && gm.tutorialEnemy2!.isDestroyed && gm.tutorialEnemy3!.isDestroyed);

        // Once per load: the round goes on without a second lesson.
        host.RunSeconds(5f);
        Assert.False(gm.IsSequenceRunning(nameof(GameManager.startTutorial)));
        Assert.False(gm.tutorialHeading!.activeSelf);
    }

    [Fact]
    public void TheNextLoadTeachesAgainWhileNoRoundHasBeenFinished()
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.LoadAtIntro(host, 1, returning: false);
        // The intro takes about 230 frames, so 400 leave room for the heading to appear.
        Assert.True(host.RunUntil(() => gm.tutorialHeading!.activeSelf, 400));
        // Ten seconds end well inside the 35 second lesson, so no round has begun, let alone
        // finished.
        host.RunSeconds(10f);
        // The player leaves mid-lesson: "TotalPlays" is still 0, so the next load teaches again.
        host.LoadScene("GameLevel", level: 2);
        host.RunFrames(1);
        var again = GameManager.instance!;
        // The load must bring a new controller; otherwise the checks below would see the old
        // lesson still running.
        Assert.NotSame(gm, again);
        Assert.True(host.RunUntil(() => again.IsSequenceRunning(nameof(GameManager.startTutorial)), 400));
        Assert.False(again.gameStarted);
    }

    [Fact]
    public void TheCaptionsSpeakOfTheInputUsedLast()
    {
        var pad = new TutorialCaptions.Captions("PAD LESSON", "HOLD THE STICK TO MOVE", "PRESS A TO SLASH", "DON'T GET HIT", "PRESS A TO BEGIN");
        // Captions are kept in static state that outlives the host, so the earlier ones are put
        // back in the finally block even when a check fails.
        var before = TutorialCaptions.For(InputKind.Gamepad);
        TutorialCaptions.Set(InputKind.Gamepad, pad);
        try
        {
            using var host = GameHost.Headless();
            var gm = RoundFixture.LoadAtIntro(host, 1, returning: false);
            Assert.True(host.RunUntil(() => gm.tutorialHeadingMove!.activeSelf, 800));
            host.RunFrames(1);
            Assert.Equal(TutorialCaptions.Pointer.move, Caption(gm.tutorialHeadingMove));
            // A pad button mid-lesson: the caption on screen changes to the pad's words.
            InputState.PressKeyOnce(KeyCode.PadY);
            // Leaves time for the key to be read and for the caption to be rewritten from the new
            // input kind.
            host.RunFrames(2);
            Assert.Equal(InputKind.Gamepad, InputState.lastKind);
            Assert.Equal(pad.move, Caption(gm.tutorialHeadingMove));
            Assert.Equal(pad.heading, Caption(gm.tutorialHeading));
            // The keys have words of their own.
            Assert.Equal(TutorialCaptions.Keyboard, TutorialCaptions.For(InputKind.Keyboard));
        }
        finally { TutorialCaptions.Set(InputKind.Gamepad, before); }
    }
}
