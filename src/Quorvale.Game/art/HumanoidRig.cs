// HumanoidRig — a soldier built of primitives under named bones, for the clips of SoldierAnimations.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Art;

/// <summary>
/// Bones (all with identity bind rotations, limbs hanging along −Y): Hips > Spine > Chest > Head,
/// Chest > UpperArm > Forearm > Hand and Chest > Rifle, Hips > Thigh > Shin > Foot (L on −X, R on +X).
/// The root stands on the ground at y = 0 and faces +Z; the soldier is about 1.85 m tall.
/// </summary>
public static class HumanoidRig
{
    public const float HipsHeight = 1.05f;
    public static readonly Vector3 HipJointL = new(-0.11f, -0.05f, 0f);
    public static readonly Vector3 HipJointR = new(0.11f, -0.05f, 0f);
    public const float ThighLength = 0.46f, ShinLength = 0.46f;
    /// <summary>Height of the ankle joint above the sole.</summary>
    public const float AnkleHeight = 0.08f;
    public static readonly Vector3 SpineOffset = new(0f, 0.10f, 0f);
    public static readonly Vector3 ChestOffset = new(0f, 0.20f, 0f);
    public static readonly Vector3 HeadOffset = new(0f, 0.30f, 0f);
    public static readonly Vector3 ShoulderL = new(-0.23f, 0.22f, 0f);
    public static readonly Vector3 ShoulderR = new(0.23f, 0.22f, 0f);
    public const float UpperArmLength = 0.30f, ForearmLength = 0.28f;
    /// <summary>Where the hands hold the rifle, in the rifle's space (origin on the bore above the grip, +Z to the muzzle).</summary>
    public static readonly Vector3 RifleGripR = new(0f, -0.085f, -0.02f);
    public static readonly Vector3 RifleGripL = new(0f, -0.045f, 0.27f);

    /// <summary>Builds the rig under <paramref name="parent"/>; returns the Hips bone.</summary>
    public static Transform Build(Transform parent, SoldierColors colors)
    {
        var uniform = new Material(colors.uniform, SurfacePattern.Camo, 6f);
        var vest = new Material(colors.vest);
        var helmet = new Material(colors.helmet);
        var skin = new Material(colors.skin);
        var boots = new Material(colors.boots);
        var gun = new Material(colors.rifle);
        var dark = new Material(new Color(0.06f, 0.06f, 0.07f));

        var hips = Bone("Hips", parent, new Vector3(0f, HipsHeight, 0f));
        Part(hips, Mesh.Cube, uniform, new Vector3(0f, -0.02f, 0f), new Vector3(0.34f, 0.18f, 0.21f));
        Part(hips, Mesh.Cube, dark, new Vector3(0f, 0.06f, 0f), new Vector3(0.36f, 0.04f, 0.23f));     // belt

        var spine = Bone("Spine", hips, SpineOffset);
        Part(spine, Mesh.Cube, uniform, new Vector3(0f, 0.10f, 0f), new Vector3(0.32f, 0.22f, 0.19f));

        var chest = Bone("Chest", spine, ChestOffset);
        Part(chest, Mesh.Cube, uniform, new Vector3(0f, 0.12f, 0f), new Vector3(0.40f, 0.30f, 0.22f));
        Part(chest, Mesh.Cube, vest, new Vector3(0f, 0.08f, 0.005f), new Vector3(0.36f, 0.34f, 0.27f));
        Part(chest, Mesh.Cube, vest, new Vector3(-0.08f, -0.02f, 0.15f), new Vector3(0.08f, 0.10f, 0.05f)); // pouches
        Part(chest, Mesh.Cube, vest, new Vector3(0.00f, -0.02f, 0.15f), new Vector3(0.07f, 0.10f, 0.05f));
        Part(chest, Mesh.Cube, vest, new Vector3(0.08f, -0.02f, 0.15f), new Vector3(0.07f, 0.10f, 0.05f));
        Part(chest, Mesh.Cube, vest, new Vector3(0f, 0.10f, -0.16f), new Vector3(0.26f, 0.26f, 0.08f));   // pack

        var head = Bone("Head", chest, HeadOffset);
        Part(head, Mesh.Cylinder, skin, new Vector3(0f, 0.02f, 0f), new Vector3(0.10f, 0.05f, 0.10f));
        Part(head, Mesh.Sphere, skin, new Vector3(0f, 0.12f, 0.01f), new Vector3(0.19f, 0.23f, 0.21f));
        Part(head, Mesh.Sphere, helmet, new Vector3(0f, 0.17f, 0f), new Vector3(0.27f, 0.20f, 0.29f));
        Part(head, Mesh.Cube, helmet, new Vector3(0f, 0.16f, 0.02f), new Vector3(0.27f, 0.03f, 0.30f));   // rim
        Part(head, Mesh.Cube, dark, new Vector3(0f, 0.13f, 0.105f), new Vector3(0.14f, 0.035f, 0.02f));    // eyes, so the facing reads

        Arm("L", chest, ShoulderL, uniform, skin, vest);
        Arm("R", chest, ShoulderR, uniform, skin, vest);
        Leg("L", hips, HipJointL, uniform, boots);
        Leg("R", hips, HipJointR, uniform, boots);

        var rifle = Bone("Rifle", chest, new Vector3(0.14f, 0.0f, 0.14f));
        BuildRifle(rifle, gun, dark);
        return hips;
    }

