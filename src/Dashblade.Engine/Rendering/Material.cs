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
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, Color> colors = new();
    readonly Dictionary<string, Texture2D?> textures = new();
    readonly Dictionary<string, Vector2> offsets = new();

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
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in other.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in other.offsets) offsets[kv.Key] = kv.Value;
    }

    public void SetFloat(string property, float value) => floats[property] = value;
    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;
    public void SetColor(string property, Color value) { if (property == "_Color") color = value; else colors[property] = value; }
    public Color GetColor(string property) => property == "_Color" ? color : colors.TryGetValue(property, out var v) ? v : Color.clear;
    public void SetTexture(string property, Texture2D? value) { if (property == "_MainTex") mainTexture = value; else textures[property] = value; }
    public Texture2D? GetTexture(string property) => property == "_MainTex" ? mainTexture : textures.TryGetValue(property, out var v) ? v : null;
    public void SetTextureOffset(string property, Vector2 offset) { if (property == "_MainTex") mainTextureOffset = offset; else offsets[property] = offset; }
    public Vector2 GetTextureOffset(string property) => property == "_MainTex" ? mainTextureOffset : offsets.TryGetValue(property, out var v) ? v : Vector2.Zero;
    public bool HasProperty(string property) =>
        property is "_Color" or "_MainTex" || floats.ContainsKey(property) || colors.ContainsKey(property) || textures.ContainsKey(property);

    public override string ToString() => name;
}
