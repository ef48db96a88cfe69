using System.Numerics;

namespace Dashblade.Engine.Rendering;

/// <summary>A shader kind with named float, colour and texture properties. Renderers share a material
/// unless one asks for its own copy (<see cref="MeshRenderer.material"/>).</summary>
public sealed class Material
{
    public string name;
    public ShaderKind shader;
    public Color color = Color.white;
    public Texture2D? mainTexture;
    public Vector2 mainTextureOffset;
    public Vector2 mainTextureScale = Vector2.One;
    /// <summary>Alpha-blended (drawn after opaque objects).</summary>
    public bool transparent;
    /// <summary>Self-lit amount added to the lit colour (0 none).</summary>
    public float emission;
    // Named properties live in a few slots found by integer id (a renderer reads them every draw; a string
    // lookup each time cost more than the draw's own work). Materials carry a handful, so a scan is quickest.
    struct Slot
    {
        public int id;
        public byte has; // HasFloat | HasColor | HasTexture | HasOffset
        public float f;
        public Color c;
        public Texture2D? t;
        public Vector2 o;
        public SharedFloat? shared; // the float is read from here while set
    }
    const byte HasFloat = 1, HasColor = 2, HasTexture = 4, HasOffset = 8;
    Slot[] slots = Array.Empty<Slot>();
    int slotCount;

    // Reads are lock-free (names are looked up from game code every frame); a new name takes the lock so
    // ids stay dense and stable.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> ids = new();
    static readonly object idLock = new();
    /// <summary>The id of "_Color" (the main colour) and "_MainTex" (the main texture).</summary>
    public static readonly int ColorId = PropertyToID("_Color"), MainTexId = PropertyToID("_MainTex");

    /// <summary>The integer id of a property name: the same name gives the same id for the whole run.
    /// Reading and writing by id skips the name lookup.</summary>
    public static int PropertyToID(string property)
    {
        if (ids.TryGetValue(property, out int id)) return id;
        lock (idLock)
        {
            if (!ids.TryGetValue(property, out id)) { id = ids.Count; ids[property] = id; }
            return id;
        }
    }

    public Material(ShaderKind shader, Color color, string name = "material")
    {
        this.shader = shader; this.color = color; this.name = name;
    }

    /// <summary>A copy with the same shader and properties.</summary>
    public Material(Material other)
    {
        name = other.name; shader = other.shader; color = other.color; mainTexture = other.mainTexture;
        mainTextureOffset = other.mainTextureOffset; mainTextureScale = other.mainTextureScale;
        transparent = other.transparent; emission = other.emission;
        slots = (Slot[])other.slots.Clone();
        slotCount = other.slotCount;
    }

    int Find(int id)
    {
        for (int i = 0; i < slotCount; i++) if (slots[i].id == id) return i;
        return -1;
    }

    ref Slot SlotFor(int id)
    {
        int i = Find(id);
        if (i >= 0) return ref slots[i];
        if (slotCount == slots.Length) Array.Resize(ref slots, Math.Max(4, slots.Length * 2));
        slots[slotCount] = new Slot { id = id };
        return ref slots[slotCount++];
    }

    public void SetFloat(int id, float value) { ref var s = ref SlotFor(id); s.f = value; s.shared = null; s.has |= HasFloat; }
    public float GetFloat(int id)
    {
        int i = Find(id);
        if (i < 0 || (slots[i].has & HasFloat) == 0) return 0f;
        var shared = slots[i].shared;
        return shared != null ? shared.value : slots[i].f;
    }
    /// <summary>The float property reads <paramref name="value"/> from now on (until a <see cref="SetFloat(int, float)"/>):
    /// materials sharing one are all changed by one write (the parts of a dissolving body). A copy of the material
    /// shares it too.</summary>
    public void ShareFloat(int id, SharedFloat value) { ref var s = ref SlotFor(id); s.shared = value; s.has |= HasFloat; }
    public void SetColor(int id, Color value) { if (id == ColorId) { color = value; return; } ref var s = ref SlotFor(id); s.c = value; s.has |= HasColor; }
    public Color GetColor(int id) { if (id == ColorId) return color; int i = Find(id); return i >= 0 && (slots[i].has & HasColor) != 0 ? slots[i].c : Color.clear; }
    public void SetTexture(int id, Texture2D? value) { if (id == MainTexId) { mainTexture = value; return; } ref var s = ref SlotFor(id); s.t = value; s.has |= HasTexture; }
    public Texture2D? GetTexture(int id) { if (id == MainTexId) return mainTexture; int i = Find(id); return i >= 0 && (slots[i].has & HasTexture) != 0 ? slots[i].t : null; }
    public void SetTextureOffset(int id, Vector2 offset) { if (id == MainTexId) { mainTextureOffset = offset; return; } ref var s = ref SlotFor(id); s.o = offset; s.has |= HasOffset; }
    public Vector2 GetTextureOffset(int id) { if (id == MainTexId) return mainTextureOffset; int i = Find(id); return i >= 0 && (slots[i].has & HasOffset) != 0 ? slots[i].o : Vector2.Zero; }
    /// <summary>Whether the material has the property as a float, colour or texture (an offset alone does not count).</summary>
    public bool HasProperty(int id)
    {
        if (id == ColorId || id == MainTexId) return true;
        int i = Find(id);
        return i >= 0 && (slots[i].has & (HasFloat | HasColor | HasTexture)) != 0;
    }

    public void SetFloat(string property, float value) => SetFloat(PropertyToID(property), value);
    public float GetFloat(string property) => GetFloat(PropertyToID(property));
    public void SetColor(string property, Color value) => SetColor(PropertyToID(property), value);
    public Color GetColor(string property) => GetColor(PropertyToID(property));
    public void SetTexture(string property, Texture2D? value) => SetTexture(PropertyToID(property), value);
    public Texture2D? GetTexture(string property) => GetTexture(PropertyToID(property));
    public void SetTextureOffset(string property, Vector2 offset) => SetTextureOffset(PropertyToID(property), offset);
    public Vector2 GetTextureOffset(string property) => GetTextureOffset(PropertyToID(property));
    public bool HasProperty(string property) => HasProperty(PropertyToID(property));

    public override string ToString() => name;
}

/// <summary>A float that several materials read as one of their properties (<see cref="Material.ShareFloat"/>).</summary>
public sealed class SharedFloat
{
    public float value;
}
