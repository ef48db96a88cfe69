using Dashblade.Engine.Core;

namespace Dashblade.Engine.Tweening;

/// <summary>Runs every live tween.</summary>
public static class Tweens
{
    internal static void Update(float scaledDt, float realDt) { }
    internal static void KillAllOf(GameObject go) { }
    internal static void Clear() { }
}
