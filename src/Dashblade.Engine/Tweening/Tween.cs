using Dashblade.Engine.Core;

namespace Dashblade.Engine.Tweening;

/// <summary>A running interpolation (or a sequence of them). Fluent settings return the tween:
/// <c>t.DOMove(p, 1).SetEase(Ease.OutExpo).OnComplete(Done)</c>.</summary>
public class Tween
{
    /// <summary>The object the tween animates (killed with it); may be null for free tweens.</summary>
    public GameObject? owner;
    /// <summary>Anything the tween is keyed by for <see cref="Tweens.Kill(object, bool)"/> (a transform, image, material...).</summary>
    public object? target;
    public float duration;
    public float delay;
    public Ease ease = Ease.OutQuad;
    public int loops = 1;
    public LoopType loopType = LoopType.Restart;
    /// <summary>Runs on real time, whatever the time scale.</summary>
    public bool independentUpdate;
    public bool isRelative;
    internal Action? onComplete, onStart, onUpdate, onKill;
    internal bool killed, completed, paused, started;
    /// <summary>Seconds played since the start (after the delay), over all loops.</summary>
    internal float elapsed;
    internal float delayElapsed;
    internal int completedLoops;
    internal bool inSequence;
    /// <summary>Frame times summed in floats fall a hair short (60 x 1/60 &lt; 1): times this close count as reached.</summary>
    internal const float Eps = 1e-5f;

    public bool IsActive() => !killed && !completed;
    public bool IsPlaying() => IsActive() && !paused;
    public bool IsComplete() => completed;
    /// <summary>Seconds played (after the delay), over all loops.</summary>
    public float Elapsed() => elapsed;
    public int CompletedLoops() => completedLoops;

    public Tween SetEase(Ease e) { ease = e; return this; }
    /// <summary>Loops (-1 forever) of the given type.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count == 0 ? 1 : count; loopType = type; return this; }
    public Tween SetDelay(float seconds) { delay = MathF.Max(0f, seconds); return this; }
    /// <summary>True: advance on real time (not slowed by the time scale).</summary>
    public Tween SetUpdate(bool timeScaleIndependent) { independentUpdate = timeScaleIndependent; return this; }
    public Tween SetRelative(bool relative = true) { isRelative = relative; return this; }
    public Tween SetTarget(object t) { target = t; return this; }
    /// <summary>Ties the tween to an object: it dies when the object is destroyed (for material and free tweens).</summary>
    public Tween SetLink(GameObject go) { owner = go; return this; }
    public Tween OnComplete(Action a) { onComplete = a; return this; }
    public Tween OnStart(Action a) { onStart = a; return this; }
    public Tween OnUpdate(Action a) { onUpdate = a; return this; }
    public Tween OnKill(Action a) { onKill = a; return this; }

    /// <summary>Stops the tween where it is (or jumps to its end and completes first).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive()) return;
        if (complete) { Complete(); return; }
        killed = true;
        Tweens.Invoke(onKill, "OnKill");
    }

    public void Pause() => paused = true;
    public void Play() => paused = false;

    /// <summary>Jumps to the end (completion call included). A tween that loops forever ends its current loop.</summary>
    public void Complete()
    {
        if (!IsActive()) return;
        if (!started) Begin();
        if (loops < 0) Goto((completedLoops + 1) * duration);
        else Goto(TotalDuration);
        Finish();
    }

    /// <summary>Length of all loops (infinite for endless loops), without the delay.</summary>
    internal float TotalDuration => loops < 0 ? float.PositiveInfinity : duration * loops;

    /// <summary>Length as a part of a sequence: delay and every loop (an endless loop counts once).</summary>
    internal float SpanInSequence => delay + (loops < 0 ? duration : duration * loops);

    /// <summary>Starts playing: captures the start values and calls OnStart.</summary>
    internal void Begin()
    {
        if (started) return;
        started = true;
        Capture();
        Tweens.Invoke(onStart, "OnStart");
    }

    internal void Finish()
    {
        if (!IsActive()) return;
        completed = true;
        Tweens.Invoke(onComplete, "OnComplete");
        Tweens.Invoke(onKill, "OnKill");
    }

    /// <summary>One frame of <paramref name="dt"/> seconds as driven by the runner.</summary>
    internal void Advance(float dt)
    {
        if (!started)
        {
            delayElapsed += dt;
            if (delayElapsed < delay - Eps) return;
            dt = MathF.Max(0f, delayElapsed - delay);
            Begin();
            if (!IsActive()) return; // OnStart killed it
        }
        elapsed += dt;
        float total = TotalDuration;
        if (elapsed >= total - Eps)
        {
            Goto(total);
            Finish();
        }
        else Goto(elapsed);
    }

    /// <summary>Places the tween at a time since its start (over all loops) and applies the value.</summary>
    internal virtual void Goto(float time)
    {
        if (time < 0) time = 0;
        int loop; float local;
        if (duration <= 0f) { loop = loops < 0 ? 0 : loops - 1; local = 1f; }
        else
        {
            loop = (int)MathF.Floor(time / duration + Eps);
            int last = loops < 0 ? int.MaxValue : loops - 1;
            if (loop >= last) loop = last;
            local = Mathx.Clamp01((time - loop * duration) / duration);
        }
        completedLoops = loop > 0 ? loop : 0;
        if (loops > 0 && time >= TotalDuration) completedLoops = loops;
        float t = loopType switch
        {
            LoopType.Yoyo => (loop & 1) == 1 ? Tweens.Evaluate(ease, 1f - local) : Tweens.Evaluate(ease, local),
            LoopType.Incremental => loop + Tweens.Evaluate(ease, local),
            _ => Tweens.Evaluate(ease, local),
        };
        Apply(t);
        Tweens.Invoke(onUpdate, "OnUpdate");
    }

    /// <summary>Reads the start values (overridden by value tweens).</summary>
    internal virtual void Capture() { }

    /// <summary>Applies an eased progress: 0 is the start, 1 the end; Incremental loops pass 1 + progress for the second loop.</summary>
    internal virtual void Apply(float easedT) { }
}
