using Dashblade.Engine.Core;

namespace Dashblade.Engine.Rendering;

/// <summary>The camera's glitch transition, a post effect: horizontal slices torn sideways, colour split and
/// noise, growing with <see cref="progress"/> (0 shows nothing) times <see cref="strength"/>.</summary>
public sealed class CameraGlitch : Component
{
    public float progress;
    public float strength = 1f;
    /// <summary>Fades the whole view to black at 1 (the loading screen's cut).</summary>
    public float fadeToBlack;
}
