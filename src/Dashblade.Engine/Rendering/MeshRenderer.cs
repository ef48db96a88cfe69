using Dashblade.Engine.Core;

namespace Dashblade.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
    Material? _shared;
    bool ownsMaterial;
    public bool enabled = true;
    /// <summary>Drawn after everything else regardless of depth (effects that must stay visible).</summary>
    public bool drawOnTop;

    public MeshRenderer() { }
    public MeshRenderer(Mesh mesh, Material material) { this.mesh = mesh; _shared = material; }

    /// <summary>The material as shared with other renderers.</summary>
    public Material? sharedMaterial { get => _shared; set { _shared = value; ownsMaterial = false; } }

    /// <summary>This renderer's own material: copied from the shared one on first use, so changes stay here.</summary>
    public Material? material
    {
        get
        {
            if (_shared != null && !ownsMaterial) { _shared = new Material(_shared); ownsMaterial = true; }
            return _shared;
        }
        set { _shared = value; ownsMaterial = true; }
    }

    public bool isVisible => enabled && mesh != null && _shared != null && gameObject.activeInHierarchy;

    protected internal override void OnAttached() => RenderRegistry.meshRenderers.Add(this);
    protected internal override void OnDetached() => RenderRegistry.meshRenderers.Remove(this);
}
