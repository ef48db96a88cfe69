/*
 * Carries the menu's objects from the builders that make them to the controller that uses them.
 * MenuScene.Build creates one instance and passes it through the room, altar, ninja and overlay
 * steps, which fill it in. BuildController then copies the references into GameManagerMenu and
 * finally calls WireButtons.
 */
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.UI;
using Dashblade.Game.Menu;

namespace Dashblade.Game.Scenes;

/// <summary>What the parts of the menu scene hand each other while it is built.</summary>
public sealed class MenuSceneRefs
{
    public Camera camera = null!;
    public GameObject overlay = null!;
    public GameObject? ninja;
    public GameManagerMenu? controller;

    public GameObject? mainMenuButtons, title1, title2, backButton, lbButton, tutorialTap, blackLayer;
    public GameObject? endlessButton, finalConnectors;
    /// <summary>
    /// Slot i belongs to number i + 1, so trial 3 is at index 2. BuildController unpacks these
    /// arrays by fixed index, so a shorter array would throw there.
    /// </summary>
    public readonly GameObject?[] levelTexts = new GameObject?[10];
    public readonly GameObject?[] levelOrbs = new GameObject?[9];
    public readonly GameObject?[] connectors = new GameObject?[8];
    public readonly GameObject?[] scrolls = new GameObject?[9];
    public readonly GameObject?[] symbols = new GameObject?[9];

    public GameObject? loadingElements, versionLabelLoading, quoteObject;
    public Slider? loadingProgress;
    public Label? quoteText;

    /// <summary>The overlay's buttons and what they call on the controller.</summary>
    public Button? playButton, backButtonWidget, lbButtonWidget;
    public readonly Button?[] scrollCloseButtons = new Button?[9];

    /// <summary>The frame-time readout (shown with F3).</summary>
    public FPSDisplay? fpsDisplay;

    /// <summary>
    /// Handlers are added with +=, so a second call would make each click act twice. Buttons still
    /// null are skipped.
    /// </summary>
    public void WireButtons(GameManagerMenu m)
    {
        if (playButton != null) playButton.onClick += () => { m.PlayMenuButton(); m.moveCamToLevelSelect(); };
        if (backButtonWidget != null) backButtonWidget.onClick += () => { m.PlayMenuButton(); m.moveCamToStart(); };
        if (lbButtonWidget != null) lbButtonWidget.onClick += () => { m.PlayMenuButton(); m.showLeaderboard(); };
        foreach (var close in scrollCloseButtons)
            if (close != null) close.onClick += () => { m.PlayMenuButton(); m.closeScroll(); };
    }
}
