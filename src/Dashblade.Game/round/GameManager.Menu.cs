using System.Collections;
using System.Globalization;
using Dashblade.Engine.Core;
using Dashblade.Engine.Scenes;
using Dashblade.Engine.UI;
using Dashblade.Game.Persistence;
using Dashblade.Game.Scenes;

namespace Dashblade.Game.Round;

// The way back to the menu: from the game-over or trial-passed panel, or from the quit dialog.
public sealed partial class GameManager
{
    /// <summary>The results panel's back button: the screen goes black and the menu loads, opening at the altar.</summary>
    public void backToMenu()
    {
        hideAll(zenkaroScroll1, zenkaroScroll2, zenkaroScroll3, zenkaroScroll4, zenkaroScroll5,
            zenkaroScroll6, zenkaroScroll7, zenkaroScroll8, zenkaroScroll9);
        setBlackLayerOpaque();
        gameOverElements?.SetActive(false);
        if (DataManager.instance != null) DataManager.instance.startMenuAtLevelSelect = true;
        StartSequence(nameof(AsynchronousLoad), AsynchronousLoad(SceneCatalog.Menu));
    }

    /// <summary>"Yes" in the quit dialog: the round is left for the menu's level select.</summary>
    public void quitGameConfirmed()
    {
        if (timerText != null) timerText.text = "";
        pauseButton?.SetActive(false);
        pauseElements?.SetActive(false);
        setBlackLayerOpaque();
        if (DataManager.instance != null) DataManager.instance.startMenuAtLevelSelect = true;
        StartSequence(nameof(AsynchronousLoad), AsynchronousLoad(SceneCatalog.Menu));
    }

    /// <summary>Loads a scene in the background and lets it replace the round as soon as it is ready. Runs
    /// on real time, so a paused round (time scale 0) still leaves.</summary>
    public IEnumerator AsynchronousLoad(string scene)
    {
        yield return null;
        unregisterPurchaseHandlers();
        var op = SceneManager.LoadSceneAsync(scene);
        op.allowSceneActivation = false;
        unregisterAdHandlers();

        while (!op.isDone)
        {
            float p = Mathx.Clamp01(op.progress / 0.9f);
            Log.Write("Loading progress: " + (p * 100f).ToString(CultureInfo.InvariantCulture) + "%");
            if (op.progress == 0.9f)
            {
                Log.Write("LOAD COMPLETE!");
                op.allowSceneActivation = true;
            }
            yield return null;
        }
    }

    /// <summary>Leaving the scene: the purchase service stops reporting here.</summary>
    partial void unregisterPurchaseHandlers();
    /// <summary>Leaving the scene: the advert service stops reporting here.</summary>
    partial void unregisterAdHandlers();

    void setBlackLayerOpaque()
    {
        if (blackLayer == null) return;
        blackLayer.SetActive(true);
        var img = blackLayer.GetComponent<Image>();
        if (img != null) img.color = img.color.WithAlpha(1f);
    }

    static void hideAll(params GameObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(false);
    }
}
