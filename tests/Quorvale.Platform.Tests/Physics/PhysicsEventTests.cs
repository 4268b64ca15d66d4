/*
 * Checks which trigger and collision events the physics sends, to whom, in what order and how
 * often. Each test builds a scene through PhysicsFixture.Host, puts a Recorder on the objects of
 * interest, runs the simulation for a set time and compares the recorded lines. The lists are
 * compared whole, so a repeated or missing event fails as surely as a wrong one.
 */
using System.Numerics;

namespace Quorvale.Platform.Tests.Physics;

[Collection("Engine")]
public class PhysicsEventTests
{
    /// <summary>
    /// Writes events down in the order they arrive, each with the name of the other collider's
    /// object. The last* fields keep the values of the latest hit, which a later one overwrites.
    /// </summary>
    sealed class Recorder : GameBehaviour
    {
        public readonly List<string> seen = new();
        public readonly List<Collision> hits = new();
        public Vector3 lastRelative;
        public Vector3 lastPoint;
        public Vector3 lastNormal;
        public override void OnTriggerEnter(Collider other) => seen.Add("enter " + other.name);
        public override void OnTriggerExit(Collider other) => seen.Add("exit " + other.name);
        public override void OnCollisionEnter(Collision collision)
        {
            seen.Add("hit " + collision.collider.name);
            lastRelative = collision.relativeVelocity;
            lastPoint = collision.point;
            lastNormal = collision.normal;
        }
    }

    /// <summary>Walks its object along +Z by setting the transform each physics step, as the player's controller does.</summary>
    sealed class Walker : GameBehaviour
    {
        public float speed = 3f;
        /// <summary>
        /// Sets the transform directly, so the physics has to notice the movement itself. Using
        /// fixedDeltaTime makes the distance depend on simulated time and not on the frame rate.
        /// </summary>
        public override void FixedUpdate() => transform.position += new Vector3(0, 0, speed * Time.fixedDeltaTime);
    }

    [Fact]
    public void A_kinematic_capsule_walking_through_a_static_trigger_enters_and_leaves_once()
    {
        Recorder zone = null!, player = null!, body = null!;
        GameObject walker = null!;
        using var host = PhysicsFixture.Host(() =>
        {
            PhysicsFixture.Ground();
            // The zone covers z -1 to 1, on the walker's line.
            var z = PhysicsFixture.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 2), trigger: true);
            zone = z.AddComponent<Recorder>();
            // The body sits on the root; its capsule is a child, as on the player.
            walker = new GameObject("Player");
            walker.transform.position = new Vector3(0, 0, -6);
            var rb = walker.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            body = walker.AddComponent<Recorder>();
            walker.AddComponent<Walker>();
            var cap = new GameObject("PlayerCapsule");
            cap.transform.SetParent(walker.transform, false);
            cap.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
            player = cap.AddComponent<Recorder>();
        });
        // Four seconds at 3 m/s take the walker from z = -6 to about 6, well clear of the zone.
        host.RunFor(4f);
        Assert.True(walker.transform.position.Z > 5f);
        Assert.Equal(["enter PlayerCapsule", "exit PlayerCapsule"], zone.seen);
        Assert.Equal(["enter Zone", "exit Zone"], player.seen);
        // The root has no collider of its own, yet it must hear of its child's overlap, once,
        // because it carries the body.
        Assert.Equal(["enter Zone", "exit Zone"], body.seen);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_body_asleep_in_a_trigger_stays_inside_until_its_collider_goes(string how)
    {
        Recorder zone = null!;
        GameObject crate = null!;
        using var host = PhysicsFixture.Host(() =>
        {
            PhysicsFixture.Ground();
            // The zone reaches from the ground to y = 2. The crate starts above it with its centre
            // at 3 and comes to rest spanning 0 to 1, so it stays inside.
            zone = PhysicsFixture.Box("Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true).AddComponent<Recorder>();
            crate = PhysicsFixture.Box("Crate", new Vector3(0, 3, 0), Vector3.One);
            crate.AddComponent<Rigidbody>().mass = 5f;
        });
        host.RunFor(5f);
        var rb = crate.GetComponent<Rigidbody>()!;
        // The point of the test is a sleeping body; without this check a crate that still moved
        // could pass and prove nothing.
        Assert.True(rb.IsSleeping(), "the crate should have come to rest");
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f);
        // A single entry and no exit: falling asleep must not look like leaving.
        Assert.Equal(["enter Crate"], zone.seen);

        switch (how)
        {
            case "disable": crate.GetComponent<BoxCollider>()!.enabled = false; break;
            case "deactivate": crate.SetActive(false); break;
            default: GameObject.Destroy(crate); break;
        }
        host.RunFor(0.5f);
        // The exit must come without any movement, and must still carry the crate's name after the
        // crate is destroyed.
        Assert.Equal(["enter Crate", "exit Crate"], zone.seen);
    }

    [Fact]
    public void A_dynamic_trigger_sees_a_static_wall_but_two_static_volumes_never_meet()
    {
        Recorder probe = null!, still = null!;
        using var host = PhysicsFixture.Host(() =>
        {
            PhysicsFixture.Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1));
            // This small zone sits inside the wall, at z 4.85 to 5.15 within 4.5 to 5.5. The probe
            // therefore meets the wall first and leaves it last, which fixes the order expected
            // below.
            still = PhysicsFixture.Box("StaticZone", new Vector3(0, 0, 5), new Vector3(0.3f, 0.3f, 0.3f), trigger: true).AddComponent<Recorder>();
            var p = new GameObject("Probe");
            p.AddComponent<SphereCollider>().isTrigger = true;
            var rb = p.AddComponent<Rigidbody>();
            // Without gravity the probe keeps to its line: 4 m/s for 2 s takes it from z = 0 to
            // about 8, past both.
            rb.useGravity = false;
            rb.velocity = new Vector3(0, 0, 4);
            probe = p.AddComponent<Recorder>();
        });
        host.RunFor(2f);
        Assert.Equal(["enter Wall", "enter StaticZone", "exit StaticZone", "exit Wall"], probe.seen);
        // The zone overlaps the wall from the start, and neither has a body, so no line for the
        // wall may appear here.
        Assert.Equal(["enter Probe", "exit Probe"], still.seen);
    }

    [Fact]
    public void A_falling_box_reports_its_first_contact_with_impact_speed()
    {
        Recorder box = null!, ground = null!;
        using var host = PhysicsFixture.Host(() =>
        {
            ground = PhysicsFixture.Ground().AddComponent<Recorder>();
            var b = PhysicsFixture.Box("Box", new Vector3(0, 3.5f, 0), Vector3.One);
            b.AddComponent<Rigidbody>();
            box = b.AddComponent<Recorder>();
        });
        host.RunFor(3f);
        // One line after three seconds, most of them spent at rest: lasting contact must not be
        // reported again as a new hit.
        Assert.Equal(["hit Ground"], box.seen);
        Assert.Equal(["hit Box"], ground.seen);
        // Dropped 3 m: about 7.7 m/s at impact.
        Assert.InRange(box.lastRelative.Length(), 6.5f, 8.5f);
        Assert.True(box.lastRelative.Y > 0f, "the ground comes up at the box");
        Assert.InRange(box.lastPoint.Y, -0.1f, 0.1f);
        Assert.True(box.lastNormal.Y > 0.9f, $"the contact normal {box.lastNormal} should push the box up");
        // Each side gets the normal from its own point of view, so the ground's points down where
        // the box's points up.
        Assert.True(ground.lastNormal.Y < -0.9f);
    }
}
