using System.Collections;
using Dashblade.Engine.Core;

namespace Dashblade.Engine.Sequences;

/// <summary>Runs the timed sequences (C# iterators) of all behaviours. A sequence runs at once up to
/// its first wait; then it resumes in the frame pass (scaled seconds, real seconds, one frame, a condition)
/// or after a fixed step. Nested iterators run inside their parent.</summary>
public static class Sequencer
{
    internal enum WaitKind { Frame, Scaled, Real, Fixed, While, Until }

    internal sealed class Seq
    {
        public Behaviour owner = null!;
        public string name = "";
        public readonly Stack<IEnumerator> stack = new(4); // room for routines nested three deep
        public WaitKind kind;
        public float remaining;
        public int yieldFrame, yieldFixed;
        public Func<bool>? condition;
        public bool dead;
        public int generation;
    }

    static readonly List<Seq> running = new(256);
    static readonly Stack<Seq> free = new();
    static bool iterating;
    // Some entry of the running list may be marked dead (set wherever one is marked), so Compact can tell
    // without walking the list that there is nothing to take out.
    static bool someDead;
    static int made, peak;

    /// <summary>Slots made ahead, after a scene load (see <see cref="PoolReserve"/>).</summary>
    internal static void Reserve()
    {
        for (int target = PoolReserve.Target(peak); made < target; made++) free.Push(new Seq());
    }

    public static int Count { get { int n = 0; foreach (var s in running) if (!s.dead) n++; return n; } }

    internal static SequenceHandle Start(Behaviour owner, string name, IEnumerator routine)
    {
        Seq s;
        if (free.Count > 0) s = free.Pop();
        else { made++; s = new Seq(); }
        if (made - free.Count > peak) peak = made - free.Count;
        s.owner = owner; s.name = name; s.dead = false; s.stack.Clear();
        if (routine is Routine r && !r.Claim())
        {
            Log.Write($"Sequence {name} of {owner.GetType().Name}: its routine is already running; not started");
            s.generation++;
            var none = new SequenceHandle(s, s.generation, name);
            s.dead = true; Recycle(s);
            return none;
        }
        s.stack.Push(routine);
        s.generation++;
        var h = new SequenceHandle(s, s.generation, name);
        if (owner.destroyed || owner.gameObject.isDestroyed || !owner.gameObject.activeInHierarchy)
        {
            s.dead = true; Recycle(s);
            return h;
        }
        running.Add(s);
        owner.sequencesRunning++;
        owner.gameObject.sequencesRunning++;
        Advance(s);
        return h;
    }

    internal static void Stop(Behaviour owner, string name)
    {
        if (owner.sequencesRunning > 0)
            foreach (var s in running) if (!s.dead && s.owner == owner && s.name == name) { s.dead = true; someDead = true; }
        if (!iterating) Compact();
    }

    internal static void Stop(SequenceHandle h)
    {
        if (h.IsRunning) { h.seq!.dead = true; someDead = true; }
        if (!iterating) Compact();
    }

    internal static void StopAll(Behaviour owner)
    {
        // Most objects switched off or destroyed own no sequence: spare them the walk over every running one.
        if (owner.sequencesRunning > 0)
            foreach (var s in running) if (s.owner == owner) { s.dead = true; someDead = true; }
        if (!iterating) Compact();
    }

    /// <summary>Stops every sequence of every behaviour of an object (deactivated or destroyed).</summary>
    internal static void StopAllOf(GameObject go)
    {
        if (go.sequencesRunning > 0)
            foreach (var s in running) if (s.owner.gameObject == go) { s.dead = true; someDead = true; }
        if (!iterating) Compact();
    }

    internal static bool IsRunning(Behaviour owner, string name)
    {
        foreach (var s in running) if (!s.dead && s.owner == owner && s.name == name) return true;
        return false;
    }

