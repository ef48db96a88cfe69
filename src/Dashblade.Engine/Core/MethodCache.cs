using System.Reflection;

namespace Dashblade.Engine.Core;

/// <summary>Finds methods by name on behaviours (delayed calls, animation events, messages) and caches the lookups.</summary>
internal static class MethodCache
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    static readonly Dictionary<(Type, string), MethodInfo?> cache = new();
    static readonly object?[] oneArg = new object?[1];

    public static MethodInfo? Find(Type type, string name)
    {
        if (cache.TryGetValue((type, name), out var m)) return m;
        m = null;
        for (var t = type; t != null && m == null; t = t.BaseType)
        {
            foreach (var cand in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (cand.Name != name || cand.IsGenericMethodDefinition) continue;
                if (cand.GetParameters().Length <= 1) { m = cand; if (cand.GetParameters().Length == 0) break; }
            }
        }
        cache[(type, name)] = m;
        return m;
    }

    /// <summary>Calls the method (with the argument when it takes one); true when there was one.</summary>
    public static bool Call(object target, string name, object? arg)
    {
        var m = Find(target.GetType(), name);
        if (m == null) return false;
        var ps = m.GetParameters();
        object? result;
        if (ps.Length == 0) result = m.Invoke(target, null);
        else
        {
            oneArg[0] = arg ?? (ps[0].ParameterType.IsValueType ? Activator.CreateInstance(ps[0].ParameterType) : null);
            result = m.Invoke(target, oneArg);
            oneArg[0] = null;
        }
        // A method that returns an iterator is a sequence: run it as one.
        if (result is System.Collections.IEnumerator it && target is Behaviour b) b.StartSequence(name, it);
        return true;
    }

    public static void Send(GameObject go, string name, object? arg)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.destroyed) Call(b, name, arg);
    }
}
