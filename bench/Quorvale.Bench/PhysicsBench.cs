// PhysicsBench — query and step costs in a level-sized scene: 2,000 static boxes over 200×200 m on a 128×128 terrain.
using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Quorvale.Platform;
using Quorvale.Platform.Tests.Physics;

namespace Quorvale.Bench;

/// <summary>
/// Times the physics layer's queries and steps, checks its casts against the Jitter library and
/// prints the figures through Measure. Run builds one seeded scene and passes its host, rays and
/// ground function to the helpers in a fixed order: single queries, the Jitter comparison, the
/// soldiers, query allocation, then falling bodies. The helpers share that live scene, so
/// AgainstJitter switches the walkers back on, and AnimatedSoldiers and StepRound destroy what they
/// spawned, before the next figure is taken. PerQuery and Compare both discard their early batches
/// and work from medians.
/// </summary>
public static class PhysicsBench
{
    const float Size = 200f;

    /// <summary>Walks a circle by setting its transform each physics step, as a controller moves a kinematic capsule.</summary>
    sealed class Circler : GameBehaviour
    {
        public Vector3 centre;
        public float phase;
        public override void FixedUpdate()
        {
            // Radians: 0.8 rad/s on a 3 m radius is 2.4 m/s, or about 5 cm per 0.02 s step. The
            // phase keeps the walkers from moving in unison.
            float a = phase + Time.fixedTime * 0.8f;
            transform.position = centre + new Vector3(MathF.Cos(a) * 3f, 0f, MathF.Sin(a) * 3f);
        }
    }

