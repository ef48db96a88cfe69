namespace Dashblade.Engine.Animation;

/// <summary>Advances every animator once per frame.</summary>
public static class AnimatorSystem
{
    internal static void Update(float scaledDt, float realDt) { }
    internal static void Clear() { }
}
