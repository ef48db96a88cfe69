using Dashblade.Engine.Core;

namespace Dashblade.Engine.Animation;

/// <summary>What the animator reports of its current state on layer 0.</summary>
public readonly struct AnimatorStateInfo
{
    public readonly string name;
    /// <summary>Grows past 1 for a state that does not loop; wraps into the loop count for one that does (1.5 is halfway through the second loop).</summary>
    public readonly float normalizedTime;
    public readonly float length;
    public readonly bool loop;
    public AnimatorStateInfo(string name, float normalizedTime, float length, bool loop) { this.name = name; this.normalizedTime = normalizedTime; this.length = length; this.loop = loop; }
    public bool IsName(string stateName) => name == stateName;
}

/// <summary>Plays an <see cref="AnimatorController"/>: parameters, the current state and its normalised time,
/// clip events and transitions, advanced once per frame after the late frame callbacks. Poses are the
/// game's: a character's pose code reads <see cref="currentStateName"/> and <see cref="normalizedTime"/>.</summary>
public sealed class Animator : Component
{
    AnimatorController? _controller;
    public float speed = 1f;
    public bool enabled = true;
    /// <summary>Advance with unscaled time (menus in a paused game).</summary>
    public bool unscaledTime;
    internal readonly ParameterTable<bool> bools = new();
    internal readonly ParameterTable<int> ints = new();
    internal AnimState? current;
    internal float stateTime;
    internal int systemIndex = -1;
    // Counts state entries, so an event that switches state stops the old state's events.
    int entryCount;
    // Entry events of the state just entered are still to fire (at the next advance).
    bool entryPending;
    float entryNormalized;
    /// <summary>The state played before the current one, and how long ago the switch was (for pose blending).</summary>
    public string previousStateName { get; internal set; } = "";
    public float timeInState => stateTime;

    public AnimatorController? controller
    {
        get => _controller;
        set
        {
            _controller = value;
            parameterVersion++;
            bools.Clear(); ints.Clear();
            if (value == null) { current = null; return; }
            foreach (var kv in value.boolDefaults) bools.Set(kv.Key, kv.Value);
            foreach (var kv in value.intDefaults) ints.Set(kv.Key, kv.Value);
            MakeBehaviours(value);
            current = null;
            if (value.defaultState != null) Enter(value.defaultState, 0f);
        }
    }

    /// <summary>Sets a parameter; setting the value it has changes nothing.</summary>
    public void SetBool(string parameter, bool value)
    {
        if (bools.Set(parameter, value)) parameterVersion++;
    }
    public bool GetBool(string parameter) => bools.TryGet(parameter, out var v) && v;
    public void SetInteger(string parameter, int value)
    {
        if (ints.Set(parameter, value)) parameterVersion++;
    }
    public int GetInteger(string parameter) => ints.TryGet(parameter, out var v) ? v : 0;

