/*
 * Follows the round's intro from the first frame to the moment play begins: the glitch dissolves,
 * the ninja stands and draws, the camera swings from straight down to the play pose, and the clock
 * starts. LoadAtIntro leaves the scene at the beginning of this, while PlayIntro and Load carry it
 * through to the running round. The tests step frame by frame and watch gameStarted,
 * rotatingCamera and the heading's position. Input sent during the intro must have no effect, and
 * the ninja's statistics have to be in place when it ends.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.UI;
using Dashblade.Game.Audio;
using Dashblade.Game.Round;
using Dashblade.Game.Scenes;

namespace Dashblade.Tests.Round;

public class IntroTests
{
    static bool MusicIsGameMusic()
    {
        // Playing is not enough: the clip must also be the game's music, so another tune on the
        // same source counts as no.
        var sm = SoundManager.Instance!;
        return sm.musicAudio!.isPlaying && sm.musicAudio.clip == sm.gameMusic;
    }

    static float HeadingY(GameManager gm) => gm.surviveHeading!.GetComponent<RectTransform>()!.anchoredPosition.Y;

    static bool Played(Dashblade.Engine.Audio.AudioSource source, Dashblade.Engine.Audio.AudioClip? clip)
    {
        foreach (var shot in source.oneShots) if (shot.clip == clip) return true;
        return false;
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void TheGlitchDissolvesInFiftyFramesAtAnyFrameRate(float frameSeconds)
    {
        // The dissolve is counted in frames, not seconds: fifty frames last 0.83 s at 60 a second
        // and 1.67 s at 30, and both cases must end within the same count.
        using var host = GameHost.Headless(frameSeconds: frameSeconds);
        var gm = RoundFixture.LoadAtIntro(host, 1, returning: true);
        var transition = gm.cameraTransition!;
        Assert.True(transition.manualProgress);
        Assert.Equal(0.5f, transition.progress, 3);
        // The count starts at 1, so the accepted 50 to 52 stand for 49 to 51 frames run here. The
        // limit of 200 keeps a transition that never ends from hanging the test.
        int frames = 1;
        while (gm.cameraTransition != null && frames < 200) { host.RunFrames(1); frames++; }
        Assert.InRange(frames, 50, 52);
        Assert.True(transition.gameObject.GetComponent<Dashblade.Game.Platform.CameraTransition>() == null);
    }

    [Fact]
    public void TheCameraStartsStraightDownZoomedOutAndEndsAtThePlayPose()
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.LoadAtIntro(host, 1, returning: true);
        var cam = gm.theCamera!;
        Assert.Equal(90f, cam.transform.eulerAngles.X, 2);
        Assert.Equal(new Vector3(0f, 200f, 0f), cam.transform.position);
        Assert.Equal(RoundIntroSet.IntroStartZoom, cam.orthographicSize);
        Assert.False(gm.gameStarted);

        // Half way through the swing the camera is between the two pitches and on the path.
        Assert.True(host.RunUntil(() => gm.rotatingCamera, 400));
        host.RunSeconds(1f);
        float pitch = cam.transform.eulerAngles.X;
        Assert.InRange(pitch, 46f, 80f);
        // The expected z is worked out from the measured pitch, so the check holds wherever the
        // swing's easing has got to. The 2f is a tolerance in world units, whereas a plain 2 as
        // the last argument means two decimals.
        Assert.Equal(GameManager.CameraPathPoint(pitch).Z, cam.transform.position.Z, 2f);

        RoundFixture.PlayIntro(host);
        Assert.Equal(45f, cam.transform.eulerAngles.X, 2);
        Assert.Equal(0f, Vector3.Distance(new Vector3(0f, 200f, -200f), cam.transform.position), 2);
        Assert.Equal(gm.defaultCameraZoom, cam.orthographicSize, 3);
    }

    [Fact]
    public void AReturningPlayerHearsTheMusicFromTheSwingSeesTheHeadingAndTheClockStartsWhenTheSwingEnds()
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.LoadAtIntro(host, 3, returning: true);
        Assert.Equal(GameManager.HeadingAwayY, HeadingY(gm));
        // Here -1 means not seen yet. Both marks are set once, on the first frame that meets their
        // condition, and a mark never set fails the range checks below.
        int frame = 1, swingStart = -1, shown = -1;
        bool musicBeforeSwing = false;
        while (!gm.gameStarted && frame < 600)
        {
            host.RunFrames(1);
            frame++;
            if (swingStart < 0 && gm.rotatingCamera) swingStart = frame;
            // The swing's start is noted one line earlier, so music that begins on the swing's own
            // first frame is not taken as early.
            if (swingStart < 0 && MusicIsGameMusic()) musicBeforeSwing = true;
            // The heading comes down from a higher Y, so it has arrived once it is at or just
            // above the shown position.
            if (shown < 0 && HeadingY(gm) <= GameManager.HeadingShownY + 0.5f) shown = frame;
        }
        Assert.False(musicBeforeSwing);
        Assert.True(MusicIsGameMusic());
        // The scene appears, the ninja stands (the swing begins as it draws), the swing takes 2 s: about 3.8 s in all.
        Assert.InRange(frame - swingStart, 119, 121);
        Assert.InRange(frame, 220, 236);
        Assert.False(gm.stopTimer);
        Assert.Equal(0f, gm.minutes + gm.seconds + gm.milliseconds);
        Assert.True(gm.surviveScroll3Min!.activeSelf);
        Assert.False(gm.surviveScrollInfinite!.activeSelf);
        Assert.InRange(shown, 2, frame);
        // The gong sounds for a returning player, and the heading slides away again.
        Assert.True(Played(SoundManager.Instance!.soundEffectAudio!, SoundManager.Instance.gong));
        host.RunSeconds(7f);
        Assert.Equal(GameManager.HeadingAwayY, HeadingY(gm), 1);
        Assert.False(gm.tutorialHeading!.activeSelf);
    }

    [Fact]
    public void LevelTenShowsTheEndlessScroll()
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.Load(host, 10);
        Assert.True(gm.surviveScrollInfinite!.activeSelf);
        Assert.False(gm.surviveScroll3Min!.activeSelf);
        Assert.Equal(GameManager.HeadingShownY, HeadingY(gm), 1);
    }

    [Fact]
    public void AnEarlyTapOrHoldChangesNothingAndTheNinjaStillStandsAndDraws()
    {
        using var host = GameHost.Headless();
        var gm = RoundFixture.LoadAtIntro(host, 1, returning: true);
        var ninja = gm.ninja!;
        var screen = host.Camera!.WorldToScreen(new Vector3(6f, 0f, 4f));
        host.Input!.Tap(screen);
        host.RunFrames(5);
        // The hold lasts 40 frames and 42 are run, so the release falls inside the intro too and
        // must be ignored like the press.
        host.Input.Hold(screen, 40);
        host.RunFrames(42);
        Assert.False(ninja.alreadyDashing);
        Assert.False(ninja.alreadyMoving);
        // Only X and Z are measured, since the ninja's height is not part of the question.
        Assert.Equal(0f, new Vector2(ninja.transform.position.X, ninja.transform.position.Z).Length(), 3);

        // A tap during the swing does nothing either.
        Assert.True(host.RunUntil(() => gm.rotatingCamera, 400));
        host.Input.Tap(host.Camera!.WorldToScreen(new Vector3(6f, 0f, 4f)));
        host.RunFrames(5);
        Assert.False(ninja.alreadyDashing);

        RoundFixture.PlayIntro(host);
        Assert.True(ninja.swordLeft!.activeSelf && !ninja.backSwordLeft!.activeSelf);
        Assert.True(ninja.statsReady);
        // 9 is the plain ninja's dash distance; the golden one has 10, as the next test shows.
        Assert.Equal(9f, ninja.dashDistance);
        Assert.Equal(0f, new Vector2(ninja.transform.position.X, ninja.transform.position.Z).Length(), 3);
    }

    [Fact]
    public void AGoldenNinjaTakesItsStatisticsWhenTheSwingEnds()
    {
        using var host = GameHost.Headless();
        // The saved value of 100 for LevelProgress9 is what makes the ninja golden here.
        var gm = RoundFixture.LoadAtIntro(host, 2, returning: true, d => d.saveDataFloat(100f, "LevelProgress9"));
        // A tap during the intro must not keep the golden statistics from being taken when it
        // ends.
        host.Input!.Tap(host.Camera!.WorldToScreen(new Vector3(6f, 0f, 4f)));
        RoundFixture.PlayIntro(host);
        var ninja = gm.ninja!;
        Assert.Equal(2, ninja.health);
        Assert.Equal(10f, ninja.dashDistance);
        Assert.Equal(35f, ninja.dashSpeed);
        Assert.Equal(0.85f, ninja.dashStreakDistanceMultiplier);
    }
}
