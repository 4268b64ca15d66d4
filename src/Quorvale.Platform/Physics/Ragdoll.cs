// Ragdoll — turns a rig of named parts into bodies and joints, so a dead soldier falls and folds;
// its parts never collide with each other.
using System.Numerics;

namespace Quorvale.Platform;

public sealed class Ragdoll : Component
{
    public const string Hips = "Hips", Chest = "Chest", Head = "Head";
    public const string UpperArmL = "UpperArmL", ForearmL = "ForearmL", UpperArmR = "UpperArmR", ForearmR = "ForearmR";
    public const string ThighL = "ThighL", ShinL = "ShinL", ThighR = "ThighR", ShinR = "ShinR";

    public static readonly IReadOnlyList<string> PartNames =
        [Hips, Chest, Head, UpperArmL, ForearmL, UpperArmR, ForearmR, ThighL, ShinL, ThighR, ShinR];

    // Share of the total mass per part, roughly a person's.
    static readonly float[] MassShare = [0.16f, 0.26f, 0.08f, 0.04f, 0.03f, 0.04f, 0.03f, 0.10f, 0.08f, 0.10f, 0.08f];

    static int lastGroup;
    internal readonly int group = Interlocked.Increment(ref lastGroup);

    public float totalMass = 20f;

    /// <summary>The parts' bodies by part name, in <see cref="PartNames"/> order (none where the rig lacks the part).</summary>
    public readonly Rigidbody?[] parts = new Rigidbody?[11];

    public Rigidbody? GetPart(string partName)
    {
        for (int i = 0; i < PartNames.Count; i++)
            if (PartNames[i] == partName) return parts[i];
        return null;
    }

    /// <summary>Every part's body to kinematic (posed by animation) or back to dynamic (falls).</summary>
    public void SetKinematic(bool kinematic)
    {
        foreach (var p in parts)
            if (p is not null) p.isKinematic = kinematic;
    }

    /// <summary>
    /// Adds bodies, colliders and joints to the parts found under <paramref name="root"/>. Parts are looked up by
    /// the names in <see cref="PartNames"/>, or through <paramref name="nameMap"/> (part name → the rig's name).
    /// Sizes come from the distances between the parts; a part that already has a collider keeps it.
    /// </summary>
    public static Ragdoll Build(GameObject root, float totalMass = 20f, IReadOnlyDictionary<string, string>? nameMap = null)
    {
        var rd = root.GetComponent<Ragdoll>() ?? root.AddComponent<Ragdoll>();
        rd.totalMass = totalMass;
        var t = new Transform?[11];
        for (int i = 0; i < 11; i++)
        {
            string n = nameMap is not null && nameMap.TryGetValue(PartNames[i], out var mapped) ? mapped : PartNames[i];
            t[i] = root.name == n ? root.transform : root.transform.FindDeep(n);
        }
        var hips = t[0] ?? throw new ArgumentException($"'{root.name}' has no part named {PartNames[0]}");
        Vector3 P(int i) => t[i]!.position;

        Vector3 up = t[1] is not null ? Vec3.Normalized(P(1) - P(0)) : root.transform.up;
        if (up.LengthSquared() < 0.5f) up = Vector3.UnitY;
        Vector3 fwd = Vec3.Normalized(Vec3.ProjectOnPlane(root.transform.forward, up));
        if (fwd.LengthSquared() < 0.5f) fwd = Vec3.Normalized(Vec3.ProjectOnPlane(Vector3.UnitZ, up));
        Vector3 right = Vector3.Cross(up, fwd);

        float torso = t[1] is not null ? Vector3.Distance(P(0), P(1)) : 0.25f;
        float chestH = t[1] is not null && t[2] is not null ? Vector3.Distance(P(1), P(2)) : 0.35f;
        float shoulders = t[3] is not null && t[5] is not null ? Vector3.Distance(P(3), P(5)) : 0.4f;
        float hipW = t[7] is not null && t[9] is not null ? Vector3.Distance(P(7), P(9)) : 0.2f;
        torso = MathF.Max(torso, 0.1f);
        chestH = MathF.Max(chestH, 0.15f);

        // Torso and head.
        AddBox(hips, P(0) + up * (torso * 0.5f), right, up, fwd, MathF.Max(hipW * 1.6f, 0.2f), torso, 0.2f);
        if (t[1] is not null) AddBox(t[1]!, P(1) + up * (chestH * 0.5f), right, up, fwd, MathF.Max(shoulders * 0.75f, 0.25f), chestH, 0.22f);
        float headR = Math.Clamp(chestH * 0.35f, 0.08f, 0.2f);
        if (t[2] is not null) AddSphere(t[2]!, P(2) + up * headR, headR);

        // Limbs: each upper part points at its lower part; the lower part carries on the same way.
        for (int limb = 0; limb < 4; limb++)
        {
            int upper = 3 + limb * 2, lower = upper + 1;
            if (t[upper] is null) continue;
            Vector3 bone = t[lower] is not null ? P(lower) - P(upper) : (limb < 2 ? (limb == 0 ? -right : right) : -up) * 0.3f;
            float len = MathF.Max(bone.Length(), 0.1f);
            Vector3 dir = Vec3.Normalized(bone);
            float r = Math.Clamp(len * (limb < 2 ? 0.18f : 0.22f), 0.04f, 0.1f);
            AddCapsule(t[upper]!, P(upper), dir, len, r);
            if (t[lower] is not null) AddCapsule(t[lower]!, P(lower), dir, len, r * 0.9f);
        }

        for (int i = 0; i < 11; i++)
        {
            if (t[i] is null) continue;
            var go = t[i]!.gameObject;
            var rb = go.GetComponent<Rigidbody>() ?? go.AddComponent<Rigidbody>();
            rb.mass = totalMass * MassShare[i];
            // Damped so a body comes to rest within a couple of seconds instead of twitching.
            rb.drag = 0.05f;
            rb.angularDrag = 2f;
            rd.parts[i] = rb;
        }

        // Joints, each part hung from its parent part.
        Rigidbody? Part(int i) => rd.parts[i];
        if (Part(1) is not null) Ball(t[1]!, Part(0), P(1), up, 20f, -15f, 15f);
        if (Part(2) is not null) Ball(t[2]!, Part(1) ?? Part(0), P(2), up, 35f, -40f, 40f);
        for (int limb = 0; limb < 4; limb++)
        {
            int upper = 3 + limb * 2, lower = upper + 1;
            if (Part(upper) is null) continue;
            bool arm = limb < 2;
            Vector3 dir = t[lower] is not null ? Vec3.Normalized(P(lower) - P(upper)) : (arm ? (limb == 0 ? -right : right) : -up);
            var parentPart = arm ? (Part(1) ?? Part(0)) : Part(0);
            if (arm) Ball(t[upper]!, parentPart, P(upper), dir, 70f, -40f, 40f);
            else Ball(t[upper]!, parentPart, P(upper), dir, 50f, -15f, 15f);
            if (Part(lower) is null) continue;
            // Elbows fold the hand forward, knees the foot back.
            Vector3 hingeAxis = arm ? Vector3.Cross(dir, fwd) : Vector3.Cross(fwd, dir);
            Hinge(t[lower]!, Part(upper), P(lower), Vec3.Normalized(hingeAxis), 0f, arm ? 130f : 125f);
        }
        return rd;
    }