    /// <summary>Jumps to a state by name, restarting it at a normalised time (0 by default).</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        var s = _controller?.Find(stateName);
        if (s == null) { Log.Write($"Animator {gameObject.name}: no state {stateName}"); return; }
        Enter(s, normalizedTime);
    }

    public void Play(string stateName, int layer) => Play(stateName, layer, 0f);

    /// <summary>True when the controller has a state of that name.</summary>
    public bool HasState(string stateName) => _controller?.Find(stateName) != null;

    void Enter(AnimState s, float normalized)
    {
        previousStateName = current?.name ?? "";
        current = s;
        stateTime = normalized * s.length;
        entryCount++;
        entryPending = true;
        entryNormalized = normalized;
        if (behaviourSets == null || !behaviourSets.TryGetValue(s, out var set)) return;
        var info = new AnimatorStateInfo(s.name, normalized, s.length, s.loop);
        for (int i = 0; i < set.Length; i++)
        {
            try { set[i].OnStateEnter(this, info, 0); }
            catch (Exception e) { World.ReportFault($"state behaviour on {s.name} of '{gameObject.name}'", e); }
        }
    }

    /// <summary>Takes a transition: into its state, or into a sub-state machine through its entry.</summary>
    void Take(AnimTransition t)
    {
        var m = t.toMachine;
        if (m == null) { Enter(t.to, 0f); return; }
        // The machine's behaviours hear the entry first, so they can set the parameters its entry reads.
        if (behaviourSets != null && behaviourSets.TryGetValue(m, out var set))
        {
            int hash = m.name.GetHashCode();
            for (int i = 0; i < set.Length; i++)
            {
                try { set[i].OnStateMachineEnter(this, hash); }
                catch (Exception e) { World.ReportFault($"state machine behaviour on {m.name} of '{gameObject.name}'", e); }
            }
        }
        var to = m.defaultState ?? t.to;
        var entries = m.entryTransitions;
        for (int i = 0; i < entries.Count; i++)
            if (ParametersHold(entries[i])) { to = entries[i].to; break; }
        Enter(to, 0f);
    }

    // This animator's own behaviours, per state and sub-state machine (none when the controller has none).
    Dictionary<object, StateMachineBehaviour[]>? behaviourSets;

    void MakeBehaviours(AnimatorController c)
    {
        if (!c.HasBehaviours) { behaviourSets = null; behavioursOf = null; return; }
        // The same controller again (a pooled body starting over): fresh behaviours, in the sets it had.
        if (behaviourSets != null && ReferenceEquals(behavioursOf, c) && Refill(c, behaviourSets)) return;
        behaviourSets = new Dictionary<object, StateMachineBehaviour[]>();
        behavioursOf = c;
        foreach (var s in c.states)
            if (s.behaviours.Count > 0) behaviourSets[s] = Make(s.behaviours, null);
        foreach (var m in c.stateMachines)
            if (m.behaviours.Count > 0) behaviourSets[m] = Make(m.behaviours, null);
    }

    AnimatorController? behavioursOf;

    static StateMachineBehaviour[] Make(List<Func<StateMachineBehaviour>> makers, StateMachineBehaviour[]? into)
    {
        var set = into ?? new StateMachineBehaviour[makers.Count];
        for (int i = 0; i < makers.Count; i++) set[i] = into != null && into[i] is { Reusable: true } kept ? kept : makers[i]();
        return set;
    }

    /// <summary>New behaviours into the existing sets (the reusable ones stay), in the order a first build makes
    /// them; false (nothing made) when the sets no longer match the controller.</summary>
    static bool Refill(AnimatorController c, Dictionary<object, StateMachineBehaviour[]> sets)
    {
        int count = 0;
        foreach (var s in c.states)
            if (s.behaviours.Count > 0) { if (!sets.TryGetValue(s, out var a) || a.Length != s.behaviours.Count) return false; count++; }
        foreach (var m in c.stateMachines)
            if (m.behaviours.Count > 0) { if (!sets.TryGetValue(m, out var a) || a.Length != m.behaviours.Count) return false; count++; }
        if (count != sets.Count) return false;
        foreach (var s in c.states) if (s.behaviours.Count > 0) Make(s.behaviours, sets[s]);
        foreach (var m in c.stateMachines) if (m.behaviours.Count > 0) Make(m.behaviours, sets[m]);
        return true;
    }

    /// <summary>The first behaviour of this type on any state or sub-state machine of this animator.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        if (behaviourSets == null) return null;
        foreach (var set in behaviourSets.Values)
            foreach (var b in set)
                if (b is T t) return t;
        return null;
    }

    /// <summary>One frame: entry events, time, events passed, then at most one transition.</summary>
    internal void Advance(float dt)
    {
        if (current == null) return;
        if (entryPending && !FireEntryEvents()) return;

        var s = current;
        int entry = entryCount;
        float step = dt * speed * s.speed;
        if (step > 0f)
        {
            // Most states have no clip events: their time moves on without the two divisions.
            if (s.events.Count == 0) stateTime += step;
            else
            {
                float before = stateTime / s.length;
                stateTime += step;
                float after = stateTime / s.length;
                FireEventsBetween(s, entry, before, after);
            }
        }
        // An event (or game code it called) switched state: the new state's entry events fire now.
        if (current != s || entryCount != entry) { if (entryPending) FireEntryEvents(); return; }

        var t = FindTransition(s);
        if (t != null)
        {
            Take(t);
            FireEntryEvents();
        }
    }

    /// <summary>Fires the events at the entry point of the state just entered; false when one of them switched state.</summary>
    bool FireEntryEvents()
    {
        // An event may enter yet another state; follow a few hops, then leave the rest for next frame.
        for (int hop = 0; hop < 4 && entryPending; hop++)
        {
            entryPending = false;
            var s = current!;
            int entry = entryCount;
            float at = s.loop ? entryNormalized - MathF.Floor(entryNormalized) : entryNormalized;
            var evs = s.events;
            for (int i = 0; i < evs.Count; i++)
            {
                if (MathF.Abs(evs[i].normalizedTime - at) > 1e-5f) continue;
                Send(evs[i].methodName);
                if (current != s || entryCount != entry || gameObject.isDestroyed) break;
            }
            if (current == s && entryCount == entry) return true;
        }
        return !entryPending;
    }

    /// <summary>Fires events whose point lies in (before, after]; each loop again for a looping state.
    /// False when an event switched state (the old state's later events are dropped).</summary>
    bool FireEventsBetween(AnimState s, int entry, float before, float after)
    {
        var evs = s.events;
        if (evs.Count == 0) return true;
        if (!s.loop)
        {
            for (int i = 0; i < evs.Count; i++)
            {
                float p = evs[i].normalizedTime;
                if (p > before && p <= after)
                {
                    Send(evs[i].methodName);
                    if (current != s || entryCount != entry || gameObject.isDestroyed) return false;
                }
            }
            return true;
        }
        // Walk loop by loop so events keep their order when a long frame spans several loops.
        int firstLoop = (int)MathF.Floor(before);
        int lastLoop = (int)MathF.Floor(after);
        if (lastLoop - firstLoop > 8) firstLoop = lastLoop - 8;
        for (int k = firstLoop; k <= lastLoop; k++)
        {
            for (int i = 0; i < evs.Count; i++)
            {
                float p = k + evs[i].normalizedTime;
                if (p > before && p <= after)
                {
                    Send(evs[i].methodName);
                    if (current != s || entryCount != entry || gameObject.isDestroyed) return false;
                }
            }
        }
        return true;
    }

    // Clip events call methods by name; the lookups become delegates once per object, so playing never allocates.
    sealed class EventCall
    {
        public Behaviour[] owners = Array.Empty<Behaviour>();
        public Action[] calls = Array.Empty<Action>();
        public bool viaMessage; // a method with an argument or a sequence: sent the slow way
    }
    Dictionary<string, EventCall>? eventCalls;
    int eventCallsComponentCount = -1;

    void Send(string method)
    {
        try
        {
            var call = FindCall(method);
            if (call.viaMessage) { gameObject.SendMessage(method); return; }
            for (int i = 0; i < call.calls.Length; i++)
                if (!call.owners[i].destroyed) call.calls[i]();
        }
        catch (Exception e) { World.ReportFault($"clip event {method} on '{gameObject.name}'", e); }
    }

    /// <summary>Finds every clip event's methods now (the scene load does, for the objects it built), so the first
    /// time a character plays a clip in a round makes no lookups and delegates.</summary>
    internal void PrepareEvents()
    {
        var c = _controller;
        if (c == null || gameObject.isDestroyed) return;
        try
        {
            foreach (var s in c.states)
                for (int i = 0; i < s.events.Count; i++) FindCall(s.events[i].methodName);
        }
        catch (Exception e) { World.ReportFault($"clip events of '{gameObject.name}'", e); }
    }

    EventCall FindCall(string method)
    {
        var comps = gameObject.components;
        if (eventCalls == null || eventCallsComponentCount != comps.Count)
        {
            eventCalls ??= new Dictionary<string, EventCall>();
            eventCalls.Clear();
            eventCallsComponentCount = comps.Count;
        }
        if (eventCalls.TryGetValue(method, out var call)) return call;
        call = new EventCall();
        var owners = new List<Behaviour>();
        var calls = new List<Action>();
        foreach (var c in comps)
        {
            if (c is not Behaviour b) continue;
            var m = MethodCache.Find(b.GetType(), method);
            if (m == null) continue;
            if (m.GetParameters().Length != 0 || m.ReturnType != typeof(void)) { call.viaMessage = true; break; }
            owners.Add(b);
            calls.Add((Action)Delegate.CreateDelegate(typeof(Action), b, m));
        }
        call.owners = owners.ToArray();
        call.calls = calls.ToArray();
        eventCalls[method] = call;
        return call;
    }

    // The last search for a transition out of a state, kept while the parameters stay as they were: most
    // frames nothing changes, and the search reads every condition's parameter by name. Only searches
    // that met no exit time are kept (those also depend on the state's time).
    int parameterVersion;
    AnimState? searchedState;
    int searchedVersion = -1, searchedCount;
    AnimTransition? searchedResult;

    AnimTransition? FindTransition(AnimState s)
    {
        var any = _controller!.anyStateTransitions;
        int count = any.Count + (s.transitions.Count << 16);
        if (ReferenceEquals(searchedState, s) && searchedVersion == parameterVersion && searchedCount == count) return searchedResult;
        var found = SearchTransition(s, out bool timed);
        if (timed) searchedState = null;
        else { searchedState = s; searchedVersion = parameterVersion; searchedCount = count; searchedResult = found; }
        return found;
    }

    AnimTransition? SearchTransition(AnimState s, out bool timed)
    {
        timed = false;
        var any = _controller!.anyStateTransitions;
        for (int i = 0; i < any.Count; i++) if (any[i].exitTime >= 0f) timed = true;
        var ownList = s.transitions;
        for (int i = 0; i < ownList.Count; i++) if (ownList[i].exitTime >= 0f) timed = true;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            bool self = t.toMachine != null ? s.machine == t.toMachine : t.to == s;
            if (self && !t.canTransitionToSelf) continue;
            if (Holds(t, s)) return t;
        }
        var own = s.transitions;
        for (int i = 0; i < own.Count; i++)
            if (Holds(own[i], s)) return own[i];
        return null;
    }

    bool ParametersHold(AnimTransition t)
    {
        var bc = t.boolConditions;
        for (int i = 0; i < bc.Count; i++) if (GetBool(bc[i].parameter) != bc[i].value) return false;
        var ic = t.intConditions;
        for (int i = 0; i < ic.Count; i++) if (GetInteger(ic[i].parameter) != ic[i].value) return false;
        return true;
    }

    bool Holds(AnimTransition t, AnimState s)
    {
        if (!ParametersHold(t)) return false;
        if (t.exitTime >= 0f)
        {
            float n = stateTime / s.length;
            if (n < t.exitTime) return false;
            // A looping state offers its exit point once per loop.
            if (s.loop && t.exitTime < 1f && n - MathF.Floor(n) < t.exitTime) return false;
        }
        return true;
    }

    public string currentStateName => current?.name ?? "";
    public float normalizedTime => current == null ? 0f : stateTime / current.length;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) =>
        current == null ? default : new AnimatorStateInfo(current.name, stateTime / current.length, current.length, current.loop);

    internal override void LiveStateChanged() => AnimatorSystem.ActiveChanged(this);
    protected internal override void OnAttached() => AnimatorSystem.Register(this);

    protected internal override void OnDetached() => AnimatorSystem.Unregister(this);
}
