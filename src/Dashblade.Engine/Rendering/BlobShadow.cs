using Dashblade.Engine.Core;

namespace Dashblade.Engine.Rendering;

/// <summary>A soft dark disc on the floor under the object (characters have no real shadows).</summary>
public sealed class BlobShadow : Component
{
    public float radius = 0.8f;
    public float opacity = 0.55f;
    public bool enabled = true;

    protected internal override void OnAttached() => RenderRegistry.shadows.Add(this);
    protected internal override void OnDetached() => RenderRegistry.shadows.Remove(this);
}
