using System.Numerics;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Rendering;

namespace Dashblade.Game.Art;

/// <summary>The world-side pieces of the round's results: the revive sparks at the ninja's feet, the golden
/// sparks of the last trial's ending, and the floor altar that turns under the ninja then.</summary>
public static class OverlayWorldArt
{
    static Mesh? altar;

    /// <summary>A lacquered stone ring around the floor orb with nine gold marks, one per trial, and a thin inner
    /// rule; its marks show the turn when it spins.</summary>
    public static Mesh AltarMesh => altar ??= BuildAltar();

    static Mesh BuildAltar()
    {
        var stone = Color.Hex("#2A2020");
        var lacquer = PanelKit.Lacquer;
        var b = new MeshBuilder()
            .Ring(3.55f, 4.35f, 72, stone, Matrix4x4.Identity)
            .Ring(3.45f, 3.55f, 72, lacquer, Matrix4x4.CreateTranslation(0f, 0.002f, 0f))
            .Ring(4.35f, 4.45f, 72, lacquer, Matrix4x4.CreateTranslation(0f, 0.002f, 0f));
        for (int i = 0; i < 9; i++)
        {
            float a = i * MathF.Tau / 9f;
            var place = Matrix4x4.CreateRotationY(-a) * Matrix4x4.CreateTranslation(MathF.Sin(a) * 3.95f, 0.01f, MathF.Cos(a) * 3.95f);
            b.Box(new Vector3(0.26f, 0.02f, 0.42f), RoundArt.Gold, place);
        }
        return b.ToMesh("groundAltar");
    }

    public static Material AltarMaterial() => new(ShaderKind.Lit, Color.white, "groundAltar");

    /// <summary>Cold blue-white sparks streaming up from a ring at the feet.</summary>
    public static void SetUpReviveSparks(ParticleEmitter e)
    {
        e.look = ParticleLook.Glow;
        e.shape = EmitShape.Column;
        e.shapeRadius = 0.9f;
        e.direction = Vector3.UnitY;
        e.playOnAwake = true;
        e.loop = true;
        e.duration = 1f;
        e.rate = 70f;
        e.burst = 30;
        e.maxParticles = 160;
        e.startLifetime = 0.9f;
        e.startLifetimeRandom = 0.3f;
        e.startSpeed = 2.6f;
        e.startSpeedRandom = 1.2f;
        e.startSize = 0.28f;
        e.startSizeRandom = 0.12f;
        e.endSizeFactor = 0.2f;
        e.startColor = Color.Hex("#BFE8FF");
        e.endColor = new Color(0.45f, 0.7f, 1f, 0f);
        e.worldSpace = true;
    }

    /// <summary>Gold sparks rising all over the arena while the altar turns.</summary>
    public static void SetUpEndingSparks(ParticleEmitter e)
    {
        e.look = ParticleLook.Spark;
        e.shape = EmitShape.Column;
        e.shapeRadius = 7f;
        e.direction = Vector3.UnitY;
        e.playOnAwake = true;
        e.loop = true;
        e.duration = 1f;
        e.rate = 120f;
        e.maxParticles = 400;
        e.startLifetime = 2.2f;
        e.startLifetimeRandom = 0.8f;
        e.startSpeed = 2.4f;
        e.startSpeedRandom = 1.4f;
        e.startSize = 0.22f;
        e.startSizeRandom = 0.1f;
        e.endSizeFactor = 0.3f;
        e.startColor = RoundArt.Gold;
        e.endColor = new Color(1f, 0.6f, 0.2f, 0f);
        e.worldSpace = true;
    }
}
