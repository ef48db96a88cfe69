using System.Numerics;
using Dashblade.Engine.Core;

namespace Dashblade.Engine.Rendering;

public enum SpriteFacing { Billboard, FlatOnFloor, Transform }

/// <summary>A textured quad: facing the camera, lying flat on the floor, or following the object's rotation.</summary>
public sealed class SpriteRenderer : Component
{
    public Texture2D? texture;
    /// <summary>When set, its texture and cut are drawn instead of <see cref="texture"/>.</summary>
    public Sprite? sprite;
    public Color color = Color.white;
    /// <summary>Width and height in world units (times the object's scale).</summary>
    public Vector2 size = Vector2.One;
    public SpriteFacing facing = SpriteFacing.Billboard;
    public bool additive;
    public bool enabled = true;
    public int sortingOrder;

    protected internal override void OnAttached() => RenderRegistry.sprites.Add(this);
    protected internal override void OnDetached() => RenderRegistry.sprites.Remove(this);
}
