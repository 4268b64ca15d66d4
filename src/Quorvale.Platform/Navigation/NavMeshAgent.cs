// NavMeshAgent — walks its object over the baked walkable grid to a destination, at its speed, on the ground.
using System.Numerics;

namespace Quorvale.Platform;

public sealed class NavMeshAgent : Behaviour
{
    public float speed = 3.5f;
    public float acceleration = 8f;
    /// <summary>Degrees per second the agent turns to face where it walks.</summary>
    public float angularSpeed = 120f;
    public float radius = 0.5f;
    public float height = 2f;
    public float stoppingDistance;
    /// <summary>Height of the object's pivot above the ground.</summary>
    public float baseOffset;
    /// <summary>Slow down on the last leg so the agent stops on its destination.</summary>
    public bool autoBraking = true;
    public bool updatePosition = true;
    public bool updateRotation = true;
    public int areaMask = NavMesh.AllAreas;
    public bool isStopped;

    NavigationSystem? system;
    internal bool onMesh;
    bool needsPlacement = true;
    internal Vector3 simPos;
    Vector3 lastWritten;
    int cell = -1;
    Vector3 vel;
    Vector3 desired;
    // Seconds spent wanting to move but going nowhere (held against a wall by neighbours).
    float stuckTime;
    const float StuckReplanSeconds = 0.5f;
    Vector3 dest;
    bool hasDest;
    // The goal the current path was planned for: a chase replans only once its goal has moved past ReplanDistance.
    Vector3 plannedDest;
    const float ReplanDistance = 1f;
    // Whether a path search waits in the system's queue, and whether this agent has an entry there (a dropped request leaves one behind).
    internal bool pending;
    internal bool inQueue;
    Vector3[] corners = new Vector3[16];
    int cornerCount;
    int cornerIndex;
    int lookedFrom = -1, lookedAt = -1;
    NavMeshPathStatus status = NavMeshPathStatus.PathInvalid;

    internal override void EngineEnable()
    {
        system = gameObject.world.host.GetSystem<NavigationSystem>();
        system.Add(this);
        needsPlacement = true;
    }

    internal override void EngineDisable()
    {
        system?.Remove(this);
        onMesh = false;
        needsPlacement = true;
        ClearPath();
        vel = Vector3.Zero;
    }

    // ---------- what game code sets and asks ----------

    public Vector3 destination
    {
        get => dest;
        set => SetDestination(value);
    }

