namespace Dashblade.Engine.Animation;

/// <summary>Advances every animator once per frame: state time by frame time times speed, clip events, transitions.</summary>
public static class AnimatorSystem
{
    internal static void Register(Animator a) { }
    internal static void Unregister(Animator a) { }
    internal static void Update(float scaledDt, float realDt) { }
    internal static void Clear() { }
}
