// NavBench — baking a 200 × 200 m level with 300 obstacles, planning across it, stepping 60 walking agents, and crowds chasing a moving target.
using System.Diagnostics;
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Bench;

/// <summary>
/// Measures navigation on a generated level in four stages: baking, single path queries, 60
/// wandering agents, and crowds chasing one moving target. Run does the first three on one host,
/// and each Chase call builds a host of its own with the same level. The agent stages call the
/// navigation system's AfterUpdate directly instead of stepping the host, so the rest of the engine
/// frame stays out of the figures.
/// </summary>
public static class NavBench
{
    const float Size = 200f;

    /// <summary>
    /// Set by BuildLevel and read by OnGround, so a scene must be loaded before any ground point is
    /// asked for. Each later load replaces it.
    /// </summary>
    static Terrain terrain = null!;

    static Vector3 OnGround(float x, float z) => new(x, terrain.SampleHeight(new Vector3(x, 0f, z)), z);

    /// <summary>
    /// The obstacle seed is fixed, so Run and every Chase get the same layout and their figures can
    /// be compared.
    /// </summary>
    static void BuildLevel()
    {
        var data = new TerrainData(257, new Vector3(Size, 8f, Size));
        data.Fill((u, v) => 0.6f * Mathf.PerlinNoise(u * 5f, v * 5f) + 0.2f * Mathf.PerlinNoise(u * 13f + 5f, v * 13f + 1f));
        var ground = new GameObject("Terrain");
        // The terrain extends from its corner, so moving it back by half its size centres the
        // level on the origin, from -100 to 100.
        ground.transform.position = new Vector3(-Size / 2, 0f, -Size / 2);
        ground.AddComponent<Terrain>().terrainData = data;
        ground.AddComponent<TerrainCollider>().terrainData = data;
        terrain = ground.GetComponent<Terrain>()!;

        var rng = new RandomSource(7);
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("Obstacle " + i);
            var p = new Vector3(rng.Range(-95f, 95f), 0f, rng.Range(-95f, 95f));
            var size = new Vector3(rng.Range(1f, 6f), rng.Range(0.3f, 4f), rng.Range(0.5f, 6f));
            // The centre is raised by half the box height less 0.2, sinking the base a little into
            // uneven ground: a 2 m box is centred 0.8 m above it.
            p.Y = terrain.SampleHeight(p) + size.Y * 0.5f - 0.2f;
            go.transform.position = p;
            // Every tenth obstacle is also tilted, by up to 20 degrees. The tilt is drawn for
            // those alone, so changing the condition shifts every later obstacle too.
            go.transform.rotation = Quat.Euler(i % 10 == 0 ? rng.Range(-20f, 20f) : 0f, rng.Range(0f, 360f), 0f);
            go.AddComponent<BoxCollider>().size = size;
        }
    }

    public static void Run()
    {
        using var host = new GameHost(new GameHostOptions { Seed = 1 });
        host.RegisterScene("Nav", _ => BuildLevel());
        host.LoadScene("Nav");
        var sys = host.GetSystem<NavigationSystem>();

        var bakes = new List<double>();
        for (int i = 0; i < 6; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            NavMesh.Bake();
            if (i > 0) bakes.Add(Measure.Ms(Stopwatch.GetTimestamp() - t0)); // the first one pays for the JIT
        }
        Measure.Print("nav.bake_ms", Measure.Median(bakes));
        Measure.Print("nav.walkable_cells", sys.walkableCellCount, "0");

        var rng = new RandomSource(11);
        var path = new NavMeshPath();
        var paths = new List<double>();
        int complete = 0, corners = 0;
        for (int i = 0; i < 220; i++)
        {
            // Each query crosses the whole level from the west side to the east, at least 190 m,
            // and reuses one NavMeshPath.
            var a = OnGround(-95f, rng.Range(-90f, 90f));
            var b = OnGround(95f, rng.Range(-90f, 90f));
            long t0 = Stopwatch.GetTimestamp();
            NavMesh.CalculatePath(a, b, path);
            long t1 = Stopwatch.GetTimestamp();
            // Twenty of the 220 queries are discarded, so the shares and means below rest on 200.
            if (i < 20) continue; // warm-up
            paths.Add(Measure.Ms(t1 - t0));
            if (path.status == NavMeshPathStatus.PathComplete) complete++;
            corners += path.cornerCount;
        }
        Measure.Print("nav.path_ms", Measure.Median(paths));
        Measure.Print("nav.path_complete_share", complete / (double)paths.Count, "0.00");
        Measure.Print("nav.path_corners_mean", corners / (double)paths.Count, "0.0");

        var agents = new NavMeshAgent[60];
        host.Build(() =>
        {
            for (int i = 0; i < agents.Length; i++)
            {
                var go = new GameObject("Agent " + i);
                // Ten to a row, 3 m apart: agent 13 starts at x = -31, z = -7.
                go.transform.position = OnGround(-40f + (i % 10) * 3f, -10f + (i / 10) * 3f);
                agents[i] = go.AddComponent<NavMeshAgent>();
                agents[i].radius = 0.4f;
                agents[i].acceleration = 60f;
                agents[i].speed = 4f;
            }
        });
        host.Step();
        // Agents with less than half a metre left get a new random destination; the others keep
        // theirs.
        void Send()
        {
            foreach (var a in agents)
                if (a.remainingDistance < 0.5f)
                    a.SetDestination(OnGround(rng.Range(-90f, 90f), rng.Range(-90f, 90f)));
        }
        Send();
        for (int i = 0; i < 120; i++) host.Step(); // warm-up

        const int frames = 1200;
        var steps = new List<double>(frames);
        long allocated = 0;
        for (int f = 0; f < frames; f++)
        {
            // Destinations are renewed once every 60 frames, before the counters are read, so the
            // cost of asking is left out here. Chase does include it.
            if (f % 60 == 0) Send();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            sys.AfterUpdate();
            long t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            steps.Add(Measure.Ms(t1 - t0) * 1000.0);
        }
        int walking = 0;
        // Squared speed avoids a root: 0.25 means faster than 0.5 m/s.
        foreach (var a in agents) if (a.isOnNavMesh && a.velocity.LengthSquared() > 0.25f) walking++;
        Measure.Print("nav.agents_step_us", Measure.Median(steps), "0.0");
        Measure.Print("nav.agents_walking_at_end", walking, "0");
        Measure.Print("nav.agents_step_us_p99", Percentile(steps, 0.99), "0.0");
        Measure.Print("nav.agents_alloc_bytes_per_frame", allocated / (double)frames, "0");

        // Each call loads its own scene and replaces the shared terrain, so Run's own stages must
        // be finished by this point.
        Chase(4);
        Chase(40);
        Chase(200);
    }

    /// <summary>
    /// Soldiers chasing the player: a target running 5 m/s round a 30 m circle through the obstacles, every agent
    /// told its destination every frame and stepped every frame. Times both, per frame.
    /// </summary>
    static void Chase(int count)
    {
        using var host = new GameHost(new GameHostOptions { Seed = 1 });
        host.RegisterScene("Nav", _ => BuildLevel());
        host.LoadScene("Nav");
        NavMesh.Bake();
        var sys = host.GetSystem<NavigationSystem>();
        // NAV_BUDGET=n sets another search budget, to see what the budget saves.
        if (Environment.GetEnvironmentVariable("NAV_BUDGET") is string b) sys.maxSearchesPerFrame = int.Parse(b);

        var rng = new RandomSource(23);
        var agents = new NavMeshAgent[count];
        host.Build(() =>
        {
            for (int i = 0; i < count; i++)
            {
                Vector3 p;
                NavMeshHit hit;
                // Redraws until a point lies within 0.5 m of the navigation mesh, so the squad
                // always has its full count, and the agent starts at the point found.
                do p = OnGround(rng.Range(-60f, 60f), rng.Range(-60f, 60f));
                while (!NavMesh.SamplePosition(p, out hit, 0.5f));
                var go = new GameObject("Chaser " + i);
                go.transform.position = hit.position;
                agents[i] = go.AddComponent<NavMeshAgent>();
                agents[i].radius = 0.4f;
                agents[i].acceleration = 30f;
                agents[i].speed = 4.5f;
            }
        });
        host.Step();

        const float Radius = 30f, RunSpeed = 5f, Dt = 1f / 60f;
        float angle = 0f;
        var target = Vector3.Zero;
        void Frame()
        {
            // The target turns 5 / 30 / 60, about 0.0028 radians a frame, so the 1200 measured
            // frames take it a little over half way round.
            angle += RunSpeed / Radius * Dt;
            target = OnGround(Radius * MathF.Cos(angle), Radius * MathF.Sin(angle));
            // Everyone asks again each frame, which is the load under test: more requests can
            // arrive than the search budget serves, and requestsWaiting shows the backlog.
            for (int i = 0; i < agents.Length; i++) agents[i].SetDestination(target);
            sys.AfterUpdate();
        }
        for (int f = 0; f < 300; f++) Frame(); // warm-up, and the crowd closes in

        const int frames = 1200;
        int searches0 = sys.SearchesRun;
        long allocated = 0, ticks = 0;
        int maxWaiting = 0;
        for (int f = 0; f < frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Frame();
            // Times are summed, so the printed figure is a mean per frame, unlike the median used
            // for the wandering agents.
            ticks += Stopwatch.GetTimestamp() - t0;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            maxWaiting = Math.Max(maxWaiting, sys.requestsWaiting);
        }
        int moving = 0;
        double gap = 0;
        foreach (var a in agents)
        {
            if (a.velocity.LengthSquared() > 0.25f) moving++;
            // Distance is taken on the ground plane, ignoring height.
            gap += new Vector2(a.nextPosition.X - target.X, a.nextPosition.Z - target.Z).Length();
        }
        string k = "nav.chase_";
        string n = "_" + count;
        Measure.Print(k + "ms" + n, Measure.Ms(ticks) / frames);
        Measure.Print(k + "searches_per_frame" + n, (sys.SearchesRun - searches0) / (double)frames, "0.00");
        Measure.Print(k + "most_waiting" + n, maxWaiting, "0");
        Measure.Print(k + "moving_at_end" + n, moving, "0");
        Measure.Print(k + "mean_gap_m_at_end" + n, gap / count, "0.0");
        Measure.Print(k + "alloc_bytes_per_frame" + n, allocated / (double)frames, "0");
    }

    /// <summary>
    /// Sorts a copy, leaving the caller's order alone. For 1200 samples and q = 0.99 it returns
    /// index 1188; the Min keeps q = 1 in range. The list must not be empty.
    /// </summary>
    static double Percentile(List<double> xs, double q)
    {
        var s = new List<double>(xs);
        s.Sort();
        return s[Math.Min(s.Count - 1, (int)(q * s.Count))];
    }
}
