using Dashblade.Engine.Animation;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Physics;
using Dashblade.Engine.Scenes;
using Dashblade.Engine.Sequences;
using Dashblade.Engine.Tweening;
using Dashblade.Engine.UI;

namespace Dashblade.Engine.Core;

/// <summary>Every live object and behaviour, and the frame order that drives them.
/// There is one world at a time (the game's singletons are static too).</summary>
public static class World
{
    static readonly List<GameObject> objects = new(1024);
    static readonly List<Behaviour?> behaviours = new(512);
    // The behaviours whose type has its own FixedUpdate, Update or LateUpdate, each in registration order
    // (the order of the full list), so the frame walks only those that have something to do.
    static readonly CallerList fixedCallers = new(CallerList.Fixed), updateCallers = new(CallerList.Frame), lateCallers = new(CallerList.Late);
    static readonly Dictionary<Type, int> callbackKinds = new();
    internal const int HasFixed = 1, HasUpdate = 2, HasLate = 4, HasTriggerEnter = 8, HasTriggerStay = 16, HasTriggerExit = 32,
        HasCollisionEnter = 64, HasCollisionStay = 128,
        HasContact = HasTriggerEnter | HasTriggerStay | HasTriggerExit | HasCollisionEnter | HasCollisionStay;
    static readonly List<Behaviour> pendingAwake = new();
    static readonly List<Behaviour> pendingStart = new();
    static readonly List<GameObject> destroyQueue = new();
    static readonly List<Component> componentDestroyQueue = new();
    static readonly List<(GameObject go, float remaining)> delayedDestroys = new();
    static int buildDepth;
    static int deadBehaviours;
    static float accumulator;
    /// <summary>Scaled time not yet spent on fixed steps (part of the clock's state).</summary>
    internal static float FixedAccumulator { get => accumulator; set => accumulator = value; }

    public static int ObjectCount => objects.Count;
    public static IReadOnlyList<GameObject> Objects => objects;
    /// <summary>Called at the end of every frame (after destruction); the host hooks scene activation here.</summary>
    internal static event Action? EndOfFrame;

    // ---- registration ----

    internal static void RegisterObject(GameObject go)
    {
        go.worldIndex = objects.Count;
        objects.Add(go);
    }

    internal static void RegisterBehaviour(Behaviour b)
    {
        b.worldIndex = behaviours.Count;
        behaviours.Add(b);
        int kinds = CallbackKinds(b.GetType());
        b.callbackKinds = kinds;
        if ((kinds & HasFixed) != 0) fixedCallers.Add(b);
        if ((kinds & HasUpdate) != 0) updateCallers.Add(b);
        if ((kinds & HasLate) != 0) lateCallers.Add(b);
    }

