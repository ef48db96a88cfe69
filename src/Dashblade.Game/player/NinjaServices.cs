using System.Reflection;
using Dashblade.Engine.Audio;
using Dashblade.Engine.Core;
using Dashblade.Game.Audio;
using Dashblade.Game.Effects;
using Dashblade.Game.Persistence;

namespace Dashblade.Game.Player;

/// <summary>The ninja's reach into the store and the sound manager, tolerant of a scene built without them
/// (a test fixture, the menu's preview): a missing store reads defaults, a missing sound manager is silent.</summary>
internal static class NinjaServices
{
    public static float LoadFloat(string key) => DataManager.instance?.loadDataFloat(key) ?? 0f;
    public static int LoadInt(string key) => DataManager.instance?.loadDataInt(key) ?? 0;
    public static bool LoadBool(string key) => DataManager.instance?.loadDataBool(key) ?? false;

    static readonly Dictionary<string, FieldInfo?> clipFields = new();

    /// <summary>The sound manager's clip of this field name (null when it has none).</summary>
    public static AudioClip? Clip(string fieldName)
    {
        var sm = SoundManager.Instance;
        if (sm == null) return null;
        if (!clipFields.TryGetValue(fieldName, out var f))
        {
            f = typeof(SoundManager).GetField(fieldName, BindingFlags.Instance | BindingFlags.Public);
            if (f != null && f.FieldType != typeof(AudioClip)) f = null;
            clipFields[fieldName] = f;
        }
        return f?.GetValue(sm) as AudioClip;
    }

    /// <summary>Plays a clip once on the ninja's source.</summary>
    public static void PlayNinja(string clipField, float volume) => SoundManager.Instance?.PlayOneShotNinja(Clip(clipField), volume);

    /// <summary>Marks a touch marker as the one following the finger (it does not shrink away by itself).</summary>
    public static void MarkFollowing(GameObject marker)
    {
        var glow = marker.GetComponent<GlowTouch>();
        if (glow != null) glow.doNotAutoDestroy = true;
    }

    /// <summary>Tells a touch marker to shrink away (nothing when it is gone already).</summary>
    public static void DestroyTouch(GameObject? marker)
    {
        if (marker == null || marker.isDestroyed) return;
        marker.GetComponent<GlowTouch>()?.DestroyTouch();
    }
}
