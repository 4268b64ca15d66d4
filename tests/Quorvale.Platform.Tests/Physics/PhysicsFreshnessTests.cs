/*
 * Moves colliders by code or by their bones and then asks the physics queries for them at once,
 * before another step. Finds gives the eleven query kinds one common form, so a test can check
 * both that the new place is hit and that the old one is empty. Further tests look at the costs
 * and limits of keeping up: tree rebuilds, garbage, the simulation's own shapes, and a falling
 * body that queries must not disturb. Some tests set the global time scale to zero, so that no
 * physics step can bring the colliders up to date for them, and put it back at the end.
 */
using System.Numerics;
using P = Quorvale.Platform.Physics;

namespace Quorvale.Platform.Tests.Physics;

/// <summary>Queries see colliders where code or animation put them, in the same frame, with no physics step between.</summary>
[Collection("Engine")]
public class PhysicsFreshnessTests
{
    /// <summary>
    /// The layer of the colliders being looked for. Mask has just this bit set, so a soldier's body
    /// capsule on layer 13 cannot answer in place of the head.
    /// </summary>
    const int Target = 14;
    const int Mask = 1 << Target;
    /// <summary>
    /// Shared by the calls of Finds and filled by the NonAlloc queries. Entries beyond the returned
    /// count may be left from an earlier query, so the count has to be looked at first.
    /// </summary>
    static readonly RaycastHit[] hits = new RaycastHit[8];
    static readonly Collider[] overlaps = new Collider[8];

    /// <summary>Whether <paramref name="query"/> aimed at <paramref name="at"/> (along +Z from 5 m short of it) finds a collider of layer 14.</summary>
    static bool Finds(string query, Vector3 at)
    {
        Vector3 from = at - new Vector3(0, 0, 5), dir = Vector3.UnitZ;
        // The count is tested before the first entry is read. The layer is then checked to show
        // that the buffer was really filled with the right collider.
        bool Listed(int n) => n > 0 && hits[0].collider.gameObject.layer == Target;
        switch (query)
        {
            case "Raycast": return P.Raycast(from, dir, 10f, Mask);
            case "RaycastAll": return P.RaycastAll(from, dir, 10f, Mask).Length > 0;
            case "RaycastNonAlloc": return Listed(P.RaycastNonAlloc(from, dir, hits, 10f, Mask));
            // A linecast takes an end point instead of a length, so it runs 1 m past the target to
            // go right through it.
            case "Linecast": return P.Linecast(from, at + dir, Mask);
            case "SphereCast": return P.SphereCast(from, 0.05f, dir, out _, 10f, Mask);
            case "SphereCastAll": return P.SphereCastAll(from, 0.05f, dir, 10f, Mask).Length > 0;
            case "SphereCastNonAlloc": return Listed(P.SphereCastNonAlloc(from, 0.05f, dir, hits, 10f, Mask));
            // The two ends are just 0.04 m apart, so the capsule is nearly a sphere and as narrow
            // a probe as the others.
            case "CapsuleCast": return P.CapsuleCast(from - new Vector3(0.02f, 0, 0), from + new Vector3(0.02f, 0, 0), 0.05f, dir, 10f, Mask);
            case "OverlapSphere": return P.OverlapSphere(at, 0.05f, Mask).Length > 0;
            case "OverlapSphereNonAlloc": return P.OverlapSphereNonAlloc(at, 0.05f, overlaps, Mask) > 0;
            case "CheckSphere": return P.CheckSphere(at, 0.05f, Mask);
            // Query names are plain strings, so a misspelt one must fail loudly instead of
            // counting as nothing found.
            default: throw new ArgumentException(query);
        }
    }

