/*
 * Supplies the meshes, colours and shared materials from which the enemies' bodies are put
 * together. Each mesh property passes a key and a builder to Cached, and the builder chains
 * coloured primitives into one mesh. Eyes and the ogre's belly marks are meshes apart from the
 * bodies, so they can be drawn with the unlit material from Glow while the rest uses the lit one
 * from Body. Both material methods share one dictionary and take a lock on it.
 */
using System.Numerics;
using Dashblade.Engine.Rendering;
using static Dashblade.Game.Art.LookParts;

namespace Dashblade.Game.Art;

/// <summary>The enemy kinds' looks: faceted meshes made from primitives, in bone, ash and bruise tones with
/// one strong accent per kind. Each part mesh is built once and cached.</summary>
public static class EnemyLooks
{
    /// <summary>
    /// These colours are handed to the primitives while a mesh is built, whereas the materials
    /// below are made white, so one lit material can serve parts of many colours.
    /// </summary>
    public static readonly Color Bone = Color.Hex("#C9BFA8"), BoneDark = Color.Hex("#9E947E"), Ash = Color.Hex("#6E6A64"),
        AshDark = Color.Hex("#4C4945"), Bruise = Color.Hex("#4A3A55"), BruiseDark = Color.Hex("#2E2436"),
        Steel = Color.Hex("#D8DDE6"), Iron = Color.Hex("#3A3A40"), Lacquer = Color.Hex("#8C1C1C"),
        Straw = Color.Hex("#C8A860"), Wood = Color.Hex("#7A5532"), WoodDark = Color.Hex("#4E3520");

    /// <summary>The danger glow of wind-ups and lunges, from its hot to its warm end.</summary>
    public static readonly Color DangerHot = Color.Hex("#FF3B1F"), DangerWarm = Color.Hex("#FF9A2E");

    /// <summary>
    /// Each accent colours its kind's eyes, which ties the eyes to the other accented parts: the
    /// skeleton's sash, the ogre's belly marks and the dummy's target.
    /// </summary>
    public static readonly Color SkeletonAccent = Color.Hex("#A45CFF"), OgreAccent = Color.Hex("#8CFF3A"),
        HoundAccent = Color.Hex("#FF2E55"), DummyAccent = Color.Hex("#C8202A");

    // ---- skeleton swordsman: bone, ash rags, a wide straw hat that reads from above, a katana ----

    public static Mesh SkeletonTorso => Cached("skel.torso", b => b
        .Cylinder(0.1f, 0.1f, 0.55f, 5, BoneDark, P(0, 0, 0))                       // spine
        .Cylinder(0.2f, 0.28f, 0.42f, 6, Bone, P(0, 0.2f, 0))                      // rib cage
        .Box(new Vector3(0.62f, 0.1f, 0.22f), Bone, P(0, 0.62f, 0))                  // shoulders
        .Box(new Vector3(0.44f, 0.16f, 0.3f), SkeletonAccent, P(0, 0.02f, 0))       // sash
        .Box(new Vector3(0.3f, 0.38f, 0.06f), AshDark, PR(0.12f, -0.3f, 0.14f, 8, 0, 6)) // rag
        .Box(new Vector3(0.3f, 0.36f, 0.06f), AshDark, PR(-0.12f, -0.28f, -0.14f, -8, 0, -4))
        .Box(new Vector3(0.26f, 0.12f, 0.3f), Ash, PR(0.34f, 0.64f, 0, 0, 0, -18))); // shoulder plate

    /// <summary>
    /// The lacquer ring's outer radius of 0.62 equals the wide end of the hat, and both have 8
    /// sides, so the ring follows the brim. Change the two together.
    /// </summary>
    public static Mesh SkeletonHead => Cached("skel.head", b => b
        .Sphere(0.2f, 4, 6, Bone, PS(0, 0.2f, 0.02f, 1, 1.1f, 1.05f))
        .Box(new Vector3(0.2f, 0.09f, 0.14f), BoneDark, P(0, 0.05f, 0.1f))           // jaw
        .Cylinder(0.62f, 0.02f, 0.26f, 8, Straw, P(0, 0.3f, 0))                     // jingasa hat
        .Ring(0.5f, 0.62f, 8, Lacquer, P(0, 0.31f, 0)));

    /// <summary>
    /// A mesh of its own rather than part of SkeletonHead, because one renderer material could not
    /// be lit for the skull and unlit for the eyes.
    /// </summary>
    public static Mesh SkeletonEyes => Cached("skel.eyes", b => b
        .Box(new Vector3(0.06f, 0.05f, 0.03f), SkeletonAccent, P(-0.07f, 0.22f, 0.2f))
        .Box(new Vector3(0.06f, 0.05f, 0.03f), SkeletonAccent, P(0.07f, 0.22f, 0.2f)));

