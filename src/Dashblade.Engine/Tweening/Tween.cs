using Dashblade.Engine.Core;

namespace Dashblade.Engine.Tweening;

/// <summary>A tween as the runner keeps it. The usual kinds are pooled: the runner takes an ended one back
/// and hands it out again, so game code reaches them only through <see cref="Tween"/> handles, which stop
/// controlling an entry once it has ended. Sequences (<see cref="TweenSequence"/>) are not pooled.</summary>
public abstract class TweenEntry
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
    /// <summary>Counts the entry's uses: a handle made for one use controls nothing once the entry is reused.</summary>
    internal int generation;
    /// <summary>Frame times summed in floats fall a hair short (60 x 1/60 &lt; 1): times this close count as reached.</summary>
    internal const float Eps = 1e-5f;

    internal TweenEntry() { }

    /// <summary>True for the kinds the runner takes back when they end.</summary>
    internal virtual bool Pooled => false;

    /// <summary>Back to a fresh entry's settings for its next use (a new generation: old handles go stale).</summary>
    internal void ResetForReuse(Ease defaultEase)
    {
        generation++;
        owner = null; target = null;
        duration = 0f; delay = 0f;
        ease = defaultEase;
        loops = 1; loopType = LoopType.Restart;
        independentUpdate = false; isRelative = false;
        onComplete = onStart = onUpdate = onKill = null;
        killed = completed = paused = started = false;
        elapsed = 0f; delayElapsed = 0f; completedLoops = 0;
        inSequence = false;
    }

    /// <summary>Puts an ended pooled entry back in its pool (the runner calls it once the entry has left its list).</summary>
    internal virtual void Recycle() { }

    public bool IsActive() => !killed && !completed;
    public bool IsPlaying() => IsActive() && !paused;
    public bool IsComplete() => completed;
    /// <summary>Seconds played (after the delay), over all loops.</summary>
    public float Elapsed() => elapsed;
    public int CompletedLoops() => completedLoops;

    public TweenEntry SetEase(Ease e) { ease = e; return this; }
    /// <summary>Loops (-1 forever) of the given type.</summary>
    public TweenEntry SetLoops(int count, LoopType type = LoopType.Restart) { loops = count == 0 ? 1 : count; loopType = type; return this; }
    public TweenEntry SetDelay(float seconds) { delay = MathF.Max(0f, seconds); return this; }
    /// <summary>True: advance on real time (not slowed by the time scale).</summary>
    public TweenEntry SetUpdate(bool timeScaleIndependent) { independentUpdate = timeScaleIndependent; return this; }
    public TweenEntry SetRelative(bool relative = true) { isRelative = relative; return this; }
    public TweenEntry SetTarget(object t) { target = t; return this; }
    /// <summary>Ties the tween to an object: it dies when the object is destroyed (for material and free tweens).</summary>
    public TweenEntry SetLink(GameObject go) { owner = go; return this; }
    public TweenEntry OnComplete(Action a) { onComplete = a; return this; }
    public TweenEntry OnStart(Action a) { onStart = a; return this; }
    public TweenEntry OnUpdate(Action a) { onUpdate = a; return this; }
    public TweenEntry OnKill(Action a) { onKill = a; return this; }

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

/// <summary>A running interpolation (or a sequence of them), as a handle: fluent settings return it,
/// <c>t.DOMove(p, 1).SetEase(Ease.OutExpo).OnComplete(Done)</c>. A value, so making a tween allocates no
/// handle; once its tween has ended, the handle is stale: it reads as inactive and controls nothing, even when
/// the runner has reused the entry for a new tween.</summary>
public readonly struct Tween
{
    readonly TweenEntry? entry;
    readonly int generation;

    internal Tween(TweenEntry e) { entry = e; generation = e.generation; }

    /// <summary>The entry while this handle's use of it lasts; null once it was taken back.</summary>
    internal TweenEntry? Entry => entry != null && entry.generation == generation ? entry : null;

    public bool IsActive() => Entry?.IsActive() ?? false;
    public bool IsPlaying() => Entry?.IsPlaying() ?? false;
    /// <summary>Seconds played (after the delay), over all loops; 0 once stale.</summary>
    public float Elapsed() => Entry?.Elapsed() ?? 0f;
    public int CompletedLoops() => Entry?.CompletedLoops() ?? 0;

    public Tween SetEase(Ease e) { Entry?.SetEase(e); return this; }
    /// <summary>Loops (-1 forever) of the given type.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { Entry?.SetLoops(count, type); return this; }
    public Tween SetDelay(float seconds) { Entry?.SetDelay(seconds); return this; }
    /// <summary>True: advance on real time (not slowed by the time scale).</summary>
    public Tween SetUpdate(bool timeScaleIndependent) { Entry?.SetUpdate(timeScaleIndependent); return this; }
    public Tween SetRelative(bool relative = true) { Entry?.SetRelative(relative); return this; }
    public Tween SetTarget(object t) { Entry?.SetTarget(t); return this; }
    /// <summary>Ties the tween to an object: it dies when the object is destroyed (for material and free tweens).</summary>
    public Tween SetLink(GameObject go) { Entry?.SetLink(go); return this; }
    public Tween OnComplete(Action a) { Entry?.OnComplete(a); return this; }
    public Tween OnStart(Action a) { Entry?.OnStart(a); return this; }
    public Tween OnUpdate(Action a) { Entry?.OnUpdate(a); return this; }
    public Tween OnKill(Action a) { Entry?.OnKill(a); return this; }

    /// <summary>Stops the tween where it is (or jumps to its end and completes first).</summary>
    public void Kill(bool complete = false) => Entry?.Kill(complete);
    public void Pause() => Entry?.Pause();
    public void Play() => Entry?.Play();
    /// <summary>Jumps to the end (completion call included). A tween that loops forever ends its current loop.</summary>
    public void Complete() => Entry?.Complete();
}