    public static TheoryData<string, string> QueriesAndRigs()
    {
        var data = new TheoryData<string, string>();
        // Eleven queries times three rigs make 33 cases. The names must match the switch in Finds.
        foreach (var q in new[] { "Raycast", "RaycastAll", "RaycastNonAlloc", "Linecast", "SphereCast", "SphereCastAll",
                     "SphereCastNonAlloc", "CapsuleCast", "OverlapSphere", "OverlapSphereNonAlloc", "CheckSphere" })
            foreach (var rig in new[] { "kinematic", "dynamic", "no body" })
                data.Add(q, rig);
        return data;
    }

    /// <summary>A soldier-like rig: body capsule on the root, a head sphere on a neck bone 1.5 m up, the head 0.5 m above the neck.</summary>
    static GameObject Soldier(string rig, out Transform neck, out Transform head)
    {
        var root = new GameObject("Soldier") { layer = 13 };
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.height = 1.8f;
        capsule.radius = 0.3f;
        capsule.center = new Vector3(0, 0.9f, 0);
        // Without a body the colliders count as static, which is a different way for the physics
        // to hold them. Gravity is off so that the dynamic rig stays where it was put.
        if (rig != "no body")
        {
            var rb = root.AddComponent<Rigidbody>();
            rb.isKinematic = rig == "kinematic";
            rb.useGravity = false;
        }
        neck = new GameObject("Neck").transform;
        neck.SetParent(root.transform, false);
        neck.localPosition = new Vector3(0, 1.5f, 0);
        var h = new GameObject("Head") { layer = Target, tag = "Head" };
        h.transform.SetParent(neck, false);
        h.transform.localPosition = new Vector3(0, 0.5f, 0);
        h.AddComponent<SphereCollider>().radius = 0.15f;
        head = h.transform;
        return root;
    }

    [Theory]
    [MemberData(nameof(QueriesAndRigs))]
    public void A_head_on_a_bone_turned_by_code_is_found_in_the_same_frame_in_bullet_time(string query, string rig)
    {
        Transform neck = null!, head = null!;
        // The callback's result is not needed; the two out parameters reach the test's own
        // variables.
        using var host = PhysicsFixture.Host(() => Soldier(rig, out neck, out head));
        host.Step(3);
        // Frames still run at scale zero but physics steps do not, so what the queries find
        // afterwards cannot come from the simulation.
        Time.timeScale = 0f;
        host.Step(2);
        Vector3 before = head.position;
        Assert.True(Finds(query, before));

        // The head is 0.5 m above the neck, so 70 degrees moves it by 2 × 0.5 × sin 35°, about
        // 0.57 m. That is more than the head's 0.15 m and the probe's 0.05 m together, so the old
        // place can be expected empty.
        neck.localRotation = Quat.Euler(0, 0, 70f);
        Vector3 after = head.position;
        Assert.True(Vector3.Distance(before, after) > 0.4f);
        Assert.True(Finds(query, after), "the head where the bone put it");
        Assert.False(Finds(query, before), "nothing where the head was");

        // The whole soldier moved by code, in the same frame.
        neck.parent!.position += new Vector3(3, 0, 0);
        Assert.True(Finds(query, head.position));
        Assert.False(Finds(query, after));
        Time.timeScale = 1f;
    }

