using Dashblade.Engine.Core;

namespace Dashblade.Engine.Rendering;

public enum LightType { Directional, Point, Rim }

/// <summary>A light: directional lights shine along the object's forward; point lights glow around it.</summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public bool enabled = true;

    protected internal override void OnAttached() => RenderRegistry.lights.Add(this);
    protected internal override void OnDetached() => RenderRegistry.lights.Remove(this);
}
