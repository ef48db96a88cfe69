using System.Collections;
using System.Globalization;
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Scenes;
using Dashblade.Engine.Sequences;
using Dashblade.Engine.Tweening;
using Dashblade.Engine.UI;
using Dashblade.Game.Audio;
using Dashblade.Game.Persistence;

namespace Dashblade.Game.Menu;

// The loading screen at the app's start and the transition into a level.
public sealed partial class GameManagerMenu
{
    /// <summary>The camera's height at the top of its rise into a level.</summary>
    public const float TransitionRiseHeight = 16.85f;
    /// <summary>Seconds of the loading bar: a first start shows the sayings a little longer.</summary>
    public const float FirstLoadingTime = 10f, LoadingTime = 7f;

    /// <summary>Shows one of the sayings, drawn uniformly (the same one may come twice in a row).</summary>
    public void randomQuote()
    {
        int i = Rand.Range(0, MenuQuotes.All.Length - 1);
        if (quoteText != null) quoteText.text = MenuQuotes.All[i];
    }

    /// <summary>The timed loading screen: the bar fills, then the black layer fades into the start view
    /// and the menu's music begins.</summary>
    public IEnumerator LoadingScreen()
    {
        int plays = DataManager.instance?.loadDataInt("TotalPlays") ?? 0;
        float loadingTime = plays != 0 ? LoadingTime : FirstLoadingTime;
        loadingBarNumber = 0;
        isLoading = true;
        var version = versionLabelLoading?.GetComponentInChildren<Label>();
        if (version != null) version.text = "V" + Application.version;
        StartSequence(nameof(CountToLoading), CountToLoading(0, 100, loadingTime));
        yield return Wait.Seconds(loadingTime);

        // The count and the wait end on the same clock; the bar shows its last value before it goes.
        if (IsSequenceRunning(nameof(CountToLoading)))
        {
            StopSequence(nameof(CountToLoading));
            loadingBarNumber = 100;
        }
        if (loadingProgress != null) loadingProgress.value = loadingBarNumber;

        BlackImage?.DOFade(0f, 1f);
        loadingElements?.SetActive(false);
        versionLabelLoading?.SetActive(false);
        quoteObject?.SetActive(false);
        isLoading = false;
        refreshAltar();
        var sound = SoundManager.Instance;
        sound?.makeAmbientSourceLooping();
        sound?.PlayMusic(sound.menuMusic);
        sound?.PlayAmbientSound(sound.menuAmbientSound);
        yield return Wait.Seconds(1f);

        blackLayer?.SetActive(false);
        refreshAltar();
        InvokeRepeating(nameof(refreshAltar), 2f, 2f);
    }

    /// <summary>Counts <see cref="loadingBarNumber"/> from start to target over the duration, in whole steps.</summary>
    public IEnumerator CountToLoading(int start, int target, float duration)
    {
        float t = 0f;
        while (t < duration)
        {
            loadingBarNumber = (int)Mathx.Lerp(start, target, t / duration);
            t += Time.deltaTime;
            yield return null;
        }
        loadingBarNumber = target;
    }

    /// <summary>The return from a level: a second in black, then two seconds of fade onto the altar.</summary>
    public IEnumerator fadeOutBlackLayer()
    {
        yield return Wait.Seconds(1f);
        var img = BlackImage;
        if (img == null) { onBlackLayerFaded(); yield break; }
        img.DOFade(0f, 2f).OnComplete(onBlackLayerFaded);
    }

    void onBlackLayerFaded()
    {
        showingSomething = false;
        blackLayer?.SetActive(false);
    }

    /// <summary>Loads the level scene in the background; once it is ready the teleport sounds, the camera rises,
    /// the view tears in a glitch and the level scene takes over.</summary>
    public IEnumerator AsynchronousLoad(string scene)
    {
        yield return null;
        unregisterPurchaseHandlers();
        var op = SceneManager.LoadSceneAsync(scene);
        op.allowSceneActivation = false;
        if (DataManager.instance != null) DataManager.instance.delayedRead = false;

        while (!op.isDone)
        {
            float p = Mathx.Clamp01(op.progress / 0.9f);
            Log.Write("Loading progress: " + (p * 100f).ToString(CultureInfo.InvariantCulture) + "%");
            if (op.progress == 0.9f && !op.allowSceneActivation)
            {
                Log.Write("LOAD COMPLETE!");
                StartSequence(nameof(PlayTeleport), PlayTeleport());
                yield return Wait.Seconds(transitionTime);

                if (theCamera != null)
                {
                    var at = theCamera.transform.position;
                    theCamera.transform.DOMove(new Vector3(at.X, TransitionRiseHeight, at.Z), transitionTime * 0.75f);
                }
                yield return Wait.Seconds(transitionTime * 0.5f);

                if (cameraTransition != null && theCamera != null)
                    cameraTransition.DoTransition(theCamera, theCamera, transitionTime, 1.4f);
                yield return Wait.Seconds(transitionTime * 0.5f);

                op.allowSceneActivation = true;
            }
            yield return null;
        }
    }

    /// <summary>The teleport's sound, timed to land with the camera's rise.</summary>
    public IEnumerator PlayTeleport()
    {
        yield return Wait.Seconds(1.5f);
        var sound = SoundManager.Instance;
        sound?.PlayOneShot(sound.levelTeleport);
    }
}
