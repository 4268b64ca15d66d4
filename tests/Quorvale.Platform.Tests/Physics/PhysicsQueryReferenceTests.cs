/*
 * Checks the P queries by running random rays, sphere casts, capsule casts and overlaps twice,
 * once through P and once directly on the Jitter2 DynamicTree. Scene builds a seeded world and
 * steps it, Query draws each origin and direction, and SameHit and SameList compare the answers
 * within a tolerance. Tree reads GameHost.Current, so a host from Scene must be alive while the
 * reference side runs. Both tests end by counting how often terrain, boxes or inside starts came
 * up, so that a scene with nothing to hit cannot pass.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using P = Quorvale.Platform.Physics;

namespace Quorvale.Platform.Tests.Physics;

/// <summary>
/// Queries take short cuts (terrain on its height field, a query tree of their own); here they are held
/// against the plain physics world's tree, which holds every shape of every collider, on random queries.
/// </summary>
[Collection("Engine")]
public class PhysicsQueryReferenceTests
{
    /// <summary>
    /// The coverage thresholds at the end of the ray test and the terrain threshold of the sweep
    /// test are fractions of this: with 400, a fifth is 80 and a tenth is 40.
    /// </summary>
    const int Queries = 400;

    /// <summary>
    /// Builds the shared world and hands back the centres of the first five boxes as points known
    /// to lie inside a collider. The sizes are at least 0.3 on each axis, so such a centre is at
    /// least 0.15 from any face of its own box.
    /// </summary>
    static GameHost Scene(out List<Vector3> insides)
    {
        var inside = new List<Vector3>();
        var host = PhysicsFixture.Host(() =>
        {
            // The fixed seed makes each run build the same scene. The Next calls draw from it in
            // order, so adding or moving one changes all boxes after it.
            var rng = new Random(3);
            PhysicsFixture.Terrain(16, (x, z) => 0.4f + 0.3f * MathF.Sin(x * 7f) * MathF.Cos(z * 5f));
            for (int i = 0; i < 30; i++)
            {
                var p = new Vector3(Next(rng, 1, 15), Next(rng, 1, 4), Next(rng, 1, 15));
                var box = PhysicsFixture.Box("Box" + i, p, new Vector3(Next(rng, 0.3f, 2f), Next(rng, 0.3f, 2f), Next(rng, 0.3f, 2f)));
                box.transform.rotation = Quat.Euler(Next(rng, 0, 40), Next(rng, 0, 90), 0f);
                if (i < 5) inside.Add(p);
            }
            var ball = new GameObject("Ball");
            ball.transform.position = new Vector3(8, 4, 8);
            ball.AddComponent<SphereCollider>().radius = 0.7f;
            var pole = new GameObject("Pole");
            pole.transform.position = new Vector3(4, 3, 11);
            pole.AddComponent<CapsuleCollider>().radius = 0.4f;
            // Falls and tumbles: the query tree must follow it.
            var crate = PhysicsFixture.Box("Crate", new Vector3(11, 6, 5), new Vector3(0.8f, 0.8f, 0.8f));
            crate.AddComponent<Rigidbody>().mass = 5f;
            crate.GetComponent<Rigidbody>()!.angularVelocity = new Vector3(1, 2, 0);
        });
        // The steps let the crate fall and turn before any query, so its shapes are no longer
        // where they were created.
        host.Step(25);
        insides = inside;
        return host;
    }

    static float Next(Random r, float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);

    /// <summary>
    /// Each tenth query starts at a known box centre, cycling through the list: i = 70 gives 7 % 5,
    /// the third centre. The others start anywhere in a region wider than the box field. The
    /// direction leans downwards, y from -0.8 to 0.3 before normalising, so that enough queries
    /// reach the terrain. It has unit length, which lets the tree's lambda be compared with a
    /// distance.
    /// </summary>
    static (Vector3 origin, Vector3 dir) Query(Random rng, List<Vector3> insides, int i)
    {
        Vector3 o = i % 10 == 0 ? insides[i / 10 % insides.Count] : new Vector3(Next(rng, -2, 18), Next(rng, 0.5f, 7f), Next(rng, -2, 18));
        Vector3 d = Vector3.Normalize(new Vector3(Next(rng, -1, 1), Next(rng, -0.8f, 0.3f), Next(rng, -1, 1)));
        return (o, d);
    }

    static DynamicTree Tree => GameHost.Current!.GetSystem<PhysicsSystem>().JitterWorld.DynamicTree;
    static Collider Of(IDynamicTreeProxy? p) => ((IColliderShape)p!).Collider;
    /// <summary>
    /// The tree gives a zero normal for a shape the query starts in. The reference side filters
    /// those out, because the P casts do not report such colliders.
    /// </summary>
    static bool Inside(JVector n) => n.X == 0f && n.Y == 0f && n.Z == 0f;

    /// <summary>
    /// Compares one nearest hit with the reference. Whether anything was hit must agree exactly,
    /// the distance only within the tolerance, and the collider must be the same unless both
    /// distances are within 1e-4. With a tolerance of 1e-3, two different colliders 0.00005 apart
    /// pass, but 0.0005 apart they fail.
    /// </summary>
    static void SameHit(bool hit, RaycastHit h, bool refHit, Collider? refCollider, float refDistance, float tolerance, string what)
    {
        Assert.True(hit == refHit, $"{what}: hit {hit}, reference {refHit} ({refCollider?.name} at {refDistance})");
        if (!hit) return;
        Assert.True(MathF.Abs(h.distance - refDistance) <= tolerance, $"{what}: {h.collider.name} at {h.distance}, reference {refCollider!.name} at {refDistance}");
        // Two colliders met at the same distance may come either way.
        if (MathF.Abs(h.distance - refDistance) > 1e-4f || h.collider == refCollider) Assert.Same(refCollider, h.collider);
    }

    static void SameList(RaycastHit[] hits, List<(Collider c, float d)> reference, float tolerance, string what)
    {
        // The tree reports shapes, and one collider may own several, so the reference is reduced
        // to the nearest distance for each collider before the counts are compared.
        var nearest = reference.GroupBy(r => r.c).Select(g => (c: g.Key, d: g.Min(x => x.d))).OrderBy(x => x.d).ToList();
        Assert.True(nearest.Count == hits.Length,
            $"{what}: [{string.Join(", ", hits.Select(h => $"{h.collider.name} {h.distance}"))}] vs [{string.Join(", ", nearest.Select(n => $"{n.c.name} {n.d}"))}]");
        for (int i = 0; i < hits.Length; i++)
        {
            if (i > 0) Assert.True(hits[i - 1].distance <= hits[i].distance, $"{what}: out of order");
            // Matched by collider and not by position, since two nearly equal distances may sort
            // differently on the two sides. A failed search gives the default tuple, whose
            // collider is null.
            var match = nearest.FirstOrDefault(n => n.c == hits[i].collider);
            Assert.True(match.c is not null, $"{what}: {hits[i].collider.name} is not in the reference");
            Assert.True(MathF.Abs(match.d - hits[i].distance) <= tolerance, $"{what}: {hits[i].collider.name} at {hits[i].distance}, reference {match.d}");
        }
    }

    [Fact]
    public void Rays_match_the_full_tree()
    {
        using var host = Scene(out var insides);
        var rng = new Random(11);
        var all = new List<DynamicTree.RayCastResult>();
        // Returning false rejects each hit, so the tree never settles on a nearest one and goes on
        // to offer all of them; the list is filled as a side effect.
        DynamicTree.RayCastFilterPost collect = r => { all.Add(r); return false; };
        int terrainHits = 0, boxHits = 0;
        for (int i = 0; i < Queries; i++)
        {
            var (o, d) = Query(rng, insides, i);
            bool hit = P.Raycast(o, d, out var h, 30f);
            // The filter runs inside the search: a shape around the origin is turned down there
            // and the next one can still win. Filtering the finished result instead would turn
            // such a ray into a miss.
            bool refHit = Tree.RayCast(o, d, 30f, null, r => !Inside(r.Normal), out var proxy, out _, out float lambda);
            SameHit(hit, h, refHit, refHit ? Of(proxy) : null, lambda, 1e-3f, $"ray {i}");
            if (hit && h.collider is TerrainCollider) terrainHits++;
            if (hit && h.collider is BoxCollider) boxHits++;

            all.Clear();
            Tree.RayCast(o, d, 30f, null, collect, out _, out _, out _);
            SameList(P.RaycastAll(o, d, 30f), all.Where(r => !Inside(r.Normal)).Select(r => (Of(r.Entity), r.Lambda)).ToList(), 1e-3f, $"ray all {i}");
        }
        // Guards the test itself: more than 80 terrain hits and more than 40 box hits are needed
        // for the agreement to mean something.
        Assert.True(terrainHits > Queries / 5 && boxHits > Queries / 10, $"terrain {terrainHits}, boxes {boxHits}");
    }

    [Fact]
    public void Sweeps_and_overlaps_match_the_full_tree()
    {
        using var host = Scene(out var insides);
        var rng = new Random(12);
        var all = new List<DynamicTree.SweepCastResult>();
        DynamicTree.SweepCastFilterPost collect = r => { all.Add(r); return false; };
        var candidates = new List<IDynamicTreeProxy>();
        int terrainHits = 0, insideHits = 0;
        for (int i = 0; i < Queries; i++)
        {
            var (o, d) = Query(rng, insides, i);
            float r = i % 3 == 0 ? 0.2f : 0.5f;
            JVector jo = o, jd = d;

            bool hit = P.SphereCast(o, r, d, out var h, 30f);
            bool refHit = Tree.SweepCastSphere(r, jo, jd, 30f, null, x => !Inside(x.Normal), out var proxy, out _, out var pointB, out _, out float lambda);
            SameHit(hit, h, refHit, refHit ? Of(proxy) : null, lambda, 2e-3f, $"sphere {i}");
            // The touching point is compared only when both sides chose the same collider, because
            // a tie may pick another one with another point.
            if (hit && refHit && h.collider == Of(proxy)) Assert.True(Vector3.Distance(h.point, pointB) < 0.02f, $"sphere {i}: point {h.point} vs {(Vector3)pointB}");
            if (hit && h.collider is TerrainCollider)
            {
                terrainHits++;
                // The normal faces the sweep and the sphere's centre at impact sits one radius off the ground.
                Vector3 centre = o + d * h.distance;
                Assert.Equal(r, Vector3.Distance(centre, h.point), 2);
                Assert.True(Vector3.Dot(h.normal, d) < 0f);
            }

            all.Clear();
            Tree.SweepCastSphere(r, jo, jd, 30f, null, collect, out _, out _, out _, out _, out _);
            var sweptAll = P.SphereCastAll(o, r, d, 30f);
            // What the sphere starts in is left out, however the tree reports it.
            SameList(sweptAll, all.Where(x => !Inside(x.Normal)).Select(x => (Of(x.Entity), x.Lambda)).ToList(), 2e-3f, $"sphere all {i}");
            if (all.Any(x => Inside(x.Normal))) insideHits++;

            // The two end points give a slightly tilted capsule, so its orientation matters. The
            // axis is (0.2, 0.8, 0), about 0.825 long, which makes half about 0.412 and puts the
            // centre at o + (0.1, 0, 0).
            Vector3 p1 = o - new Vector3(0, 0.4f, 0), p2 = o + new Vector3(0.2f, 0.4f, 0);
            Vector3 axis = p2 - p1;
            float half = axis.Length() * 0.5f;
            // The tree takes a centre, a half length and a rotation from the Y axis, where P takes
            // two end points. Dividing by 2 * half normalises the axis.
            JQuaternion ori = JQuaternion.CreateFromToRotation(JVector.UnitY, axis / (2f * half));
            JVector centreJ = (p1 + p2) * 0.5f;
            hit = P.CapsuleCast(p1, p2, 0.3f, d, out h, 30f);
            refHit = Tree.SweepCastCapsule(0.3f, half, ori, centreJ, jd, 30f, null, x => !Inside(x.Normal), out proxy, out _, out _, out _, out lambda);
            SameHit(hit, h, refHit, refHit ? Of(proxy) : null, lambda, 2e-3f, $"capsule {i}");

            // Cycles through 0.5, 1.5, 2.5 and 3.5. The tree's box query only finds candidates;
            // NarrowPhase.Overlap then decides which of them the sphere really meets. Starting
            // inside a collider counts here, unlike in the casts.
            float radius = 0.5f + (i % 4);
            candidates.Clear();
            Tree.Query(candidates, new JBoundingBox(o - new Vector3(radius), o + new Vector3(radius)));
            var sphere = SupportPrimitives.CreateSphere(radius);
            var expected = candidates.OfType<RigidBodyShape>()
                .Where(s => NarrowPhase.Overlap(sphere, s, JQuaternion.Identity, s.RigidBody.Orientation, jo, s.RigidBody.Position))
                .Select(s => ((IColliderShape)s).Collider.name).Distinct().OrderBy(n => n);
            // Both sides are sorted by name because an overlap has no order of its own. Only the
            // reference side removes duplicates, so a collider reported twice by OverlapSphere
            // fails.
            Assert.Equal(expected, P.OverlapSphere(o, radius).Select(c => c.name).OrderBy(n => n));
        }
        Assert.True(terrainHits > Queries / 5 && insideHits > 10, $"terrain {terrainHits}, inside {insideHits}");
    }
}