    /// <summary>Resumes sequences waiting on time or frames; once per frame after the frame callbacks.</summary>
    internal static void ResumeFrame(float scaledDt, float realDt)
    {
        if (running.Count == 0) return;
        iterating = true;
        int n = running.Count, frame = Time.frameCount;
        for (int i = 0; i < n; i++)
        {
            var s = running[i];
            if (s.dead) continue;
            if (s.kind == WaitKind.Fixed || s.yieldFrame == frame) continue;
            switch (s.kind)
            {
                case WaitKind.Frame: break;
                case WaitKind.Scaled: s.remaining -= scaledDt; if (s.remaining > 1e-5f) continue; break;
                case WaitKind.Real: s.remaining -= realDt; if (s.remaining > 1e-5f) continue; break;
                case WaitKind.While: if (s.condition!()) continue; break;
                case WaitKind.Until: if (!s.condition!()) continue; break;
            }
            Advance(s);
        }
        iterating = false;
        Compact();
    }

    /// <summary>Resumes sequences waiting for a fixed step; after each fixed step's physics.</summary>
    internal static void ResumeFixed()
    {
        if (running.Count == 0) return;
        iterating = true;
        int n = running.Count, step = Time.fixedStepCount;
        for (int i = 0; i < n; i++)
        {
            var s = running[i];
            if (s.dead || s.kind != WaitKind.Fixed || s.yieldFixed == step) continue;
            Advance(s);
        }
        iterating = false;
        Compact();
    }

    static void Advance(Seq s)
    {
        bool was = iterating;
        iterating = true;
        try
        {
            while (!s.dead)
            {
                if (s.owner.destroyed || s.owner.gameObject.isDestroyed) { s.dead = true; someDead = true; break; }
                var top = s.stack.Peek();
                bool more;
                try { more = top.MoveNext(); }
                catch (Exception e)
                {
                    Log.Write($"Sequence {s.name} of {s.owner.GetType().Name} failed: {e}");
                    s.dead = true; someDead = true; break;
                }
                if (s.dead) break;
                if (!more)
                {
                    (s.stack.Pop() as Routine)?.Release();
                    if (s.stack.Count == 0) { s.dead = true; someDead = true; break; }
                    continue;
                }
                var y = top.Current;
                s.yieldFrame = Time.frameCount;
                s.yieldFixed = Time.fixedStepCount;
                switch (y)
                {
                    case null: s.kind = WaitKind.Frame; return;
                    case WaitForSeconds w: s.kind = WaitKind.Scaled; s.remaining = w.seconds; return;
                    case WaitForSecondsRealtime r: s.kind = WaitKind.Real; s.remaining = r.seconds; return;
                    case WaitForFixedUpdate: s.kind = WaitKind.Fixed; return;
                    case WaitWhile ww: s.kind = WaitKind.While; s.condition = ww.condition; return;
                    case WaitUntil wu: s.kind = WaitKind.Until; s.condition = wu.condition; return;
                    case Routine nested when !nested.Claim():
                        Log.Write($"Sequence {s.name} of {s.owner.GetType().Name} yielded a routine that is already running; skipped");
                        continue;
                    case IEnumerator nested: s.stack.Push(nested); continue;
                    case SequenceHandle other:
                        // Wait for another sequence to finish.
                        s.kind = WaitKind.While; s.condition = WhileRunning(other); return;
                    default: s.kind = WaitKind.Frame; return;
                }
            }
        }
        finally { iterating = was; }
    }

    // Kept out of Advance: a lambda there would make every resume allocate its closure.
    static Func<bool> WhileRunning(SequenceHandle other) => () => other.IsRunning;

    static void Compact()
    {
        if (!someDead) return;
        someDead = false;
        for (int i = running.Count - 1; i >= 0; i--)
            if (running[i].dead) { var s = running[i]; running.RemoveAt(i); Forget(s); Recycle(s); }
    }

    /// <summary>The owner's counts, when an entry leaves the running list.</summary>
    static void Forget(Seq s)
    {
        s.owner.sequencesRunning--;
        s.owner.gameObject.sequencesRunning--;
    }

    static void Recycle(Seq s)
    {
        // Routines go back to their pools: the ones left on the stack were stopped.
        while (s.stack.Count > 0) (s.stack.Pop() as Routine)?.Release();
        s.owner = null!; s.condition = null; s.generation++;
        free.Push(s);
    }

    internal static void Clear()
    {
        foreach (var s in running) { Forget(s); while (s.stack.Count > 0) (s.stack.Pop() as Routine)?.Release(); }
        running.Clear(); free.Clear(); made = 0; someDead = false;
    }
}
