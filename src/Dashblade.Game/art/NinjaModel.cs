/*
 * Builds the ninja as a tree of joints with primitive meshes hung on them, and poses that tree
 * from a NinjaPose. NinjaModel.Build creates the tree once and returns a NinjaRig holding its
 * joints and swords; the rig's Place can then be called with each new pose. The model joint
 * carries the offset and turn of the whole body, while the joints below it only rotate, so limb
 * lengths stay as Build set them. Place needs a rig from Build, because its joint fields start out
 * null.
 */
using System.Numerics;
using Dashblade.Engine.Core;
using Dashblade.Engine.Rendering;

namespace Dashblade.Game.Art;

/// <summary>The joints of a built ninja, for the pose driver.</summary>
public sealed class NinjaRig
{
    public Transform model = null!, hips = null!, torso = null!, head = null!;
    public Transform armL = null!, foreL = null!, handL = null!, armR = null!, foreR = null!, handR = null!;
    public Transform legL = null!, shinL = null!, legR = null!, shinR = null!;
    /// <summary>
    /// Build hangs these on the head, but Place writes nothing to them, so a pose moves them only
    /// by moving the head.
    /// </summary>
    public Transform tailL = null!, tailR = null!;
    /// <summary>
    /// Build creates both the hand pair and the back pair and hides neither, so showing one pair at
    /// a time is up to the rig's user.
    /// </summary>
    public GameObject swordLeft = null!, swordRight = null!, backSwordLeft = null!, backSwordRight = null!;
    /// <summary>Rest heights of the body (the hips sit this high when standing).</summary>
    public const float HipHeight = 0.95f;

    /// <summary>Sets every joint from a pose; the body turns about the pose's pivot height.</summary>
    public void Place(in NinjaPose p)
    {
        var q = Mathx.Euler(p.rootEuler.X, p.rootEuler.Y, p.rootEuler.Z);
        var pivot = new Vector3(0, p.pivotY, 0);
        // Turning about the pivot rather than the feet needs the shift pivot - q * pivot, which is
        // zero when pivotY is 0. Halfway through the revive roll pivotY is 0.9 and x is 180
        // degrees, so the shift is 0.9 + 0.9 = 1.8 up; with the offset of -0.36 the model's origin
        // sits at y 1.44.
        model.localPosition = p.rootOffset + pivot - Vector3.Transform(pivot, q);
        model.localRotation = q;
        // Each joint needs a memo slot of its own, and the slot must stay the same from call to
        // call. Another posed joint needs a larger memos array too.
        Turn(hips, ref memos[0], p.hips);
        Turn(torso, ref memos[1], p.torso);
        Turn(head, ref memos[2], p.head);
        Turn(armL, ref memos[3], p.armL);
        Turn(foreL, ref memos[4], p.foreL);
        Turn(handL, ref memos[5], p.handL);
        Turn(armR, ref memos[6], p.armR);
        Turn(foreR, ref memos[7], p.foreR);
        Turn(handR, ref memos[8], p.handR);
        Turn(legL, ref memos[9], p.legL);
        Turn(shinL, ref memos[10], p.shinL);
        Turn(legR, ref memos[11], p.legR);
        Turn(shinR, ref memos[12], p.shinR);
    }

    // A joint asked for the angles it was last given, and still holding them, is left alone (see PoseMemo).
    readonly PoseMemo[] memos = new PoseMemo[13];

    /// <summary>
    /// The memo comes by ref so that Keep updates the slot in the array, not a copy.
    /// </summary>
    static void Turn(Transform t, ref PoseMemo memo, Vector3 euler)
    {
        if (memo.Holds(t, default, euler.X, euler.Y, euler.Z, 0, 0, 0)) return;
        t.localRotation = Mathx.Euler(euler.X, euler.Y, euler.Z);
        // Kept only after the rotation is written, with the same arguments that Holds is asked
        // about; otherwise the next check would compare different things.
        memo.Keep(t, default, euler.X, euler.Y, euler.Z, 0, 0, 0);
    }
}

