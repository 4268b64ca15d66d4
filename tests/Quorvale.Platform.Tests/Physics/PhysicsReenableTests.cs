/*
 * Exercises switching objects off and on with SetActive and checks what the physics system keeps
 * for them meanwhile. While an object is off its bodies stay parked in the Jitter world, hidden
 * from queries, and switching it on takes them up again. The tests check that this stops
 * allocating, follows moves and edits made while off, raises trigger events again, and leaves
 * nothing behind when the object is destroyed or the scene changes. Soldier and Crate build the
 * two kinds of object, one without and one with a Rigidbody, and Make picks one by the name in the
 * test data.
 */
using System.Numerics;
using P = Quorvale.Platform.Physics;

namespace Quorvale.Platform.Tests.Physics;

/// <summary>An object switched off and on again (a pooled soldier, debris) gets its physics back as it was, without garbage.</summary>
[Collection("Engine")]
public class PhysicsReenableTests
{
    /// <summary>
    /// Logs trigger events in the order they arrive, so a test can compare the whole sequence and
    /// notice a missing or repeated one.
    /// </summary>
    sealed class Recorder : GameBehaviour
    {
        public readonly List<string> seen = new();
        public override void OnTriggerEnter(Collider other) => seen.Add("enter " + other.name);
        public override void OnTriggerExit(Collider other) => seen.Add("exit " + other.name);
    }

    /// <summary>A pooled soldier as levels have them: a body capsule on the root and a head sphere on a child, no Rigidbody.</summary>
    static GameObject Soldier(Vector3 feet)
    {
        var go = new GameObject("Soldier");
        go.transform.position = feet;
        var body = go.AddComponent<CapsuleCollider>();
        // With the centre at 0.9 the capsule stands from the feet up to 1.8. The head's centre is
        // at 1.9 + 0.05 = 1.95 and its radius 0.15, so it begins where the body ends, and a level
        // ray at 1.0 or 1.95 meets only one of them.
        body.height = 1.8f;
        body.radius = 0.3f;
        body.center = new Vector3(0, 0.9f, 0);
        var head = new GameObject("HeadZone");
        head.transform.SetParent(go.transform, false);
        head.transform.localPosition = new Vector3(0, 1.9f, 0);
        var zone = head.AddComponent<SphereCollider>();
        zone.radius = 0.15f;
        zone.center = new Vector3(0, 0.05f, 0);
        return go;
    }

    /// <summary>A dynamic crate; the Rigidbody goes on before or after the box, as prefabs have it either way.</summary>
    static GameObject Crate(Vector3 at, bool bodyFirst)
    {
        var go = new GameObject("Crate");
        go.transform.position = at;
        if (bodyFirst) go.AddComponent<Rigidbody>();
        go.AddComponent<BoxCollider>();
        if (!bodyFirst) go.AddComponent<Rigidbody>();
        return go;
    }

