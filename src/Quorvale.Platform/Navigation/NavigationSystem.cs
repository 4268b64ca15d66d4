// NavigationSystem — holds the level's baked grid, runs the agents' path searches within a per-frame budget, and moves every agent once per frame, before LateUpdate.
using System.Numerics;

namespace Quorvale.Platform;

public sealed class NavigationSystem : EngineSystem
{
    const int HashSize = 512;          // power of two
    const float HashCell = 2f;
    const int MaxNeighbours = 16;

    internal NavGrid? grid;
    internal NavPathFinder? finder;
    bool bakeTried;
    readonly List<NavMeshAgent> agents = new(64);

    // Keep-apart neighbour search: a spatial hash rebuilt each frame into arrays that only ever grow.
    readonly int[] bucketHead = new int[HashSize];
    int[] nextInBucket = new int[64];
    int[] seenStamp = new int[64];
    Vector3[] framePos = new Vector3[64];
    readonly int[] neighbours = new int[MaxNeighbours];
    int stamp;

    // Agents waiting for a path search, first come first served; an entry whose agent dropped its request is skipped.
    readonly Queue<NavMeshAgent> queue = new(64);
    int waiting;
    int searchesThisFrame;

    /// <summary>What automatic bakes (at scene load, or when an agent first needs the grid) use.</summary>
    public NavMeshBuildSettings settings = new();

    /// <summary>Path searches run for agents per frame, at most; further requests wait their turn. At least one always runs.</summary>
    public int maxSearchesPerFrame = 4;

    public override int Order => 50;

    /// <summary>Path searches run for agents since start-up (an agent's straight walk to a goal in plain view is no search).</summary>
    public int SearchesRun { get; private set; }

    /// <summary>Agents whose path search waits for a later frame.</summary>
    public int requestsWaiting => waiting;

    public bool isBaked => grid is not null;
    public int walkableCellCount => grid?.walkableCount ?? 0;
    internal IReadOnlyList<NavMeshAgent> Agents => agents;

    /// <summary>Bakes the grid of a scene (the active one when null) and places every agent on it again.</summary>
    public void Bake(Scene? scene = null, NavMeshBuildSettings? with = null)
    {
        scene ??= host.World.activeScene;
        baking = null;
        Adopt(NavMeshBaker.Bake(host.World, scene, with ?? settings));
    }

    // A bake started with BeginBake: its shapes were read on the main thread, its grid fills on a worker, and the
    // path finder's tables for it (megabytes for a large level) are made there too.
    Task<Baked>? baking;

    // A class, not a tuple: a task of a struct is generic code the precompiled image lacks, compiled mid-load.
    sealed class Baked(NavGrid grid, NavPathFinder finder)
    {
        public readonly NavGrid grid = grid;
        public readonly NavPathFinder finder = finder;
    }

    /// <summary>
    /// Reads the scene's shapes now and fills the grid on a worker while the main thread goes on; the grid is
    /// taken up by <see cref="FinishBake"/> or the first query that needs it. Shapes placed later are not in it.
    /// </summary>
    public void BeginBake(Scene? scene = null, NavMeshBuildSettings? with = null)
    {
        scene ??= host.World.activeScene;
        var job = NavMeshBaker.Prepare(host.World, scene, with ?? settings);
        baking = Task.Run(() => { job.Run(); return new Baked(job.grid, new NavPathFinder(job.grid)); });
    }

    /// <summary>Takes up the grid of a bake begun earlier, waiting for it if need be; false when none was begun.</summary>
    public bool FinishBake()
    {
        var job = baking;
        if (job is null) return false;
        baking = null;
        var baked = job.GetAwaiter().GetResult();
        Adopt(baked.grid, baked.finder);
        return true;
    }

    void Adopt(NavGrid baked, NavPathFinder? made = null)
    {
        grid = baked;
        finder = made ?? new NavPathFinder(grid);
        bakeTried = true;
        for (int i = 0; i < agents.Count; i++) agents[i].GridChanged();
    }

    /// <summary>The grid, baked from the active scene (or taken from a bake begun) the first time something needs it.</summary>
    internal NavGrid? EnsureGrid()
    {
        if (grid is null && !FinishBake() && !bakeTried) Bake();
        return grid;
    }

    internal void Add(NavMeshAgent a)
    {
        if (agents.Contains(a)) return;
        agents.Add(a);
        int n = agents.Count;
        if (nextInBucket.Length < n)
        {
            int size = Math.Max(n, nextInBucket.Length * 2);
            nextInBucket = new int[size];
            seenStamp = new int[size];
            framePos = new Vector3[size];
        }
    }

    internal void Remove(NavMeshAgent a) => agents.Remove(a);

    protected internal override void SceneUnloading()
    {
        // A bake still running belongs to the old scene; its worker ends on its own and the grid is dropped.
        baking = null;
        grid = null;
        finder = null;
        bakeTried = false;
        for (int i = 0; i < agents.Count; i++) agents[i].GridChanged();
        ClearQueue();
    }