    [Theory]
    [InlineData("static", "Raycast")]
    [InlineData("static", "SphereCastNonAlloc")]
    [InlineData("static", "CheckSphere")]
    [InlineData("kinematic", "Raycast")]
    [InlineData("kinematic", "RaycastNonAlloc")]
    [InlineData("kinematic", "OverlapSphere")]
    [InlineData("under a moved parent", "Raycast")]
    [InlineData("under a moved parent", "CapsuleCast")]
    public void A_collider_moved_by_code_is_found_at_once_at_time_scale_zero(string how, string query)
    {
        GameObject crate = null!, parent = null!;
        using var host = PhysicsFixture.Host(() =>
        {
            parent = new GameObject("Stack");
            crate = PhysicsFixture.Box("Crate", new Vector3(0, 1, 5), Vector3.One, layer: Target);
            if (how == "kinematic") crate.AddComponent<Rigidbody>().isKinematic = true;
            // Passing true keeps the crate where it stands in the world, 5 m from the parent's
            // origin.
            if (how == "under a moved parent") crate.transform.SetParent(parent.transform, true);
        });
        Time.timeScale = 0f;
        host.Step(2);
        Vector3 old = crate.transform.position;
        Assert.True(Finds(query, old));
        // The crate's own local position is not touched. A quarter turn of the parent swings it 5
        // m out to the side, clear of the probe aimed at its old place.
        if (how == "under a moved parent") parent.transform.Rotate(0, 90, 0);
        else crate.transform.position = new Vector3(4, 1, 5);
        Assert.NotEqual(old, crate.transform.position);
        Assert.True(Finds(query, crate.transform.position));
        Assert.False(Finds(query, old));
        Time.timeScale = 1f;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(40)]
    public void Many_moving_bodies_moved_between_queries_are_each_found(int movedPerRound)
    {
        // Few moved: the tree is refitted entry by entry; many: whole.
        var balls = new List<Transform>();
        using var host = PhysicsFixture.Host(() =>
        {
            for (int i = 0; i < 40; i++)
            {
                var go = new GameObject("Ball" + i) { layer = Target };
                go.transform.position = new Vector3(i * 2f, 1, 0);
                go.AddComponent<SphereCollider>().radius = 0.3f;
                go.AddComponent<Rigidbody>().isKinematic = true;
            }
            foreach (var go in GameObject.FindObjectsOfType<SphereCollider>()) balls.Add(go.transform);
        });
        host.Step(2);
        // A fixed seed, so a failing round comes back the same. The draw may pick one ball more
        // than once in a round.
        var rng = new Random(5);
        for (int round = 0; round < 20; round++)
        {
            for (int k = 0; k < movedPerRound; k++)
            {
                var b = balls[rng.Next(balls.Count)];
                b.position = new Vector3((float)rng.NextDouble() * 100f, (float)rng.NextDouble() * 20f, (float)rng.NextDouble() * 100f);
                // A query in between, as each soldier's update would make one.
                Assert.True(P.Raycast(b.position + new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f, Mask));
                // The ball's top is 0.3 m above its centre. Another ball may lie higher on the
                // same line and be hit first, so a hit above is accepted, and one below means this
                // ball was missed.
                Assert.True(hit.point.Y >= b.position.Y + 0.29f, $"round {round}: {hit.collider.name} at {hit.point}");
            }
            foreach (var b in balls)
                Assert.True(P.Raycast(b.position + new Vector3(0.1f, 10, 0), -Vector3.UnitY, 20f, Mask), $"round {round}: {b.name}");
        }
    }

    [Fact]
    public void Statics_the_game_keeps_moving_do_not_keep_the_level_tree_rebuilding()
    {
        var moved = new List<Transform>();
        using var host = PhysicsFixture.Host(() =>
        {
            // A grid of 20 by 20 rocks, 3 m apart, which stay still while the 120 bones beside
            // them move. None has a body, so they are statics alike.
            for (int i = 0; i < 400; i++) PhysicsFixture.Box("Rock" + i, new Vector3(i % 20 * 3, 0, i / 20 * 3), Vector3.One);
            for (int i = 0; i < 120; i++) moved.Add(PhysicsFixture.Box("Bone" + i, new Vector3(i, 5, 70), new Vector3(0.3f, 0.3f, 0.3f), layer: Target).transform);
        });
        var sys = host.GetSystem<PhysicsSystem>();
        // Taken after loading, so building the tree for the level itself does not count.
        int builds = sys.StaticTreeBuilds;
        for (int f = 0; f < 100; f++)
        {
            // 120 moves a frame for 100 frames make 12,000 in all, for which a single rebuild is
            // allowed.
            foreach (var t in moved) t.position += new Vector3(0, 0, 0.01f);
            host.Step();
            Assert.True(P.Raycast(moved[f].position + new Vector3(0, 3, 0), -Vector3.UnitY, 5f, Mask));
        }
        Assert.InRange(sys.StaticTreeBuilds - builds, 0, 1);
        // Rock 210 stands at x = 30, z = 30. Finding it shows that the unmoved level is still in
        // the tree after the bones' updates.
        Assert.True(P.Raycast(new Vector3(30, 3, 30), -Vector3.UnitY, 5f));
    }

