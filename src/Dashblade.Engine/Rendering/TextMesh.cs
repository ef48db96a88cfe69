using Dashblade.Engine.Core;

namespace Dashblade.Engine.Rendering;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text placed in the world (floating combat text), drawn facing the camera.</summary>
public sealed class TextMesh : Component
{
    public string text = "";
    public Color color = Color.white;
    /// <summary>Letter height in world units (times the object's scale).</summary>
    public float characterSize = 1f;
    public TextAnchor anchor = TextAnchor.MiddleCenter;
    public bool bold = true;
    public Color outlineColor = new(0, 0, 0, 0.8f);
    public bool enabled = true;

    protected internal override void OnAttached() => RenderRegistry.texts.Add(this);
    protected internal override void OnDetached() => RenderRegistry.texts.Remove(this);
}
