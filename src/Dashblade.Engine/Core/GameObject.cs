using System.Numerics;

namespace Dashblade.Engine.Core;

/// <summary>A scene object: name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject
{
    public string name;
    public string tag = "Untagged";
    /// <summary>Physics layer, 0 to 31 (see <see cref="Physics.Layers"/>).</summary>
    public int layer { get => _layer; set { if (_layer == value) return; _layer = value; layerVersion++; } }
    int _layer;
    /// <summary>Grows whenever any object's layer changes (physics keeps the statics' layers while it stands).</summary>
    internal static int layerVersion;
    public readonly Transform transform;
    internal readonly List<Component> components = new(4);
    bool _activeSelf = true;
    // Active self and every parent active: kept up to date on SetActive and on a new parent, since the
    // frame loop asks it of every behaviour several times a frame.
    internal bool activeInTree = true;
    internal bool destroyed, dontDestroyOnLoad;
    /// <summary>The callbacks any of its behaviours has (World.Has...): contacts skip an object none of them wants.</summary>
    internal int callbackKinds;
    /// <summary>Its behaviours that have a contact callback, in component order (contacts walk these instead of
    /// every component); made when the first such behaviour comes.</summary>
    internal List<Behaviour>? contactBehaviours;

    /// <summary>Works out <see cref="callbackKinds"/> and <see cref="contactBehaviours"/> again after a component went away.</summary>
    internal void RefreshCallbackKinds()
    {
        int kinds = 0;
        contactBehaviours?.Clear();
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].asBehaviour is not { } b) continue;
            kinds |= b.callbackKinds;
            if ((b.callbackKinds & World.HasContact) != 0) (contactBehaviours ??= new(2)).Add(b);
        }
        callbackKinds = kinds;
    }
    internal int worldIndex = -1;
    /// <summary>Grows whenever any object gains or loses a component or gets a new parent: what was found by
    /// walking components and parents (a collider's body) still holds while it stays the same.</summary>
    internal static int structureVersion;
    /// <summary>Free slot for the renderer or tools to hang data on (never read by the engine).</summary>
    public object? userData;

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform(this);
        World.RegisterObject(this);
    }

    public GameObject(string name, Vector3 position, Quaternion rotation) : this(name)
    {
        transform.position = position;
        transform.rotation = rotation;
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => activeInTree && !destroyed;

    /// <summary>Works out <see cref="activeInTree"/> again for this object and, where it changed, below it.</summary>
    internal void RefreshActiveInTree()
    {
        var p = transform.parent;
        bool now = _activeSelf && (p == null || p.gameObject.activeInTree);
        if (now == activeInTree) return;
        activeInTree = now;
        for (int i = 0; i < components.Count; i++) components[i].LiveStateChanged();
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].gameObject.RefreshActiveInTree();
    }

    /// <summary>Whether the object has been destroyed (or is marked to be at the end of this frame).</summary>
    public bool isDestroyed => destroyed;

    /// <summary>Entries of the sequencer's running list owned by this object's behaviours.</summary>
    internal int sequencesRunning;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        RefreshActiveInTree();
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) World.NotifyActiveChanged(this, nowActive);
    }

    public bool CompareTag(string t) => tag == t;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    /// <summary>Adds a component built elsewhere (useful for components with constructor arguments).</summary>
    public T AddComponent<T>(T c) where T : Component
    {
        c.gameObject = this;
        components.Add(c);
        structureVersion++;
        c.OnAttached();
        if (c.asBehaviour is { } cb)
        {
            callbackKinds |= cb.callbackKinds;
            if ((cb.callbackKinds & World.HasContact) != 0) (contactBehaviours ??= new(2)).Add(cb);
        }
        if (c is Behaviour b) World.AwakeIfActive(b);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t) list.Add(t);
        return list.ToArray();
    }

    public IReadOnlyList<Component> Components => components;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        // Collected in a list kept per type (and thread), so only the answer itself is made.
        var list = Found<T>.list ??= new List<T>(16);
        list.Clear();
        CollectInChildren(list, includeInactive);
        var result = list.Count == 0 ? Array.Empty<T>() : list.ToArray();
        list.Clear();
        return result;
    }

    static class Found<T> where T : class
    {
        [ThreadStatic] public static List<T>? list;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components) if (c is T t) list.Add(t);
        foreach (var child in transform.children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls a method by name on every behaviour of this object (animation events, messages).</summary>
    public void SendMessage(string methodName, object? argument = null) => MethodCache.Send(this, methodName, argument);

    // ---- finding, copying, destroying ----

    public static GameObject? Find(string name) => World.FindByName(name);
    public static GameObject? FindWithTag(string tag) => World.FindByTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => World.FindByTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => World.FindAllByTag(tag);
    public static void FindGameObjectsWithTag(string tag, List<GameObject> into) => World.FindAllByTag(tag, into);

    /// <summary>Finds a descendant by name (depth first), also inactive ones.</summary>
    public GameObject? FindChild(string childName) => transform.FindDeep(childName)?.gameObject;

    public static GameObject Instantiate(Prefab template) => template.Create(Vector3.Zero, Quaternion.Identity, null);
    public static GameObject Instantiate(Prefab template, Vector3 position, Quaternion rotation) => template.Create(position, rotation, null);
    public static GameObject Instantiate(Prefab template, Vector3 position, Quaternion rotation, Transform? parent) => template.Create(position, rotation, parent);

    /// <summary>Destroys the object at the end of this frame.</summary>
    public static void Destroy(GameObject? obj) { if (obj != null) World.Destroy(obj, 0f); }
    /// <summary>Destroys the object after a delay in scaled seconds.</summary>
    public static void Destroy(GameObject? obj, float delay) { if (obj != null) World.Destroy(obj, delay); }
    /// <summary>Removes one component at the end of this frame.</summary>
    public static void Destroy(Component? c) { if (c != null) World.DestroyComponent(c); }

    /// <summary>Keeps the object (a root) alive when another scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.transform.root.gameObject.dontDestroyOnLoad = true;

    public override string ToString() => name;
}
