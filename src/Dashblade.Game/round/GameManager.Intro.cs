using System.Collections;
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Sequences;
using Dashblade.Engine.Tweening;
using Dashblade.Engine.UI;
using Dashblade.Game.Audio;
using Dashblade.Game.Persistence;

namespace Dashblade.Game.Round;

// The round's intro: the glitch dissolving into the arena, the camera's zoom and swing from straight above
// down to the play angle, and the survive heading. A first-time player gets the tutorial instead of the
// round start (GameManager.Tutorial.cs).
public sealed partial class GameManager
{
    /// <summary>Seconds of the intro zoom and of the camera's swing to <see cref="camEndRot"/>.</summary>
    public const float IntroZoomSeconds = 2f, IntroSwingSeconds = 2f;
    /// <summary>The survive heading's anchored y when shown (just under the top edge) and when away (above it).</summary>
    public const float HeadingShownY = -50f, HeadingAwayY = 500f;

    /// <summary>Set when the camera swing has ended (the round or the tutorial has begun).</summary>
    internal bool introDone;

    /// <summary>A player who has finished a round before: no tutorial, music and heading from the swing on.</summary>
    static bool returningPlayer() => (DataManager.instance?.loadDataInt("TotalPlays") ?? 0) > 0;

    /// <summary>Dissolves the intro glitch from half torn to a plain view over <paramref name="time"/> seconds,
    /// counted in fixed steps per frame so it lasts the same number of frames at any frame rate.</summary>
    public IEnumerator ProgressOverTime(float time)
    {
        float elapsed = 0f;
        while (elapsed <= time)
        {
            if (cameraTransition != null) cameraTransition.progress = Mathx.Lerp(0.5f, 0f, elapsed / time);
            elapsed += Time.fixedDeltaTime;
            yield return null;
        }
        if (cameraTransition != null)
        {
            cameraTransition.progress = 0f;
            GameObject.Destroy(cameraTransition);
            cameraTransition = null;
        }
        ninja?.startStand();
    }

    /// <summary>The ninja begins to stand: the camera zooms in to its play size; a returning player sees the heading.</summary>
    public void zoomCamToStart()
    {
        theCamera?.DOOrthoSize(defaultCameraZoom, IntroZoomSeconds);
        if (returningPlayer()) StartSequence(nameof(showHeading), showHeading());
    }

    /// <summary>The ninja begins to draw: the camera swings down to the play angle (on its path, see
    /// <c>followCameraPath</c>); a returning player hears the round's music from here.</summary>
    public void moveCamToStart()
    {
        if (returningPlayer()) SoundManager.Instance?.PlayMusic(SoundManager.Instance.gameMusic);
        rotatingCamera = true;
        if (theCamera == null) { endMoveCamToStart(); return; }
        theCamera.transform.DORotate(camEndRot, IntroSwingSeconds).OnComplete(endMoveCamToStart);
    }

    /// <summary>The swing has ended: the round starts (or, on the first play, the tutorial), and the ninja
    /// takes its statistics for the round.</summary>
    public void endMoveCamToStart()
    {
        rotatingCamera = false;
        // The last frame of the swing has turned the camera after this frame's path step: land on the path.
        followCameraPath();
        bool firstIntro = !introDone;
        introDone = true;
        if (!returningPlayer())
        {
            if (firstIntro && !showedTutorial) StartSequence(nameof(startTutorial), startTutorial());
        }
        else
        {
            roundStartResets();
            pauseButton?.SetActive(true);
        }
        ninja?.setupNinja();
    }

    /// <summary>The survive heading: the three-minute scroll in the trials, the endless one at level 10;
    /// it slides in from above, stays a moment and slides away.</summary>
    public IEnumerator showHeading()
    {
        bool endless = currentLevel >= 10;
        surviveScroll3Min?.SetActive(!endless);
        surviveScrollInfinite?.SetActive(endless);
        yield return Wait.Seconds(0.5f);
        var rect = surviveHeading?.GetComponent<RectTransform>();
        if (rect == null) yield break;
        Tweens.Kill(rect);
        rect.DOAnchorPosY(HeadingShownY, 1f);
        yield return Wait.Seconds(2.5f);
        // A second heading started meanwhile (the tutorial's end starts two) hands over without a jump.
        Tweens.Kill(rect);
        rect.DOAnchorPosY(HeadingAwayY, 4f);
    }

    /// <summary>The camera's pose before the intro: straight down on the arena from high above, zoomed out,
    /// on the same path the swing follows (so the swing starts without a jump).</summary>
    public static void PlaceCameraAtIntroStart(Transform camera, float startZoomSize, Engine.Rendering.Camera? cam)
    {
        camera.rotation = Mathx.Euler(IntroStartPitch, 0f, 0f);
        camera.position = CameraPathPoint(IntroStartPitch);
        if (cam != null) cam.orthographicSize = startZoomSize;
    }

    /// <summary>The intro camera looks straight down before it swings.</summary>
    public const float IntroStartPitch = 90f;

    /// <summary>Where the intro path puts the camera at a pitch of <paramref name="theta"/> degrees: 200 up, sliding
    /// from over the centre (90) back to 200 behind it (45).</summary>
    public static Vector3 CameraPathPoint(float theta) =>
        new(0f, 200f, -0.033580247f * theta * theta + 8.9777775f * theta - 536f);
}
