using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Tweening;
using Dashblade.Game.Persistence;

namespace Dashblade.Game.Menu;

// The altar, the two camera views, the scrolls and the choice of a level.
public sealed partial class GameManagerMenu
{
    /// <summary>Shows the altar's pieces by the saved progress. Each row looks at its own trial only: a
    /// passed trial shows its symbol, the next orb and the connector to it; trial 9 opens the endless orb.</summary>
    public void refreshAltar()
    {
        levelOrb1?.SetActive(true);
        for (int n = 1; n <= 8; n++)
        {
            bool passed = IsTrialPassed(n);
            symbols[n - 1]?.SetActive(passed);
            levelOrbs[n]?.SetActive(passed);
            connectors[n - 1]?.SetActive(passed);
        }
        bool p9 = IsTrialPassed(9);
        symbol9?.SetActive(p9);
        endlessButton?.SetActive(p9);
        finalConnectors?.SetActive(p9);
        lbButton?.SetActive(p9);
    }

    /// <summary>The play button: glide from the start view to the altar.</summary>
    public void moveCamToLevelSelect()
    {
        for (int i = 0; i < levelOrbs.Length; i++) levelOrbs[i]?.GetComponent<LevelOrb>()?.refreshOrb();
        showingSomething = true;
        mainMenuButtons?.SetActive(false);
        title1?.SetActive(false);
        title2?.SetActive(false);
        glideCamera(camLevelSelectPos, camLevelSelectRot, camLevelSelectSize, onArrivedAtLevelSelect);
    }

    /// <summary>Glides the camera's position, rotation and zoom to a view over the transition time, then
    /// calls <paramref name="arrived"/> (at once without a camera).</summary>
    void glideCamera(Vector3 position, Vector3 euler, float size, Action arrived)
    {
        if (theCamera == null) { arrived(); return; }
        theCamera.transform.DOMove(position, transitionTime).OnComplete(arrived);
        theCamera.transform.DORotate(euler, transitionTime);
        theCamera.DOOrthoSize(size, transitionTime);
    }

    void onArrivedAtLevelSelect()
    {
        int plays = DataManager.instance?.loadDataInt("TotalPlays") ?? 0;
        tutorialTap?.SetActive(plays <= 0);
        backButton?.SetActive(true);
        SetAll(levelTexts, true);
        showingSomething = false;
        ninja?.SetActive(!IsTrialPassed(9));
    }

    /// <summary>The altar's level select is up and waiting for a choice (the keys' focus may reach the orbs).</summary>
    public bool AtLevelSelect => backButton != null && backButton.activeSelf && !showingSomething && !isLoading;

    /// <summary>The back button: glide back to the start view (the ninja comes back at once).</summary>
    public void moveCamToStart()
    {
        tutorialTap?.SetActive(false);
        backButton?.SetActive(false);
        SetAll(levelTexts, false);
        ninja?.SetActive(true);
        glideCamera(camStartPos, camStartRot, camStartSize, onArrivedAtStart);
    }

    void onArrivedAtStart()
    {
        mainMenuButtons?.SetActive(true);
        title1?.SetActive(true);
        title2?.SetActive(true);
    }

    public void ninjaJumpAway() => ninja?.GetComponent<NinjaMenu>()?.jumpAway();

    /// <summary>The close button of a scroll: whichever is open closes, and the altar takes taps again.</summary>
    public void closeScroll()
    {
        showingSomething = false;
        SetBlackAlpha(0f);
        blackLayer?.SetActive(false);
        SetAll(scrolls, false);
        backButton?.SetActive(true);
    }

    /// <summary>A tapped orb picks its level: the chosen orb stays on the altar, everything else goes, and the
    /// level scene loads behind the transition. A name outside the ten levels starts the transition without
    /// changing the level.</summary>
    public void loadLevelByName(string levelName)
    {
        CancelInvoke();
        backButton?.SetActive(false);
        tutorialTap?.SetActive(false);

        int level = LevelNumber(levelName);
        if (level >= 1 && level <= 9)
        {
            if (DataManager.instance != null) DataManager.instance.currentLevel = level;
            for (int i = 0; i < levelOrbs.Length; i++) if (i != level - 1) levelOrbs[i]?.SetActive(false);
            endlessButton?.SetActive(false);
        }
        else if (level == 10)
        {
            if (DataManager.instance != null) DataManager.instance.currentLevel = 10;
            SetAll(levelOrbs, false);
        }

        SetAll(levelTexts, false);
        SetAll(connectors, false);
        SetAll(symbols, false);
        finalConnectors?.SetActive(false);

        showingSomething = true;
        ninja?.SetActive(true);
        StartSequence(nameof(AsynchronousLoad), AsynchronousLoad(Scenes.SceneCatalog.GameLevel));
    }

    /// <summary>N for "GameLevel" followed by N from 1 to 10, else 0.</summary>
    internal static int LevelNumber(string? levelName)
    {
        if (levelName == null) return 0;
        for (int n = 1; n <= 10; n++) if (levelName == LevelNames[n]) return n;
        return 0;
    }

    /// <summary>"GameLevel1" .. "GameLevel10" (index = level).</summary>
    internal static readonly string[] LevelNames =
        { "", "GameLevel1", "GameLevel2", "GameLevel3", "GameLevel4", "GameLevel5", "GameLevel6", "GameLevel7", "GameLevel8", "GameLevel9", "GameLevel10" };
}
