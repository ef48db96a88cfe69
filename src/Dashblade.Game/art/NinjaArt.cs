using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;

namespace Dashblade.Game.Art;

/// <summary>The ninja's colours, skins and part meshes, made by code once and shared. Cloth parts carry
/// white vertex colours so the body material's colour is the skin (charcoal, or gold after trial 9);
/// the skins' textures are a near-white weave that only adds detail where a renderer samples them.</summary>
public static class NinjaArt
{
    public static readonly Color Cloth = Color.Hex("#1A1A1E");
    public static readonly Color Gold = Color.Hex("#D9A520");
    public static readonly Color Scarf = Color.Hex("#C8202A");
    public static readonly Color Steel = Color.Hex("#D8DDE6");
    public static readonly Color EyeGlow = Color.Hex("#DFF3FF");
    public static readonly Color Guard = Color.Hex("#3A3436");
    public static readonly Color GripWrap = Color.Hex("#7A1218");
    public static readonly Color Blood = new(0.55f, 0.02f, 0.05f, 1f);

    // Cloth shades: white times the skin colour, a little darker on limbs and wraps so parts separate.
    static readonly Color ClothMain = new(1f, 1f, 1f, 1f);
    static readonly Color ClothLimb = new(0.86f, 0.86f, 0.88f, 1f);
    static readonly Color ClothWrap = new(0.62f, 0.62f, 0.66f, 1f);

    static Texture2D? normalTexture, goldTexture;
    static Mesh? torso, hips, head, upperArm, forearm, hand, thigh, shin, sword, backSword, headband, eyes, tail, sash;

    public static Texture2D NormalTexture => normalTexture ??= Weave("ninja-normal", false);
    public static Texture2D GoldTexture => goldTexture ??= Weave("ninja-gold", true);

    /// <summary>The body material (one per ninja, so a skin change stays on that ninja).</summary>
    public static Material NewBodyMaterial() => new(ShaderKind.Lit, Cloth, "NinjaBody") { mainTexture = NormalTexture };

    /// <summary>Puts a skin on the body material: its texture, and the colour that skin stands for.</summary>
    public static void ApplySkin(Material body, Texture2D? skin)
    {
        body.mainTexture = skin;
        body.color = skin != null && skin == goldTexture ? Gold : Cloth;
    }

    public static readonly Material AccentMaterial = new(ShaderKind.Lit, Color.white, "NinjaScarf") { emission = 0.08f };
    public static readonly Material SteelMaterial = new(ShaderKind.Lit, Color.white, "NinjaSteel") { emission = 0.25f };
    public static readonly Material EyeMaterial = new(ShaderKind.Unlit, Color.white, "NinjaEyes") { emission = 1f };

