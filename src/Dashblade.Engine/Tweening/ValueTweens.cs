using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;

namespace Dashblade.Engine.Tweening;

// The kinds of tween the runner plays. Each reads its start value when it starts (after its delay),
// so a tween made ahead of time begins from wherever its target is by then.

internal sealed class FloatTween : Tween
{
    readonly Func<float> get; readonly Action<float> set; readonly float endValue;
    float from, to;
    public FloatTween(Func<float> get, Action<float> set, float end, float duration) { this.get = get; this.set = set; endValue = end; this.duration = duration; }
    internal override void Capture() { from = get(); to = isRelative ? from + endValue : endValue; }
    internal override void Apply(float t) => set(from + (to - from) * t);
}

internal sealed class Vector2Tween : Tween
{
    readonly Func<Vector2> get; readonly Action<Vector2> set; readonly Vector2 endValue;
    Vector2 from, to;
    public Vector2Tween(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) { this.get = get; this.set = set; endValue = end; this.duration = duration; }
    internal override void Capture() { from = get(); to = isRelative ? from + endValue : endValue; }
    internal override void Apply(float t) => set(from + (to - from) * t);
}

internal sealed class Vector3Tween : Tween
{
    readonly Func<Vector3> get; readonly Action<Vector3> set; readonly Vector3 endValue;
    Vector3 from, to;
    public Vector3Tween(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) { this.get = get; this.set = set; endValue = end; this.duration = duration; }
    internal override void Capture() { from = get(); to = isRelative ? from + endValue : endValue; }
    internal override void Apply(float t) => set(from + (to - from) * t);
}

internal sealed class ColorTween : Tween
{
    readonly Func<Color> get; readonly Action<Color> set; readonly Color endValue;
    Color from, to;
    public ColorTween(Func<Color> get, Action<Color> set, Color end, float duration) { this.get = get; this.set = set; endValue = end; this.duration = duration; }
    internal override void Capture() { from = get(); to = isRelative ? from + endValue : endValue; }
    internal override void Apply(float t) => set(new Color(
        from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t,
        from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t));
}

/// <summary>Rotation to Euler degrees: the short way (Fast) or through the whole angle (FastBeyond360).</summary>
internal sealed class RotateTween : Tween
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
internal sealed class PunchTween : Tween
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
internal sealed class ShakeTween : Tween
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
internal sealed class IntervalTween : Tween
{
    public IntervalTween(float seconds) { duration = MathF.Max(0f, seconds); ease = Ease.Linear; }
}
