namespace Dashblade.Engine.Rendering;

/// <summary>Flat lists of everything drawable, kept by the components themselves, for the renderer to walk.</summary>
public static class RenderRegistry
{
    public static readonly HashSet<MeshRenderer> meshRenderers = new();
    public static readonly HashSet<SpriteRenderer> sprites = new();
    public static readonly HashSet<TextMesh> texts = new();
    public static readonly HashSet<WeaponTrail> trails = new();
    public static readonly HashSet<BlobShadow> shadows = new();
    public static readonly HashSet<Light> lights = new();
    /// <summary>Scene-wide look: ambient colour and fog/backdrop colour.</summary>
    public static Color ambient = new(0.16f, 0.17f, 0.30f, 1f);

    internal static void Clear()
    {
        meshRenderers.Clear(); sprites.Clear(); texts.Clear(); trails.Clear(); shadows.Clear(); lights.Clear();
        ambient = new(0.16f, 0.17f, 0.30f, 1f);
    }
}
