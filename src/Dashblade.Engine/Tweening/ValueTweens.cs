using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;

namespace Dashblade.Engine.Tweening;

// The kinds of tween the runner plays. Each reads its start value when it starts (after its delay),
// so a tween made ahead of time begins from wherever its target is by then.

/// <summary>A tween of one value from wherever it is at the start to an end value (or by it, when relative).
/// The kinds differ only in how their values add and interpolate. The value is read and written either by
/// the caller's delegates (<see cref="Tweens.To(Func{float}, Action{float}, float, float)"/>) or by delegates
/// that take the tweened object (<c>static</c> lambdas, made once), so the usual kinds allocate nothing once
/// their pool has filled.</summary>
internal abstract class ValueTween<T, TSelf> : TweenEntry where T : struct where TSelf : ValueTween<T, TSelf>, new()
{
    static readonly Stack<TSelf> pool = new();
    // Made ahead after scene loads, from the kind's first use on (see PoolReserve).
    static int made, peak;
    static void TopUp()
    {
        for (int target = PoolReserve.Target(peak); made < target; made++) pool.Push(new TSelf());
    }

    Func<T>? get; Action<T>? set;
    object? on; Func<object, T>? getOn; Action<object, T>? setOn;
    T endValue, from, to;

    static TSelf Take(T end, float duration)
    {
        TSelf t;
        if (pool.Count > 0) t = pool.Pop();
        else
        {
            if (made == 0) PoolReserve.Register(TopUp);
            made++;
            t = new TSelf();
        }
        if (made - pool.Count > peak) peak = made - pool.Count;
        t.endValue = end; t.duration = duration;
        return t;
    }

    public static TSelf Free(Func<T> get, Action<T> set, T end, float duration)
    {
        var t = Take(end, duration);
        t.get = get; t.set = set;
        return t;
    }

    public static TSelf Of(object on, Func<object, T> get, Action<object, T> set, T end, float duration)
    {
        var t = Take(end, duration);
        t.on = on; t.getOn = get; t.setOn = set;
        return t;
    }

    protected abstract T Add(T a, T b);
    /// <summary>Unclamped: easings such as out-back overshoot past 1.</summary>
    protected abstract T Interpolate(T a, T b, float t);
    T Read() => getOn != null ? getOn(on!) : get!();
    internal override void Capture() { from = Read(); to = isRelative ? Add(from, endValue) : endValue; }
    internal override void Apply(float t)
    {
        var v = Interpolate(from, to, t);
        if (setOn != null) setOn(on!, v); else set!(v);
    }

    internal override bool Pooled => true;
    internal override void Recycle()
    {
        ResetForReuse(Ease.OutQuad);
        get = null; set = null; on = null; getOn = null; setOn = null;
        endValue = from = to = default;
        pool.Push((TSelf)this);
    }
}

internal sealed class FloatTween : ValueTween<float, FloatTween>
{
    protected override float Add(float a, float b) => a + b;
    protected override float Interpolate(float a, float b, float t) => a + (b - a) * t;
}

internal sealed class Vector2Tween : ValueTween<Vector2, Vector2Tween>
{
    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    protected override Vector2 Interpolate(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
}

internal sealed class Vector3Tween : ValueTween<Vector3, Vector3Tween>
{
    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    protected override Vector3 Interpolate(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
}

internal sealed class ColorTween : ValueTween<Color, ColorTween>
{
    protected override Color Add(Color a, Color b) => a + b;
    protected override Color Interpolate(Color a, Color b, float t) => new(
        a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
}

/// <summary>Rotation to Euler degrees: the short way (Fast) or through the whole angle (FastBeyond360).</summary>
internal sealed class RotateTween : TweenEntry
{
    readonly Transform tr; readonly bool local; readonly Vector3 endEuler; readonly RotateMode mode;
    Quaternion fromQ, toQ; Vector3 fromE, toE;
    public RotateTween(Transform tr, bool local, Vector3 end, float duration, RotateMode mode)
    { this.tr = tr; this.local = local; endEuler = end; this.duration = duration; this.mode = mode; }

    // FastBeyond360 turns from the current angles to the given ones literally (0 to 720 is two turns).
    internal override void Capture()
    {
        fromQ = local ? tr.localRotation : tr.rotation;
        fromE = Mathx.ToEuler(fromQ);
        toE = isRelative ? fromE + endEuler : endEuler;
        toQ = Mathx.Euler(toE);
    }

    internal override void Apply(float t)
    {
        Quaternion q = mode == RotateMode.FastBeyond360
            ? Mathx.Euler(fromE + (toE - fromE) * t)
            : Quaternion.Normalize(Quaternion.Slerp(fromQ, toQ, t));
        if (local) tr.localRotation = q; else tr.rotation = q;
    }
}

/// <summary>Adds a vector that swings back and forth and dies out, ending where it began.</summary>
internal sealed class PunchTween : TweenEntry
{
    readonly Func<Vector3> get; readonly Action<Vector3> set; readonly Vector3 punch; readonly int vibrato;
    Vector3 from;
    public PunchTween(Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration, int vibrato)
    { this.get = get; this.set = set; this.punch = punch; this.duration = duration; this.vibrato = Math.Max(1, vibrato); ease = Ease.Linear; }
    internal override void Capture() => from = get();
    internal override void Apply(float t)
    {
        if (t <= 0f || t >= 1f) { set(from); return; }
        set(from + punch * (MathF.Sin(t * MathF.PI * vibrato) * (1f - t)));
    }
}

/// <summary>Moves to random points around the start with a strength that fades out, ending at the start.</summary>
internal sealed class ShakeTween : TweenEntry
{
    readonly Func<Vector3> get; readonly Action<Vector3> set; readonly Vector3 strength; readonly int vibrato;
    Vector3 from, prevOffset, nextOffset; int segment = -1;
    public ShakeTween(Func<Vector3> get, Action<Vector3> set, Vector3 strength, float duration, int vibrato)
    { this.get = get; this.set = set; this.strength = strength; this.duration = duration; this.vibrato = Math.Max(1, vibrato); ease = Ease.Linear; }
    internal override void Capture() => from = get();
    internal override void Apply(float t)
    {
        if (t <= 0f || t >= 1f) { set(from); return; }
        // vibrato new points per second, eased between so the shake is rough but not a flicker.
        int segments = Math.Max(2, (int)MathF.Round(duration * vibrato));
        float pos = t * segments;
        int seg = (int)pos;
        while (segment < seg)
        {
            segment++;
            prevOffset = nextOffset;
            var r = Rand.insideUnitSphere;
            nextOffset = new Vector3(r.X * strength.X, r.Y * strength.Y, r.Z * strength.Z);
        }
        var offset = Vector3.Lerp(prevOffset, nextOffset, pos - seg);
        set(from + offset * (1f - t));
    }
}

/// <summary>Only waits: a timer, an interval in a sequence.</summary>
internal sealed class IntervalTween : TweenEntry
{
    public IntervalTween(float seconds) { duration = MathF.Max(0f, seconds); ease = Ease.Linear; }
}
