using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Particles;
using Dashblade.Engine.Rendering;

namespace Dashblade.Game.Art;

/// <summary>The round's own looks: the floor orbs that fill in gold over a trial, the red teleport beam, the
/// light pillar of a passed trial and the stand-in enemy figure. Meshes are made once and kept.</summary>
public static class RoundArt
{
    /// <summary>Progress gold and its unlit, waiting state.</summary>
    public static readonly Color Gold = Color.Hex("#F2C14E");
    public static readonly Color GoldEmpty = new(0.36f, 0.29f, 0.16f, 0.55f);
    public static readonly Color BeamRed = Color.Hex("#FF3B1F");

    static Mesh? orbRing, orbEngraving, pillarOuter, pillarCore;

    /// <summary>The fill ring: u runs once around the ring (clockwise from +z seen from above), v from the
    /// inner edge to the outer, so "_Fill" can sweep it like a clock hand.</summary>
    public static Mesh OrbRing => orbRing ??= new MeshBuilder().Ring(2.6f, 3.3f, 64, Color.white, Matrix4x4.Identity).ToMesh("orbRing");

    /// <summary>The engraved stone rims either side of the fill ring.</summary>
    public static Mesh OrbEngraving => orbEngraving ??= BuildEngraving();

    public static Mesh PillarOuter => pillarOuter ??= BuildPillar(2.6f, 3.4f, 24, "pillarOuter");
    public static Mesh PillarCore => pillarCore ??= BuildPillar(1.1f, 1.5f, 16, "pillarCore");

    /// <summary>A tall open column in stacked bands that fade as they rise, so the light thins into the night.</summary>
    static Mesh BuildPillar(float bottomRadius, float topRadius, int sides, string name)
    {
        const int bands = 12;
        const float height = 36f;
        var b = new MeshBuilder();
        for (int i = 0; i < bands; i++)
        {
            float t0 = (float)i / bands, t1 = (float)(i + 1) / bands;
            float r0 = Mathx.Lerp(bottomRadius, topRadius, t0), r1 = Mathx.Lerp(bottomRadius, topRadius, t1);
            float fade = 1f - t0 * 0.9f;
            b.Cylinder(r0, r1, height / bands, sides, new Color(1f, 1f, 1f, fade * fade), MeshBuilder.At(new Vector3(0, height * t0, 0)), caps: false);
        }
        return b.ToMesh(name);
    }

    static Mesh BuildEngraving()
    {
        var stone = new Color(0.20f, 0.17f, 0.15f, 1f);
        var b = new MeshBuilder().Ring(3.35f, 3.6f, 64, stone, MeshBuilder.At(new Vector3(0, -0.002f, 0)));
        b.Ring(2.35f, 2.55f, 64, stone, MeshBuilder.At(new Vector3(0, -0.002f, 0)));
        return b.ToMesh("orbEngraving");
    }

    /// <summary>The fill material of one floor orb (each orb has its own, so only the shown one changes).</summary>
    public static Material OrbMaterial(int level)
    {
        var m = new Material(ShaderKind.Orb, Gold, "groundOrb" + level) { transparent = true, emission = 1.2f };
        m.SetColor("_EmptyColor", GoldEmpty);
        m.SetFloat("_Fill", 0f);
        return m;
    }

    public static Material EngravingMaterial() => new(ShaderKind.Lit, Color.white, "orbEngraving");

    /// <summary>Gold outside, white-hot inside, both added to what is behind.</summary>
    public static Material PillarOuterMaterial() => new(ShaderKind.Additive, Gold.WithAlpha(0.45f), "pillarOuter") { transparent = true };
    public static Material PillarCoreMaterial() => new(ShaderKind.Additive, new Color(1f, 0.97f, 0.88f, 0.5f), "pillarCore") { transparent = true };

    /// <summary>The teleport beam: the spawner holds the emitter 10 units above the spawn point, and red light
    /// pours from there down to the floor in a narrow column, brightening to orange where it lands.</summary>
    public static void SetUpTeleportBeam(ParticleEmitter e)
    {
        e.look = ParticleLook.Beam;
        e.shape = EmitShape.Column;
        e.shapeRadius = 0.65f;
        e.direction = -Vector3.UnitY;
        e.playOnAwake = false;
        e.loop = false;
        e.duration = 0.3f;
        e.rate = 170f;
        e.burst = 40;
        e.maxParticles = 140;
        e.startLifetime = 0.5f;
        e.startLifetimeRandom = 0.05f;
        e.startSpeed = 22f;
        e.startSpeedRandom = 4f;
        e.startSize = 0.75f;
        e.startSizeRandom = 0.25f;
        e.endSizeFactor = 0.8f;
        e.startColor = BeamRed.WithAlpha(0.55f);
        e.endColor = new Color(1f, 0.6f, 0.18f, 0.95f);
        e.collideWithFloor = true;
        e.dieOnFloor = true;
        e.worldSpace = true;
    }
}
