using System.Numerics;
using Dashblade.Engine.Audio;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;
using Dashblade.Engine.UI;

namespace Dashblade.Engine.Tweening;

/// <summary>Creates and runs every tween. Extension methods on transforms, overlay widgets, materials,
/// cameras and audio sources create the usual kinds; <see cref="To(Func{float}, Action{float}, float, float)"/> tweens any float.</summary>
public static class Tweens
{
    static readonly List<Tween> running = new(256);

    /// <summary>Tweens a float from its getter's value (read when the tween starts) to <paramref name="end"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) => Run(new FloatTween(getter, setter, end, duration), null, null);
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Run(new Vector3Tween(getter, setter, end, duration), null, null);
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => Run(new Vector2Tween(getter, setter, end, duration), null, null);
    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) => Run(new ColorTween(getter, setter, end, duration), null, null);
    public static TweenSequence Sequence() => Run(new TweenSequence(), null, null);
    /// <summary>A tween that only waits, then completes (a timer on scaled or real time).</summary>
    public static Tween Delay(float seconds) => Run(new IntervalTween(seconds), null, null);

    /// <summary>Kills every tween keyed by the target (a transform, image, material, ...; a game object kills the tweens it owns).</summary>
    public static int Kill(object target, bool complete = false)
    {
        if (target == null) return 0;
        var go = target as GameObject;
        int n = 0;
        int count = running.Count;
        for (int i = 0; i < count && i < running.Count; i++)
        {
            var t = running[i];
            if (!t.IsActive() || t.inSequence) continue;
            if (ReferenceEquals(t.target, target) || (go != null && t.owner == go)) { t.Kill(complete); n++; }
        }
        return n;
    }

    public static int KillAll()
    {
        int n = 0;
        int count = running.Count;
        for (int i = 0; i < count && i < running.Count; i++)
        {
            var t = running[i];
            if (!t.IsActive() || t.inSequence) continue;
            t.Kill(); n++;
        }
        return n;
    }

    public static bool IsTweening(object target)
    {
        foreach (var t in running) if (t.IsActive() && !t.inSequence && ReferenceEquals(t.target, target)) return true;
        return false;
    }

    public static int ActiveCount
    {
        get { int n = 0; foreach (var t in running) if (t.IsActive() && !t.inSequence) n++; return n; }
    }

    /// <summary>Kills the transform's tweens (optionally completing them first).</summary>
    public static int DOKill(this Transform t, bool complete = false) => Kill(t, complete);

    static T Run<T>(T tween, object? target, GameObject? owner) where T : Tween
    {
        tween.target = target;
        tween.owner = owner;
        running.Add(tween);
        return tween;
    }

    static Tween On(Component c, Tween tween) => Run(tween, c, c.gameObject);

    // ---- transforms ----
    public static Tween DOMove(this Transform t, Vector3 to, float duration) => Run(new Vector3Tween(() => t.position, v => t.position = v, to, duration), t, t.gameObject);
    public static Tween DOMoveX(this Transform t, float to, float duration) => Run(new FloatTween(() => t.position.X, v => { var p = t.position; p.X = v; t.position = p; }, to, duration), t, t.gameObject);
    public static Tween DOMoveY(this Transform t, float to, float duration) => Run(new FloatTween(() => t.position.Y, v => { var p = t.position; p.Y = v; t.position = p; }, to, duration), t, t.gameObject);
    public static Tween DOMoveZ(this Transform t, float to, float duration) => Run(new FloatTween(() => t.position.Z, v => { var p = t.position; p.Z = v; t.position = p; }, to, duration), t, t.gameObject);
    public static Tween DOLocalMove(this Transform t, Vector3 to, float duration) => Run(new Vector3Tween(() => t.localPosition, v => t.localPosition = v, to, duration), t, t.gameObject);
    public static Tween DOLocalMoveX(this Transform t, float to, float duration) => Run(new FloatTween(() => t.localPosition.X, v => { var p = t.localPosition; p.X = v; t.localPosition = p; }, to, duration), t, t.gameObject);
    public static Tween DOLocalMoveY(this Transform t, float to, float duration) => Run(new FloatTween(() => t.localPosition.Y, v => { var p = t.localPosition; p.Y = v; t.localPosition = p; }, to, duration), t, t.gameObject);
    public static Tween DOLocalMoveZ(this Transform t, float to, float duration) => Run(new FloatTween(() => t.localPosition.Z, v => { var p = t.localPosition; p.Z = v; t.localPosition = p; }, to, duration), t, t.gameObject);
    /// <summary>Rotates to Euler degrees; FastBeyond360 turns through the full angle (a 720 spin is two turns).</summary>
    public static Tween DORotate(this Transform t, Vector3 toEuler, float duration, RotateMode mode = RotateMode.Fast) => Run(new RotateTween(t, false, toEuler, duration, mode), t, t.gameObject);
    public static Tween DOLocalRotate(this Transform t, Vector3 toEuler, float duration, RotateMode mode = RotateMode.Fast) => Run(new RotateTween(t, true, toEuler, duration, mode), t, t.gameObject);
    public static Tween DOScale(this Transform t, Vector3 to, float duration) => Run(new Vector3Tween(() => t.localScale, v => t.localScale = v, to, duration), t, t.gameObject);
    public static Tween DOScale(this Transform t, float to, float duration) => DOScale(t, new Vector3(to), duration);
    /// <summary>Punches the scale by a vector and springs back (combo text pop).</summary>
    public static Tween DOPunchScale(this Transform t, Vector3 punch, float duration) => DOPunchScale(t, punch, duration, 10);
    public static Tween DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato) => Run(new PunchTween(() => t.localScale, v => t.localScale = v, punch, duration, vibrato), t, t.gameObject);
    public static Tween DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10) => Run(new PunchTween(() => t.localPosition, v => t.localPosition = v, punch, duration, vibrato), t, t.gameObject);
    public static Tween DOShakePosition(this Transform t, float duration, float strength) => DOShakePosition(t, duration, new Vector3(strength), 10);
    public static Tween DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10) => Run(new ShakeTween(() => t.localPosition, v => t.localPosition = v, strength, duration, vibrato), t, t.gameObject);

    // ---- overlay ----
    public static Tween DOFade(this UIGraphic g, float toAlpha, float duration) => On(g, new FloatTween(() => g.color.a, a => g.color.a = a, toAlpha, duration));
    public static Tween DOColor(this UIGraphic g, Color to, float duration) => On(g, new ColorTween(() => g.color, c => g.color = c, to, duration));
    public static Tween DOFade(this CanvasGroup g, float toAlpha, float duration) => On(g, new FloatTween(() => g.alpha, a => g.alpha = a, toAlpha, duration));
    public static Tween DOAnchorPos(this RectTransform r, Vector2 to, float duration) => On(r, new Vector2Tween(() => r.anchoredPosition, v => r.anchoredPosition = v, to, duration));
    public static Tween DOAnchorPosY(this RectTransform r, float to, float duration) => On(r, new FloatTween(() => r.anchoredPosition.Y, v => r.anchoredPosition.Y = v, to, duration));
    public static Tween DOAnchorPosX(this RectTransform r, float to, float duration) => On(r, new FloatTween(() => r.anchoredPosition.X, v => r.anchoredPosition.X = v, to, duration));
    public static Tween DOSizeDelta(this RectTransform r, Vector2 to, float duration) => On(r, new Vector2Tween(() => r.sizeDelta, v => r.sizeDelta = v, to, duration));
    public static Tween DOFillAmount(this Image i, float to, float duration) => On(i, new FloatTween(() => i.fillAmount, v => i.fillAmount = Mathx.Clamp01(v), to, duration));

    // ---- world renderers ----
    public static Tween DOFade(this SpriteRenderer s, float toAlpha, float duration) => On(s, new FloatTween(() => s.color.a, a => s.color.a = a, toAlpha, duration));
    public static Tween DOColor(this SpriteRenderer s, Color to, float duration) => On(s, new ColorTween(() => s.color, c => s.color = c, to, duration));
    public static Tween DOFade(this TextMesh s, float toAlpha, float duration) => On(s, new FloatTween(() => s.color.a, a => s.color.a = a, toAlpha, duration));
    public static Tween DOColor(this TextMesh s, Color to, float duration) => On(s, new ColorTween(() => s.color, c => s.color = c, to, duration));
    public static Tween DOFade(this Material m, float toAlpha, float duration) => Run(new FloatTween(() => m.color.a, a => m.color.a = a, toAlpha, duration), m, null);
    public static Tween DOColor(this Material m, Color to, float duration) => Run(new ColorTween(() => m.color, c => m.color = c, to, duration), m, null);
    public static Tween DOColor(this Material m, Color to, string property, float duration) => Run(new ColorTween(() => m.GetColor(property), c => m.SetColor(property, c), to, duration), m, null);
    public static Tween DOFloat(this Material m, float to, string property, float duration) => Run(new FloatTween(() => m.GetFloat(property), v => m.SetFloat(property, v), to, duration), m, null);
    public static Tween DOOffset(this Material m, Vector2 to, string property, float duration) => Run(new Vector2Tween(() => m.GetTextureOffset(property), v => m.SetTextureOffset(property, v), to, duration), m, null);
    public static Tween DOOffset(this Material m, Vector2 to, float duration) => DOOffset(m, to, "_MainTex", duration);
    public static Tween DOOrthoSize(this Camera c, float to, float duration) => On(c, new FloatTween(() => c.orthographicSize, v => c.orthographicSize = v, to, duration));
    public static Tween DOIntensity(this Light l, float to, float duration) => On(l, new FloatTween(() => l.intensity, v => l.intensity = v, to, duration));

    // ---- audio ----
    public static Tween DOFade(this AudioSource s, float toVolume, float duration) => On(s, new FloatTween(() => s.volume, v => s.volume = Mathx.Clamp01(v), toVolume, duration));
    public static Tween DOPitch(this AudioSource s, float toPitch, float duration) => On(s, new FloatTween(() => s.pitch, v => s.pitch = v, toPitch, duration));

    /// <summary>Evaluates an easing curve at t (0..1); every curve gives 0 at 0 and 1 at 1.</summary>
    public static float Evaluate(Ease e, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (e)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(MathF.PI * t));
            case Ease.OutBack:
            {
                const float c1 = 1.70158f, c3 = c1 + 1f;
                float u = t - 1f;
                return 1f + c3 * u * u * u + c1 * u * u;
            }
            default: return t;
        }
    }

    /// <summary>Advances every playing tween; tweens made or killed by a callback are handled safely.</summary>
    internal static void Update(float scaledDt, float realDt)
    {
        // Tweens made during this pass (by a callback) start advancing next frame.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var t = running[i];
            if (t.inSequence || !t.IsActive() || t.paused) continue;
            if (t.independentUpdate) t.Advance(realDt);
            else if (Time.timeScale > 0f) t.Advance(scaledDt); // scaled tweens hold still at time scale 0
        }
        // Drop finished ones in place, keeping order (no allocation).
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            var t = running[r];
            if (t.inSequence || !t.IsActive()) continue;
            running[w++] = t;
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }

    /// <summary>Kills every tween owned by the object or one of its descendants (as destroying it would).</summary>
    public static void KillUnder(GameObject root) => KillAllOf(root);

    internal static void KillAllOf(GameObject go)
    {
        int count = running.Count;
        for (int i = 0; i < count && i < running.Count; i++)
        {
            var t = running[i];
            if (!t.IsActive() || t.inSequence) continue;
            if ((t.owner != null && IsUnder(t.owner, go)) || (t is TweenSequence s && s.ContainsOwnedBy(go))) t.Kill();
        }
    }

    /// <summary>True when <paramref name="obj"/> is <paramref name="root"/> or one of its descendants.</summary>
    internal static bool IsUnder(GameObject obj, GameObject root)
    {
        for (var tr = obj.transform; tr != null; tr = tr.parent) if (tr.gameObject == root) return true;
        return false;
    }

    /// <summary>Calls a tween callback; a fault is logged and never stops the other tweens.</summary>
    internal static void Invoke(Action? a, string where)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { World.ReportFault("tween " + where, e); }
    }

    internal static void Clear() => running.Clear();
}
