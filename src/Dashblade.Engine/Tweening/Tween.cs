using Dashblade.Engine.Core;

namespace Dashblade.Engine.Tweening;

/// <summary>A running interpolation (or a sequence of them). Fluent settings return the tween:
/// <c>t.DOMove(p, 1).SetEase(Ease.OutExpo).OnComplete(Done)</c>.</summary>
public class Tween
{
    /// <summary>The object the tween animates (killed with it); may be null for free tweens.</summary>
    public GameObject? owner;
    /// <summary>Anything the tween is keyed by for <see cref="Tweens.Kill(object)"/> (a transform, image, material...).</summary>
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
    internal float elapsed;
    internal int completedLoops;
    internal bool inSequence;

    public bool IsActive() => !killed && !completed;
    public bool IsPlaying() => IsActive() && !paused;

    public Tween SetEase(Ease e) { ease = e; return this; }
    /// <summary>Loops (-1 forever) of the given type.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count; loopType = type; return this; }
    public Tween SetDelay(float seconds) { delay = seconds; return this; }
    /// <summary>True: advance on real time (not slowed by the time scale).</summary>
    public Tween SetUpdate(bool timeScaleIndependent) { independentUpdate = timeScaleIndependent; return this; }
    public Tween SetRelative(bool relative = true) { isRelative = relative; return this; }
    public Tween SetTarget(object t) { target = t; return this; }
    public Tween OnComplete(Action a) { onComplete = a; return this; }
    public Tween OnStart(Action a) { onStart = a; return this; }
    public Tween OnUpdate(Action a) { onUpdate = a; return this; }
    public Tween OnKill(Action a) { onKill = a; return this; }

    /// <summary>Stops the tween where it is (or jumps to its end and completes first).</summary>
    public void Kill(bool complete = false) { }
    public void Pause() => paused = true;
    public void Play() => paused = false;
    /// <summary>Jumps to the end (completion call included).</summary>
    public void Complete() { }

    /// <summary>Called by the runner with the eased progress 0..1 of one loop (overridden by value tweens).</summary>
    internal virtual void Apply(float easedT, bool firstApply) { }
}