    /// <summary>
    /// The cylinder's length and its downward offset are the same number, 0.62, so the limb hangs
    /// from the mesh's origin. Lengthen it by changing both, and move the hand at -0.64 along with
    /// them.
    /// </summary>
    public static Mesh BoneArm => Cached("skel.arm", b => b
        .Cylinder(0.06f, 0.05f, 0.62f, 5, Bone, P(0, -0.62f, 0))
        .Sphere(0.08f, 3, 5, BoneDark, P(0, -0.64f, 0)));

    /// <summary>
    /// Length and offset match here as well, at 0.86; the foot at -0.87 has to follow if the leg
    /// changes.
    /// </summary>
    public static Mesh BoneLeg => Cached("skel.leg", b => b
        .Cylinder(0.05f, 0.07f, 0.86f, 5, Bone, P(0, -0.86f, 0))
        .Box(new Vector3(0.12f, 0.06f, 0.24f), BoneDark, P(0, -0.87f, 0.06f)));

    /// <summary>A katana held forward from the hand (+z), steel with a dark hilt.</summary>
    public static Mesh Katana => Cached("katana", b => b
        .Box(new Vector3(0.05f, 0.05f, 0.28f), Iron, P(0, 0, 0.02f))                 // hilt
        .Cylinder(0.09f, 0.09f, 0.02f, 8, Lacquer, PR(0, 0, 0.16f, 90, 0, 0))        // tsuba
        .Box(new Vector3(0.03f, 0.09f, 1.15f), Steel, PR(0, 0.02f, 0.75f, -3, 0, 0)));

    // ---- ogre: a fat horned oni with an iron club; a toxic glow in its belly ----

    public static Mesh OgreTorso => Cached("ogre.torso", b => b
        .Sphere(0.55f, 5, 8, Ash, PS(0, 0.42f, 0, 1.05f, 0.95f, 0.9f))               // belly
        .Box(new Vector3(0.95f, 0.3f, 0.55f), AshDark, P(0, 0.78f, -0.02f))          // shoulders
        .Cylinder(0.52f, 0.5f, 0.22f, 8, Bruise, P(0, -0.08f, 0))                    // loincloth belt
        .Box(new Vector3(0.36f, 0.42f, 0.06f), BruiseDark, PR(0, -0.3f, 0.44f, 6, 0, 0))
        .Sphere(0.12f, 3, 6, Lacquer, P(0.3f, 0.88f, 0.2f)));                       // prayer beads knot

    /// <summary>
    /// Kept out of OgreTorso so the marks can glow while the belly around them stays lit.
    /// </summary>
    public static Mesh OgreBellyGlow => Cached("ogre.glow", b => b
        .Box(new Vector3(0.08f, 0.34f, 0.04f), OgreAccent, PR(-0.1f, 0.42f, 0.5f, 0, 0, 20))
        .Box(new Vector3(0.08f, 0.28f, 0.04f), OgreAccent, PR(0.12f, 0.38f, 0.5f, 0, 0, -25))
        .Box(new Vector3(0.22f, 0.06f, 0.04f), OgreAccent, P(0, 0.56f, 0.48f)));

    /// <summary>
    /// Horns and tusks come in mirrored pairs. For the horns both the x offset and the last angle
    /// change sign (-0.2 with 30, 0.2 with -30); flipping only one would make them lean the same
    /// way.
    /// </summary>
    public static Mesh OgreHead => Cached("ogre.head", b => b
        .Sphere(0.3f, 4, 7, Ash, PS(0, 0.22f, 0.04f, 1.1f, 0.9f, 1))
        .Box(new Vector3(0.36f, 0.14f, 0.2f), AshDark, P(0, 0.08f, 0.2f))             // jaw
        .Cylinder(0.08f, 0.0f, 0.36f, 5, Bone, PR(-0.2f, 0.34f, 0, 0, 0, 30))         // horns
        .Cylinder(0.08f, 0.0f, 0.36f, 5, Bone, PR(0.2f, 0.34f, 0, 0, 0, -30))
        .Box(new Vector3(0.05f, 0.1f, 0.05f), Bone, P(-0.1f, 0.16f, 0.32f))           // tusks
        .Box(new Vector3(0.05f, 0.1f, 0.05f), Bone, P(0.1f, 0.16f, 0.32f)));

    public static Mesh OgreEyes => Cached("ogre.eyes", b => b
        .Box(new Vector3(0.08f, 0.05f, 0.03f), OgreAccent, P(-0.11f, 0.28f, 0.31f))
        .Box(new Vector3(0.08f, 0.05f, 0.03f), OgreAccent, P(0.11f, 0.28f, 0.31f)));

