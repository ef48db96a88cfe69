using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Hosting;
using Dashblade.Engine.UI;
using Dashblade.Game.Art;

namespace Dashblade.Game.Replays;

/// <summary>Watching a replay in the window: the recorded frames played at 1x, 2x or 4x, paused, and the
/// overlay that says "REPLAY" with the time. The window calls <see cref="Advance"/> once per drawn frame
/// in place of a frame of play. A kept endless round skips what came before the round (its earlier rounds
/// and the intro) at once.</summary>
public sealed class ReplayWatch
{
    public static readonly int[] Speeds = { 1, 2, 4 };

    readonly GameHost host;
    public readonly ReplaySession Session;
    readonly ReplayFile file;
    readonly double totalSeconds;
    double playedSeconds;
    public int Speed { get; private set; } = 1;
    public bool Paused { get; private set; }
    public bool Finished => Session.PlaybackDone;
    Label? label, hint;

    public ReplayWatch(GameHost host, ReplayFile file)
    {
        this.host = host;
        this.file = file;
        Session = ReplaySession.Play(host, file);
        Session.LoadRecordedScene();
        for (long f = 0; f < file.FrameCount; f++) totalSeconds += Math.Min(file.FrameLength(f), Time.MaximumDeltaTime);
        while (Session.PlaybackFrame < file.StartFrame && !Session.PlaybackDone) StepOnce();
        BuildOverlay();
    }

    public void TogglePause() => Paused = !Paused;
    public void SetSpeed(int speed) { if (Array.IndexOf(Speeds, speed) >= 0) Speed = speed; }
    public void NextSpeed() => Speed = Speeds[(Array.IndexOf(Speeds, Speed) + 1) % Speeds.Length];

    /// <summary>One drawn frame's worth of playback.</summary>
    public void Advance()
    {
        if (!Paused)
            for (int i = 0; i < Speed && !Session.PlaybackDone; i++) StepOnce();
        UpdateOverlay();
    }

    void StepOnce()
    {
        float dt = file.FrameLength(Session.PlaybackFrame);
        host.Step(dt);
        playedSeconds += Math.Min(dt, Time.MaximumDeltaTime);
    }

    void BuildOverlay()
    {
        var root = new GameObject("ReplayOverlay");
        root.AddComponent<Canvas>().sortingOrder = 200;
        root.AddComponent<RectTransform>().Stretch();
        GameObject.DontDestroyOnLoad(root);
        var plate = PanelKit.Panel(root, "Plate", Vector2.Zero, new Vector2(690f, 124f), seal: true);
        var rt = plate.GetComponent<RectTransform>()!;
        rt.Anchor(0f, 1f);
        rt.pivot = new Vector2(0f, 1f);
        rt.anchoredPosition = new Vector2(28f, -150f); // under the round's pause button, clear of the clock
        // Nothing here may take a click: the recorded input plays underneath.
        foreach (var g in root.GetComponentsInChildren<UIGraphic>()) g.raycastTarget = false;
        label = PanelKit.Text(plate, "Replay", "REPLAY", new Vector2(-30f, 20f), new Vector2(600f, 56f), 34f, bold: true, spacing: 5f, color: PanelKit.Gold);
        hint = PanelKit.Text(plate, "Keys", "SPACE PAUSE    1  2  4 SPEED    ESC MENU", new Vector2(-30f, -32f), new Vector2(620f, 38f), 25f, spacing: 1f, color: PanelKit.Cream.WithAlpha(0.75f));
        label.raycastTarget = false; hint.raycastTarget = false;
        UpdateOverlay();
    }

    int shownSecond = -1, shownSpeed, shownState = -1;

    void UpdateOverlay()
    {
        if (label == null) return;
        int second = (int)playedSeconds, state = Finished ? 2 : Paused ? 1 : 0;
        if (second == shownSecond && Speed == shownSpeed && state == shownState) return;
        shownSecond = second; shownSpeed = Speed; shownState = state;
        string time = Clock(playedSeconds) + " / " + Clock(totalSeconds);
        label.text = state switch
        {
            2 => "REPLAY  " + time + "  END",
            1 => "REPLAY  " + time + "  PAUSED",
            _ => "REPLAY  " + time + (Speed > 1 ? "  " + Speed + "x" : ""),
        };
    }

    static string Clock(double seconds)
    {
        int s = (int)seconds;
        return (s / 60) + ":" + (s % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }
}
