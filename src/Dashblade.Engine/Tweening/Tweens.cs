using System.Numerics;
using Dashblade.Engine.Audio;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.UI;

namespace Dashblade.Engine.Tweening;

/// <summary>Creates and runs every tween. Extension methods on transforms, overlay widgets, materials,
/// cameras and audio sources create the usual kinds; <see cref="To"/> tweens any float.</summary>
public static class Tweens
{
    /// <summary>Tweens a float from its getter's value to <paramref name="end"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) => new();
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => new();
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => new();
    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) => new();
    public static TweenSequence Sequence() => new();
    /// <summary>A tween that only waits, then completes (a timer on scaled or real time).</summary>
    public static Tween Delay(float seconds) => new();

    /// <summary>Kills every tween keyed by the target (a transform, image, material, ...).</summary>
    public static int Kill(object target, bool complete = false) => 0;
    public static int KillAll() => 0;
    public static bool IsTweening(object target) => false;
    public static int ActiveCount => 0;

    // ---- transforms ----
    public static Tween DOMove(this Transform t, Vector3 to, float duration) => new();
    public static Tween DOMoveX(this Transform t, float to, float duration) => new();
    public static Tween DOMoveY(this Transform t, float to, float duration) => new();
    public static Tween DOMoveZ(this Transform t, float to, float duration) => new();
    public static Tween DOLocalMove(this Transform t, Vector3 to, float duration) => new();
    public static Tween DOLocalMoveX(this Transform t, float to, float duration) => new();
    public static Tween DOLocalMoveY(this Transform t, float to, float duration) => new();
    public static Tween DOLocalMoveZ(this Transform t, float to, float duration) => new();
    /// <summary>Rotates to Euler degrees; FastBeyond360 turns through the full angle (a 720 spin is two turns).</summary>
    public static Tween DORotate(this Transform t, Vector3 toEuler, float duration, RotateMode mode = RotateMode.Fast) => new();
    public static Tween DOLocalRotate(this Transform t, Vector3 toEuler, float duration, RotateMode mode = RotateMode.Fast) => new();
    public static Tween DOScale(this Transform t, Vector3 to, float duration) => new();
    public static Tween DOScale(this Transform t, float to, float duration) => new();
    /// <summary>Punches the scale by a vector and springs back (combo text pop).</summary>
    public static Tween DOPunchScale(this Transform t, Vector3 punch, float duration) => new();
    public static Tween DOShakePosition(this Transform t, float duration, float strength) => new();

    // ---- overlay ----
    public static Tween DOFade(this UIGraphic g, float toAlpha, float duration) => new();
    public static Tween DOColor(this UIGraphic g, Color to, float duration) => new();
    public static Tween DOFade(this CanvasGroup g, float toAlpha, float duration) => new();
    public static Tween DOAnchorPos(this RectTransform r, Vector2 to, float duration) => new();
    public static Tween DOAnchorPosY(this RectTransform r, float to, float duration) => new();
    public static Tween DOAnchorPosX(this RectTransform r, float to, float duration) => new();
    public static Tween DOSizeDelta(this RectTransform r, Vector2 to, float duration) => new();
    public static Tween DOFillAmount(this Image i, float to, float duration) => new();

    // ---- world renderers ----
    public static Tween DOFade(this SpriteRenderer s, float toAlpha, float duration) => new();
    public static Tween DOColor(this SpriteRenderer s, Color to, float duration) => new();
    public static Tween DOFade(this TextMesh s, float toAlpha, float duration) => new();
    public static Tween DOColor(this TextMesh s, Color to, float duration) => new();
    public static Tween DOFade(this Material m, float toAlpha, float duration) => new();
    public static Tween DOColor(this Material m, Color to, float duration) => new();
    public static Tween DOColor(this Material m, Color to, string property, float duration) => new();
    public static Tween DOFloat(this Material m, float to, string property, float duration) => new();
    public static Tween DOOffset(this Material m, Vector2 to, string property, float duration) => new();
    public static Tween DOOrthoSize(this Camera c, float to, float duration) => new();
    public static Tween DOIntensity(this Light l, float to, float duration) => new();

    // ---- audio ----
    public static Tween DOFade(this AudioSource s, float toVolume, float duration) => new();
    public static Tween DOPitch(this AudioSource s, float toPitch, float duration) => new();

    /// <summary>Evaluates an easing curve at t (0..1); every curve gives 0 at 0 and 1 at 1.</summary>
    public static float Evaluate(Ease e, float t) => t;

    internal static void Update(float scaledDt, float realDt) { }
    internal static void KillAllOf(GameObject go) { }
    internal static void Clear() { }
}