    static bool HasCollider(Transform part) => part.gameObject.GetComponent<Collider>() is not null;

    static Vector3 LocalSize(Transform part, Vector3 right, Vector3 up, Vector3 fwd, float w, float h, float d)
    {
        Vector3 Size(Vector3 ax) => new(MathF.Abs(Vector3.Dot(ax, right)) * w + MathF.Abs(Vector3.Dot(ax, up)) * h + MathF.Abs(Vector3.Dot(ax, fwd)) * d);
        return new Vector3(Size(part.right).X, Size(part.up).X, Size(part.forward).X);
    }

    static void AddBox(Transform part, Vector3 worldCentre, Vector3 right, Vector3 up, Vector3 fwd, float w, float h, float d)
    {
        if (HasCollider(part)) return;
        var box = part.gameObject.AddComponent<BoxCollider>();
        box.center = part.InverseTransformPoint(worldCentre);
        box.size = LocalSize(part, right, up, fwd, w, h, d);
    }

    static void AddSphere(Transform part, Vector3 worldCentre, float radius)
    {
        if (HasCollider(part)) return;
        var s = part.gameObject.AddComponent<SphereCollider>();
        s.center = part.InverseTransformPoint(worldCentre);
        s.radius = radius;
    }

    static void AddCapsule(Transform part, Vector3 start, Vector3 dir, float length, float radius)
    {
        if (HasCollider(part)) return;
        var c = part.gameObject.AddComponent<CapsuleCollider>();
        Vector3 local = part.InverseTransformDirection(dir);
        Vector3 a = Vector3.Abs(local);
        c.direction = a.X >= a.Y && a.X >= a.Z ? 0 : a.Y >= a.Z ? 1 : 2;
        c.radius = radius;
        c.height = MathF.Max(length, 2f * radius);
        c.center = part.InverseTransformPoint(start + dir * (length * 0.5f));
    }

    static void Ball(Transform part, Rigidbody? parent, Vector3 pivot, Vector3 worldAxis, float swing, float twistMin, float twistMax)
    {
        if (part.gameObject.GetComponent<PhysicsJoint>() is not null) return;
        var j = part.gameObject.AddComponent<BallSocketJoint>();
        j.connectedBody = parent;
        j.anchor = part.InverseTransformPoint(pivot);
        j.axis = part.InverseTransformDirection(worldAxis);
        j.swingLimit = swing;
        j.twistMin = twistMin;
        j.twistMax = twistMax;
    }

    static void Hinge(Transform part, Rigidbody? parent, Vector3 pivot, Vector3 worldAxis, float min, float max)
    {
        if (part.gameObject.GetComponent<PhysicsJoint>() is not null) return;
        var j = part.gameObject.AddComponent<HingeJoint>();
        j.connectedBody = parent;
        j.anchor = part.InverseTransformPoint(pivot);
        j.axis = part.InverseTransformDirection(worldAxis);
        j.minAngle = min;
        j.maxAngle = max;
    }
}