    /// <summary>Which frame and contact callbacks a behaviour type overrides (looked up once per type).</summary>
    static int CallbackKinds(Type type)
    {
        if (callbackKinds.TryGetValue(type, out int kinds)) return kinds;
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance
            | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.DeclaringType == typeof(Behaviour) || !m.IsVirtual || m.GetParameters().Length > 1) continue;
            if (m.GetBaseDefinition().DeclaringType != typeof(Behaviour)) continue;
            kinds |= (m.Name, m.GetParameters().Length) switch
            {
                ("FixedUpdate", 0) => HasFixed, ("Update", 0) => HasUpdate, ("LateUpdate", 0) => HasLate,
                ("OnTriggerEnter", 1) => HasTriggerEnter, ("OnTriggerStay", 1) => HasTriggerStay, ("OnTriggerExit", 1) => HasTriggerExit,
                ("OnCollisionEnter", 1) => HasCollisionEnter, ("OnCollisionStay", 1) => HasCollisionStay,
                _ => 0,
            };
        }
        callbackKinds[type] = kinds;
        return kinds;
    }

    /// <summary>Called whenever started, enabled or active in the tree changes for a behaviour.</summary>
    internal static void MayRunChanged(Behaviour b)
    {
        bool may = b.MayRun;
        if (b.fixedIndex >= 0) fixedCallers.SetMayRun(b, may);
        if (b.updateIndex >= 0) updateCallers.SetMayRun(b, may);
        if (b.lateIndex >= 0) lateCallers.SetMayRun(b, may);
    }

    internal static void UnregisterBehaviour(Behaviour b)
    {
        if (b.worldIndex >= 0 && b.worldIndex < behaviours.Count && behaviours[b.worldIndex] == b)
        {
            behaviours[b.worldIndex] = null;
            deadBehaviours++;
        }
        b.worldIndex = -1;
        fixedCallers.Remove(b);
        updateCallers.Remove(b);
        lateCallers.Remove(b);
    }

    /// <summary>While building a template or a scene, Awake waits until the whole tree is built and placed,
    /// so behaviours see the values the builder set (as a loaded template would have them).</summary>
    public static void BeginBuild() => buildDepth++;
    public static void EndBuild()
    {
        if (--buildDepth > 0) return;
        buildDepth = 0;
        FlushAwake();
    }

    internal static void AwakeIfActive(Behaviour b)
    {
        if (buildDepth > 0) { pendingAwake.Add(b); return; }
        if (b.gameObject.activeInHierarchy) DoAwake(b);
    }

    static void FlushAwake()
    {
        // Awake may build more objects; take the list as it grows.
        for (int i = 0; i < pendingAwake.Count; i++)
        {
            var b = pendingAwake[i];
            if (!b.destroyed && !b.awoken && b.gameObject.activeInHierarchy) DoAwake(b);
        }
        pendingAwake.Clear();
    }

    static void DoAwake(Behaviour b)
    {
        b.awoken = true;
        try { b.CallAwake(); } catch (Exception e) { Report(b, "Awake", e); }
        if (b.destroyed) return;
        if (b.enabled && b.gameObject.activeInHierarchy)
        {
            try { b.CallOnEnable(); } catch (Exception e) { Report(b, "OnEnable", e); }
        }
        pendingStart.Add(b);
    }

    internal static void NotifyActiveChanged(GameObject go, bool nowActive)
    {
        NotifyTree(go.transform, nowActive);
    }

    static void NotifyTree(Transform t, bool nowActive)
    {
        var go = t.gameObject;
        if (!go.activeSelf && nowActive) return; // this subtree stays inactive
        // An Awake or OnEnable may add or remove components and children: walk copies taken up front
        // (what they add wakes by itself, so it is not walked again).
        var comps = RentList(componentLists, go.components);
        var kids = RentList(childLists, t.children);
        foreach (var c in comps)
        {
            if (c is Behaviour b && !b.destroyed)
            {
                if (nowActive)
                {
                    if (!b.awoken) { if (buildDepth > 0) pendingAwake.Add(b); else DoAwake(b); }
                    else if (b.enabled) { try { b.CallOnEnable(); } catch (Exception e) { Report(b, "OnEnable", e); } }
                }
                else if (b.awoken && b.enabled)
                {
                    try { b.CallOnDisable(); } catch (Exception e) { Report(b, "OnDisable", e); }
                }
            }
            if (c is IActivationListener l) l.OnActiveChanged(nowActive);
        }
        ReturnList(componentLists, comps);
        if (!nowActive) Sequencer.StopAllOf(go);
        foreach (var child in kids) NotifyTree(child, nowActive);
        ReturnList(childLists, kids);
    }

    // Reused copies for NotifyTree, one per depth of the walk: switching a tree on or off allocates nothing once warm.
    static readonly Stack<List<Component>> componentLists = new();
    static readonly Stack<List<Transform>> childLists = new();

    static List<T> RentList<T>(Stack<List<T>> pool, List<T> from)
    {
        var list = pool.Count > 0 ? pool.Pop() : new List<T>(Math.Max(4, from.Count));
        list.AddRange(from);
        return list;
    }

    static void ReturnList<T>(Stack<List<T>> pool, List<T> list)
    {
        list.Clear();
        pool.Push(list);
    }

    // ---- finding ----

    internal static GameObject? FindByName(string name)
    {
        foreach (var go in objects) if (!go.destroyed && go.name == name && go.activeInHierarchy) return go;
        return null;
    }

    internal static GameObject? FindByTag(string tag)
    {
        foreach (var go in objects) if (!go.destroyed && go.tag == tag && go.activeInHierarchy) return go;
        return null;
    }

    internal static GameObject[] FindAllByTag(string tag)
    {
        var list = new List<GameObject>();
        FindAllByTag(tag, list);
        return list.ToArray();
    }

    internal static void FindAllByTag(string tag, List<GameObject> into)
    {
        into.Clear();
        foreach (var go in objects) if (!go.destroyed && go.tag == tag && go.activeInHierarchy) into.Add(go);
    }

    /// <summary>Every live behaviour of a type (active or not).</summary>
    public static void FindBehaviours<T>(List<T> into) where T : class
    {
        into.Clear();
        foreach (var b in behaviours) if (b != null && !b.destroyed && b is T t) into.Add(t);
    }

    public static T? FindBehaviour<T>() where T : class
    {
        foreach (var b in behaviours) if (b != null && !b.destroyed && b is T t && b.gameObject.activeInHierarchy) return t;
        return null;
    }

    // ---- destroying ----

    internal static void Destroy(GameObject go, float delay)
    {
        if (go.destroyed) return;
        if (delay > 0f) { delayedDestroys.Add((go, delay)); return; }
        MarkTree(go.transform);
        destroyQueue.Add(go);
    }

    static void MarkTree(Transform t)
    {
        MarkDestroyed(t.gameObject);
        foreach (var c in t.children) MarkTree(c);
    }

    static void MarkDestroyed(GameObject go)
    {
        if (go.destroyed) return;
        go.destroyed = true;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) comps[i].LiveStateChanged();
    }

    internal static void DestroyComponent(Component c) => componentDestroyQueue.Add(c);

    static void FlushDestroy()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (go, rem) = delayedDestroys[i];
            rem -= Time.deltaTime;
            if (go.destroyed) { delayedDestroys.RemoveAt(i); continue; }
            if (rem <= 1e-6f) { delayedDestroys.RemoveAt(i); Destroy(go, 0f); }
            else delayedDestroys[i] = (go, rem);
        }
        foreach (var c in componentDestroyQueue)
        {
            if (!c.gameObject.components.Remove(c)) continue;
            GameObject.structureVersion++;
            c.gameObject.RefreshCallbackKinds();
            if (c is Behaviour b) KillBehaviour(b);
            c.OnDetached();
        }
        componentDestroyQueue.Clear();
        if (destroyQueue.Count == 0) return;
        for (int i = 0; i < destroyQueue.Count; i++) RemoveTree(destroyQueue[i].transform);
        foreach (var go in destroyQueue) go.transform.parent?.children.Remove(go.transform);
        destroyQueue.Clear();
    }

    static void RemoveTree(Transform t)
    {
        var go = t.gameObject;
        MarkDestroyed(go);
        Sequencer.StopAllOf(go);
        Tweens.KillAllOf(go);
        foreach (var c in go.components)
        {
            if (c is Behaviour b) KillBehaviour(b);
            c.OnDetached();
        }
        if (go.worldIndex >= 0)
        {
            int last = objects.Count - 1;
            var moved = objects[last];
            objects[go.worldIndex] = moved;
            moved.worldIndex = go.worldIndex;
            objects.RemoveAt(last);
            go.worldIndex = -1;
        }
        foreach (var child in t.children) RemoveTree(child);
    }

    static void KillBehaviour(Behaviour b)
    {
        if (b.destroyed) return;
        if (b.awoken) { try { b.CallOnDestroy(); } catch (Exception e) { Report(b, "OnDestroy", e); } }
        b.destroyed = true;
        MayRunChanged(b);
        Sequencer.StopAll(b);
        Invoker.Cancel(b, null);
    }

    /// <summary>Destroys every root object that does not survive scene loads (a scene change).</summary>
    internal static void DestroySceneObjects()
    {
        var roots = new List<GameObject>();
        foreach (var go in objects) if (go.transform.parent == null && !go.dontDestroyOnLoad && !go.destroyed) roots.Add(go);
        foreach (var r in roots) Destroy(r, 0f);
        delayedDestroys.RemoveAll(d => !d.go.transform.root.gameObject.dontDestroyOnLoad);
        FlushDestroy();
        ObjectPool.ForgetDestroyed();
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="realDt"/> real seconds in the engine's frame order.</summary>
    public static void Step(float realDt)
    {
        if (realDt < 0) realDt = 0;
        if (realDt > Time.MaximumDeltaTime) realDt = Time.MaximumDeltaTime;
        Time.frameCount++;
        Time.unscaledDeltaTime = realDt;
        Time.unscaledTime += realDt;
        Time.realtimeSinceStartup += realDt;
        float scaled = realDt * Time.timeScale;

        // 1. input (sampled by the host before this call) and the overlay's clicks
        UISystem.ProcessInput();

        // 2. fixed steps
        accumulator += scaled;
        Time.deltaTime = Time.FixedStep;
        while (accumulator >= Time.FixedStep - 1e-6f && Time.timeScale > 0f)
        {
            accumulator -= Time.FixedStep;
            Time.inFixedTimeStep = true;
            Time.fixedStepCount++;
            Time.fixedTime += Time.FixedStep;
            RunStarts();
            Walk(fixedCallers);
            PhysicsWorld.Step(Time.FixedStep);
            Sequencer.ResumeFixed();
            Time.inFixedTimeStep = false;
        }
        if (Time.timeScale <= 0f) accumulator = 0f;

        Time.deltaTime = scaled;
        Time.time += scaled;

        // 3.-4. start, frame callbacks, sequences, delayed calls, tweens, late frame
        RunStarts();
        Walk(updateCallers);
        Sequencer.ResumeFrame(scaled, realDt);
        Invoker.Update(scaled);
        Tweens.Update(scaled, realDt);
        Walk(lateCallers);

        // 5. animators, 6. particles, then removal
        AnimatorSystem.Update(scaled, realDt);
        ParticleSystemRunner.Update(scaled);
        FlushDestroy();
        CompactBehaviours();
        EndOfFrame?.Invoke();
    }

    /// <summary>One frame callback to every listed behaviour that may run, in list order. The entries added
    /// during the walk wait for the next one; a flag changed during it is seen when its entry is reached.</summary>
    static void Walk(CallerList list)
    {
        int n = list.count;
        if (list.walking)
        {
            // A frame stepped from inside a callback: the outer walk holds the list of places; go over every entry.
            for (int j = 0; j < n; j++) if (list.entries[j].mayRun) Call(list, j);
            return;
        }
        list.walking = true;
        try
        {
            var run = list.Runnable(out int rn);
            for (int r = 0; r < rn; r++)
            {
                int i = run[r];
                Call(list, i);
                if (list.runnableStale)
                {
                    // Something in the list changed during the call: go on over every entry as they stand now.
                    for (int j = i + 1; j < n; j++) if (list.entries[j].mayRun) Call(list, j);
                    return;
                }
            }
        }
        finally { list.walking = false; }
    }

    static void Call(CallerList list, int i)
    {
        var b = list.entries[i].behaviour;
        // The entry's flag (set here) says its object is active and not destroyed; the behaviour's own fields
        // are checked again as they sit beside what the call reads anyway.
        if (b == null || b.destroyed || !b.started || !b.enabled) return;
#if DEBUG
        if (!b.gameObject.activeInHierarchy) throw new InvalidOperationException($"caller flag set for {b.GetType().Name} on an inactive or destroyed object");
#endif
        switch (list.kind)
        {
            case CallerList.Fixed:
                try { b.CallFixedUpdate(); } catch (Exception e) { Report(b, "FixedUpdate", e); }
                break;
            case CallerList.Frame:
                try { b.CallUpdate(); } catch (Exception e) { Report(b, "Update", e); }
                break;
            default:
                try { b.CallLateUpdate(); } catch (Exception e) { Report(b, "LateUpdate", e); }
                break;
        }
    }

    static void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            if (b.destroyed || b.started) continue;
            if (!b.enabled || !b.gameObject.activeInHierarchy) continue; // starts when it first runs
            b.started = true;
            MayRunChanged(b);
            try { b.CallStart(); } catch (Exception e) { Report(b, "Start", e); }
        }
        pendingStart.RemoveAll(b => b.started || b.destroyed);
    }

    static void CompactBehaviours()
    {
        if (deadBehaviours < 64 && deadBehaviours * 4 < behaviours.Count) return;
        int w = 0;
        for (int r = 0; r < behaviours.Count; r++)
        {
            var b = behaviours[r];
            if (b == null) continue;
            b.worldIndex = w;
            behaviours[w++] = b;
        }
        behaviours.RemoveRange(w, behaviours.Count - w);
        deadBehaviours = 0;
        fixedCallers.Compact();
        updateCallers.Compact();
        lateCallers.Compact();
    }

    /// <summary>Sends the app pause or focus callback to every live behaviour.</summary>
    public static void SendApplicationPause(bool paused)
    {
        foreach (var b in behaviours.ToArray())
            if (b != null && !b.destroyed && b.awoken) { try { b.CallOnApplicationPause(paused); } catch (Exception e) { Report(b, "OnApplicationPause", e); } }
    }

    public static void SendApplicationFocus(bool focused)
    {
        foreach (var b in behaviours.ToArray())
            if (b != null && !b.destroyed && b.awoken) { try { b.CallOnApplicationFocus(focused); } catch (Exception e) { Report(b, "OnApplicationFocus", e); } }
    }

    /// <summary>How many faults behaviours have thrown (tests assert it stays 0).</summary>
    public static int FaultCount { get; private set; }

    /// <summary>Logs a fault a behaviour threw (callers catch around every game callback so one fault never stops the frame).</summary>
    internal static void Report(Behaviour b, string where, Exception e)
    {
        FaultCount++;
        Log.Write($"ERROR in {b.GetType().Name}.{where} on '{b.gameObject.name}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    /// <summary>Logs and counts a fault thrown by game code that an engine system called (a tween callback, a clip event).</summary>
    internal static void ReportFault(string where, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        FaultCount++;
        Log.Write($"ERROR in {where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    /// <summary>Forgets everything: a host starting or ending.</summary>
    internal static void Reset()
    {
        objects.Clear(); behaviours.Clear(); fixedCallers.Clear(); updateCallers.Clear(); lateCallers.Clear(); pendingAwake.Clear(); pendingStart.Clear();
        destroyQueue.Clear(); componentDestroyQueue.Clear(); delayedDestroys.Clear();
        buildDepth = 0; deadBehaviours = 0; accumulator = 0; FaultCount = 0;
        EndOfFrame = null;
    }
}

/// <summary>Components that react when their object becomes active or inactive (renderers, colliders).</summary>
public interface IActivationListener { void OnActiveChanged(bool active); }
