// NavMesh — game code's view of the walkable surface: bake it, sample points on it, plan and test paths.
using System.Numerics;

namespace Quorvale.Platform;

public static class NavMesh
{
    public const int AllAreas = -1;

    static NavigationSystem System => GameHost.Require().GetSystem<NavigationSystem>();

    /// <summary>Bakes the active scene with the default settings.</summary>
    public static void Bake() => System.Bake();

    public static void Bake(Scene scene) => System.Bake(scene);

    public static void Bake(Scene scene, NavMeshBuildSettings settings) => System.Bake(scene, settings);

    /// <summary>Starts a bake of the scene as it stands now, filled on a worker thread (see <see cref="NavigationSystem.BeginBake"/>).</summary>
    public static void BeginBake(Scene scene) => System.BeginBake(scene);

    /// <summary>Takes up the grid of the bake begun, waiting for it if need be; false when none was begun.</summary>
    public static bool FinishBake() => System.FinishBake();

    public static bool isBaked => System.isBaked;

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> of a point.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = default;
        var g = System.EnsureGrid();
        if (g is null || maxDistance < 0f) return false;
        if (!g.FindNearest(sourcePosition, maxDistance, maxDistance, 0, out _, out Vector3 p)) return false;
        float d = Vector3.Distance(p, sourcePosition);
        if (d > maxDistance) return false;
        hit = new NavMeshHit { position = p, normal = Vector3.UnitY, distance = d, mask = 1, hit = true };
        return true;
    }

    /// <summary>Plans a path; true when it reaches the target or ends at the nearest reachable point.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        path.ClearCorners();
        var sys = System;
        sys.EnsureGrid();
        if (sys.finder is null) return false;
        path.status = sys.finder.Plan(sourcePosition, targetPosition, ref path.buffer, out path.count);
        return path.status != NavMeshPathStatus.PathInvalid;
    }

    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshPath path) =>
        CalculatePath(sourcePosition, targetPosition, AllAreas, path);

    /// <summary>Walks a straight line over the walkable cells; true when it is blocked, with the last walkable point in <paramref name="hit"/>.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask = AllAreas)
    {
        hit = default;
        var g = System.EnsureGrid();
        if (g is null) return true;
        float t = g.WalkUntil(sourcePosition.X, sourcePosition.Z, targetPosition.X, targetPosition.Z, out int last);
        if (last < 0)
        {
            hit = new NavMeshHit { position = sourcePosition, normal = Vector3.UnitY, hit = true };
            return true;
        }
        bool blocked = t < 1f;
        // Stop a hair short of the blocking edge, so the point still lies on its cell.
        float f = blocked ? MathF.Max(0f, t - 1e-3f) : 1f;
        float x = sourcePosition.X + (targetPosition.X - sourcePosition.X) * f;
        float z = sourcePosition.Z + (targetPosition.Z - sourcePosition.Z) * f;
        int c = g.WalkableCellAt(x, z);
        if (c < 0) c = last;
        var p = new Vector3(x, g.GroundAt(c, x, z), z);
        hit = new NavMeshHit { position = p, normal = Vector3.UnitY, distance = Vector3.Distance(sourcePosition, p), mask = 1, hit = blocked };
        return blocked;
    }
}