    static GameObject Make(string kind, Vector3 at) => kind switch
    {
        "soldier" => Soldier(at),
        "crate, body first" => Crate(at, true),
        "crate, box first" => Crate(at, false),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>What a ray straight down onto (x, z) meets first, or null.</summary>
    static string? Below(float x, float z)
    {
        // The ray runs from y = 10 down to -10, so with a ground in the scene it has something to
        // hit even where no object stands.
        if (!P.Raycast(new Vector3(x, 10, z), -Vector3.UnitY, out var hit, 20f)) return null;
        return hit.collider.name;
    }

    [Theory]
    [InlineData("soldier")]
    [InlineData("crate, body first")]
    [InlineData("crate, box first")]
    public void Switching_an_object_on_again_allocates_nothing_after_the_first_time(string kind)
    {
        GameObject go = null!;
        using var host = PhysicsFixture.Host(() => { PhysicsFixture.Ground(); go = Make(kind, new Vector3(0, 0.5f, 0)); });
        // Lets the object settle first, so that work done once at the start is not counted as part
        // of a switch.
        host.Step(10);
        var bytes = new long[5];
        for (int i = 0; i < bytes.Length; i++)
        {
            // The switches only: the physics library's own step now and then grows a buffer of its own.
            long before = GC.GetAllocatedBytesForCurrentThread();
            go.SetActive(false);
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            host.Step();
            before = GC.GetAllocatedBytesForCurrentThread();
            go.SetActive(true);
            bytes[i] += GC.GetAllocatedBytesForCurrentThread() - before;
            host.Step(3);
        }
        // The first two rounds may still allocate while things are created and lists grow. From
        // the third on the sum must be exactly zero.
        Assert.Equal([0L, 0L, 0L], bytes[2..]);
        // Still a working part of the world: found by queries, and a crate still rests on the ground.
        Assert.NotEqual("Ground", Below(0, 0));
        // The soldier has no Rigidbody and stays at 0.5. A crate that came back without working
        // contacts would sink out of this range within the steps above.
        Assert.InRange(go.transform.position.Y, 0.3f, 0.7f);
    }

    [Theory]
    [InlineData("soldier", "Soldier", 1.0f)]
    [InlineData("soldier", "HeadZone", 1.95f)]
    [InlineData("crate, body first", "Crate", 0.5f)]
    public void An_object_moved_while_off_is_found_at_its_new_place_only(string kind, string part, float height)
    {
        GameObject go = null!;
        using var host = PhysicsFixture.Host(() => { PhysicsFixture.Ground(); go = Make(kind, new Vector3(0, kind == "soldier" ? 0 : 0.5f, 0)); });
        host.Step(3);
        // Twice, so the second switch-on takes up what the first one left parked.
        for (int round = 1; round <= 2; round++)
        {
            Vector3 was = go.transform.position;
            go.SetActive(false);
            // Asked straight after the switch-off, without a step, so hiding the object may not
            // wait for the next one.
            Assert.Equal("Ground", Below(was.X, was.Z));
            Vector3 to = was + new Vector3(6, 0, 0);
            go.transform.position = to;
            go.SetActive(true);
            // Along +Z at the part's height, with no step between: nothing at the old place, the part at the new one.
            Vector3 start = new(was.X, height, -5);
            Assert.False(P.Raycast(start, Vector3.UnitZ, 10f), $"round {round}: still at the old place");
            Assert.True(P.Raycast(start with { X = to.X }, Vector3.UnitZ, out var hit, 10f), $"round {round}: not at the new place");
            Assert.Equal(part, hit.collider.name);
            // The world's own shapes (contacts, triggers) stand there too once a step has run.
            host.Step(2);
            // P does not always answer from this tree, so the world's own tree is asked as well.
            // It is allowed the two steps to catch up, while P had to be right at once.
            var tree = host.GetSystem<PhysicsSystem>().JitterWorld.DynamicTree;
            Assert.False(tree.RayCast(start, Vector3.UnitZ, 10f, null, null, out _, out _, out _), $"round {round}: the world still has it at the old place");
            Assert.True(tree.RayCast(start with { X = to.X }, Vector3.UnitZ, 10f, null, null, out var proxy, out _, out _));
            Assert.Equal(part, ((IColliderShape)proxy!).Collider.name);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_reports_enter_again_after_a_switch_on(bool cycleZone)
    {
        // One side is switched and the other listens. The listener stays active throughout, so its
        // log holds the full sequence.
        Recorder zone = null!, visitor = null!;
        GameObject zoneGo = null!, visitorGo = null!;
        using var host = PhysicsFixture.Host(() =>
        {
            zoneGo = PhysicsFixture.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
            zone = zoneGo.AddComponent<Recorder>();
            visitorGo = new GameObject("Visitor");
            visitorGo.transform.position = new Vector3(0, 0, 0);
            // A kinematic body does not fall, so the visitor stays inside the zone and only the
            // switching can cause events.
            visitorGo.AddComponent<Rigidbody>().isKinematic = true;
            visitorGo.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
            visitor = visitorGo.AddComponent<Recorder>();
        });
        var cycled = cycleZone ? zoneGo : visitorGo;
        var listener = cycleZone ? visitor : zone;
        string other = cycleZone ? "Zone" : "Visitor";
        // Three steps follow each change so that its event arrives before the next change.
        host.Step(3);
        for (int i = 0; i < 2; i++)
        {
            cycled.SetActive(false);
            host.Step(3);
            cycled.SetActive(true);
            host.Step(3);
        }
        // One enter from the start, then an exit and an enter for each of the two rounds, five
        // entries in all. A switch-off must therefore report an exit even though nothing moved.
        Assert.Equal([$"enter {other}", $"exit {other}", $"enter {other}", $"exit {other}", $"enter {other}"], listener.seen);
    }

    [Theory]
    [InlineData("size")]
    [InlineData("center")]
    [InlineData("scale")]
    [InlineData("trigger")]
    public void A_collider_changed_while_off_comes_back_as_changed(string change)
    {
        GameObject go = null!;
        using var host = PhysicsFixture.Host(() => go = PhysicsFixture.Box("Box", new Vector3(0, 0, 0), Vector3.One));
        var box = go.GetComponent<BoxCollider>()!;
        host.Step(2);
        go.SetActive(false);
        host.Step();
        // Goes through one full switch-on before the edit, so the change meets a collider that has
        // already been parked and taken up again.
        go.SetActive(true);
        go.SetActive(false);
        switch (change)
        {
            case "size": box.size = new Vector3(5, 1, 1); break;
            case "center": box.center = new Vector3(2, 0, 0); break;
            case "scale": go.transform.localScale = new Vector3(5, 1, 1); break;
            case "trigger": box.isTrigger = true; break;
        }
        go.SetActive(true);
        host.Step();
        // Sends a ray along Z at the given x and ignores triggers, so a box that has become a
        // trigger no longer counts as solid.
        bool Hit(float x) => P.Raycast(new Vector3(x, 0, -5), Vector3.UnitZ, 10f, ~0, QueryTriggerInteraction.Ignore);
        if (change == "trigger")
        {
            // As a trigger the box must vanish for Ignore yet still be found with Collide; a miss
            // in both would mean it never came back.
            Assert.False(Hit(0));
            Assert.True(P.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 10f, ~0, QueryTriggerInteraction.Collide));
            return;
        }
        // The unit box reached only x = 0.5. Size 5 and scale 5 both stretch it to 2.5, and the
        // moved centre puts it between 1.5 and 2.5, so x = 2 is hit in all three cases. Only the
        // moved centre leaves x = 0 free.
        Assert.True(Hit(2f), "the new extent is not honoured");
        Assert.Equal(change != "center", Hit(0f));
    }

    [Theory]
    [InlineData(0.4f, false)]   // what it already is: its shapes stay as they are
    [InlineData(0.6f, true)]
    public void A_live_capsule_given_its_own_shape_again_keeps_its_shapes(float radius, bool rebuilt)
    {
        CapsuleCollider capsule = null!;
        using var host = PhysicsFixture.Host(() =>
        {
            PhysicsFixture.Ground();
            capsule = new GameObject("Walker").AddComponent<CapsuleCollider>();
            capsule.transform.position = new Vector3(0, 1, 0);
            (capsule.radius, capsule.height, capsule.center) = (0.4f, 2f, Vector3.Zero);
            capsule.gameObject.AddComponent<Rigidbody>().freezeRotation = true;
        });
        host.Step(2);
        // Holding the shape object itself shows whether the setters replaced it: equal values must
        // leave the same instance in place, a new radius must bring another.
        var before = capsule.shapes[0];
        (capsule.radius, capsule.height, capsule.center, capsule.direction) = (radius, 2f, Vector3.Zero, 1);
        Assert.Equal(rebuilt, !ReferenceEquals(before, capsule.shapes[0]));
        Assert.Equal(radius, capsule.radius);
    }

    /// <summary>
    /// The soldier starts 3 above the ground with a static body for each collider. The Rigidbody is
    /// added while both are off, so switching on must not simply take up the parked static bodies
    /// but join both colliders to the new one.
    /// </summary>
    [Fact]
    public void A_head_switched_on_under_a_body_added_while_off_moves_with_the_body()
    {
        GameObject soldier = null!;
        using var host = PhysicsFixture.Host(() => { PhysicsFixture.Ground(); soldier = Soldier(new Vector3(0, 3, 0)); });
        host.Step(2);
        var world = host.GetSystem<PhysicsSystem>().JitterWorld;
        int bodies = world.RigidBodies.Count;
        soldier.SetActive(false);
        // Frozen rotation keeps the soldier upright, so after the fall the head is again at 1.95
        // above the ground.
        soldier.AddComponent<Rigidbody>().freezeRotation = true;
        soldier.SetActive(true);
        host.RunFor(2f);
        // One body for both colliders now; their two static bodies are gone.
        Assert.Equal(bodies - 1, world.RigidBodies.Count);
        Assert.InRange(soldier.transform.position.Y, -0.1f, 0.1f);
        // A head left on its old static body would still be at 3 + 1.95 = 4.95, and this ray would
        // miss it.
        Assert.True(P.Raycast(new Vector3(0, 1.95f, -5), Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("HeadZone", hit.collider.name);
    }

    [Theory]
    [InlineData("destroy object")]
    [InlineData("destroy components")]
    [InlineData("load a scene")]
    public void What_a_switched_off_object_kept_goes_with_it(string how)
    {
        GameObject soldier = null!, crate = null!;
        using var host = PhysicsFixture.Host(() =>
        {
            PhysicsFixture.Ground();
            soldier = Soldier(new Vector3(0, 0, 0));
            crate = Crate(new Vector3(3, 0.5f, 0), bodyFirst: true);
        });
        host.RegisterScene("Other", _ => PhysicsFixture.Ground());
        var physics = host.GetSystem<PhysicsSystem>();
        host.Step(2);
        // The count is taken while everything is on. It must be the same after switching off,
        // because parked bodies are not removed from the world.
        int bodies = physics.JitterWorld.RigidBodies.Count;
        // The references are collected first, because the checks at the end read these components
        // after they have been destroyed.
        var colliders = new Collider[] { soldier.GetComponent<CapsuleCollider>()!, soldier.transform.Find("HeadZone")!.GetComponent<SphereCollider>()!, crate.GetComponent<BoxCollider>()! };
        var rb = crate.GetComponent<Rigidbody>()!;
        soldier.SetActive(false);
        crate.SetActive(false);
        // The three colliders and the crate's Rigidbody make four.
        Assert.Equal(4, physics.ParkedCount);
        Assert.Equal(bodies, physics.JitterWorld.RigidBodies.Count);
        switch (how)
        {
            case "destroy object":
                EngineObject.DestroyImmediate(soldier);
                EngineObject.DestroyImmediate(crate);
                break;
            case "destroy components":
                foreach (var c in colliders) EngineObject.DestroyImmediate(c);
                EngineObject.DestroyImmediate(rb);
                break;
            case "load a scene":
                host.LoadScene("Other");
                break;
        }
        // Checked right after the removal, with no step between, so letting go of parked things
        // may not be put off.
        Assert.Equal(0, physics.ParkedCount);
        // Nothing of theirs stays reachable from the system.
        Assert.All(colliders, c => Assert.True(c.parkedOn is null && c.shapes.Count == 0 && c.queryProxies.Count == 0));
        Assert.Null(rb.parked);
        // Two static bodies of the soldier and one of the crate are gone. After a scene load the
        // number is not compared, since the new scene brings its own ground and the old one goes.
        if (how != "load a scene") Assert.Equal(bodies - 3, physics.JitterWorld.RigidBodies.Count);
        // Steps once more so that a body or shape removed only halfway would show up as an error
        // here.
        host.Step(2);
    }
}