    // No bake at load: the first agent or query that needs the grid bakes it (EnsureGrid), so a scene that bakes
    // its own once its content is placed pays for one bake, not two.

    protected internal override void Shutdown()
    {
        ClearQueue();
        agents.Clear();
        baking = null;
        grid = null;
        finder = null;
    }

    // ---------- the search budget ----------

    /// <summary>Runs the agent's search now when the frame's budget has room and nobody waits, else queues it (once).</summary>
    internal bool Request(NavMeshAgent a)
    {
        if (a.pending) return true; // keeps its place; the destination it has when its turn comes is planned
        if (waiting == 0 && searchesThisFrame < Budget) return Run(a);
        a.pending = true;
        waiting++;
        if (!a.inQueue)
        {
            a.inQueue = true;
            queue.Enqueue(a);
        }
        return true;
    }

    internal void Cancel(NavMeshAgent a)
    {
        if (!a.pending) return;
        a.pending = false;
        waiting--;
    }

    int Budget => Math.Max(1, maxSearchesPerFrame);

    bool Run(NavMeshAgent a)
    {
        if (finder is null || !a.onMesh) return false;
        searchesThisFrame++;
        SearchesRun++;
        return a.Replan();
    }

    void ServeQueue()
    {
        while (waiting > 0 && searchesThisFrame < Budget && queue.Count > 0)
        {
            var a = queue.Dequeue();
            a.inQueue = false;
            if (!a.pending) continue;
            Cancel(a);
            Run(a);
        }
    }

    void ClearQueue()
    {
        while (queue.Count > 0)
        {
            var a = queue.Dequeue();
            a.inQueue = false;
            a.pending = false;
        }
        waiting = 0;
    }

    // ---------- the frame ----------

    protected internal override void AfterUpdate()
    {
        if (agents.Count > 0)
        {
            EnsureGrid();
            ServeQueue();
            float dt = host.Time.deltaTime;
            if (dt > 0f) StepAgents(dt);
        }
        // The budget is per frame: searches asked for before the next AfterUpdate count against the next one.
        searchesThisFrame = 0;
    }

    void StepAgents(float dt)
    {
        int n = agents.Count;

        Array.Fill(bucketHead, -1);
        float maxRadius = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            a.CheckPlacement();
            framePos[i] = a.simPos;
            nextInBucket[i] = -1;
            if (!a.onMesh) continue;
            maxRadius = MathF.Max(maxRadius, a.radius);
            int b = Bucket(HashCoord(a.simPos.X), HashCoord(a.simPos.Z));
            nextInBucket[i] = bucketHead[b];
            bucketHead[b] = i;
        }

        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            if (!a.onMesh) continue;
            Vector3 steer = Vector3.Zero, push = Vector3.Zero;
            int count = FindNeighbours(i, a.radius + maxRadius, n);
            Vector3 p = framePos[i];
            for (int k = 0; k < count; k++)
            {
                int j = neighbours[k];
                var other = agents[j];
                Vector3 d = p - framePos[j];
                d.Y = 0f;
                float dist = d.Length();
                float touch = a.radius + other.radius;
                float range = touch * 1.5f;
                if (dist >= range) continue;
                // Agents on the very same spot part in a direction fixed by their order.
                Vector3 away = dist > 1e-4f ? d / dist : new Vector3(MathF.Cos(i * 2.39996f), 0f, MathF.Sin(i * 2.39996f));
                steer += away * (a.speed * 0.5f * (1f - dist / range));
                if (dist < touch) push += away * ((touch - dist) * 0.5f);
            }
            a.Step(dt, steer, push);
        }
    }

    int FindNeighbours(int self, float range, int n)
    {
        if (++stamp == int.MaxValue) { Array.Clear(seenStamp); stamp = 1; }
        seenStamp[self] = stamp;
        Vector3 p = framePos[self];
        int r = (int)MathF.Ceiling(range / HashCell);
        int hx = HashCoord(p.X), hz = HashCoord(p.Z);
        int count = 0;
        float range2 = range * range * 2.25f;
        for (int z = hz - r; z <= hz + r; z++)
            for (int x = hx - r; x <= hx + r; x++)
                for (int j = bucketHead[Bucket(x, z)]; j >= 0; j = nextInBucket[j])
                {
                    if (seenStamp[j] == stamp) continue;
                    seenStamp[j] = stamp;
                    float dx = framePos[j].X - p.X, dz = framePos[j].Z - p.Z;
                    if (dx * dx + dz * dz > range2) continue;
                    if (count < MaxNeighbours) neighbours[count++] = j;
                }
        return count;
    }

    static int HashCoord(float v) => (int)MathF.Floor(v / HashCell);
    static int Bucket(int x, int z) => (int)(((uint)(x * 73856093) ^ (uint)(z * 19349663)) & (HashSize - 1));
}
