/*
 * Drops ragdolls into a running physics scene and checks that they fall, stay joined and come to
 * rest. DeadSoldier supplies the body, which a test instantiates under a PhysicsFixture host and
 * pushes with an impulse on the chest. Two of the tests record the joint pivots in builtOffsets
 * before any pose or step, then ask MaxJointGap after each frame how far the joints have opened.
 * That dictionary is static and shared between tests, so it has to be cleared and refilled for the
 * body at hand before MaxJointGap is called.
 */
using System.Numerics;

namespace Quorvale.Platform.Tests.Physics;

[Collection("Engine")]
public class RagdollTests
{
    /// <summary>
    /// Ragdoll.Build runs on the finished rig inside the builder, so a body instantiated from this
    /// prefab already carries the Ragdoll component the tests fetch.
    /// </summary>
    static readonly Prefab DeadSoldier = new("DeadSoldier", () =>
    {
        var root = PhysicsFixture.Rig("DeadSoldier", Vector3.Zero);
        Ragdoll.Build(root);
        return root;
    });

    // Where each part's pivot sat in its parent's frame when the ragdoll was built; a joint that holds keeps it there.
    static readonly Dictionary<Rigidbody, Vector3> builtOffsets = new();

    /// <summary>
    /// Turns each recorded offset back into a world point through the parent's present transform
    /// and measures how far the part's pivot lies from it. With builtOffsets empty the result is 0,
    /// so the gap checks mean something only after a refill.
    /// </summary>
    static float MaxJointGap(Ragdoll rd)
    {
        float gap = 0f;
        foreach (var (part, offset) in builtOffsets)
        {
            var parent = part.GetComponent<PhysicsJoint>()!.connectedBody!.transform;
            gap = MathF.Max(gap, Vector3.Distance(part.transform.position, parent.TransformPoint(offset)));
        }
        return gap;
    }

    [Fact]
    public void A_dead_soldier_posed_from_the_living_one_falls_folds_and_settles_on_the_terrain_within_3_s()
    {
        using var host = PhysicsFixture.Host(() => PhysicsFixture.Terrain(24, (x, z) => 0.1f + 0.05f * MathF.Sin(x * 9f) * MathF.Cos(z * 7f)));
        var terrain = Terrain.activeTerrain!;
        var spot = new Vector3(12, 0, 12);
        spot.Y = terrain.SampleHeight(spot);
        var dead = GameObject.Instantiate(DeadSoldier, spot, Quat.Euler(0, 30, 0));
        var rd = dead.GetComponent<Ragdoll>()!;
        Assert.All(rd.parts, p => Assert.NotNull(p));
        // Entries left by an earlier test belong to bodies of another scene, and MaxJointGap would
        // measure those too.
        builtOffsets.Clear();
        foreach (var rb in rd.parts)
        {
            var j = rb!.GetComponent<PhysicsJoint>();
            // A part with no joint, or with a joint tied to no body, has no parent to drift from
            // and is left out.
            if (j?.connectedBody is not null) builtOffsets[rb] = j.connectedBody.transform.InverseTransformPoint(rb.transform.position);
        }

        // The living pose, copied over before the first step: arms down, one knee bent.
        dead.transform.Find("Hips/Chest/UpperArmL")!.localRotation = Quat.Euler(0, 0, 70);
        // Posing turns a limb about its own pivot, so the offsets recorded above still hold and
        // the gap starts near zero.
        dead.transform.Find("Hips/Chest/UpperArmR")!.localRotation = Quat.Euler(0, 0, -70);
        dead.transform.Find("Hips/ThighL/ShinL")!.localRotation = Quat.Euler(30, 0, 0);
        var chest = rd.GetPart(Ragdoll.Chest)!;
        chest.AddForce(-chest.transform.forward * 10f, ForceMode.Impulse);

        float worstGap = 0f;
        for (int frame = 0; frame < 180; frame++)
        {
            host.Step();
            // The worst gap is kept over all 180 frames, so a joint that springs open and closes
            // again still fails.
            worstGap = MathF.Max(worstGap, MaxJointGap(rd));
        }
        float fastest = 0f;
        foreach (var p in rd.parts)
        {
            Vector3 pos = p!.transform.position;
            Assert.False(float.IsNaN(pos.X + pos.Y + pos.Z), $"{p.name} went NaN");
            Assert.True(pos.Y > terrain.SampleHeight(pos) - 0.1f, $"{p.name} sank into the ground at {pos}");
            Assert.True(pos.Y < terrain.SampleHeight(pos) + 0.6f, $"{p.name} still up at {pos}");
            // Spin counts at 0.2 of its rad/s: a part drifting at 0.1 m/s and turning at 0.5 rad/s
            // scores 0.1 + 0.1 = 0.2, under the 0.3 limit.
            fastest = MathF.Max(fastest, p.velocity.Length() + p.angularVelocity.Length() * 0.2f);
        }
        Assert.True(fastest < 0.3f, $"still moving at {fastest} m/s after 3 s");
        Assert.True(worstGap < 0.05f, $"joints opened by {worstGap} m");
        Assert.True(Vector3.Distance(rd.GetPart(Ragdoll.Head)!.transform.position, spot) < 2.5f, "the body stays near where it died");
    }