    /// <summary>
    /// The cuff at -0.6 and the fist at -0.76 are placed by hand against the arm's length of 0.7,
    /// so a new length means moving both.
    /// </summary>
    public static Mesh OgreArm => Cached("ogre.arm", b => b
        .Cylinder(0.17f, 0.13f, 0.7f, 6, Ash, P(0, -0.7f, 0))
        .Cylinder(0.16f, 0.16f, 0.1f, 6, Iron, P(0, -0.6f, 0))                       // iron cuff
        .Sphere(0.16f, 3, 6, AshDark, P(0, -0.76f, 0)));

    /// <summary>
    /// The foot uses the same offset as the leg's length, 0.62; keep the three numbers equal.
    /// </summary>
    public static Mesh OgreLeg => Cached("ogre.leg", b => b
        .Cylinder(0.16f, 0.2f, 0.62f, 6, AshDark, P(0, -0.62f, 0))
        .Box(new Vector3(0.28f, 0.1f, 0.36f), AshDark, P(0, -0.62f, 0.06f)));

    /// <summary>A kanabo: a long iron club with studs, held forward from the hand.</summary>
    public static Mesh Kanabo
    {
        get
        {
            return Cached("kanabo", b =>
            {
                b.Cylinder(0.05f, 0.05f, 0.35f, 6, WoodDark, PR(0, 0, -0.05f, 90, 0, 0));
                b.Cylinder(0.1f, 0.17f, 1.1f, 6, Iron, PR(0, 0, 0.25f, 90, 0, 0));
                // Six studs at steps of 60 degrees make one full turn around the club while z
                // climbs from 0.45 to 1.2, giving a spiral rather than a ring.
                for (int i = 0; i < 6; i++)
                {
                    float z = 0.45f + i * 0.15f, a = i * 60f;
                    // A unit vector across the club's long axis, which is z. For i = 1 the angle
                    // is 60 degrees, so the direction is about (0.87, 0.5) and the stud sits near
                    // x = 0.13, y = 0.075, z = 0.6.
                    var dir = new Vector3(MathF.Sin(a * MathF.PI / 180), MathF.Cos(a * MathF.PI / 180), 0);
                    b.Box(new Vector3(0.07f, 0.07f, 0.07f), Steel, P(dir.X * 0.15f, dir.Y * 0.15f, z));
                }
                return b;
            });
        }
    }

    // ---- three-headed hound: dark fur, bone spines, three snarling heads ----

    public static Mesh HoundTorso
    {
        get
        {
            return Cached("hound.torso", b =>
            {
                b.Sphere(0.42f, 4, 7, Bruise, PS(0, 0, 0.05f, 0.85f, 0.75f, 1.7f));
                b.Sphere(0.36f, 4, 7, BruiseDark, PS(0, 0.05f, 0.45f, 1.05f, 0.9f, 0.8f));   // chest
                // The spines shrink from 0.26 to 0.14 as they run from z = 0.35 back to -0.53. The
                // height falls by 0.03 a step and would drop below zero at i = 9, which limits how
                // far the row can be extended.
                for (int i = 0; i < 5; i++)
                    b.Cylinder(0.06f, 0f, 0.26f - i * 0.03f, 4, Bone, PR(0, 0.28f, 0.35f - i * 0.22f, -25, 0, 0)); // spines
                b.Ring(0.2f, 0.32f, 8, Lacquer, PR(0, 0.1f, 0.72f, 80, 0, 0));              // spiked collar
                return b;
            });
        }
    }

    /// <summary>
    /// The ears mirror each other through the x offset and the last angle, as the ogre's horns do.
    /// </summary>
    public static Mesh HoundHead => Cached("hound.head", b => b
        .Sphere(0.2f, 4, 6, Bruise, PS(0, 0, 0, 0.9f, 0.85f, 1.1f))
        .Box(new Vector3(0.18f, 0.12f, 0.3f), BruiseDark, P(0, -0.04f, 0.24f))          // snout
        .Box(new Vector3(0.16f, 0.05f, 0.26f), Bone, P(0, -0.11f, 0.24f))               // fangs row
        .Cylinder(0.06f, 0f, 0.18f, 4, BruiseDark, PR(-0.1f, 0.14f, -0.04f, -20, 0, 20))  // ears
        .Cylinder(0.06f, 0f, 0.18f, 4, BruiseDark, PR(0.1f, 0.14f, -0.04f, -20, 0, -20)));

    public static Mesh HoundEyes => Cached("hound.eyes", b => b
        .Box(new Vector3(0.05f, 0.04f, 0.03f), HoundAccent, P(-0.08f, 0.05f, 0.17f))
        .Box(new Vector3(0.05f, 0.04f, 0.03f), HoundAccent, P(0.08f, 0.05f, 0.17f)));

