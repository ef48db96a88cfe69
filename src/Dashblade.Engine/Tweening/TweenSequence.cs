namespace Dashblade.Engine.Tweening;

/// <summary>Tweens and intervals played one after another (Append) or together with the last appended (Join).
/// The sequence drives its tweens itself; they leave the runner when they join it.</summary>
public sealed class TweenSequence : TweenEntry
{
    sealed class Entry
    {
        public float at;
        public TweenEntry? tween;
        public Action? callback;
        public bool done;
    }

    readonly List<Entry> entries = new();
    float appendTime;     // where the next Append goes
    float lastAppendAt;   // where the last appended tween started (Join starts there)
    int playedLoop;       // the loop the children were last placed in
    bool reversePass;     // children are being placed backwards (a yoyo loop)

    public TweenSequence() { ease = Ease.Linear; }

    /// <summary>A handle to the sequence (sequences are not pooled, so it never goes stale).</summary>
    public static implicit operator Tween(TweenSequence s) => new(s);

    public TweenSequence Append(Tween handle)
    {
        var t = handle.Entry;
        if (t == null || !Adopt(t)) return this;
        lastAppendAt = appendTime;
        Add(new Entry { at = appendTime, tween = t });
        appendTime += t.SpanInSequence;
        Recalc();
        return this;
    }

    public TweenSequence Join(Tween handle)
    {
        var t = handle.Entry;
        if (t == null || !Adopt(t)) return this;
        Add(new Entry { at = lastAppendAt, tween = t });
        Recalc();
        return this;
    }

    public TweenSequence Insert(float atTime, Tween handle)
    {
        var t = handle.Entry;
        if (t == null || !Adopt(t)) return this;
        Add(new Entry { at = MathF.Max(0f, atTime), tween = t });
        Recalc();
        return this;
    }

    public TweenSequence AppendInterval(float seconds)
    {
        appendTime += MathF.Max(0f, seconds);
        Recalc();
        return this;
    }

    public TweenSequence AppendCallback(Action a)
    {
        Add(new Entry { at = appendTime, callback = a });
        return this;
    }

    public TweenSequence InsertCallback(float atTime, Action a)
    {
        Add(new Entry { at = MathF.Max(0f, atTime), callback = a });
        Recalc();
        return this;
    }

    /// <summary>Shifts everything already in the sequence later by an interval.</summary>
    public TweenSequence PrependInterval(float seconds)
    {
        seconds = MathF.Max(0f, seconds);
        foreach (var e in entries) e.at += seconds;
        appendTime += seconds;
        lastAppendAt += seconds;
        Recalc();
        return this;
    }

    bool Adopt(TweenEntry t)
    {
        if (t == this || t.inSequence || t.started || !t.IsActive()) return false;
        t.inSequence = true; // the runner drops it; the sequence plays it
        if (t.loops < 0) t.loops = 1; // an endless child would never let the sequence go on
        owner ??= t.owner;
        return true;
    }

    // Kept in start order (stable), so a frame that spans several entries plays them in time order.
    void Add(Entry e)
    {
        int i = entries.Count;
        while (i > 0 && entries[i - 1].at > e.at) i--;
        entries.Insert(i, e);
    }

    void Recalc()
    {
        float end = appendTime;
        foreach (var e in entries) if (e.tween != null) end = MathF.Max(end, e.at + e.tween.SpanInSequence);
        duration = end;
    }

    internal bool ContainsOwnedBy(Dashblade.Engine.Core.GameObject go)
    {
        foreach (var e in entries)
        {
            var t = e.tween;
            if (t == null) continue;
            if (t.owner != null && Tweens.IsUnder(t.owner, go)) return true;
            if (t is TweenSequence s && s.ContainsOwnedBy(go)) return true;
        }
        return false;
    }

    internal override void Goto(float time)
    {
        if (time < 0) time = 0;
        int loop; float local;
        if (duration <= 0f) { loop = loops < 0 ? 0 : loops - 1; local = 0f; }
        else
        {
            loop = (int)MathF.Floor(time / duration + Eps);
            int last = loops < 0 ? int.MaxValue : loops - 1;
            if (loop >= last) loop = last;
            local = Math.Clamp(time - loop * duration, 0f, duration);
        }
        // Play through the end of every loop left behind, then rewind for the new one.
        while (playedLoop < loop)
        {
            Place(reversePass ? 0f : duration);
            playedLoop++;
            NewLoop();
        }
        completedLoops = loop;
        if (loops > 0 && time >= TotalDuration) completedLoops = loops;
        Place(reversePass ? duration - local : local);
        Tweens.Invoke(onUpdate, "OnUpdate");
    }

    void NewLoop()
    {
        foreach (var e in entries) e.done = false;
        if (loopType == LoopType.Yoyo) { reversePass = (playedLoop & 1) == 1; return; }
        // Restart (and Incremental, which sequences play as Restart): back to every child's start, last first.
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var t = entries[i].tween;
            if (t != null && t.started && !t.killed) t.Goto(0f);
        }
    }

    /// <summary>Puts every child where it is at time <paramref name="t"/> of one loop.</summary>
    void Place(float t)
    {
        if (reversePass)
        {
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                var e = entries[i];
                var tw = e.tween;
                if (tw == null || !tw.started || tw.killed) continue;
                float childTime = t - e.at - tw.delay;
                float span = tw.TotalDuration;
                tw.Goto(childTime < 0 ? 0 : childTime > span ? span : childTime);
            }
            return;
        }
        for (int i = 0; i < entries.Count; i++)
        {
            if (!IsActive()) return; // a callback killed the sequence
            var e = entries[i];
            if (t < e.at - Eps) continue;
            if (e.callback != null)
            {
                if (!e.done) { e.done = true; Tweens.Invoke(e.callback, "sequence callback"); }
                continue;
            }
            var tw = e.tween!;
            if (tw.killed) continue;
            float childTime = t - e.at - tw.delay;
            if (childTime < -Eps && !tw.started) continue;
            if (!tw.started) { tw.Begin(); if (tw.killed) continue; }
            float span2 = tw.TotalDuration;
            tw.Goto(childTime < 0 ? 0 : childTime >= span2 - Eps ? span2 : childTime);
            if (childTime >= span2 - Eps && !e.done)
            {
                e.done = true;
                // A child's completion call runs once, even when the sequence loops.
                if (!tw.completed) { tw.completed = true; Tweens.Invoke(tw.onComplete, "OnComplete"); }
            }
        }
    }
}