    [Fact]
    public void An_impulse_on_the_chest_throws_the_body_along_it()
    {
        using var host = PhysicsFixture.Host(() => PhysicsFixture.Ground());
        var dead = GameObject.Instantiate(DeadSoldier, Vector3.Zero, Quaternion.Identity);
        var rd = dead.GetComponent<Ragdoll>()!;
        var chest = rd.GetPart(Ragdoll.Chest)!;
        host.Step(2);
        chest.AddForce(new Vector3(0, 0, 10), ForceMode.Impulse);
        host.RunFor(1.5f);
        var hips = rd.GetPart(Ragdoll.Hips)!.transform.position;
        Assert.True(hips.Z > 0.4f, $"hips at {hips}");
        Assert.True(rd.GetPart(Ragdoll.Head)!.transform.position.Y < 0.6f, "it fell over");
    }

    [Fact]
    public void A_ragdoll_switched_off_and_on_again_elsewhere_falls_in_one_piece()
    {
        using var host = PhysicsFixture.Host(() => PhysicsFixture.Ground());
        var dead = GameObject.Instantiate(DeadSoldier, Vector3.Zero, Quaternion.Identity);
        var rd = dead.GetComponent<Ragdoll>()!;
        builtOffsets.Clear();
        foreach (var rb in rd.parts)
        {
            var j = rb!.GetComponent<PhysicsJoint>();
            if (j?.connectedBody is not null) builtOffsets[rb] = j.connectedBody.transform.InverseTransformPoint(rb.transform.position);
        }
        host.Step(2);
        rd.GetPart(Ragdoll.Chest)!.AddForce(new Vector3(0, 0, 10), ForceMode.Impulse);
        host.RunFor(2f);
        for (int round = 1; round <= 2; round++)
        {
            var hips = rd.GetPart(Ragdoll.Hips)!.transform;
            dead.SetActive(false);
            dead.transform.position += new Vector3(10, 1, 0);
            // Read after the move but before waking, so it is the drop point in the new place;
            // read earlier, it would be 10 m off and the distance check below would fail.
            Vector3 there = hips.position;
            dead.SetActive(true);
            float worstGap = 0f;
            for (int frame = 0; frame < 150; frame++)
            {
                host.Step();
                worstGap = MathF.Max(worstGap, MaxJointGap(rd));
            }
            Assert.True(worstGap < 0.05f, $"round {round}: joints opened by {worstGap} m");
            foreach (var p in rd.parts)
            {
                Vector3 pos = p!.transform.position;
                // Only the horizontal distance is limited to 2 m, as the body is dropped from 1 m
                // higher and has to fall.
                Assert.True(Vector2.Distance(new(pos.X, pos.Z), new(there.X, there.Z)) < 2f, $"round {round}: {p.name} at {pos}, dropped at {there}");
                Assert.InRange(pos.Y, -0.1f, 0.6f);
                Assert.True(p.velocity.Length() < 0.3f, $"round {round}: {p.name} still moving");
            }
        }
    }
}
