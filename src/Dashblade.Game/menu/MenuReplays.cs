using System.Globalization;
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.UI;
using Dashblade.Game.Art;
using Dashblade.Game.Replays;

namespace Dashblade.Game.Menu;

/// <summary>The level select's list of kept endless runs: their times and dates, and WATCH for each. A run
/// that cannot be played (another build, a damaged file) says why on the panel instead.</summary>
public sealed class MenuReplays : Behaviour
{
    public GameObject? openButton, panel;
    public Label?[] rows = new Label?[ReplayLibrary.Kept];
    public GameObject?[] watchButtons = new GameObject?[ReplayLibrary.Kept];
    public Label? notice;
    readonly List<ReplayLibrary.Entry> kept = new();

    /// <summary>A replay the player chose to watch; the window takes it and plays it (then returns to the menu).</summary>
    public static ReplayFile? WatchRequested { get; set; }

    string Folder => ReplayLibrary.FolderOf(Application.persistentDataPath);

    /// <summary>Shows the list button when there are kept runs (the level select calls this as it opens).</summary>
    public void refresh()
    {
        kept.Clear();
        kept.AddRange(ReplayLibrary.List(Folder));
        openButton?.SetActive(kept.Count > 0);
    }

    protected override void Start() => refresh();

    public void open()
    {
        refresh();
        for (int i = 0; i < rows.Length; i++)
        {
            bool has = i < kept.Count;
            if (rows[i] != null)
            {
                rows[i]!.text = has ? (i + 1) + ".   " + Time(kept[i].ScoreMs) + "     " + kept[i].RecordedUtc.ToLocalTime().ToString("d MMM yyyy  HH:mm", CultureInfo.InvariantCulture).ToUpperInvariant() : "";
                rows[i]!.gameObject.SetActive(has);
            }
            watchButtons[i]?.SetActive(has);
        }
        if (notice != null) notice.text = "";
        panel?.SetActive(true);
    }

    public void close() => panel?.SetActive(false);

    public void watch(int index)
    {
        if (index < 0 || index >= kept.Count) return;
        var file = ReplayFile.TryLoad(kept[index].Path, ReplayBuild.Id, out var reason, kept: true);
        if (file == null)
        {
            if (notice != null) notice.text = "THIS REPLAY CANNOT BE PLAYED: " + reason.ToUpperInvariant();
            Log.Write("Replays: " + kept[index].Path + " cannot be played: " + reason);
            return;
        }
        panel?.SetActive(false);
        WatchRequested = file;
    }

    static string Time(long ms)
    {
        long s = ms / 1000;
        return (s / 60) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (ms % 1000 / 10).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The button and the panel, on the level select's layer.</summary>
    public static MenuReplays Build(GameObject levelSelectLayer, GameObject overlay)
    {
        var host = new GameObject("MenuReplays");
        var m = host.AddComponent<MenuReplays>();
        var open = Scenes.MenuOverlay.TextButton(levelSelectLayer, "ReplaysButton", "REPLAYS", new Vector2(-260f, -210f), new Vector2(440f, 100f), 38f, 1f, 1f);
        open.onClick += m.open;
        m.openButton = open.gameObject;
        m.openButton.SetActive(false);

        // A screen of its own: the altar dims and takes no clicks while the list is open.
        var screen = PanelKit.FullScreen(overlay, "ReplaysScreen", new Color(0f, 0f, 0f, 0.7f)).gameObject;
        var panel = PanelKit.Panel(screen, "ReplaysPanel", Vector2.Zero, new Vector2(1000f, 760f), seal: false);
        panel.GetComponent<Image>()!.color = PanelKit.DialogInk; // the orbs and numerals would read through the rows
        PanelKit.Text(panel, "Heading", "BEST ENDLESS RUNS", new Vector2(-20f, 310f), new Vector2(800f, 80f), 48f, bold: true, spacing: 10f);
        PanelKit.Divider(panel, new Vector2(0f, 262f), 640f);
        for (int i = 0; i < ReplayLibrary.Kept; i++)
        {
            float y = 180f - i * 100f;
            m.rows[i] = PanelKit.Text(panel, "Row" + i, "", new Vector2(-110f, y), new Vector2(700f, 70f), 34f, bold: true, spacing: 2f, align: TextAnchor.MiddleLeft);
            int index = i;
            var w = PanelKit.Button(panel, "Watch" + i, "WATCH", new Vector2(330f, y), new Vector2(220f, 74f), PanelKit.ButtonStyle.Lacquer, 30f);
            w.onClick += () => m.watch(index);
            m.watchButtons[i] = w.gameObject;
        }
        m.notice = PanelKit.Text(panel, "Notice", "", new Vector2(0f, -290f), new Vector2(920f, 60f), 24f, color: PanelKit.Gold);
        var close = PanelKit.Button(panel, "Close", "X", new Vector2(432f, 312f), new Vector2(80f, 80f), PanelKit.ButtonStyle.Ink, 40f);
        close.onClick += m.close;
        m.panel = screen;
        screen.SetActive(false);
        return m;
    }
}
