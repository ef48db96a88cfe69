using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Input;
using Dashblade.Engine.UI;
using Dashblade.Game.Persistence;
using Dashblade.Game.Platform;
using Dashblade.Game.Round;

namespace Dashblade.Game.Launch;

/// <summary>The built-in player's answers to the round's panels, clicked through the real input path like a
/// person would: a continue is taken with souls when the balance allows, else with the advert when one is
/// offered (its notice is simply waited out), else declined; the rating notice is closed and a paused round resumed.
/// The results panel is left up, so a headless round ends there (unless <see cref="PlayAgain"/>).</summary>
public static class AutoplayPanels
{
    /// <summary>Real seconds a person takes to read a panel before pressing.</summary>
    const float ReadSeconds = 0.6f;
    /// <summary>A soak run (DASHBLADE_SOAK=1) plays again from the results panel instead of stopping there.</summary>
    public static bool PlayAgain = RunHealth.Soak;
    static float readingSince = -1f;

    /// <summary>Presses a panel button if one is waiting; true when the panels have the player's attention
    /// (the bot then leaves the arena alone this frame).</summary>
    public static bool Act(InputScript input)
    {
        if (RatingPrompt.Instance is LocalRatingPrompt { Visible: true } && ServiceOverlays.Root != null)
        {
            var close = ServiceOverlays.Root.GetComponent<RatingPromptOverlay>()?.closeButton;
            return Press(input, close);
        }
        if (Adverts.Instance is LocalAdvertService { Showing: not null }) return true; // watching the notice out

        var gm = GameManager.instance;
        // A round paused behind another window is resumed: the bot plays on by itself.
        if (gm != null && gm.isPaused) return Press(input, gm.pauseElements!.transform.Find("ResumeButton")?.gameObject.GetComponent<Button>());
        // A soak plays round after round: the results panel's replay button once it is on screen.
        if (PlayAgain && gm != null && gm.gameOverElements is { activeInHierarchy: true } && Usable(gm.resetButtonGameOverMenu)
            && gm.resetButtonGameOverMenu!.GetComponent<RectTransform>() is { } reset && MathF.Abs(reset.anchoredPosition.X - 640f) < 1f)
            return Press(input, gm.resetButtonGameOverMenu.GetComponent<Button>());
        if (gm == null || gm.continueElements == null || !gm.continueElements.activeInHierarchy) { readingSince = -1f; return false; }
        var rt = gm.continueElements.GetComponent<RectTransform>();
        if (rt != null && rt.anchoredPosition.Y > 40f) return true; // still sliding in

        int souls = DataManager.instance?.loadDataInt("Souls") ?? 0;
        GameObject? choice;
        if (gm.continueCount == 1)
            choice = souls >= GameManager.FirstContinuePrice ? gm.spend100SoulsButton
                : Usable(gm.rvPrimaryButton) ? gm.rvPrimaryButton
                : Usable(gm.rvSecondaryButton) ? gm.rvSecondaryButton
                : gm.closeContinueButton;
        else
            choice = souls >= GameManager.SecondContinuePrice ? gm.spend300SoulsButton : gm.closeContinueButton;
        if (!Usable(choice)) return true; // the panel is busy (a revive or a count is under way)
        return Press(input, choice?.GetComponent<Button>());
    }

    static bool Usable(GameObject? go) =>
        go != null && go.activeInHierarchy && go.GetComponent<Button>() is { interactable: true } b && UISystem.TakesPointer(b);

    static bool Press(InputScript input, Button? b)
    {
        if (b == null || !b.interactable || !UISystem.TakesPointer(b)) return true;
        if (readingSince < 0f) { readingSince = Time.realtimeSinceStartup; return true; }
        if (Time.realtimeSinceStartup - readingSince < ReadSeconds) return true;
        readingSince = -1f;
        var (x, y, w, h) = b.rectTransform.GetScreenRect();
        input.Tap(new Vector2(x + w * 0.5f, y + h * 0.5f));
        return true;
    }
}
