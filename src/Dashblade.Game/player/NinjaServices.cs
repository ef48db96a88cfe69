using Dashblade.Engine.Core;
using Dashblade.Game.Effects;
using Dashblade.Game.Persistence;

namespace Dashblade.Game.Player;

/// <summary>The ninja's reach into the store and the touch marker, tolerant of a scene built without a store
/// (a test fixture, the menu's preview): a missing store reads the defaults.</summary>
internal static class NinjaServices
{
    public static float LoadFloat(string key) => DataManager.instance?.loadDataFloat(key) ?? 0f;
    public static int LoadInt(string key) => DataManager.instance?.loadDataInt(key) ?? 0;
    public static bool LoadBool(string key) => DataManager.instance?.loadDataBool(key) ?? false;

    /// <summary>Marks a touch marker as the one following the finger (it does not shrink away by itself).</summary>
    public static void MarkFollowing(GameObject marker)
    {
        var glow = marker.GetComponent<GlowTouch>();
        if (glow != null) glow.doNotAutoDestroy = true;
    }

    /// <summary>Tells a touch marker to shrink away (nothing when it is gone or parked already).</summary>
    public static void DestroyTouch(GameObject? marker)
    {
        if (marker == null || marker.isDestroyed || !marker.activeSelf) return;
        marker.GetComponent<GlowTouch>()?.DestroyTouch();
    }
}