    [Fact]
    public void The_simulated_shape_follows_an_animated_bone_in_place_without_garbage()
    {
        Transform neck = null!, head = null!;
        using var host = PhysicsFixture.Host(() => Soldier("kinematic", out neck, out head));
        var headCollider = head.GetComponent<SphereCollider>()!;
        host.Step(5);
        // A copy of the list as it is now, for comparison later: following the bone must move
        // these shapes, not replace them.
        var shapes = headCollider.shapes.ToArray();
        var tree = host.GetSystem<PhysicsSystem>().JitterWorld.DynamicTree;
        int frame = 0;
        void Animate() => neck.localRotation = Quat.Euler(0, 0, 40f * MathF.Sin(frame++ * 0.2f));
        // A long warm-up: the physics library's pools and the runtime's first calls settle before the count.
        for (int i = 0; i < 240; i++) { Animate(); host.Step(); P.Raycast(head.position - new Vector3(0, 0, 5), Vector3.UnitZ, 10f, Mask); }

        // Counts what this thread has allocated so far. The loop below repeats the warm-up's calls
        // exactly, so that nothing runs for the first time while counting.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) { Animate(); host.Step(); P.Raycast(head.position - new Vector3(0, 0, 5), Vector3.UnitZ, 10f, Mask); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(shapes, headCollider.shapes);

        // The world's own shape (contacts, triggers) stands where the bone is after a step.
        neck.localRotation = Quat.Euler(0, 0, 70f);
        host.Step(2);
        Vector3 from = head.position - new Vector3(0, 0, 5);
        // Asks the physics library's tree directly, since P.Raycast might bring colliders up to
        // date itself and hide a stale shape. No filter is needed: the head is about 0.47 m to the
        // side, beyond the body capsule's 0.3 m radius.
        Assert.True(tree.RayCast(from, Vector3.UnitZ, 10f, null, null, out var proxy, out _, out float lambda));
        Assert.Same(headCollider, ((IColliderShape)proxy!).Collider);
        // The ray starts 5 m from the head's centre and its direction has length one, so lambda is
        // a distance in metres: 5 less the radius is 4.85.
        Assert.Equal(5f - 0.15f, lambda, 2);
    }

    [Fact]
    public void Queries_leave_a_falling_body_to_the_simulation()
    {
        // Runs the same fall in a fresh host, with or without a query after each step, so the
        // queries are the one difference between two runs.
        float Fall(bool query)
        {
            GameObject crate = null!;
            using var host = PhysicsFixture.Host(() =>
            {
                PhysicsFixture.Ground();
                crate = PhysicsFixture.Box("Crate", new Vector3(0, 4, 0), Vector3.One, layer: Target);
                crate.AddComponent<Rigidbody>().mass = 3f;
            });
            // Forty steps are about two thirds of a second, in which the crate falls some 2.2 m of
            // its 3.5 m. It is still in the air at the end, where a disturbed speed or position
            // would show.
            for (int i = 0; i < 40; i++)
            {
                host.Step();
                if (query) Assert.True(P.Raycast(crate.transform.position + new Vector3(0, 5, 0), -Vector3.UnitY, 10f, Mask));
            }
            return crate.transform.position.Y;
        }
        // Compared exactly, without a tolerance: a query that wrote a position back to the body,
        // even by a rounding error, would make the heights differ.
        Assert.Equal(Fall(false), Fall(true));
    }
}
