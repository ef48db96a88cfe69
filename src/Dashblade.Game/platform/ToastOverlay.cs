using System.Numerics;
using System.Text;
using Dashblade.Engine.Core;
using Dashblade.Engine.Tweening;
using Dashblade.Engine.UI;
using Dashblade.Game.Art;

namespace Dashblade.Game.Platform;

/// <summary>Small notices at the top of the screen: "achievement unlocked" toasts from the game service (one
/// at a time, sliding in and out on real time), and, once per run, the message that the saved progress could
/// not be read and where the old file was kept (it stays until closed).</summary>
public sealed class ToastOverlay : Behaviour
{
    /// <summary>Real seconds a toast stays on screen between sliding in and out.</summary>
    public const float ToastSeconds = 3f;
    const float SlideSeconds = 0.4f;
    const float ToastHiddenY = 170f, ToastShownY = -28f;

    public GameObject? toast, recoveryNotice;
    public Label? toastTitle, recoveryText;
    readonly Queue<string> waiting = new();
    IGameService? listeningTo;
    float toastLeft;
    bool toastUp;

    /// <summary>Achievements shown so far (for tests and the log).</summary>
    public int shownToasts;

    protected override void Awake()
    {
        toast = PanelKit.Panel(gameObject, "AchievementToast", Vector2.Zero, new Vector2(640f, 132f), seal: false);
        toast.GetComponent<Image>()!.raycastTarget = false; // a toast never takes a click meant for the game
        var rt = toast.GetComponent<RectTransform>()!;
        rt.Anchor(1f, 1f);
        rt.pivot = new Vector2(1f, 1f);
        rt.anchoredPosition = new Vector2(-28f, ToastHiddenY);
        PanelKit.SealMark(toast, new Vector2(-246f, 0f), 78f);
        PanelKit.Text(toast, "Caption", "ACHIEVEMENT UNLOCKED", new Vector2(52f, 26f), new Vector2(500f, 40f), 24f, bold: true, spacing: 6f, color: PanelKit.Gold);
        toastTitle = PanelKit.Text(toast, "Title", "", new Vector2(52f, -20f), new Vector2(500f, 56f), 40f, bold: true, spacing: 4f);
        toast.SetActive(false);

        recoveryNotice = PanelKit.Panel(gameObject, "SaveRecoveryNotice", Vector2.Zero, new Vector2(1240f, 300f));
        var nrt = recoveryNotice.GetComponent<RectTransform>()!;
        nrt.Anchor(0.5f, 1f);
        nrt.pivot = new Vector2(0.5f, 1f);
        nrt.anchoredPosition = new Vector2(0f, -40f);
        PanelKit.Text(recoveryNotice, "Heading", "SAVED PROGRESS", new Vector2(0f, 100f), new Vector2(1000f, 56f), 36f, bold: true, spacing: 8f);
        recoveryText = PanelKit.Text(recoveryNotice, "Body", "", new Vector2(0f, 6f), new Vector2(1160f, 120f), 26f);
        var ok = PanelKit.Button(recoveryNotice, "CloseButton", "OK", new Vector2(0f, -100f), new Vector2(220f, 70f), PanelKit.ButtonStyle.Lacquer, 28f);
        ok.onClick += () => recoveryNotice?.SetActive(false);
        recoveryNotice.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (listeningTo != null) listeningTo.AchievementUnlocked -= onAchievement;
        listeningTo = null;
    }

    void onAchievement(string id) => waiting.Enqueue(id);

    protected override void Update()
    {
        // Follow the running game service (it is made once per run, but may be swapped).
        var service = GameService.Instance;
        if (service != listeningTo)
        {
            if (listeningTo != null) listeningTo.AchievementUnlocked -= onAchievement;
            listeningTo = service;
            if (service != null) service.AchievementUnlocked += onAchievement;
        }

        var message = SaveStore.RecoveryMessage;
        if (message != null && recoveryNotice != null && recoveryText != null)
        {
            // Shown once: the store's message is taken and cleared.
            SaveStore.RecoveryMessage = null;
            recoveryText.text = Wrap(message, 80);
            recoveryNotice.SetActive(true);
            Log.Write("Save recovery notice shown");
        }

        if (toastUp)
        {
            toastLeft -= Time.unscaledDeltaTime;
            if (toastLeft <= 0f) hideToast();
        }
        else if (waiting.Count > 0 && toast != null) showToast(waiting.Dequeue());
    }

    void showToast(string id)
    {
        if (toast == null || toastTitle == null) return;
        toastTitle.text = TitleOf(id);
        var rt = toast.GetComponent<RectTransform>()!;
        Tweens.Kill(rt);
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, ToastHiddenY);
        toast.SetActive(true);
        rt.DOAnchorPosY(ToastShownY, SlideSeconds).SetEase(Ease.OutExpo).SetUpdate(true);
        toastUp = true;
        toastLeft = ToastSeconds + SlideSeconds;
        shownToasts++;
    }

    void hideToast()
    {
        toastUp = false;
        if (toast == null) return;
        var rt = toast.GetComponent<RectTransform>()!;
        var go = toast;
        rt.DOAnchorPosY(ToastHiddenY, SlideSeconds).SetEase(Ease.InExpo).SetUpdate(true).OnComplete(() =>
        {
            if (!toastUp) go.SetActive(false);
        });
    }

    /// <summary>"Trial3" reads as "TRIAL III PASSED"; any other id is shown as it is.</summary>
    public static string TitleOf(string id)
    {
        if (id.StartsWith("Trial", StringComparison.Ordinal) && int.TryParse(id.AsSpan(5), out int n) && n >= 1 && n <= 9)
            return "TRIAL " + Numerals[n - 1] + " PASSED";
        return id;
    }

    static readonly string[] Numerals = { "I", "II", "III", "IV", "V", "VI", "VII", "VIII", "IX" };

    /// <summary>Breaks a long message into lines of at most <paramref name="width"/> characters, at spaces.</summary>
    public static string Wrap(string text, int width)
    {
        var sb = new StringBuilder(text.Length + 8);
        int lineStart = 0;
        foreach (var word in text.Split(' '))
        {
            if (sb.Length - lineStart + word.Length + 1 > width && sb.Length > lineStart)
            {
                sb.Append('\n');
                lineStart = sb.Length;
            }
            else if (sb.Length > lineStart) sb.Append(' ');
            sb.Append(word);
        }
        return sb.ToString();
    }
}
