// BodyPose — a soldier pose in the rig's root space, turned into bone rotations with limb IK.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Art;

/// <summary>
/// Clips fill this in (hips, torso, head, where the ankles and the rifle are) and call <see cref="Write"/>:
/// the legs reach the ankle targets and the hands the rifle's grips, so planted feet stay planted.
/// </summary>
internal struct BodyPose
{
    public Vector3 hipsOffset;
    public Quaternion hips, spine, chest, head;
    public Vector3 ankleL, ankleR;          // root space
    public float footPitchL, footPitchR;    // degrees, + is toe down
    public Vector3 riflePos;                // chest space
    public Quaternion rifleRot;             // chest space
    public bool armsFree;
    public Quaternion upperArmL, forearmL, upperArmR, forearmR; // used when armsFree

    static readonly Vector3 KneeBend = Vector3.Normalize(new Vector3(0f, 0f, 1f));
    static readonly Vector3 ElbowBendR = Vector3.Normalize(new Vector3(0.8f, -0.5f, -0.45f));
    static readonly Vector3 ElbowBendL = Vector3.Normalize(new Vector3(-0.6f, -0.7f, -0.2f));

    public static BodyPose Standing()
    {
        var p = new BodyPose
        {
            hips = Quaternion.Identity, spine = Quaternion.Identity, chest = Quaternion.Identity, head = Quaternion.Identity,
            ankleL = new Vector3(-0.12f, HumanoidRig.AnkleHeight, 0f),
            ankleR = new Vector3(0.12f, HumanoidRig.AnkleHeight, 0f),
            rifleRot = Quaternion.Identity,
        };
        p.SetRifle(SoldierAnimations.LowReady);
        return p;
    }

    public void SetRifle(in RiflePose r)
    {
        riflePos = r.position;
        rifleRot = r.rotation;
    }

    /// <summary>The chest's frame in root space, from the hips and torso rotations set so far.</summary>
    public readonly void ChestFrame(out Vector3 pos, out Quaternion rot)
    {
        Vector3 hp = new Vector3(0f, HumanoidRig.HipsHeight, 0f) + hipsOffset;
        Vector3 sp = hp + Vector3.Transform(HumanoidRig.SpineOffset, hips);
        Quaternion sr = hips * spine;
        pos = sp + Vector3.Transform(HumanoidRig.ChestOffset, sr);
        rot = sr * chest;
    }

    /// <summary>Places the rifle by a root-space pose (aiming along the body's facing).</summary>
    public void SetRifleInRoot(Vector3 rootPos, Quaternion rootRot)
    {
        ChestFrame(out var cp, out var cr);
        var inv = Quaternion.Inverse(cr);
        riflePos = Vector3.Transform(rootPos - cp, inv);
        rifleRot = Quaternion.Normalize(inv * rootRot);
    }

    public readonly void Write(Pose pose)
    {
        pose.Position("Hips", hipsOffset);
        pose.Rotation("Hips", hips);
        pose.Rotation("Spine", spine);
        pose.Rotation("Chest", chest);
        pose.Rotation("Head", head);

        Vector3 hp = new Vector3(0f, HumanoidRig.HipsHeight, 0f) + hipsOffset;
        var invHips = Quaternion.Inverse(hips);
        Leg(pose, "ThighL", "ShinL", "FootL", HumanoidRig.HipJointL, Vector3.Transform(ankleL - hp, invHips), footPitchL);
        Leg(pose, "ThighR", "ShinR", "FootR", HumanoidRig.HipJointR, Vector3.Transform(ankleR - hp, invHips), footPitchR);

        pose.Position("Rifle", riflePos - SoldierAnimations.RifleBind);
        pose.Rotation("Rifle", rifleRot);
        if (armsFree)
        {
            pose.Rotation("UpperArmL", upperArmL);
            pose.Rotation("ForearmL", forearmL);
            pose.Rotation("UpperArmR", upperArmR);
            pose.Rotation("ForearmR", forearmR);
            return;
        }
        Vector3 gripR = riflePos + Vector3.Transform(HumanoidRig.RifleGripR, rifleRot);
        Vector3 gripL = riflePos + Vector3.Transform(HumanoidRig.RifleGripL, rifleRot);
        Arm(pose, "UpperArmR", "ForearmR", "HandR", HumanoidRig.ShoulderR, gripR, ElbowBendR, rifleRot);
        Arm(pose, "UpperArmL", "ForearmL", "HandL", HumanoidRig.ShoulderL, gripL, ElbowBendL, rifleRot);
    }

    readonly void Leg(Pose pose, string thigh, string shin, string foot, Vector3 joint, Vector3 ankle, float pitch)
    {
        TwoBoneIk.Solve(joint, ankle, Vector3.Transform(KneeBend, Quaternion.Identity), HumanoidRig.ThighLength, HumanoidRig.ShinLength,
            out var up, out var low);
        pose.Rotation(thigh, up);
        pose.Rotation(shin, low);
        // The foot keeps its own pitch against the ground, whatever the leg does.
        var footRoot = Quat.Euler(pitch, 0f, 0f);
        pose.Rotation(foot, Quaternion.Normalize(Quaternion.Inverse(hips * up * low) * footRoot));
    }

    static void Arm(Pose pose, string upper, string fore, string hand, Vector3 shoulder, Vector3 grip, Vector3 bend, Quaternion gripRot)
    {
        TwoBoneIk.Solve(shoulder, grip, bend, HumanoidRig.UpperArmLength, HumanoidRig.ForearmLength, out var up, out var low);
        pose.Rotation(upper, up);
        pose.Rotation(fore, low);
        pose.Rotation(hand, Quaternion.Normalize(Quaternion.Inverse(up * low) * gripRot * HandTurn));
    }

    // The hand box hangs along −Y; turn it so the palm wraps the grip.
    static readonly Quaternion HandTurn = Quat.Euler(-80f, 0f, 0f);
}

/// <summary>Where the rifle sits in the chest's space.</summary>
internal readonly record struct RiflePose(Vector3 position, Quaternion rotation)
{
    public static RiflePose Lerp(in RiflePose a, in RiflePose b, float t) =>
        new(Vector3.Lerp(a.position, b.position, t), Quaternion.Slerp(a.rotation, b.rotation, t));
}
