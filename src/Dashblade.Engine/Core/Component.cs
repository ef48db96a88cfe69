namespace Dashblade.Engine.Core;

/// <summary>Anything attached to a <see cref="GameObject"/>. Subsystems register their component kinds
/// through <see cref="OnAttached"/> and <see cref="OnDetached"/> so each keeps a flat list to walk.</summary>
public abstract class Component
{
    GameObject _gameObject = null!;
    Transform _transform = null!;
    public GameObject gameObject { get => _gameObject; internal set { _gameObject = value; _transform = value.transform; } }
    /// <summary>The object's transform (kept here: components read it all the time, and an object keeps its transform).</summary>
    public Transform transform => _transform;
    /// <summary>This component as a behaviour, or null: read where a type test on every component would cost.</summary>
    internal Behaviour? asBehaviour;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Called once when the component is added to its object.</summary>
    protected internal virtual void OnAttached() { }
    /// <summary>Called once when the object (or the component) is destroyed.</summary>
    protected internal virtual void OnDetached() { }
    /// <summary>Called when the object's active-in-the-tree flag changes (before any enable or disable callback)
    /// and when it is marked destroyed.</summary>
    internal virtual void LiveStateChanged() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
}
