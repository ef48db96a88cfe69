using System.Numerics;

namespace Dashblade.Engine.Core;

/// <summary>A template: a named factory that builds a fresh object tree. Copies are placed at a position
/// and rotation after they are built, before their first frame.</summary>
public sealed class Prefab
{
    static readonly Dictionary<string, Prefab> registry = new();
    public string Name { get; }
    readonly Func<GameObject> build;

    public Prefab(string name, Func<GameObject> build) { Name = name; this.build = build; }

    /// <summary>Registers a template under its name (replacing an earlier one of that name).</summary>
    public static Prefab Register(string name, Func<GameObject> build)
    {
        var p = new Prefab(name, build);
        registry[name] = p;
        return p;
    }

    public static Prefab? Get(string name) => registry.TryGetValue(name, out var p) ? p : null;
    public static void ClearRegistry() => registry.Clear();

    public GameObject Create(Vector3 position, Quaternion rotation, Transform? parent)
    {
        World.BeginBuild();
        try
        {
            var go = build();
            if (parent != null) go.transform.SetParent(parent, false);
            go.transform.position = position;
            go.transform.rotation = rotation;
            return go;
        }
        finally { World.EndBuild(); }
    }

    public override string ToString() => Name;
}
