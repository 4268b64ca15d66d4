// PhysicsSystem (queries) — rays, sweeps, line tests and overlaps against the loaded scene.
// Filters are cached delegates reading the mask from fields, so a query allocates nothing.
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quorvale.Platform;

public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Direction cuts longer and non-finite distances to this, so the trees and the terrain tests
    /// get a finite reach.
    /// </summary>
    const float MaxQueryDistance = 1e6f;

    /// <summary>
    /// The filter of the query under way: BeginQuery writes both fields and Accepts reads them.
    /// They are shared by all queries on this system, so two must not overlap, and a path that
    /// skips BeginQuery would run with the previous query's mask.
    /// </summary>
    int qMask;
    bool qTriggers;
    readonly List<TerrainCollider> terrains = new(2);
    DynamicTree.RayCastFilterPre rayPre = null!;
    DynamicTree.RayCastFilterPost rayClosestPost = null!;
    DynamicTree.RayCastFilterPost rayAllPost = null!;
    DynamicTree.SweepCastFilterPre sweepPre = null!;
    DynamicTree.SweepCastFilterPost sweepClosestPost = null!;
    DynamicTree.SweepCastFilterPost sweepAllPost = null!;
    /// <summary>
    /// Raw tree hits of an "all" query, unsorted and possibly several per collider. AddHit sorts
    /// and reduces them into hitScratch.
    /// </summary>
    readonly List<DynamicTree.RayCastResult> rayResults = new(32);
    readonly List<DynamicTree.SweepCastResult> sweepResults = new(32);
    /// <summary>
    /// What the "Into" methods leave for their caller, who must copy it out and clear it before the
    /// next query reuses it.
    /// </summary>
    readonly List<RaycastHit> hitScratch = new(32);
    readonly List<Collider> overlapScratch = new(32);

    /// <summary>
    /// Must run before the first query, since the filter fields are null until then. The delegates
    /// are made once here and reused.
    /// </summary>
    void InitQueries()
    {
        rayPre = Pre;
        rayClosestPost = static r => !StartsInside(r.Normal);
        // Returning false rejects the hit after it has been noted, so the tree never shortens its
        // ray to it and goes on to the shapes behind. The closest filters return true for a usable
        // hit instead.
        rayAllPost = r => { if (!StartsInside(r.Normal)) rayResults.Add(r); return false; };
        sweepPre = Pre;
        sweepClosestPost = static r => !StartsInside(r.Normal);
        sweepAllPost = r => { if (!StartsInside(r.Normal)) sweepResults.Add(r); return false; };
    }

    /// <summary>
    /// Runs before the exact shape test, so a filtered collider costs little. It also turns away
    /// proxies with no collider, which ColliderOf's cast relies on.
    /// </summary>
    bool Pre(IDynamicTreeProxy p) => p is IColliderShape s && Accepts(s.Collider);

    /// <summary>The nearest accepted terrain hit along a ray, within <paramref name="max"/>.</summary>
    bool TerrainRay(Vector3 origin, Vector3 d, float max, out TerrainCollider? hitTerrain, out float distance, out Vector3 normal)
    {
        hitTerrain = null;
        distance = max;
        normal = default;
        // The best distance so far is handed to each cast as its limit, so a later terrain
        // replaces the hit only from within it. With no hit, distance is left at max.
        for (int i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            if (t.body is null || !Accepts(t)) continue;
            if (!HeightFieldRay.Cast(t, t.body.body.Position, origin, d, distance, out float dist, out var n)) continue;
            hitTerrain = t;
            distance = dist;
            normal = n;
        }
        return hitTerrain is not null;
    }

    /// <summary>
    /// The mask has one bit per layer: layer 8 gives 1 &lt;&lt; 8 = 256, so a mask of 256 accepts
    /// only that layer, and 257 accepts layer 0 too. Triggers must also be allowed by the query.
    /// </summary>
    bool Accepts(Collider c) => (qMask & (1 << c.gameObject.layer)) != 0 && (qTriggers || !c.isTrigger);

    /// <summary>
    /// The one test behind the rule on <see cref="Physics"/>: a shape reports a query that starts inside it with a
    /// zero normal (lambda 0), and every query form drops such a hit.
    /// </summary>
    internal static bool StartsInside(in JVector n) => n.X == 0f && n.Y == 0f && n.Z == 0f;

    /// <summary>Every query starts here: colliders moved since the last one are brought up to date, then the filter is set.</summary>
    void BeginQuery(int layerMask, QueryTriggerInteraction q)
    {
        SyncPoses();
        EnsureMoving();
        qMask = layerMask;
        // UseGlobal defers to the setting on Physics; any value other than Collide and UseGlobal
        // leaves triggers out.
        qTriggers = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && Physics.queriesHitTriggers);
    }

    /// <summary>
    /// Makes the direction unit length, so that a lambda along it is a distance in world units: (0,
    /// 0, 4) becomes (0, 0, 1). Returns false for a direction of almost no length or a limit of
    /// zero or less, and callers then report no hit without starting a query.
    /// </summary>
    static bool Direction(Vector3 dir, float maxDistance, out Vector3 unit, out float max)
    {
        float len = dir.Length();
        unit = len > 1e-12f ? dir / len : Vector3.Zero;
        max = float.IsFinite(maxDistance) ? MathF.Min(maxDistance, MaxQueryDistance) : MaxQueryDistance;
        return len > 1e-12f && max > 0f;
    }

    // A ray exactly along a shared triangle edge slips between the two faces; shifting its origin a
    // tenth of a millimetre sideways lands it on one of them.
    internal static JVector Nudge(Vector3 origin, Vector3 unitDir)
    {
        // Taking away the part of k that lies along the ray leaves a purely sideways shift, so
        // distances along the ray stay the same. For a ray along Z, side is (1.31e-4, 0.57e-4, 0),
        // about 0.00014 long.
        Vector3 k = new(1.31e-4f, 0.57e-4f, 0.93e-4f);
        Vector3 side = k - unitDir * Vector3.Dot(k, unitDir);
        // A ray almost parallel to k leaves next to nothing sideways, so a second vector, pointing
        // well away from k, is used in its place.
        if (side.LengthSquared() < 1e-10f) side = new Vector3(0.93e-4f, -1.31e-4f, 0.57e-4f) - unitDir * Vector3.Dot(new Vector3(0.93e-4f, -1.31e-4f, 0.57e-4f), unitDir);
        return origin + side;
    }

    /// <summary>
    /// The proxy must be non-null and an IColliderShape. Tree hits have passed Pre, and packed hits
    /// are QueryProxy entries.
    /// </summary>
    static Collider ColliderOf(IDynamicTreeProxy? proxy) => ((IColliderShape)proxy!).Collider;

    // What the static tree's walk does with each entry, as the dynamic tree's filters do.
    struct RayClosest(PhysicsSystem sys, JVector origin, JVector dir) : StaticQueryTree.IVisitor
    {
        /// <summary>
        /// Null until an entry is accepted; normal and lambda mean something only once it is set.
        /// </summary>
        public QueryProxy? hit;
        public JVector normal;
        public float lambda;

        /// <summary>
        /// The value returned is the reach for the rest of the walk: handing back the old reach
        /// passes over the entry, handing back l narrows the search to what is nearer.
        /// </summary>
        public float Visit(QueryProxy p, float reach)
        {
            // Written as !(l < reach) so that a NaN lambda is turned down as well. A hit exactly
            // at the reach loses, so a terrain hit at the same distance stands.
            if (!sys.Accepts(p.Collider) || !p.RayCast(origin, dir, out var n, out float l) || !(l < reach) || StartsInside(n)) return reach;
            hit = p;
            normal = n;
            lambda = l;
            return l;
        }
    }

    struct RayAll(PhysicsSystem sys, JVector origin, JVector dir) : StaticQueryTree.IVisitor
    {
        /// <summary>
        /// Hits go to the system's list rather than into the struct, in the form the dynamic tree's
        /// results take, so one loop reads both. The reach comes back unchanged, because a near hit
        /// must not hide those behind it.
        /// </summary>
        public float Visit(QueryProxy p, float reach)
        {
            if (sys.Accepts(p.Collider) && p.RayCast(origin, dir, out var n, out float l) && l < reach && !StartsInside(n))
                sys.rayResults.Add(new DynamicTree.RayCastResult { Entity = p, Lambda = l, Normal = n });
            return reach;
        }
    }

    /// <summary>
    /// Generic over the swept shape, so a sphere or a capsule is passed without boxing. With all
    /// set it collects into sweepResults and leaves hit null; otherwise it keeps the nearest entry
    /// in its own fields.
    /// </summary>
    struct SweepVisitor<T>(PhysicsSystem sys, T support, JQuaternion ori, JVector origin, JVector dir, bool all) : StaticQueryTree.IVisitor
        where T : ISupportMappable
    {
        public QueryProxy? hit;
        public JVector pointB, normal;
        public float lambda;

        public float Visit(QueryProxy p, float reach)
        {
            // Unlike RayClosest, a touch exactly at the reach is kept, so a packed collider level
            // with the terrain wins over it.
            if (!sys.Accepts(p.Collider) || !p.Sweep(support, ori, origin, dir, out var pa, out var pb, out var n, out float l) || l > reach || StartsInside(n)) return reach;
            if (all)
            {
                sys.sweepResults.Add(new DynamicTree.SweepCastResult { Entity = p, PointA = pa, PointB = pb, Normal = n, Lambda = l });
                return reach;
            }
            hit = p;
            pointB = pb;
            normal = n;
            lambda = l;
            return l;
        }
    }

    // ---------- rays ----------

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        // Searches the terrain, the static tree, the moving tree and the late-added tree in turn,
        // each only as far as the nearest hit so far. The last source to report a hit therefore
        // holds the nearest, and no distances need comparing at the end.
        hit = default;
        if (!Direction(direction, maxDistance, out var d, out float max)) return false;
        BeginQuery(layerMask, q);
        bool onTerrain = TerrainRay(origin, d, max, out var terrain, out float tDist, out var tNormal);
        // Only the trees get the shifted origin. The terrain test and the reported points use the
        // true one, so the shift does not show in hit.point.
        JVector o = Nudge(origin, d);
        var statics = new RayClosest(this, o, d);
        // With terrain at 40 and a static collider at 25, this walk starts with a reach of 40 and
        // returns 25, and the moving tree is then searched only to 25. The zero extents give the
        // ray no thickness.
        float reach = staticTree.Cast(ref statics, o, d, Vector3.Zero, onTerrain ? tDist : max);
        reach = movingTree.Cast(ref statics, o, d, Vector3.Zero, reach);
        bool found = queryTree.RayCast(o, d, reach, rayPre, rayClosestPost, out var proxy, out var normal, out float lambda);
        // A hit from queryTree was already limited by the packed trees' reach, so the packed hit
        // is used only when that tree found nothing.
        if (!found && statics.hit is not null)
        {
            found = true;
            proxy = statics.hit;
            normal = statics.normal;
            lambda = statics.lambda;
        }
        if (!found)
        {
            if (!onTerrain) return false;
            hit.collider = terrain!;
            hit.point = origin + d * tDist;
            hit.normal = tNormal;
            hit.distance = tDist;
            return true;
        }
        hit.collider = ColliderOf(proxy);
        hit.point = origin + d * lambda;
        hit.normal = normal;
        hit.distance = lambda;
        return true;
    }

    /// <summary>Every collider along the ray, nearest first, one hit per collider, into <see cref="hitScratch"/>.</summary>
    int RaycastAllInto(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        // Cleared before the direction check, so an early return of 0 leaves no hits from an
        // earlier query behind.
        hitScratch.Clear();
        if (!Direction(direction, maxDistance, out var d, out float max)) return 0;
        BeginQuery(layerMask, q);
        rayResults.Clear();
        if (TerrainRay(origin, d, max, out var terrain, out float tDist, out var tNormal)) AddHit(terrain!, origin + d * tDist, tNormal, tDist);
        JVector o = Nudge(origin, d);
        var statics = new RayAll(this, o, d);
        // Both walks get the full max and their returned reach is ignored, since every hit along
        // the ray is wanted.
        staticTree.Cast(ref statics, o, d, Vector3.Zero, max);
        movingTree.Cast(ref statics, o, d, Vector3.Zero, max);
        // The outputs are discarded because rayAllPost rejects each hit after storing it in
        // rayResults.
        queryTree.RayCast(o, d, max, rayPre, rayAllPost, out _, out _, out _);
        for (int i = 0; i < rayResults.Count; i++)
        {
            var r = rayResults[i];
            AddHit(ColliderOf(r.Entity), origin + d * r.Lambda, r.Normal, r.Lambda);
        }
        rayResults.Clear();
        return hitScratch.Count;
    }

    /// <summary>Keeps the nearest hit of each collider (a terrain may be crossed several times) in distance order.</summary>
    void AddHit(Collider c, Vector3 point, Vector3 normal, float distance)
    {
        // The list holds at most one entry per collider, so the search can stop at the first
        // match. A nearer hit removes the old entry and is inserted afresh below; at equal
        // distance the earlier one stays.
        for (int i = 0; i < hitScratch.Count; i++)
        {
            if (!ReferenceEquals(hitScratch[i].collider, c)) continue;
            if (hitScratch[i].distance <= distance) return;
            hitScratch.RemoveAt(i);
            break;
        }
        // Walks from the far end to the first place that keeps the order. With distances 2, 5 and
        // 9, a hit at 6 moves at from 3 to 2 and goes in before 9. Equal distances keep their
        // order of arrival.
        int at = hitScratch.Count;
        while (at > 0 && hitScratch[at - 1].distance > distance) at--;
        hitScratch.Insert(at, new RaycastHit { collider = c, point = point, normal = normal, distance = distance });
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        int n = RaycastAllInto(origin, direction, maxDistance, layerMask, q);
        return CopyHits(n);
    }

    internal int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        int n = RaycastAllInto(origin, direction, maxDistance, layerMask, q);
        return CopyHits(results, n);
    }

    /// <summary>
    /// The caller gets an array of its own, and clearing the scratch list lets go of the collider
    /// references. n must not exceed the number of hits in the list.
    /// </summary>
    RaycastHit[] CopyHits(int n)
    {
        var a = n == 0 ? Array.Empty<RaycastHit>() : new RaycastHit[n];
        for (int i = 0; i < n; i++) a[i] = hitScratch[i];
        hitScratch.Clear();
        return a;
    }

    /// <summary>
    /// Hits that do not fit are dropped, and as the list is sorted these are the farthest: five
    /// hits into three slots give the nearest three and return 3. Slots past the returned count
    /// keep their old contents.
    /// </summary>
    int CopyHits(RaycastHit[] results, int n)
    {
        n = Math.Min(n, results.Length);
        for (int i = 0; i < n; i++) results[i] = hitScratch[i];
        hitScratch.Clear();
        return n;
    }

    // ---------- sweeps ----------

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (!Direction(direction, maxDistance, out var d, out float max)) return false;
        // A sphere with no radius is a ray. Handing over before BeginQuery means the poses are
        // synchronised once, by Raycast.
        if (radius <= 0f) return Raycast(origin, direction, out hit, maxDistance, layerMask, q);
        BeginQuery(layerMask, q);
        JVector o = origin, jd = d;
        bool onTerrain = TerrainSphereSweep(radius, origin, d, max, out var terrain, out var tPoint, out var tNormal, out float tDist);
        var statics = new SweepVisitor<SupportPrimitives.Sphere>(this, SupportPrimitives.CreateSphere(radius), JQuaternion.Identity, o, jd, false);
        // The radius is passed as the extents so that the walk also finds boxes the sphere's side
        // would touch though its centre passes them by.
        float reach = staticTree.Cast(ref statics, origin, d, new Vector3(radius), onTerrain ? tDist : max);
        reach = movingTree.Cast(ref statics, origin, d, new Vector3(radius), reach);
        bool tree = queryTree.SweepCastSphere(radius, o, jd, reach, sweepPre, sweepClosestPost, out var proxy, out _, out var pointB, out var normal, out float lambda);
        return NearestSweep(ref hit, tree, proxy, pointB, normal, lambda, statics.hit, statics.pointB, statics.normal, statics.lambda,
            onTerrain, terrain, tPoint, tNormal, tDist);
    }

    internal bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (!Direction(direction, maxDistance, out var d, out float max)) return false;
        // The points are the centres of the capsule's two end caps, so half leaves the caps out.
        // When the points all but coincide there is no axis to normalise, and the shape is swept
        // as a sphere.
        Vector3 axis = point2 - point1;
        float half = axis.Length() * 0.5f;
        if (half < 1e-6f) return SphereCast(point1, radius, direction, out hit, maxDistance, layerMask, q);
        BeginQuery(layerMask, q);
        Vector3 unitAxis = axis / (2f * half);
        // The support capsule stands along Y, so it is turned from there onto the axis between the
        // points.
        JQuaternion ori = JQuaternion.CreateFromToRotation(JVector.UnitY, unitAxis);
        JVector centre = (point1 + point2) * 0.5f, jd = d;
        // A radius of zero or less becomes a very thin capsule here, where SphereCast would turn
        // to a ray.
        float r = MathF.Max(radius, 1e-4f);
        var capsule = SupportPrimitives.CreateCapsule(r, half);
        // Half the size of the box around the turned capsule. For points (0, 0, 0) and (0, 2, 0)
        // with radius 0.5, half is 1 and the extents are (0.5, 1.5, 0.5).
        Vector3 extents = Vector3.Abs(unitAxis) * half + new Vector3(r);
        bool onTerrain = TerrainSweep(capsule, ori, centre, d, extents, max, out var terrain, out var tPoint, out var tNormal, out float tDist);
        var statics = new SweepVisitor<SupportPrimitives.Capsule>(this, capsule, ori, centre, jd, false);
        float reach = staticTree.Cast(ref statics, (Vector3)centre, d, extents, onTerrain ? tDist : max);
        reach = movingTree.Cast(ref statics, (Vector3)centre, d, extents, reach);
        bool tree = queryTree.SweepCastCapsule(r, half, ori, centre, jd, reach, sweepPre, sweepClosestPost,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        return NearestSweep(ref hit, tree, proxy, pointB, normal, lambda, statics.hit, statics.pointB, statics.normal, statics.lambda,
            onTerrain, terrain, tPoint, tNormal, tDist);
    }

    /// <summary>The nearest of a sweep's three sources: the late-added tree, the packed trees, the terrain.</summary>
    bool NearestSweep(ref RaycastHit hit, bool tree, IDynamicTreeProxy? proxy, JVector pointB, JVector normal, float lambda,
        QueryProxy? packed, JVector packedPoint, JVector packedNormal, float packedLambda,
        bool onTerrain, TerrainCollider? terrain, JVector tPoint, JVector tNormal, float tDist)
    {
        // The tree's hit must be strictly nearer than both others, so a tie goes to the packed
        // hit, then to the terrain. With terrain at 8 and both packed and tree hits at 6, the
        // packed one is reported.
        if (tree && (packed is null || lambda < packedLambda) && (!onTerrain || lambda < tDist))
        {
            FillSweepHit(ref hit, ColliderOf(proxy!), pointB, normal, lambda);
            return true;
        }
        // Needs no check against the terrain: the packed trees were searched only as far as the
        // terrain's distance.
        if (packed is not null)
        {
            FillSweepHit(ref hit, packed.Collider, packedPoint, packedNormal, packedLambda);
            return true;
        }
        if (!onTerrain) return false;
        FillSweepHit(ref hit, terrain!, tPoint, tNormal, tDist);
        return true;
    }

    /// <summary>The nearest accepted terrain a swept shape touches within <paramref name="max"/>.</summary>
    bool TerrainSweep<T>(in T support, in JQuaternion ori, Vector3 position, Vector3 d, Vector3 extents, float max,
        out TerrainCollider? hitTerrain, out JVector point, out JVector normal, out float distance) where T : ISupportMappable
    {
        hitTerrain = null;
        point = normal = default;
        distance = max;
        // Narrows the limit from terrain to terrain as TerrainRay does. Terrains with no body are
        // passed over, because they are not in the world.
        for (int i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            if (t.body is null || !Accepts(t)) continue;
            if (!HeightFieldSweep.Cast(t, support, ori, position, d, extents, distance, out var p, out var n, out float l)) continue;
            hitTerrain = t;
            point = p;
            normal = n;
            distance = l;
        }
        return hitTerrain is not null;
    }

    /// <summary>
    /// The sphere's form of TerrainSweep: a sphere looks the same from every side, so no
    /// orientation is needed and the radius replaces the extents.
    /// </summary>
    bool TerrainSphereSweep(float radius, Vector3 position, Vector3 d, float max,
        out TerrainCollider? hitTerrain, out JVector point, out JVector normal, out float distance)
    {
        hitTerrain = null;
        point = normal = default;
        distance = max;
        for (int i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            if (t.body is null || !Accepts(t)) continue;
            if (!HeightFieldSweep.CastSphere(t, radius, position, d, distance, out var p, out var n, out float l)) continue;
            hitTerrain = t;
            point = p;
            normal = n;
            distance = l;
        }
        return hitTerrain is not null;
    }

    static void FillSweepHit(ref RaycastHit hit, Collider collider, JVector pointB, JVector normal, float lambda)
    {
        hit.collider = collider;
        hit.point = pointB;
        // A sweep's normal points from the swept shape to the target: turn it to face the sweep.
        hit.normal = Vec3.Normalized(-(Vector3)normal);
        hit.distance = lambda;
    }

    int SphereCastAllInto(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        // RaycastAllInto fills the same hitScratch, so callers copy the result out the same way
        // for either path.
        if (radius <= 0f) return RaycastAllInto(origin, direction, maxDistance, layerMask, q);
        hitScratch.Clear();
        if (!Direction(direction, maxDistance, out var d, out float max)) return 0;
        BeginQuery(layerMask, q);
        sweepResults.Clear();
        JVector o = origin, jd = d;
        // One hit per collider, the nearest: a terrain's first touch is all it can add.
        if (TerrainSphereSweep(radius, origin, d, max, out var terrain, out var tPoint, out var tNormal, out float tDist))
            AddHit(terrain!, tPoint, Vec3.Normalized(-(Vector3)tNormal), tDist);
        // The final true makes the visitor collect every touch into sweepResults instead of
        // narrowing to the nearest.
        var statics = new SweepVisitor<SupportPrimitives.Sphere>(this, SupportPrimitives.CreateSphere(radius), JQuaternion.Identity, o, jd, true);
        staticTree.Cast(ref statics, origin, d, new Vector3(radius), max);
        movingTree.Cast(ref statics, origin, d, new Vector3(radius), max);
        queryTree.SweepCastSphere(radius, o, jd, max, sweepPre, sweepAllPost, out _, out _, out _, out _, out _);
        // AddHit stores normals as given, so they are turned to face the sweep here, as
        // FillSweepHit does for the single casts.
        for (int i = 0; i < sweepResults.Count; i++)
        {
            var r = sweepResults[i];
            AddHit(ColliderOf(r.Entity), r.PointB, Vec3.Normalized(-(Vector3)r.Normal), r.Lambda);
        }
        sweepResults.Clear();
        return hitScratch.Count;
    }

    internal RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q) =>
        CopyHits(SphereCastAllInto(origin, radius, direction, maxDistance, layerMask, q));

    internal int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction q) =>
        CopyHits(results, SphereCastAllInto(origin, radius, direction, maxDistance, layerMask, q));

    // ---------- overlaps ----------

    int OverlapSphereInto(Vector3 position, float radius, int layerMask, QueryTriggerInteraction q)
    {
        // Gathers candidates whose boxes meet the sphere's box, then tests each against the sphere
        // itself. The result is in the order found, terrains first, not by distance.
        overlapScratch.Clear();
        BeginQuery(layerMask, q);
        // Keeps a zero or negative radius from giving an empty or inverted box; the query then
        // tests a tiny sphere around the point.
        radius = MathF.Max(radius, 1e-4f);
        var box = new JBoundingBox(position - new Vector3(radius), position + new Vector3(radius));
        candidates.Clear();
        staticTree.Query(candidates, box);
        movingTree.Query(candidates, box);
        queryTree.Query(candidates, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        JQuaternion identity = JQuaternion.Identity;
        JVector centre = position;
        for (int i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            if (t.body is not null && Accepts(t) && HeightFieldSweep.Overlaps(t, sphere, identity, position, box)) overlapScratch.Add(t);
        }
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not QueryProxy qp) continue;
            var c = qp.Collider;
            // A collider can have several proxies, so one already listed is passed over, before
            // the costlier exact test.
            if (!Accepts(c) || overlapScratch.Contains(c)) continue;
            if (qp.Overlaps(sphere, identity, centre)) overlapScratch.Add(c);
        }
        candidates.Clear();
        return overlapScratch.Count;
    }

    internal Collider[] OverlapSphere(Vector3 position, float radius, int layerMask, QueryTriggerInteraction q)
    {
        int n = OverlapSphereInto(position, radius, layerMask, q);
        var a = n == 0 ? Array.Empty<Collider>() : overlapScratch.ToArray();
        overlapScratch.Clear();
        return a;
    }

    internal int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask, QueryTriggerInteraction q)
    {
        // When the array is too small, which colliders are left out depends on the order found,
        // not on how near they are. Only the first n slots are written.
        int n = Math.Min(OverlapSphereInto(position, radius, layerMask, q), results.Length);
        for (int i = 0; i < n; i++) results[i] = overlapScratch[i];
        overlapScratch.Clear();
        return n;
    }

    /// <summary>
    /// Runs the whole overlap rather than stopping at the first hit, then empties the scratch list,
    /// as nobody reads the colliders.
    /// </summary>
    internal bool CheckSphere(Vector3 position, float radius, int layerMask, QueryTriggerInteraction q)
    {
        bool any = OverlapSphereInto(position, radius, layerMask, q) > 0;
        overlapScratch.Clear();
        return any;
    }
}