    /// <summary>
    /// The claws share the leg's offset of -0.68, so leg length, leg offset and claws change
    /// together.
    /// </summary>
    public static Mesh HoundLeg => Cached("hound.leg", b => b
        .Cylinder(0.1f, 0.06f, 0.68f, 5, BruiseDark, P(0, -0.68f, 0))
        .Box(new Vector3(0.12f, 0.06f, 0.18f), Bone, P(0, -0.68f, 0.05f)));             // claws

    public static Mesh HoundTail => Cached("hound.tail", b => b
        .Cylinder(0.07f, 0.02f, 0.6f, 4, BruiseDark, PR(0, 0, 0, -60, 0, 0)));

    public static Mesh HoundNeck => Cached("hound.neck", b => b
        .Cylinder(0.12f, 0.1f, 0.3f, 5, Bruise, PR(0, 0, 0, 60, 0, 0)));

    // ---- tutorial dummy: straw bundle on a post, a wooden practice sword ----

    public static Mesh DummyTorso => Cached("dummy.torso", b => b
        .Cylinder(0.26f, 0.3f, 0.7f, 7, Straw, P(0, 0, 0))
        .Cylinder(0.27f, 0.27f, 0.06f, 7, WoodDark, P(0, 0.15f, 0))                     // rope bands
        .Cylinder(0.29f, 0.29f, 0.06f, 7, WoodDark, P(0, 0.5f, 0))
        .Disc(0.16f, 10, DummyAccent, PR(0, 0.36f, 0.29f, 90, 0, 0))                  // target
        .Box(new Vector3(1.1f, 0.08f, 0.08f), Wood, P(0, 0.64f, 0)));                 // crossbar

    public static Mesh DummyHead => Cached("dummy.head", b => b
        .Sphere(0.2f, 4, 6, Straw, P(0, 0.18f, 0))
        .Cylinder(0.3f, 0.05f, 0.18f, 7, WoodDark, P(0, 0.32f, 0)));

    /// <summary>
    /// Length and offset are both 0.5, which keeps the top of the arm at the mesh's origin.
    /// </summary>
    public static Mesh DummyArm => Cached("dummy.arm", b => b
        .Cylinder(0.06f, 0.05f, 0.5f, 5, Straw, P(0, -0.5f, 0)));

    public static Mesh DummyLeg => Cached("dummy.leg", b => b
        .Cylinder(0.06f, 0.06f, 0.7f, 5, Wood, P(0, -0.7f, 0)));

    /// <summary>
    /// Lies along +z as Katana does, so either weapon can be put in a hand without an extra turn.
    /// </summary>
    public static Mesh Bokken => Cached("bokken", b => b
        .Box(new Vector3(0.05f, 0.05f, 0.25f), WoodDark, P(0, 0, 0.02f))
        .Box(new Vector3(0.04f, 0.07f, 0.95f), Wood, P(0, 0, 0.6f)));

    /// <summary>
    /// A single slit 0.16 wide instead of a pair of eyes, again apart from the head so it can take
    /// a glowing material.
    /// </summary>
    public static Mesh DummyEyes => Cached("dummy.eyes", b => b
        .Box(new Vector3(0.16f, 0.03f, 0.03f), DummyAccent, P(0, 0.2f, 0.2f)));

    // ---- materials (shared; a renderer copies its own when it changes one) ----

    static readonly Dictionary<string, Material> materials = new();

    /// <summary>
    /// Returns the same material object to every caller that passes the same kind, so a direct
    /// change to it would show on all of them.
    /// </summary>
    public static Material Body(string kind)
    {
        lock (materials)
        {
            // The prefix keeps the two families apart in the shared dictionary: the kind "ogre"
            // can own both "body.ogre" and "glow.ogre". Without it, whichever was asked for first
            // would be returned for both.
            if (!materials.TryGetValue("body." + kind, out var m))
                materials["body." + kind] = m = new Material(ShaderKind.Lit, Color.white, kind + " body");
            return m;
        }
    }

    /// <summary>Glowing accents (eyes, runes): unlit so they read in the dark.</summary>
    public static Material Glow(string kind, Color accent)
    {
        lock (materials)
        {
            if (!materials.TryGetValue("glow." + kind, out var m))
            {
                // The material enters the dictionary before its emission is set; the lock held
                // around both steps keeps another thread from getting it in between.
                materials["glow." + kind] = m = new Material(ShaderKind.Unlit, Color.white, kind + " glow");
                m.emission = 1f;
            }
            return m;
        }
    }
}
