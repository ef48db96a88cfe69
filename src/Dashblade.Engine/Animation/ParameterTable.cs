namespace Dashblade.Engine.Animation;

/// <summary>An animator's parameters by name. An animator holds a handful, and the game reads them many times a
/// step with the same name strings, so a name is looked for by reference first, then by its characters: cheaper
/// than hashing it at every read, with the same answers as a dictionary keyed by name.</summary>
internal sealed class ParameterTable<T> where T : struct, IEquatable<T>
{
    string[] names = new string[8];
    T[] values = new T[8];
    int count;

    public void Clear()
    {
        Array.Clear(names, 0, count);
        count = 0;
    }

    int IndexOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var ns = names;
        for (int i = 0; i < count; i++) if (ReferenceEquals(ns[i], name)) return i;
        for (int i = 0; i < count; i++) if (string.Equals(ns[i], name)) return i;
        return -1;
    }

    public bool TryGet(string name, out T value)
    {
        int i = IndexOf(name);
        value = i >= 0 ? values[i] : default;
        return i >= 0;
    }

    /// <summary>Sets the value; true when it was missing or differed.</summary>
    public bool Set(string name, T value)
    {
        int i = IndexOf(name);
        if (i >= 0)
        {
            if (values[i].Equals(value)) return false;
            values[i] = value;
            return true;
        }
        if (count == names.Length)
        {
            Array.Resize(ref names, count * 2);
            Array.Resize(ref values, count * 2);
        }
        names[count] = name;
        values[count++] = value;
        return true;
    }
}
