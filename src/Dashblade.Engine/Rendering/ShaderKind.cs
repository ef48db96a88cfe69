namespace Dashblade.Engine.Rendering;

/// <summary>The shaders the renderer knows. Properties are read by name from the material.</summary>
public enum ShaderKind
{
    /// <summary>Key light, soft ambient and rim light; vertex colours times the material colour.</summary>
    Lit,
    /// <summary>Flat colour (vertex colour times material colour, alpha blended).</summary>
    Unlit,
    /// <summary>Additive glow (colour times alpha added to what is behind).</summary>
    Additive,
    /// <summary>Lit, with a noise-driven cut-out: "_DissolvePower" 1 solid .. 0 gone, a glowing edge of
    /// "_DissolveEmissionColor" and "_DissolveEmissionThickness", noise "_DissolveTex" (offset moves it).</summary>
    Dissolve,
    /// <summary>A glowing orb or floor ring filled from the bottom by "_Fill" (0 empty .. 1 full), colour "_Color", "_EmptyColor".</summary>
    Orb,
}
