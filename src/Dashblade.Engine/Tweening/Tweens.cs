/*
 * Keeps the tweens in one list and moves them forward once per Update call. The creating methods
 * build an entry, Add files it with a target (the key for Kill) and an owner (the object it dies
 * with), and Run hands back a handle; nothing moves until the next Update. Update advances the
 * entries, which may run callbacks, and then sweeps out the ended ones. Killing only marks an
 * entry, and a sequence only flags the tweens it adopts, so both kinds stay listed until that
 * sweep and readers of the list must skip them. Evaluate shapes the progress that entries apply,
 * and Invoke runs their callbacks.
 */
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
    /// <summary>
    /// Kept in creation order, which is also the order of advancing: when two tweens write the same
    /// value, the later one has the last word in a frame.
    /// </summary>
    static readonly List<TweenEntry> running = new(256);

    /// <summary>Tweens a float from its getter's value (read when the tween starts) to <paramref name="end"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) => Run(FloatTween.Free(getter, setter, end, duration), null, null);
    /// <summary>
    /// Made without target or owner, so Kill and KillAllOf find it only after SetTarget or SetLink;
    /// KillAll reaches it regardless.
    /// </summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Run(Vector3Tween.Free(getter, setter, end, duration), null, null);
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => Run(Vector2Tween.Free(getter, setter, end, duration), null, null);
    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) => Run(ColorTween.Free(getter, setter, end, duration), null, null);
    /// <summary>
    /// Returns the sequence itself rather than a handle, so Append and Join can be chained. It
    /// starts without an owner and takes over that of the first adopted tween that has one.
    /// </summary>
    public static TweenSequence Sequence() { var q = new TweenSequence(); Add(q, null, null); return q; }
    /// <summary>A tween that only waits, then completes (a timer on scaled or real time).</summary>
    public static Tween Delay(float seconds) => Run(new IntervalTween(seconds), null, null);

    /// <summary>Kills every tween keyed by the target (a transform, image, material, ...; a game object kills the tweens it owns).</summary>
    public static int Kill(object target, bool complete = false)
    {
        // Free tweens have a null target, so without this check a null argument would match them
        // all.
        if (target == null) return 0;
        var go = target as GameObject;
        int n = 0;
        // The count is taken once, so tweens that an OnKill or OnComplete callback creates are not
        // killed by the same call. The second test in the loop guards the index in case a callback
        // shortens the list.
        int count = running.Count;
        for (int i = 0; i < count && i < running.Count; i++)
        {
            var t = running[i];
            // A tween inside a sequence is left to that sequence, even when its own target
            // matches.
            if (!t.IsActive() || t.inSequence) continue;
            // The owner must be this very object; tweens owned by its descendants are left
            // running, unlike in KillAllOf. The result counts the tweens killed here, not those a
            // callback kills on the way.
            if (ReferenceEquals(t.target, target) || (go != null && t.owner == go)) { t.Kill(complete); n++; }
        }
        return n;
    }

    /// <summary>
    /// Stops the tweens where they are: OnKill runs, OnComplete does not. Returns how many were
    /// stopped, a sequence counting as one.
    /// </summary>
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

    /// <summary>
    /// Compares targets only, so a game object matches only if it was set as the target, not as the
    /// owner. Paused tweens and those still in their delay count as tweening.
    /// </summary>
    public static bool IsTweening(object target)
    {
        foreach (var t in running) if (t.IsActive() && !t.inSequence && ReferenceEquals(t.target, target)) return true;
        return false;
    }

    /// <summary>
    /// Walks the list on each read. A sequence counts once, whatever it contains, and ended entries
    /// waiting for the sweep are left out.
    /// </summary>
    public static int ActiveCount
    {
        get { int n = 0; foreach (var t in running) if (t.IsActive() && !t.inSequence) n++; return n; }
    }

    /// <summary>Kills the transform's tweens (optionally completing them first).</summary>
    public static int DOKill(this Transform t, bool complete = false) => Kill(t, complete);

    /// <summary>
    /// Overwrites target and owner, so SetTarget and SetLink take effect only when called after
    /// this.
    /// </summary>
    static void Add(TweenEntry tween, object? target, GameObject? owner)
    {
        tween.target = target;
        tween.owner = owner;
        running.Add(tween);
    }

    /// <summary>
    /// The handle copies the entry's generation at this point; when the entry is reset for another
    /// use its generation rises and this handle goes stale.
    /// </summary>
    static Tween Run(TweenEntry tween, object? target, GameObject? owner)
    {
        Add(tween, target, owner);
        return new Tween(tween);
    }

    /// <summary>
    /// Keys the tween by the component itself and ties it to the component's object. DOKill on the
    /// transform therefore misses a graphic's fade, while Kill with the game object finds it.
    /// </summary>
    static Tween On(Component c, TweenEntry tween) => Run(tween, c, c.gameObject);

    // ---- transforms ----
    public static Tween DOMove(this Transform t, Vector3 to, float duration) => Run(Vector3Tween.Of(t, static o => ((Transform)o).position, static (o, v) => ((Transform)o).position = v, to, duration), t, t.gameObject);
    /// <summary>
    /// The static lambdas receive the transform as an argument, so no closure is allocated per
    /// tween. The setter reads the current position and changes X alone, which lets DOMoveX,
    /// DOMoveY and DOMoveZ run together on one transform.
    /// </summary>
    public static Tween DOMoveX(this Transform t, float to, float duration) => Run(FloatTween.Of(t, static o => ((Transform)o).position.X, static (o, v) => { var tr = (Transform)o; var p = tr.position; p.X = v; tr.position = p; }, to, duration), t, t.gameObject);
    public static Tween DOMoveY(this Transform t, float to, float duration) => Run(FloatTween.Of(t, static o => ((Transform)o).position.Y, static (o, v) => { var tr = (Transform)o; var p = tr.position; p.Y = v; tr.position = p; }, to, duration), t, t.gameObject);
    public static Tween DOMoveZ(this Transform t, float to, float duration) => Run(FloatTween.Of(t, static o => ((Transform)o).position.Z, static (o, v) => { var tr = (Transform)o; var p = tr.position; p.Z = v; tr.position = p; }, to, duration), t, t.gameObject);
    public static Tween DOLocalMove(this Transform t, Vector3 to, float duration) => Run(Vector3Tween.Of(t, static o => ((Transform)o).localPosition, static (o, v) => ((Transform)o).localPosition = v, to, duration), t, t.gameObject);
    /// <summary>
    /// Uses the same read, change and write back as DOMoveX, here on localPosition.
    /// </summary>
    public static Tween DOLocalMoveX(this Transform t, float to, float duration) => Run(FloatTween.Of(t, static o => ((Transform)o).localPosition.X, static (o, v) => { var tr = (Transform)o; var p = tr.localPosition; p.X = v; tr.localPosition = p; }, to, duration), t, t.gameObject);
    public static Tween DOLocalMoveY(this Transform t, float to, float duration) => Run(FloatTween.Of(t, static o => ((Transform)o).localPosition.Y, static (o, v) => { var tr = (Transform)o; var p = tr.localPosition; p.Y = v; tr.localPosition = p; }, to, duration), t, t.gameObject);
    public static Tween DOLocalMoveZ(this Transform t, float to, float duration) => Run(FloatTween.Of(t, static o => ((Transform)o).localPosition.Z, static (o, v) => { var tr = (Transform)o; var p = tr.localPosition; p.Z = v; tr.localPosition = p; }, to, duration), t, t.gameObject);
    /// <summary>Rotates to Euler degrees; FastBeyond360 turns through the full angle (a 720 spin is two turns).</summary>
    public static Tween DORotate(this Transform t, Vector3 toEuler, float duration, RotateMode mode = RotateMode.Fast) => Run(new RotateTween(t, false, toEuler, duration, mode), t, t.gameObject);
    /// <summary>
    /// Differs from DORotate only in the flag passed as true, which selects the local rotation.
    /// </summary>
    public static Tween DOLocalRotate(this Transform t, Vector3 toEuler, float duration, RotateMode mode = RotateMode.Fast) => Run(new RotateTween(t, true, toEuler, duration, mode), t, t.gameObject);
    public static Tween DOScale(this Transform t, Vector3 to, float duration) => Run(Vector3Tween.Of(t, static o => ((Transform)o).localScale, static (o, v) => ((Transform)o).localScale = v, to, duration), t, t.gameObject);
    /// <summary>
    /// Spreads the number over all three axes: 1.5 becomes (1.5, 1.5, 1.5).
    /// </summary>
    public static Tween DOScale(this Transform t, float to, float duration) => DOScale(t, new Vector3(to), duration);
    /// <summary>Punches the scale by a vector and springs back (combo text pop).</summary>
    public static Tween DOPunchScale(this Transform t, Vector3 punch, float duration) => DOPunchScale(t, punch, duration, 10);
    /// <summary>
    /// These lambdas capture the transform, so each call allocates a closure and its delegates,
    /// unlike the static ones above.
    /// </summary>
    public static Tween DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato) => Run(new PunchTween(() => t.localScale, v => t.localScale = v, punch, duration, vibrato), t, t.gameObject);
    /// <summary>
    /// Sets the whole localPosition, so alongside a DOLocalMove on the same transform the one
    /// created later decides where it ends up each frame.
    /// </summary>
    public static Tween DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10) => Run(new PunchTween(() => t.localPosition, v => t.localPosition = v, punch, duration, vibrato), t, t.gameObject);
    public static Tween DOShakePosition(this Transform t, float duration, float strength) => DOShakePosition(t, duration, new Vector3(strength), 10);
    public static Tween DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10) => Run(new ShakeTween(() => t.localPosition, v => t.localPosition = v, strength, duration, vibrato), t, t.gameObject);

    // ---- overlay ----
    public static Tween DOFade(this UIGraphic g, float toAlpha, float duration) => On(g, FloatTween.Of(g, static o => ((UIGraphic)o).color.a, static (o, a) => ((UIGraphic)o).color.a = a, toAlpha, duration));
    /// <summary>
    /// Sets the whole colour, alpha included, so it competes with a DOFade running on the same
    /// graphic.
    /// </summary>
    public static Tween DOColor(this UIGraphic g, Color to, float duration) => On(g, ColorTween.Of(g, static o => ((UIGraphic)o).color, static (o, c) => ((UIGraphic)o).color = c, to, duration));
    public static Tween DOFade(this CanvasGroup g, float toAlpha, float duration) => On(g, FloatTween.Of(g, static o => ((CanvasGroup)o).alpha, static (o, a) => ((CanvasGroup)o).alpha = a, toAlpha, duration));
    public static Tween DOAnchorPos(this RectTransform r, Vector2 to, float duration) => On(r, Vector2Tween.Of(r, static o => ((RectTransform)o).anchoredPosition, static (o, v) => ((RectTransform)o).anchoredPosition = v, to, duration));
    /// <summary>
    /// Changes Y in place and leaves X alone, so it can run beside DOAnchorPosX.
    /// </summary>
    public static Tween DOAnchorPosY(this RectTransform r, float to, float duration) => On(r, FloatTween.Of(r, static o => ((RectTransform)o).anchoredPosition.Y, static (o, v) => ((RectTransform)o).anchoredPosition.Y = v, to, duration));
    public static Tween DOAnchorPosX(this RectTransform r, float to, float duration) => On(r, FloatTween.Of(r, static o => ((RectTransform)o).anchoredPosition.X, static (o, v) => ((RectTransform)o).anchoredPosition.X = v, to, duration));
    public static Tween DOSizeDelta(this RectTransform r, Vector2 to, float duration) => On(r, Vector2Tween.Of(r, static o => ((RectTransform)o).sizeDelta, static (o, v) => ((RectTransform)o).sizeDelta = v, to, duration));
    /// <summary>
    /// Clamped because an ease such as OutBack passes 1 on its way, and the fill must stay within
    /// 0..1.
    /// </summary>
    public static Tween DOFillAmount(this Image i, float to, float duration) => On(i, FloatTween.Of(i, static o => ((Image)o).fillAmount, static (o, v) => ((Image)o).fillAmount = Mathx.Clamp01(v), to, duration));

    // ---- world renderers ----
    public static Tween DOFade(this SpriteRenderer s, float toAlpha, float duration) => On(s, FloatTween.Of(s, static o => ((SpriteRenderer)o).color.a, static (o, a) => ((SpriteRenderer)o).color.a = a, toAlpha, duration));
    public static Tween DOColor(this SpriteRenderer s, Color to, float duration) => On(s, ColorTween.Of(s, static o => ((SpriteRenderer)o).color, static (o, c) => ((SpriteRenderer)o).color = c, to, duration));
    public static Tween DOFade(this TextMesh s, float toAlpha, float duration) => On(s, FloatTween.Of(s, static o => ((TextMesh)o).color.a, static (o, a) => ((TextMesh)o).color.a = a, toAlpha, duration));
    public static Tween DOColor(this TextMesh s, Color to, float duration) => On(s, ColorTween.Of(s, static o => ((TextMesh)o).color, static (o, c) => ((TextMesh)o).color = c, to, duration));
    /// <summary>
    /// A material belongs to no game object, so the owner is null and destroying an object does not
    /// end this tween unless SetLink ties them. Kill with the material finds it.
    /// </summary>
    public static Tween DOFade(this Material m, float toAlpha, float duration) => Run(FloatTween.Of(m, static o => ((Material)o).color.a, static (o, a) => ((Material)o).color.a = a, toAlpha, duration), m, null);
    public static Tween DOColor(this Material m, Color to, float duration) => Run(ColorTween.Of(m, static o => ((Material)o).color, static (o, c) => ((Material)o).color = c, to, duration), m, null);
    /// <summary>
    /// The lambdas must capture the property name as well as the material, hence Free instead of
    /// Of. The key is the material alone, so killing by it ends the tweens of all its properties
    /// together.
    /// </summary>
    public static Tween DOColor(this Material m, Color to, string property, float duration) => Run(ColorTween.Free(() => m.GetColor(property), c => m.SetColor(property, c), to, duration), m, null);
    public static Tween DOFloat(this Material m, float to, string property, float duration) => Run(FloatTween.Free(() => m.GetFloat(property), v => m.SetFloat(property, v), to, duration), m, null);
    public static Tween DOOffset(this Material m, Vector2 to, string property, float duration) => Run(Vector2Tween.Free(() => m.GetTextureOffset(property), v => m.SetTextureOffset(property, v), to, duration), m, null);
    public static Tween DOOffset(this Material m, Vector2 to, float duration) => DOOffset(m, to, "_MainTex", duration);
    public static Tween DOOrthoSize(this Camera c, float to, float duration) => On(c, FloatTween.Of(c, static o => ((Camera)o).orthographicSize, static (o, v) => ((Camera)o).orthographicSize = v, to, duration));
    public static Tween DOIntensity(this Light l, float to, float duration) => On(l, FloatTween.Of(l, static o => ((Light)o).intensity, static (o, v) => ((Light)o).intensity = v, to, duration));

    // ---- audio ----
    public static Tween DOFade(this AudioSource s, float toVolume, float duration) => On(s, FloatTween.Of(s, static o => ((AudioSource)o).volume, static (o, v) => ((AudioSource)o).volume = Mathx.Clamp01(v), toVolume, duration));
    /// <summary>
    /// Pitch is written as it comes, while the volume setter above holds its value to 0..1.
    /// </summary>
    public static Tween DOPitch(this AudioSource s, float toPitch, float duration) => On(s, FloatTween.Of(s, static o => ((AudioSource)o).pitch, static (o, v) => ((AudioSource)o).pitch = v, toPitch, duration));

    /// <summary>Evaluates an easing curve at t (0..1); every curve gives 0 at 0 and 1 at 1.</summary>
    public static float Evaluate(Ease e, float t)
    {
        // These two exits make the ends exact, which the exponential curves would miss: InExpo
        // gives 2^-10, about 0.001, at 0, and OutExpo about 0.999 at 1.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (e)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            // Equals 1 - (1 - t)², so half the time covers 0.75 of the way.
            case Ease.OutQuad: return t * (2f - t);
            // Two mirrored parabolas that meet at 0.5: 0.25 gives 0.125 and 0.75 gives 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            // Doubles with every tenth of the time; at 0.5 it has reached only 2^-5, about 0.031.
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            // Both halves give 0.5 at the midpoint, where each exponent is 0, so there is no jump.
            case Ease.InOutExpo: return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            // Half a cosine wave, flat at both ends: 0.25 gives about 0.146.
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(MathF.PI * t));
            case Ease.OutBack:
            {
                // c1 sets how far the curve overshoots: it peaks near 1.1 at about t = 0.58, then
                // settles back to 1. Setters that need a bounded value must clamp it.
                const float c1 = 1.70158f, c3 = c1 + 1f;
                float u = t - 1f;
                return 1f + c3 * u * u * u + c1 * u * u;
            }
            // The present Ease members all have a case, so this serves only undefined values; a
            // new member without a case would play as linear.
            default: return t;
        }
    }

    /// <summary>Advances every playing tween; tweens made or killed by a callback are handled safely.</summary>
    internal static void Update(float scaledDt, float realDt)
    {
        // Tweens made during this pass (by a callback) start advancing next frame.
        int n = running.Count;
        // Goes by index because callbacks may append to the list, which would break a foreach.
        for (int i = 0; i < n; i++)
        {
            var t = running[i];
            // Tweens in a sequence are placed by the sequence's own Goto; advancing them here too
            // would move them twice.
            if (t.inSequence || !t.IsActive() || t.paused) continue;
            if (t.independentUpdate) t.Advance(realDt);
            else if (Time.timeScale > 0f) t.Advance(scaledDt); // scaled tweens hold still at time scale 0
        }
        // Drop finished ones in place, keeping order (no allocation); an ended pooled kind goes back to its pool
        // (its handles are stale from now on). Tweens a sequence took over are the sequence's.
        int w = 0;
        // Runs to the current count, not n, so tweens added during the pass are kept. The write
        // index w never passes r, so no unread entry is overwritten: [A, ended B, C] becomes [A,
        // C] with w = 2.
        for (int r = 0; r < running.Count; r++)
        {
            var t = running[r];
            // Dropped but not recycled, even if pooled, since the sequence still holds and plays
            // the entry.
            if (t.inSequence) continue;
            // Recycled only as it leaves the list; an entry reused while still listed could appear
            // twice and advance at double speed.
            if (!t.IsActive()) { if (t.Pooled) t.Recycle(); continue; }
            running[w++] = t;
        }
        // Cuts off the tail, which still holds references already moved forward or dropped.
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }

    /// <summary>Kills every tween owned by the object or one of its descendants (as destroying it would).</summary>
    public static void KillUnder(GameObject root) => KillAllOf(root);

    /// <summary>
    /// Stops tweens owned anywhere under the object, without completing them, so OnKill runs but
    /// OnComplete does not.
    /// </summary>
    internal static void KillAllOf(GameObject go)
    {
        int count = running.Count;
        for (int i = 0; i < count && i < running.Count; i++)
        {
            var t = running[i];
            if (!t.IsActive() || t.inSequence) continue;
            // A sequence is killed whole as soon as one tween in it, at any nesting depth, belongs
            // to the subtree.
            if ((t.owner != null && IsUnder(t.owner, go)) || (t is TweenSequence s && s.ContainsOwnedBy(go))) t.Kill();
        }
    }

    /// <summary>True when <paramref name="obj"/> is <paramref name="root"/> or one of its descendants.</summary>
    internal static bool IsUnder(GameObject obj, GameObject root)
    {
        // Climbs from the object itself through its parents, so the object counts as under itself
        // and the cost grows with its depth.
        for (var tr = obj.transform; tr != null; tr = tr.parent) if (tr.gameObject == root) return true;
        return false;
    }

    /// <summary>Calls a tween callback; a fault is logged and never stops the other tweens.</summary>
    internal static void Invoke(Action? a, string where)
    {
        // Null simply means that no callback was set.
        if (a == null) return;
        // Since faults are caught here, OnKill still runs after a failing OnComplete, and the pass
        // in Update goes on.
        try { a(); }
        catch (Exception e) { World.ReportFault("tween " + where, e); }
    }

    /// <summary>
    /// Empties the list at once: no OnKill or OnComplete runs and nothing is recycled, unlike
    /// KillAll followed by a sweep.
    /// </summary>
    internal static void Clear() => running.Clear();
}
