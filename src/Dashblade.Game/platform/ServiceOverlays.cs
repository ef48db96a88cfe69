using Dashblade.Engine.Core;
using Dashblade.Engine.UI;

namespace Dashblade.Game.Platform;

/// <summary>The local stand-ins for the advert, analytics and rating services, and the overlay that draws what
/// they show (the advert notice, the rating notice, toasts). Made once per run, above every scene's own
/// overlay, and kept across scene loads.</summary>
public static class ServiceOverlays
{
    /// <summary>Draws above the scenes' overlays (which use 0).</summary>
    public const int SortingOrder = 100;

    public static GameObject? Root { get; private set; }

    public static void Ensure()
    {
        var folder = Application.persistentDataPath;
        Adverts.Instance ??= new LocalAdvertService();
        Analytics.Instance ??= new LocalAnalytics(folder);
        RatingPrompt.Instance ??= new LocalRatingPrompt(folder);
        if (Root != null && !Root.isDestroyed) return;

        Root = new GameObject("ServiceOverlays");
        Root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        Root.AddComponent<RectTransform>().Stretch();
        GameObject.DontDestroyOnLoad(Root);
        Root.AddComponent<AdvertsOverlay>();
        Root.AddComponent<RatingPromptOverlay>();
        Root.AddComponent<ToastOverlay>();
    }

    /// <summary>The end of a run: forgets the services (a later run makes fresh ones).</summary>
    public static void Shutdown()
    {
        Adverts.Instance = null;
        Analytics.Instance = null;
        RatingPrompt.Instance = null;
        Root = null;
    }
}
