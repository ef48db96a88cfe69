using System.Globalization;
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Input;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.UI;
using Dashblade.Game.Art;

namespace Dashblade.Game.Platform;

/// <summary>The local game service's own screens, drawn when the game asks the service to show them: the nine
/// trial achievements with their state, and the endless leaderboard with the player's entries, best first.
/// A close button and Escape put it away. A service of another kind draws its own screens.</summary>
public sealed class GameServiceScreensOverlay : Behaviour
{
    /// <summary>Leaderboard entries listed (the best ones).</summary>
    public const int Rows = 9;
    static readonly Vector2 PanelSize = new(1180f, 900f);
    const float RowTop = 240f, RowStep = 56f;

    public GameObject? screen;
    public Label? heading, empty;
    public Button? closeButton;
    public readonly Label[] rowLeft = new Label[Rows], rowMiddle = new Label[Rows], rowRight = new Label[Rows];
    IGameService? listeningTo;

    /// <summary>What is on screen (null when nothing is).</summary>
    public GameServiceScreen? Shown { get; private set; }

    protected override void Awake()
    {
        screen = PanelKit.FullScreen(gameObject, "GameServiceScreen", new Color(0f, 0f, 0f, 0.7f)).gameObject;
        var panel = PanelKit.Panel(screen, "Panel", Vector2.Zero, PanelSize);
        panel.GetComponent<Image>()!.color = PanelKit.DialogInk; // the menu's title would read through the rows
        heading = PanelKit.Text(panel, "Heading", "", new Vector2(0f, 360f), new Vector2(1000f, 80f), 52f, bold: true, spacing: 10f);
        PanelKit.Divider(panel, new Vector2(0f, 306f), 760f);
        for (int i = 0; i < Rows; i++)
        {
            float y = RowTop - i * RowStep;
            // Three columns across the panel: the name, the state or time (centred), the date at the right edge.
            rowLeft[i] = PanelKit.Text(panel, "Row" + i + "Left", "", new Vector2(-250f, y), new Vector2(540f, 50f), 32f, bold: true, spacing: 3f,
                align: TextAnchor.MiddleLeft);
            rowMiddle[i] = PanelKit.Text(panel, "Row" + i + "Middle", "", new Vector2(170f, y), new Vector2(280f, 50f), 32f, bold: true,
                spacing: 2f, color: PanelKit.Gold);
            rowRight[i] = PanelKit.Text(panel, "Row" + i + "Right", "", new Vector2(420f, y), new Vector2(220f, 50f), 28f,
                color: PanelKit.CreamFaint.WithAlpha(0.8f), align: TextAnchor.MiddleRight);
        }
        empty = PanelKit.Text(panel, "Empty", "", new Vector2(0f, 40f), new Vector2(900f, 120f), 34f, color: PanelKit.CreamFaint.WithAlpha(0.9f));
        closeButton = PanelKit.Button(panel, "CloseButton", "CLOSE", new Vector2(0f, -370f), new Vector2(280f, 88f), PanelKit.ButtonStyle.Lacquer, 32f);
        closeButton.onClick += () => { Dashblade.Game.Audio.SoundManager.Instance?.PlayMenuButton(); Close(); };
        screen.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (listeningTo != null) listeningTo.ShowRequested -= onShowRequested;
        listeningTo = null;
    }

    protected override void Update()
    {
        // Follow the running game service (made once per run, but it may be swapped).
        var service = GameService.Instance;
        if (service != listeningTo)
        {
            if (listeningTo != null) listeningTo.ShowRequested -= onShowRequested;
            listeningTo = service;
            if (service != null) service.ShowRequested += onShowRequested;
        }
        if (Shown == null || NativeAlerts.Showing != null) return;
        if (ServiceOverlays.TakeKeyDown(KeyCode.Escape)) Close();
    }

    public void Close()
    {
        Shown = null;
        screen?.SetActive(false);
    }

    void onShowRequested(GameServiceScreen what, string board)
    {
        if (GameService.Instance is not LocalGameService local || screen == null) return;
        clearRows();
        if (what == GameServiceScreen.Achievements) fillAchievements(local.Boards);
        else fillLeaderboard(local.Boards, board);
        Shown = what;
        screen.SetActive(true);
    }

    void clearRows()
    {
        for (int i = 0; i < Rows; i++) rowLeft[i].text = rowMiddle[i].text = rowRight[i].text = "";
        if (empty != null) empty.text = "";
    }

    void fillAchievements(GameServiceBoards boards)
    {
        if (heading != null) heading.text = "ACHIEVEMENTS";
        var ids = GameServiceBoards.AchievementIds;
        for (int i = 0; i < ids.Count && i < Rows; i++)
        {
            rowLeft[i].text = ToastOverlay.TitleOf(ids[i]);
            bool done = boards.Unlocked.TryGetValue(ids[i], out var when);
            rowMiddle[i].text = done ? "UNLOCKED" : "LOCKED";
            rowMiddle[i].color = done ? PanelKit.Gold : PanelKit.CreamFaint;
            rowRight[i].text = done && when != default ? when.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "";
        }
    }

    void fillLeaderboard(GameServiceBoards boards, string board)
    {
        if (heading != null) heading.text = board.ToUpperInvariant();
        var scores = boards.Scores(board);
        if (scores.Count == 0 && empty != null) empty.text = "No score yet.\nSurvive the endless mode to set one.";
        for (int i = 0; i < scores.Count && i < Rows; i++)
        {
            var s = scores[i];
            rowLeft[i].text = "#" + s.rank + "  " + s.userName;
            rowMiddle[i].text = SurvivalTime(s.value);
            rowMiddle[i].color = PanelKit.Gold;
            rowRight[i].text = s.date != default ? s.date.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "";
        }
    }

    /// <summary>An endless score (milliseconds survived) as minutes, seconds and hundredths: "3:07.45".</summary>
    public static string SurvivalTime(long milliseconds)
    {
        if (milliseconds < 0) milliseconds = 0;
        long minutes = milliseconds / 60000, seconds = milliseconds / 1000 % 60, hundredths = milliseconds / 10 % 100;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture) + "."
            + hundredths.ToString("00", CultureInfo.InvariantCulture);
    }
}