    /// <summary>
    /// Heads for <paramref name="target"/>; an unreachable one leads to the nearest reachable point. Cheap to call every
    /// frame: a goal within a metre of the one the path was planned for keeps the path and only moves its end; a goal in
    /// a straight walk needs no search; any other waits its turn in the system's per-frame budget (<see cref="pathPending"/>),
    /// the agent walking its old path meanwhile, or standing without one. False when the agent is off the grid or the
    /// search it ran at once found nothing.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        dest = target;
        hasDest = true;
        if (!isOnNavMesh) return false;
        var g = system!.grid!;
        if (cornerCount > 0 && NearPlanned(target) && RetargetEnd(g, target)) return true;
        return RequestPlan(g);
    }

    bool NearPlanned(Vector3 target)
    {
        float dx = target.X - plannedDest.X, dz = target.Z - plannedDest.Z;
        // A jump or a crouch of the goal leaves the path alone; another floor does not.
        return dx * dx + dz * dz <= ReplanDistance * ReplanDistance && MathF.Abs(target.Y - plannedDest.Y) <= height;
    }

    public void Stop() => isStopped = true;
    public void Resume() => isStopped = false;

    public void ResetPath()
    {
        ClearPath();
        hasDest = false;
    }

    /// <summary>Whether the agent stands on the walkable grid (within a small distance of it when placed).</summary>
    public bool isOnNavMesh
    {
        get
        {
            if (destroyed || !isActiveAndEnabled) return false;
            CheckPlacement();
            return onMesh;
        }
    }

    public bool hasPath => cornerCount > 0;
    /// <summary>A path search for the destination waits for its turn in the frame budget.</summary>
    public bool pathPending => pending;
    public bool isPathStale => false;
    public NavMeshPathStatus pathStatus => status;

    /// <summary>Distance left along the path; infinite off the grid or while the first path is still pending, 0 without a path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!onMesh) return float.PositiveInfinity;
            if (cornerCount == 0) return pending ? float.PositiveInfinity : 0f;
            return RemainingFrom(simPos);
        }
    }

    public Vector3 velocity
    {
        get => vel;
        set => vel = value;
    }

    public Vector3 desiredVelocity => desired;

    /// <summary>The corner the agent is walking to.</summary>
    public Vector3 steeringTarget => cornerCount > 0 ? corners[cornerIndex] : simPos;

    /// <summary>Where the agent stands on the grid (its object follows when <see cref="updatePosition"/>).</summary>
    public Vector3 nextPosition
    {
        get => simPos;
        set => Move(value - simPos);
    }

    public Vector3 pathEndPosition => cornerCount > 0 ? corners[cornerCount - 1] : simPos;

    /// <summary>Moves the agent to a point on the grid near <paramref name="position"/>, dropping its path and any pending search.</summary>
    public bool Warp(Vector3 position)
    {
        if (destroyed) return false;
        var g = system?.EnsureGrid();
        ClearPath();
        vel = Vector3.Zero;
        needsPlacement = false;
        if (g is null || !Sample(g, position, out Vector3 p, out int c))
        {
            onMesh = false;
            transform.position = position;
            lastWritten = transform.position;
            simPos = position;
            return false;
        }
        onMesh = true;
        cell = c;
        simPos = p;
        Write(p);
        return true;
    }

    /// <summary>Moves by an offset, kept on walkable ground.</summary>
    public void Move(Vector3 offset)
    {
        if (!isOnNavMesh) return;
        var g = system!.grid!;
        Vector3 np = simPos + offset;
        Constrain(g, simPos, ref np);
        simPos = np;
        Write(np);
    }

    public bool CalculatePath(Vector3 targetPosition, NavMeshPath path)
    {
        path.ClearCorners();
        if (!isOnNavMesh) return false;
        path.status = system!.finder!.Plan(simPos, targetPosition, ref path.buffer, out path.count);
        return path.status != NavMeshPathStatus.PathInvalid;
    }

    // ---------- placement ----------

    float PlaceReach(NavGrid g) => MathF.Max(1f, 2f * g.cellSize);

    bool Sample(NavGrid g, Vector3 p, out Vector3 point, out int c)
    {
        Vector3 feet = p - new Vector3(0f, baseOffset, 0f);
        return g.FindNearest(feet, PlaceReach(g), MathF.Max(1f, height), 0, out c, out point);
    }

    /// <summary>Snaps to the grid when first needed and after the object was moved by something else.</summary>
    internal void CheckPlacement()
    {
        if (!needsPlacement && Vector3.DistanceSquared(transform.position, lastWritten) > 1e-6f) needsPlacement = true;
        if (!needsPlacement || system is null) return;
        var g = system.EnsureGrid();
        if (!needsPlacement) return; // the bake placed it
        needsPlacement = false;
        Vector3 here = transform.position;
        lastWritten = here;
        simPos = here;
        if (g is null || !Sample(g, here, out Vector3 p, out int c))
        {
            onMesh = false;
            ClearPath();
            return;
        }
        onMesh = true;
        cell = c;
        simPos = p;
        Write(p);
        if (hasDest && cornerCount > 0) RequestPlan(g);
    }

    internal void GridChanged()
    {
        // A search still waiting for its turn is asked for again on the new grid, as a path is.
        bool hadPath = cornerCount > 0 || pending;
        ClearPath();
        needsPlacement = true;
        if (system?.grid is null) { onMesh = false; return; }
        CheckPlacement();
        if (hadPath && hasDest && onMesh) RequestPlan(system.grid);
    }

    void Write(Vector3 p)
    {
        if (!updatePosition) return;
        transform.position = new Vector3(p.X, p.Y + baseOffset, p.Z);
        lastWritten = transform.position;
    }

    // ---------- paths ----------

    void ClearPath()
    {
        system?.Cancel(this);
        lookedFrom = -1;
        cornerCount = 0;
        cornerIndex = 0;
        status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>A new path to the destination: at once when it is in a straight walk, else through the system's budget.</summary>
    bool RequestPlan(NavGrid g)
    {
        if (!onMesh || !hasDest) return false;
        if (PlanStraight(g)) return true;
        bool ok = system!.Request(this);
        // While the search waits, the old path's end still follows the goal where its last leg allows.
        if (pending && cornerCount > 0) RetargetEnd(g, dest);
        return ok;
    }

    /// <summary>A goal in plain view needs no search: one leg straight to it.</summary>
    bool PlanStraight(NavGrid g)
    {
        int c = g.WalkableCellAt(dest.X, dest.Z);
        if (c < 0) return false;
        float x = dest.X, z = dest.Z;
        g.ClampToCell(c, ref x, ref z);
        if (!g.Walk(simPos.X, simPos.Z, x, z)) return false;
        system!.Cancel(this);
        corners[0] = simPos;
        corners[1] = new Vector3(x, g.GroundAt(c, x, z), z);
        cornerCount = 2;
        cornerIndex = 1;
        lookedFrom = -1;
        status = NavMeshPathStatus.PathComplete;
        plannedDest = dest;
        return true;
    }

    /// <summary>The path search itself; the system calls it within its budget.</summary>
    internal bool Replan()
    {
        var f = system?.finder;
        if (f is null || !onMesh) return false;
        status = f.Plan(simPos, dest, ref corners, out cornerCount);
        cornerIndex = cornerCount > 1 ? 1 : 0;
        lookedFrom = -1;
        plannedDest = dest;
        if (status == NavMeshPathStatus.PathInvalid) cornerCount = 0;
        return cornerCount > 0;
    }

    bool RetargetEnd(NavGrid g, Vector3 target)
    {
        if (status != NavMeshPathStatus.PathComplete) return status == NavMeshPathStatus.PathPartial;
        int c = g.WalkableCellAt(target.X, target.Z);
        int last = cornerCount - 1;
        if (c < 0 || g.region[c] != g.region[Math.Max(0, cell)]) return false;
        float x = target.X, z = target.Z;
        g.ClampToCell(c, ref x, ref z);
        Vector3 from = cornerIndex >= last ? simPos : corners[last - 1];
        if (!g.Walk(from.X, from.Z, x, z)) return false;
        corners[last] = new Vector3(x, g.GroundAt(c, x, z), z);
        return true;
    }

    float RemainingFrom(Vector3 p)
    {
        if (cornerCount == 0) return 0f;
        float sum = Vector3.Distance(p, corners[cornerIndex]);
        for (int k = cornerIndex; k + 1 < cornerCount; k++) sum += Vector3.Distance(corners[k], corners[k + 1]);
        return sum;
    }

    static float Flat2(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    // ---------- the frame step ----------

    /// <summary>One frame: steer along the path, keep apart (<paramref name="steer"/>, <paramref name="push"/>), stay on walkable ground.</summary>
    internal void Step(float dt, Vector3 steer, Vector3 push)
    {
        var g = system!.grid!;
        Vector3 pos = simPos;
        desired = Vector3.Zero;
        bool last = false;
        float room = 0f;
        Vector3 dir = Vector3.Zero;
        if (cornerCount > 0 && !isStopped)
        {
            AdvanceCorners(g, pos, dt);
            last = cornerIndex == cornerCount - 1;
            Vector3 target = corners[cornerIndex];
            float toCorner = MathF.Sqrt(Flat2(target, pos));
            if (toCorner > 1e-5f) dir = new Vector3(target.X - pos.X, 0f, target.Z - pos.Z) / toCorner;
            float rem = last ? toCorner : RemainingFrom(pos);
            room = last ? toCorner - stoppingDistance : float.PositiveInfinity;
            if (rem > stoppingDistance + 1e-4f && toCorner > 1e-5f)
            {
                float s = speed;
                if (autoBraking && last) s = MathF.Min(s, MathF.Sqrt(2f * acceleration * room));
                desired = dir * s;
            }
            else last = false;
        }

        Vector3 v = new(vel.X, 0f, vel.Z);
        v = Vec3.MoveTowards(v, desired + steer, acceleration * dt);
        Vector3 move = v * dt;
        // Stop on the end of the path rather than run past it.
        bool arrived = false;
        if (last && steer == Vector3.Zero && Vector3.Dot(move, dir) >= room)
        {
            move = dir * room;
            arrived = true;
        }
        Vector3 np = pos + move + push;
        if (Flat2(np, pos) < 1e-12f)
        {
            vel = Vector3.Zero;
            CheckStuck(dt, pos, pos);
            return;
        }
        Constrain(g, pos, ref np);
        CheckStuck(dt, pos, np);
        int oldCell = cell;
        simPos = np;
        vel = arrived ? Vector3.Zero : (np - pos) / dt;
        Write(np);
        Turn(dt);
        if (cell != oldCell && cornerCount > 0 && !isStopped)
        {
            // Pushed off the line to the next corner (by others, or sliding on a wall): plan again.
            Vector3 t = corners[cornerIndex];
            if (!g.Walk(np.X, np.Z, t.X, t.Z)) RequestPlan(g);
        }
    }

    /// <summary>An agent that wants to move but has stood still for a while plans again: a path alone never unsticks it.</summary>
    void CheckStuck(float dt, Vector3 from, Vector3 to)
    {
        bool wants = desired.LengthSquared() > 0.01f;
        float moved = MathF.Sqrt(Flat2(to, from));
        if (!wants || moved > speed * dt * 0.1f + 1e-4f) { stuckTime = 0f; return; }
        stuckTime += dt;
        if (stuckTime < StuckReplanSeconds) return;
        stuckTime = 0f;
        RequestPlan(system!.grid!);
    }

    void AdvanceCorners(NavGrid g, Vector3 pos, float dt)
    {
        float reach = MathF.Max(0.1f, speed * dt * 1.5f);
        while (cornerIndex < cornerCount - 1 && Flat2(corners[cornerIndex], pos) <= reach * reach) cornerIndex++;
        // Cut to the next corner as soon as it is in a straight walk (looked at again on a new cell only).
        if (cell == lookedFrom && cornerIndex == lookedAt) return;
        lookedFrom = cell;
        while (cornerIndex < cornerCount - 1)
        {
            Vector3 next = corners[cornerIndex + 1];
            if (!g.Walk(pos.X, pos.Z, next.X, next.Z)) break;
            cornerIndex++;
        }
        lookedAt = cornerIndex;
    }

    /// <summary>Keeps a move on walkable cells: a blocked move slides along the wall, or stays put.</summary>
    void Constrain(NavGrid g, Vector3 from, ref Vector3 to)
    {
        if (!g.Walk(from.X, from.Z, to.X, to.Z))
        {
            Vector3 alongX = new(to.X, from.Y, from.Z), alongZ = new(from.X, from.Y, to.Z);
            bool okX = g.Walk(from.X, from.Z, alongX.X, alongX.Z);
            bool okZ = g.Walk(from.X, from.Z, alongZ.X, alongZ.Z);
            if (okX && okZ) to = Flat2(alongX, from) >= Flat2(alongZ, from) ? alongX : alongZ;
            else if (okX) to = alongX;
            else if (okZ) to = alongZ;
            else to = from;
        }
        int c = g.WalkableCellAt(to.X, to.Z);
        if (c < 0) { to = from; c = cell; }
        cell = c;
        g.ClampToCell(c, ref to.X, ref to.Z);
        to.Y = g.GroundAt(c, to.X, to.Z);
    }

    void Turn(float dt)
    {
        if (!updateRotation) return;
        float sp2 = vel.X * vel.X + vel.Z * vel.Z;
        if (sp2 < 0.01f) return;
        float want = MathF.Atan2(vel.X, vel.Z) * (180f / MathF.PI);
        float yaw = transform.eulerAngles.Y;
        float next = Mathf.MoveTowardsAngle(yaw, want, angularSpeed * dt);
        if (MathF.Abs(Mathf.DeltaAngle(yaw, next)) < 1e-4f) return;
        transform.rotation = Quat.Euler(0f, next, 0f);
    }
}