/// <summary>Builds the low-poly ninja from primitives: about 2 units tall, facing +z, feet at y 0.</summary>
public static class NinjaModel
{
    /// <summary>Builds the body under <paramref name="parent"/> with the given body material.</summary>
    public static NinjaRig Build(Transform parent, Material body)
    {
        var rig = new NinjaRig();
        rig.model = Joint("Model", parent, Vector3.Zero);
        rig.hips = Joint("Hips", rig.model, new Vector3(0, NinjaRig.HipHeight, 0));
        Part("HipsMesh", rig.hips, NinjaArt.Hips, body);
        Part("Sash", rig.hips, NinjaArt.Sash, NinjaArt.AccentMaterial);

        // Offsets are relative to the parent and add up: the torso stands at 0.95 + 0.02 = 0.97
        // and the head at 1.57.
        rig.torso = Joint("Torso", rig.hips, new Vector3(0, 0.02f, 0));
        Part("TorsoMesh", rig.torso, NinjaArt.Torso, body);
        rig.head = Joint("Head", rig.torso, new Vector3(0, 0.6f, 0.01f));
        Part("HeadMesh", rig.head, NinjaArt.Head, body);
        Part("Headband", rig.head, NinjaArt.Headband, NinjaArt.AccentMaterial);
        Part("Eyes", rig.head, NinjaArt.Eyes, NinjaArt.EyeMaterial);
        rig.tailL = Joint("HeadbandTailL", rig.head, new Vector3(-0.03f, 0.32f, -0.23f));
        Part("TailMesh", rig.tailL, NinjaArt.Tail, NinjaArt.AccentMaterial);
        rig.tailR = Joint("HeadbandTailR", rig.head, new Vector3(0.03f, 0.31f, -0.23f));
        Part("TailMesh", rig.tailR, NinjaArt.Tail, NinjaArt.AccentMaterial);

        // Left is negative x. The arm hangs down its chain: shoulder at y 1.49, elbow at 1.17,
        // hand at 0.87.
        rig.armL = Joint("ArmL", rig.torso, new Vector3(-0.27f, 0.52f, 0));
        Part("UpperArmMesh", rig.armL, NinjaArt.UpperArm, body);
        rig.foreL = Joint("ForearmL", rig.armL, new Vector3(0, -0.32f, 0));
        Part("ForearmMesh", rig.foreL, NinjaArt.Forearm, body);
        rig.handL = Joint("HandL", rig.foreL, new Vector3(0, -0.3f, 0));
        Part("HandMesh", rig.handL, NinjaArt.Hand, body);
        rig.swordLeft = Sword("SwordLeft", rig.handL);

        rig.armR = Joint("ArmR", rig.torso, new Vector3(0.27f, 0.52f, 0));
        Part("UpperArmMesh", rig.armR, NinjaArt.UpperArm, body);
        rig.foreR = Joint("ForearmR", rig.armR, new Vector3(0, -0.32f, 0));
        Part("ForearmMesh", rig.foreR, NinjaArt.Forearm, body);
        rig.handR = Joint("HandR", rig.foreR, new Vector3(0, -0.3f, 0));
        Part("HandMesh", rig.handR, NinjaArt.Hand, body);
        rig.swordRight = Sword("SwordRight", rig.handR);

        // Sheathed swords crossed on the back, hilts over the shoulders.
        rig.backSwordLeft = Part("BackSwordLeft", rig.torso, NinjaArt.BackSword, NinjaArt.SteelMaterial).gameObject;
        // Part places its object at the parent's origin, so the offset is set afterwards. The two
        // back swords differ by 0.02 in depth, which keeps the crossing blades out of one plane.
        rig.backSwordLeft.transform.localPosition = new Vector3(-0.14f, 0.7f, -0.2f);
        rig.backSwordLeft.transform.localRotation = Mathx.Euler(12, 0, 28);
        rig.backSwordRight = Part("BackSwordRight", rig.torso, NinjaArt.BackSword, NinjaArt.SteelMaterial).gameObject;
        rig.backSwordRight.transform.localPosition = new Vector3(0.14f, 0.7f, -0.22f);
        rig.backSwordRight.transform.localRotation = Mathx.Euler(12, 0, -28);

        // The legs hang from the hips, not the torso, so leaning the torso leaves them in place.
        // The hip joint is at y 0.92 and the knee at 0.45.
        rig.legL = Joint("ThighL", rig.hips, new Vector3(-0.12f, -0.03f, 0));
        Part("ThighMesh", rig.legL, NinjaArt.Thigh, body);
        rig.shinL = Joint("ShinL", rig.legL, new Vector3(0, -0.47f, 0));
        Part("ShinMesh", rig.shinL, NinjaArt.Shin, body);
        rig.legR = Joint("ThighR", rig.hips, new Vector3(0.12f, -0.03f, 0));
        Part("ThighMesh", rig.legR, NinjaArt.Thigh, body);
        rig.shinR = Joint("ShinR", rig.legR, new Vector3(0, -0.47f, 0));
        Part("ShinMesh", rig.shinR, NinjaArt.Shin, body);
        return rig;
    }

    static Transform Joint(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go.transform;
    }

    /// <summary>
    /// Gives the mesh an object of its own under the joint, so it can be moved or turned without
    /// disturbing the joint's other children.
    /// </summary>
    static Transform Part(string name, Transform parent, Mesh mesh, Material material)
    {
        var t = Joint(name, parent, Vector3.Zero);
        t.gameObject.AddComponent(new MeshRenderer(mesh, material));
        return t;
    }

    /// <summary>A drawn katana in a fist, with the weapon trail along its blade.</summary>
    static GameObject Sword(string name, Transform hand)
    {
        var t = Part(name, hand, NinjaArt.Sword, NinjaArt.SteelMaterial);
        t.localPosition = new Vector3(0, -0.05f, 0);
        var trail = t.gameObject.AddComponent<WeaponTrail>();
        trail.localBase = new Vector3(0, NinjaArt.BladeBase - 0.45f, 0); // the outer blade: a slim swoosh, not a sheet
        trail.localTip = new Vector3(0, NinjaArt.BladeTip, 0);
        trail.lifetime = 0.12f;
        return t.gameObject;
    }
}