    public static void Run()
    {
        // The fixed seed repeats the layout from run to run. Boxes and rays draw from this one
        // generator, so an added, removed or reordered draw changes everything drawn after it and
        // makes old figures hard to compare.
        var rng = new Random(7);
        TerrainData data = new(129, new Vector3(Size, 12f, Size));
        // The two waves add at most 0.25 and 0.1 either side of 0.5, so the filled values stay
        // between 0.15 and 0.85.
        data.Fill((x, z) => 0.5f + 0.25f * MathF.Sin(x * 9f) * MathF.Cos(z * 7f) + 0.1f * MathF.Sin(x * 31f + z * 23f));
        float Ground(float x, float z) => data.SampleHeight(x, z);

        using var host = new GameHost(new GameHostOptions { Seed = 1 });
        host.RegisterScene("PhysicsBench", _ =>
        {
            var t = new GameObject("Terrain");
            t.AddComponent<Terrain>().terrainData = data;
            t.AddComponent<TerrainCollider>().terrainData = data;
            for (int i = 0; i < 2000; i++)
            {
                float x = (float)rng.NextDouble() * Size, z = (float)rng.NextDouble() * Size;
                var size = new Vector3(1f + (float)rng.NextDouble() * 3f, 1f + (float)rng.NextDouble() * 3f, 1f + (float)rng.NextDouble() * 3f);
                var go = new GameObject("Box" + i) { layer = 10 };
                // The centre sits 0.4 of the height above the ground, which sinks the bottom by a
                // tenth: a 2 m box has its centre at 0.8 m and its base 0.2 m under, so slopes
                // leave fewer gaps.
                go.transform.position = new Vector3(x, Ground(x, z) + size.Y * 0.4f, z);
                go.transform.rotation = Quat.Euler(0f, (float)rng.NextDouble() * 90f, 0f);
                go.AddComponent<BoxCollider>().size = size;
            }
            for (int i = 0; i < 60; i++)
            {
                // Ten columns by six rows, the row coming from integer division: walker 37 is in
                // column 7, row 3, at x = 132, z = 95.
                float x = 20f + (i % 10) * 16f, z = 20f + (i / 10) * 25f;
                var go = new GameObject("Walker" + i) { layer = 13 };
                var circler = go.AddComponent<Circler>();
                // The height is sampled once, at the circle's centre. Circler adds no vertical
                // offset, so a walker stays level whatever the slope under its path.
                circler.centre = new Vector3(x, Ground(x, z) + 1f, z);
                circler.phase = i;
                go.transform.position = circler.centre;
                // Kinematic, so gravity and contacts leave the walker alone and Circler's
                // transform writes alone place it.
                go.AddComponent<Rigidbody>().isKinematic = true;
                go.AddComponent<CapsuleCollider>();
            }
        });
        // A single sample, unlike the query figures: a second load would draw other boxes from
        // rng.
        long t0 = Stopwatch.GetTimestamp();
        host.LoadScene("PhysicsBench");
        Measure.Print("physics.load_ms", Stopwatch.GetElapsedTime(t0).TotalMilliseconds, "0.0");
        host.Step(10, 0.02f);

        // Rays from head height across the level, slightly downward or upward.
        const int Rays = 10000;
        var origins = new Vector3[Rays];
        var dirs = new Vector3[Rays];
        for (int i = 0; i < Rays; i++)
        {
            float x = (float)rng.NextDouble() * Size, z = (float)rng.NextDouble() * Size;
            origins[i] = new Vector3(x, Ground(x, z) + 1.5f + (float)rng.NextDouble() * 2f, z);
            float a = (float)rng.NextDouble() * MathF.Tau;
            // Before normalising, y runs from -0.15 to 0.05, about 8.5° down to 3° up. Unit length
            // lets the cast distances read as metres, which the Jitter comparison also relies on.
            dirs[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), -0.15f + (float)rng.NextDouble() * 0.2f, MathF.Sin(a)));
        }
        var buffer = new RaycastHit[32];
        var overlaps = new Collider[32];
        int hits = 0;

        // The lambda runs in PerQuery's untimed batches too, so hits grows over all 21 passes
        // through the rays.
        double ray = PerQuery(Rays, i => { if (Physics.Raycast(origins[i], dirs[i], out _, 100f)) hits++; });
        Measure.Print("physics.ray_us", ray);
        // The 21 has to equal PerQuery's batch count, or the fraction is wrong: 147,000 hits over
        // 210,000 casts print as 0.70.
        Measure.Print("physics.ray_hit_fraction", hits / (21.0 * Rays), "0.00");
        Measure.Print("physics.ray_all_us", PerQuery(Rays, i => Physics.RaycastNonAlloc(origins[i], dirs[i], buffer, 100f)));
        Measure.Print("physics.sphere_sweep_us", PerQuery(1000, i => Physics.SphereCast(origins[i], 0.5f, dirs[i], out _, 100f)));
        Measure.Print("physics.sphere_sweep_all_us", PerQuery(1000, i => Physics.SphereCastNonAlloc(origins[i], 0.5f, dirs[i], buffer, 100f)));

        AgainstJitter(host, origins, dirs);
        AnimatedSoldiers(host, Ground);

        // Allocation over 1,000 mixed queries, after one untimed round.
        MixedQueries(origins, dirs, buffer, overlaps);
        // This counter covers the calling thread only; allocations made on worker threads do not
        // show in the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        MixedQueries(origins, dirs, buffer, overlaps);
        Measure.Print("physics.query_alloc_bytes", GC.GetAllocatedBytesForCurrentThread() - before, "0");

        // Steps with 60 walking capsules, 5 ragdolls and 20 boxes falling: a warm-up round, then the measured one.
        var sys = host.GetSystem<PhysicsSystem>();
        var prefab = new Prefab("Ragdoll", () => { var r = PhysicsFixture.Rig("Dead", Vector3.Zero); Ragdoll.Build(r); return r; });
        StepRound(host, sys, prefab, Ground, 150);
        var steps = StepRound(host, sys, prefab, Ground, 150);
        Measure.Print("physics.step_ms", Measure.Median(steps));
        // The percentile needs ascending order. With 150 steps the index is 142 (142.5 cut down),
        // which leaves seven slower steps above it.
        steps.Sort();
        Measure.Print("physics.step_p95_ms", steps[(int)(steps.Count * 0.95)]);

        // StepRound has already destroyed its ragdolls and crates, so these 50 steps hold just the
        // static scene and the circling walkers.
        long stepBefore = GC.GetAllocatedBytesForCurrentThread();
        host.Step(50, 0.02f);
        Measure.Print("physics.steady_frame_alloc_bytes", (GC.GetAllocatedBytesForCurrentThread() - stepBefore) / 50.0, "0");
    }

    /// <summary>
    /// The same rays and sphere sweeps through Jitter's own tree of the same world (terrain as its triangles), batches
    /// of each side taken in turn; every answer must name the same collider at the same distance as ours.
    /// </summary>
    static void AgainstJitter(GameHost host, Vector3[] origins, Vector3[] dirs)
    {
        // Walkers at rest, so the bodies Jitter sees stand where the colliders are.
        foreach (var c in GameObject.FindObjectsOfType<Circler>()) c.enabled = false;
        host.Step(3, 0.02f);
        var tree = host.GetSystem<PhysicsSystem>().JitterWorld.DynamicTree;
        const int Mask = Physics.DefaultRaycastLayers;
        // Admits only shapes that belong to one of our colliders, on a layer in the mask and not a
        // trigger. Layer 10, for instance, is tested as bit 1 << 10. The casts below count on this
        // when they cast the proxy.
        DynamicTree.RayCastFilterPre rayPre = p => p is IColliderShape s && (Mask & (1 << s.Collider.gameObject.layer)) != 0 && !s.Collider.isTrigger;
        // Runs on a computed hit, since the normal is not known earlier; a refused hit does not
        // end the cast, so a shape further along can still answer.
        DynamicTree.RayCastFilterPost rayPost = r => !PhysicsSystem.StartsInside(r.Normal);
        DynamicTree.SweepCastFilterPre sweepPre = p => p is IColliderShape s && (Mask & (1 << s.Collider.gameObject.layer)) != 0 && !s.Collider.isTrigger;
        DynamicTree.SweepCastFilterPost sweepPost = r => !PhysicsSystem.StartsInside(r.Normal);
        const float Reach = 100f, Radius = 0.5f;

        bool OurRay(int i, out Collider? c, out float d)
        {
            bool hit = Physics.Raycast(origins[i], dirs[i], out var h, Reach);
            c = h.collider;
            d = h.distance;
            return hit;
        }
        // A miss must give null and 0, because Compare checks collider and distance on misses as
        // well as hits.
        bool TheirRay(int i, out Collider? c, out float d)
        {
            // The ray's start goes through PhysicsSystem.Nudge; the sweep below starts from the
            // plain origin.
            JVector o = PhysicsSystem.Nudge(origins[i], dirs[i]), dir = dirs[i];
            bool hit = tree.RayCast(o, dir, Reach, rayPre, rayPost, out var proxy, out _, out float l);
            c = hit ? ((IColliderShape)proxy!).Collider : null;
            d = hit ? l : 0f;
            return hit;
        }
        bool OurSweep(int i, out Collider? c, out float d)
        {
            bool hit = Physics.SphereCast(origins[i], Radius, dirs[i], out var h, Reach);
            c = h.collider;
            d = h.distance;
            return hit;
        }
        bool TheirSweep(int i, out Collider? c, out float d)
        {
            JVector o = origins[i], dir = dirs[i];
            bool hit = tree.SweepCastSphere(Radius, o, dir, Reach, sweepPre, sweepPost, out var proxy, out _, out _, out _, out float l);
            c = hit ? ((IColliderShape)proxy!).Collider : null;
            d = hit ? l : 0f;
            return hit;
        }

        // The figure is a ratio, so below 1 means our side is faster. The count may not exceed the
        // length of the origins and dirs arrays.
        Measure.Print("physics.ray_vs_jitter", Compare("ray", 10000, OurRay, TheirRay));
        Measure.Print("physics.sweep_vs_jitter", Compare("sweep", 1000, OurSweep, TheirSweep));
        // The later allocation and step figures are meant to include moving walkers.
        foreach (var c in GameObject.FindObjectsOfType<Circler>()) c.enabled = true;
    }

    /// <summary>
    /// A delegate type of its own, because Func cannot carry out parameters.
    /// </summary>
    delegate bool Query(int i, out Collider? collider, out float distance);

    /// <summary>Checks the two sides agree on every query, then times them in turn: the median batch time of ours over theirs.</summary>
    static double Compare(string what, int count, Query ours, Query theirs)
    {
        for (int i = 0; i < count; i++)
        {
            // The distance tolerance is 2 mm up to 10 m and 0.02 % beyond: at 50 m the two may
            // differ by 1 cm. The first mismatch throws, so no ratio is printed for answers that
            // disagree.
            bool a = ours(i, out var ca, out float da), b = theirs(i, out var cb, out float db);
            // Ours shifts a ray a tenth of a millimetre off the terrain's edges before Jitter's does: at a grazing
            // angle that moves the hit by millimetres.
            if (a != b || !ReferenceEquals(ca, cb) || MathF.Abs(da - db) > MathF.Max(2e-3f, 2e-4f * da))
                throw new InvalidOperationException(FormattableString.Invariant(
                    $"{what} {i}: ours {(a ? ca!.name : "miss")} at {da:F4}, Jitter's {(b ? cb!.name : "miss")} at {db:F4}"));
        }
        var mine = new List<double>();
        var lib = new List<double>();
        for (int b = 0; b < 21; b++)
        {
            // Both sides run within each pass, so a drift in machine speed falls on both. The
            // values are milliseconds per batch; the unit cancels in the ratio.
            double us = Batch(count, ours), them = Batch(count, theirs);
            if (b >= 12) { mine.Add(us); lib.Add(them); }
        }
        return Measure.Median(mine) / Measure.Median(lib);
    }

    static double Batch(int count, Query q)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < count; i++) q(i, out _, out _);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// 100 soldiers (kinematic body capsule, head sphere on a neck bone) each turn the neck and cast a sight ray, as
    /// their updates would: the cost per ray of bringing the moved heads up to date, against the same rays unmoved.
    /// </summary>
    static void AnimatedSoldiers(GameHost host, Func<float, float, float> ground)
    {
        const int Count = 100;
        var necks = new Transform[Count];
        var eyes = new Vector3[Count];
        for (int i = 0; i < Count; i++)
        {
            float x = 30f + (i % 10) * 14f, z = 30f + (i / 10) * 14f;
            var root = new GameObject("Soldier" + i) { layer = 13 };
            root.transform.position = new Vector3(x, ground(x, z), z);
            root.AddComponent<Rigidbody>().isKinematic = true;
            var body = root.AddComponent<CapsuleCollider>();
            body.height = 1.8f;
            body.radius = 0.3f;
            body.center = new Vector3(0f, 0.9f, 0f);
            var neck = new GameObject("Neck").transform;
            // With false the neck keeps its local values under the root, so the offsets add up:
            // neck at 1.5 m, head centre at 1.7 m above the feet.
            neck.SetParent(root.transform, false);
            neck.localPosition = new Vector3(0f, 1.5f, 0f);
            var head = new GameObject("Head") { layer = 13 };
            head.transform.SetParent(neck, false);
            head.transform.localPosition = new Vector3(0f, 0.2f, 0f);
            head.AddComponent<SphereCollider>().radius = 0.12f;
            necks[i] = neck;
            // Computed once, as the roots never move. At 1.6 m the eye lies inside the soldier's
            // own capsule and head sphere, so each ray starts within both.
            eyes[i] = root.transform.position + new Vector3(0f, 1.6f, 0f);
        }
        host.Step(3, 0.02f);
        int frame = 0;
        void Rays(bool turn)
        {
            frame++;
            for (int i = 0; i < Count; i++)
            {
                // Frame advances on every call, so each pass sets a new angle within ±30°. Turning
                // and casting alternate per soldier, so every ray follows a fresh transform change
                // instead of one update serving all 100.
                if (turn) necks[i].localRotation = Quat.Euler(0f, 30f * MathF.Sin(frame * 0.1f + i), 0f);
                float a = frame * 0.05f + i;
                Physics.Raycast(eyes[i], new Vector3(MathF.Cos(a), -0.05f, MathF.Sin(a)), out _, 60f);
            }
        }
        // One "query" here is a whole pass of 100 rays, hence the division by Count. The unturned
        // passes come first, while no neck has changed since the last step.
        double still = PerQuery(20, _ => Rays(false)) / Count;
        double turning = PerQuery(20, _ => Rays(true)) / Count;
        Measure.Print("physics.soldier_ray_still_us", still);
        Measure.Print("physics.soldier_turn_and_ray_us", turning);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Each frame is a pass of turns and rays plus one physics step, so the step's own
        // allocations are in this figure too.
        for (int f = 0; f < 50; f++) { Rays(true); host.Step(1, 0.02f); }
        Measure.Print("physics.soldier_frame_alloc_bytes", (GC.GetAllocatedBytesForCurrentThread() - before) / 50.0, "0");
        // The neck's parent is the soldier's root, and destroying it takes neck and head along.
        // The step after it lets the removal go through before the next measurement.
        for (int i = 0; i < Count; i++) GameObject.Destroy(necks[i].parent!.gameObject);
        host.Step(1, 0.02f);
    }

    static void MixedQueries(Vector3[] origins, Vector3[] dirs, RaycastHit[] buffer, Collider[] overlaps)
    {
        for (int i = 0; i < 1000; i++)
        {
            // Over 1,000 queries the remainders 0 to 5 come up 143 times and 6, the default, 142
            // times. Calling directly, without a delegate per query, keeps the caller's own
            // allocations out of the count.
            switch (i % 7)
            {
                case 0: Physics.Raycast(origins[i], dirs[i], out _, 100f); break;
                case 1: Physics.RaycastNonAlloc(origins[i], dirs[i], buffer, 100f); break;
                case 2: Physics.SphereCast(origins[i], 0.5f, dirs[i], out _, 100f); break;
                case 3: Physics.SphereCastNonAlloc(origins[i], 0.3f, dirs[i], buffer, 30f); break;
                case 4: Physics.Linecast(origins[i], origins[i] + dirs[i] * 50f, out _); break;
                case 5: Physics.OverlapSphereNonAlloc(origins[i], 3f, overlaps); break;
                default: Physics.CapsuleCast(origins[i], origins[i] + Vector3.UnitY, 0.4f, dirs[i], out _, 50f); break;
            }
        }
    }

    /// <summary>
    /// Spawns, steps and cleans up, so that a second call starts from the same arrangement. Returns
    /// one time per step, in order, unsorted.
    /// </summary>
    static List<double> StepRound(GameHost host, PhysicsSystem sys, Prefab ragdoll, Func<float, float, float> ground, int count)
    {
        var spawned = new List<GameObject>();
        for (int i = 0; i < 5; i++)
        {
            float x = 60f + i * 20f, z = 100f;
            var r = GameObject.Instantiate(ragdoll, new Vector3(x, ground(x, z) + 2f, z), Quat.Euler(10f, i * 40f, 5f));
            spawned.Add(r);
        }
        for (int i = 0; i < 20; i++)
        {
            float x = 50f + (i % 5) * 4f, z = 130f + (i / 5) * 4f;
            var b = new GameObject("Crate" + i);
            // The 0.3 m per index staggers the landings: crate 0 starts 3 m above the ground,
            // crate 19 at 8.7 m.
            b.transform.position = new Vector3(x, ground(x, z) + 3f + i * 0.3f, z);
            b.AddComponent<BoxCollider>();
            b.AddComponent<Rigidbody>().mass = 10f;
            spawned.Add(b);
        }
        var ms = new List<double>(count);
        for (int i = 0; i < count; i++)
        {
            host.Step(1, 0.02f);
            // Takes the physics system's own step time, which leaves out the rest of host.Step.
            ms.Add(sys.lastStepMs);
        }
        foreach (var s in spawned) GameObject.Destroy(s);
        host.Step(1, 0.02f);
        return ms;
    }

    /// <summary>Median microseconds per query over 9 timed batches, after 12 untimed ones.</summary>
    static double PerQuery(int count, Action<int> query)
    {
        var batches = new List<double>();
        for (int b = 0; b < 21; b++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < count; i++) query(i);
            // Milliseconds per batch to microseconds per query: 10,000 queries in 25 ms give 2.5.
            // The delegate call is part of the time.
            double us = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0 / count;
            if (b >= 12) batches.Add(us);
        }
        return Measure.Median(batches);
    }
}