    static Texture2D Weave(string name, bool brocade)
    {
        const int n = 16;
        var t = new Texture2D(n, n, name);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float v = ((x + y) & 1) == 0 ? 1f : 0.9f;
                if ((y & 3) == 0) v -= 0.05f;
                if (brocade && ((x + 2 * y) % 8 == 0)) v = 1f;
                t.SetPixel(x, y, new Color(v, v, v, 1f));
            }
        t.MarkChanged();
        return t;
    }

    static Matrix4x4 At(float x, float y, float z, float rx = 0, float ry = 0, float rz = 0, float sx = 1, float sy = 1, float sz = 1) =>
        MeshBuilder.At(new Vector3(x, y, z), new Vector3(rx, ry, rz), new Vector3(sx, sy, sz));

    /// <summary>Chest and belly from the waist (y 0) up to the shoulders (y 0.6), wider at the top.</summary>
    public static Mesh Torso => torso ??= new MeshBuilder()
        .Cylinder(0.2f, 0.27f, 0.42f, 6, ClothMain, At(0, 0, 0, sz: 0.7f))
        .Cylinder(0.27f, 0.16f, 0.18f, 6, ClothMain, At(0, 0.42f, 0, sz: 0.7f))
        .Box(new Vector3(0.26f, 0.3f, 0.05f), ClothWrap, At(0, 0.3f, 0.17f, rx: -8)) // crossed jacket front
        .ToMesh("ninja-torso");

    public static Mesh Hips => hips ??= new MeshBuilder()
        .Cylinder(0.2f, 0.21f, 0.14f, 6, ClothLimb, At(0, -0.1f, 0, sz: 0.72f))
        .ToMesh("ninja-hips");

    /// <summary>Red sash at the waist with a knot at the back.</summary>
    public static Mesh Sash => sash ??= new MeshBuilder()
        .Cylinder(0.215f, 0.215f, 0.08f, 6, Scarf, At(0, -0.02f, 0, sz: 0.74f))
        .Box(new Vector3(0.08f, 0.18f, 0.04f), Scarf, At(0.05f, -0.1f, -0.17f, rz: 15))
        .ToMesh("ninja-sash");

    /// <summary>Hooded, masked head from the neck (y 0); the face looks along +z.</summary>
    public static Mesh Head => head ??= new MeshBuilder()
        .Cylinder(0.08f, 0.09f, 0.08f, 6, ClothWrap, At(0, 0, 0))
        .Sphere(0.2f, 4, 7, ClothMain, At(0, 0.24f, 0, sx: 1f, sy: 1.08f, sz: 1.05f))
        .Box(new Vector3(0.3f, 0.12f, 0.1f), ClothWrap, At(0, 0.14f, 0.13f)) // the mask over mouth and nose
        .Cylinder(0.14f, 0.02f, 0.12f, 6, ClothMain, At(0, 0.4f, -0.03f, rx: -20)) // the hood's point
        .ToMesh("ninja-head");

    public static Mesh Headband => headband ??= new MeshBuilder()
        .Cylinder(0.212f, 0.212f, 0.06f, 8, Scarf, At(0, 0.29f, 0, sz: 1.05f), caps: false)
        .Box(new Vector3(0.1f, 0.08f, 0.06f), Scarf, At(0, 0.32f, -0.21f))
        .ToMesh("ninja-headband");

    /// <summary>The glowing eye slit in the mask's gap.</summary>
    public static Mesh Eyes => eyes ??= new MeshBuilder()
        .Box(new Vector3(0.24f, 0.035f, 0.04f), EyeGlow, At(0, 0.235f, 0.195f))
        .ToMesh("ninja-eyes");

    /// <summary>One headband tail, pointing back along -z from its knot.</summary>
    public static Mesh Tail => tail ??= new MeshBuilder()
        .Box(new Vector3(0.07f, 0.015f, 0.5f), Scarf, At(0, 0, -0.25f))
        .Box(new Vector3(0.05f, 0.015f, 0.12f), Scarf, At(0, 0, -0.54f, ry: 12))
        .ToMesh("ninja-tail");

    /// <summary>Limbs hang from their joint (y 0) down along -y.</summary>
    public static Mesh UpperArm => upperArm ??= new MeshBuilder()
        .Sphere(0.085f, 3, 6, ClothMain, At(0, 0, 0))
        .Cylinder(0.075f, 0.065f, 0.32f, 6, ClothLimb, At(0, -0.32f, 0))
        .ToMesh("ninja-upper-arm");

    public static Mesh Forearm => forearm ??= new MeshBuilder()
        .Cylinder(0.055f, 0.065f, 0.28f, 6, ClothLimb, At(0, -0.28f, 0))
        .Cylinder(0.066f, 0.066f, 0.08f, 6, ClothWrap, At(0, -0.27f, 0)) // wrist wrap
        .ToMesh("ninja-forearm");

    public static Mesh Hand => hand ??= new MeshBuilder()
        .Box(new Vector3(0.09f, 0.1f, 0.08f), ClothWrap, At(0, -0.04f, 0))
        .ToMesh("ninja-hand");

    public static Mesh Thigh => thigh ??= new MeshBuilder()
        .Cylinder(0.085f, 0.11f, 0.47f, 6, ClothLimb, At(0, -0.47f, 0))
        .ToMesh("ninja-thigh");

    public static Mesh Shin => shin ??= new MeshBuilder()
        .Cylinder(0.06f, 0.085f, 0.42f, 6, ClothLimb, At(0, -0.42f, 0))
        .Cylinder(0.07f, 0.07f, 0.12f, 6, ClothWrap, At(0, -0.4f, 0)) // ankle wrap
        .Box(new Vector3(0.11f, 0.07f, 0.24f), ClothWrap, At(0, -0.445f, 0.06f)) // tabi foot
        .ToMesh("ninja-shin");

    /// <summary>A katana held in the fist: the grip around y 0, the blade down along -y to its tip at y -1.05.</summary>
    public static Mesh Sword => sword ??= KatanaBuilder().ToMesh("ninja-katana");

    /// <summary>A sheathed katana: the grip above, the dark scabbard below.</summary>
    public static Mesh BackSword => backSword ??= new MeshBuilder()
        .Cylinder(0.025f, 0.025f, 0.24f, 5, GripWrap, At(0, 0, 0))
        .Box(new Vector3(0.12f, 0.02f, 0.1f), Guard, At(0, 0, 0))
        .Box(new Vector3(0.05f, 0.9f, 0.035f), Guard, At(0, -0.46f, 0))
        .Box(new Vector3(0.056f, 0.06f, 0.04f), Scarf, At(0, -0.18f, 0))
        .ToMesh("ninja-sheathed-katana");

    public const float BladeBase = -0.12f, BladeTip = -1.05f;

    static MeshBuilder KatanaBuilder() => new MeshBuilder()
        .Cylinder(0.026f, 0.026f, 0.24f, 5, GripWrap, At(0, -0.12f, 0))
        .Box(new Vector3(0.12f, 0.02f, 0.1f), Guard, At(0, BladeBase, 0))
        // A slightly curved, tapering blade in three facets.
        .Box(new Vector3(0.045f, 0.34f, 0.012f), Steel, At(0, BladeBase - 0.17f, 0))
        .Box(new Vector3(0.042f, 0.34f, 0.012f), Steel, At(0.006f, BladeBase - 0.5f, 0, rz: 2))
        .Box(new Vector3(0.036f, 0.2f, 0.012f), Steel, At(0.016f, BladeBase - 0.77f, 0, rz: 4))
        .Cylinder(0.02f, 0.0f, 0.08f, 4, Steel, At(0.022f, BladeTip + 0.08f, 0, rx: 180));
}