    /// <summary>An assault rifle of boxes and a cylinder: origin on the bore above the grip, muzzle along +Z.</summary>
    public static void BuildRifle(Transform rifle, Material body, Material dark)
    {
        Part(rifle, Mesh.Cube, body, new Vector3(0f, -0.01f, 0.05f), new Vector3(0.055f, 0.085f, 0.32f));   // receiver
        Part(rifle, Mesh.Cube, dark, new Vector3(0f, -0.005f, 0.30f), new Vector3(0.06f, 0.065f, 0.20f));    // handguard
        Part(rifle, Mesh.Cylinder, dark, new Vector3(0f, 0f, 0.52f), new Vector3(0.025f, 0.13f, 0.025f), Quat.Euler(90f, 0f, 0f)); // barrel
        Part(rifle, Mesh.Cube, body, new Vector3(0f, -0.03f, -0.22f), new Vector3(0.045f, 0.10f, 0.22f));   // stock
        Part(rifle, Mesh.Cube, dark, new Vector3(0f, -0.12f, 0.12f), new Vector3(0.035f, 0.15f, 0.06f), Quat.Euler(-12f, 0f, 0f)); // magazine
        Part(rifle, Mesh.Cube, dark, new Vector3(0f, -0.09f, -0.03f), new Vector3(0.035f, 0.10f, 0.04f), Quat.Euler(-15f, 0f, 0f)); // grip
        Part(rifle, Mesh.Cube, dark, new Vector3(0f, 0.05f, 0.04f), new Vector3(0.02f, 0.03f, 0.10f));      // sight
    }

    static void Arm(string side, Transform chest, Vector3 shoulder, Material sleeve, Material skin, Material vest)
    {
        var upper = Bone("UpperArm" + side, chest, shoulder);
        Part(upper, Mesh.Sphere, vest, new Vector3(0f, -0.02f, 0f), new Vector3(0.14f, 0.12f, 0.14f));       // shoulder pad
        Limb(upper, sleeve, UpperArmLength, 0.10f);
        var fore = Bone("Forearm" + side, upper, new Vector3(0f, -UpperArmLength, 0f));
        Limb(fore, sleeve, ForearmLength, 0.085f);
        var hand = Bone("Hand" + side, fore, new Vector3(0f, -ForearmLength, 0f));
        Part(hand, Mesh.Cube, skin, new Vector3(0f, -0.04f, 0f), new Vector3(0.07f, 0.09f, 0.05f));
    }

    static void Leg(string side, Transform hips, Vector3 joint, Material trousers, Material boots)
    {
        var thigh = Bone("Thigh" + side, hips, joint);
        Limb(thigh, trousers, ThighLength, 0.15f);
        var shin = Bone("Shin" + side, thigh, new Vector3(0f, -ThighLength, 0f));
        Limb(shin, trousers, ShinLength, 0.12f);
        Part(shin, Mesh.Cylinder, boots, new Vector3(0f, -ShinLength + 0.08f, 0f), new Vector3(0.125f, 0.07f, 0.13f)); // boot top
        var foot = Bone("Foot" + side, shin, new Vector3(0f, -ShinLength, 0f));
        Part(foot, Mesh.Cube, boots, new Vector3(0f, -0.035f, 0.045f), new Vector3(0.12f, 0.09f, 0.27f));
    }

    static void Limb(Transform bone, Material m, float length, float thickness) =>
        Part(bone, Mesh.Capsule, m, new Vector3(0f, -length * 0.5f, 0f), new Vector3(thickness, length * 0.5f + thickness * 0.25f, thickness));

    static Transform Bone(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.layer = parent.gameObject.layer;
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go.transform;
    }

    static void Part(Transform bone, Mesh mesh, Material m, Vector3 pos, Vector3 scale, Quaternion? rot = null)
    {
        var go = new GameObject(bone.gameObject.name + "Mesh");
        go.layer = bone.gameObject.layer;
        go.transform.SetParent(bone, false);
        go.transform.localPosition = pos;
        go.transform.localRotation = rot ?? Quaternion.Identity;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = m;
    }
}
