using Dashblade.Engine.Core;
using Dashblade.Engine.Input;
using Dashblade.Engine.UI;

namespace Dashblade.Game.Platform;

/// <summary>The advert, purchase, analytics and rating services (the local stand-ins, or with
/// <see cref="Launch.ServiceProfile.Offline"/> none behind adverts, purchases and rating), and the overlay that
/// draws what they show (the advert and purchase notices, the rating notice, toasts, the game service's screens
/// and the alert dialogs). Made once per run, above every scene's own overlay, and kept across scene loads.</summary>
public static class ServiceOverlays
{
    /// <summary>Draws above the scenes' overlays (which use 0).</summary>
    public const int SortingOrder = 100;

    public static GameObject? Root { get; private set; }

    /// <summary>Makes the advert, purchase and rating services of a profile (a replay plays against the profile
    /// it was recorded with). <paramref name="keepSet"/>: leave a service that is already set.</summary>
    public static void Use(Launch.ServiceProfile profile, bool keepSet = false)
    {
        var folder = Application.persistentDataPath;
        bool standIn = profile == Launch.ServiceProfile.StandIn;
        if (!keepSet || Adverts.Instance == null) Adverts.Instance = standIn ? new LocalAdvertService() : new OfflineAdvertService();
        if (!keepSet || Purchases.Instance == null) Purchases.Instance = standIn ? new LocalPurchaseService() : new OfflinePurchaseService();
        if (!keepSet || RatingPrompt.Instance == null) RatingPrompt.Instance = standIn ? new LocalRatingPrompt(folder) : new NoRatingPrompt();
    }

    public static void Ensure()
    {
        var folder = Application.persistentDataPath;
        // A desktop has no advert network and no store; the stand-ins show what a phone build would.
        if (Adverts.Instance == null || Purchases.Instance == null || RatingPrompt.Instance == null)
            Use(Launch.LaunchOptions.Current.Services, keepSet: true);
        Analytics.Instance ??= new LocalAnalytics(folder);
        if (Root != null && !Root.isDestroyed) return;

        Root = new GameObject("ServiceOverlays");
        Root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        Root.AddComponent<RectTransform>().Stretch();
        GameObject.DontDestroyOnLoad(Root);
        Root.AddComponent<AdvertsOverlay>();
        Root.AddComponent<RatingPromptOverlay>();
        Root.AddComponent<ToastOverlay>();
        Root.AddComponent<GameServiceScreensOverlay>();
        Root.AddComponent<PurchaseOverlay>();
        // Last, so a dialog draws over every other notice.
        Root.AddComponent<AlertOverlay>();
    }

    /// <summary>The overlay exists to draw the services' notices and dialogs.</summary>
    public static bool IsUp => Root != null && !Root.isDestroyed;

    /// <summary>A notice or dialog that answers keys is up, so the scene behind must leave the keys alone.</summary>
    public static bool ModalOpen =>
        NativeAlerts.Showing != null
        || (Purchases.Instance as LocalPurchaseService)?.Pending != null
        || (Adverts.Instance as LocalAdvertService)?.Showing != null
        || (Root != null && !Root.isDestroyed && Root.GetComponent<GameServiceScreensOverlay>()?.Shown != null);

    // The frame in which each key's press was last acted on.
    static readonly int[] keyUsedFrame = NewKeyFrames();

    static int[] NewKeyFrames()
    {
        var a = new int[Enum.GetValues<KeyCode>().Length];
        Array.Fill(a, -1);
        return a;
    }

    /// <summary>True once per press: the key went down this frame and nobody has acted on it yet. Whoever gets
    /// true owns the press, so one Escape never both closes a dialog and opens what the dialog led to.</summary>
    public static bool TakeKeyDown(KeyCode key)
    {
        if (!InputState.GetKeyDown(key)) return false;
        int i = (int)key, frame = Time.frameCount;
        if (keyUsedFrame[i] == frame) return false;
        keyUsedFrame[i] = frame;
        return true;
    }

    /// <summary>The end of a run: forgets the services (a later run makes fresh ones).</summary>
    public static void Shutdown()
    {
        Adverts.Instance = null;
        Purchases.Instance = null;
        NativeAlerts.Clear();
        Array.Fill(keyUsedFrame, -1);
        Analytics.Instance = null;
        RatingPrompt.Instance = null;
        Root = null;
    }
}
