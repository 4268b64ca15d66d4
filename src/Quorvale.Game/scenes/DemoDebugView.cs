// DemoDebugView — F4's lines: walkable cells around where the camera looks, the agents' paths, the colliders' outlines.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Scenes;

internal sealed class DemoDebugView
{
    /// <summary>Cells are shown in a square this many cells across, centred where the camera looks.</summary>
    public const int Span = 48;
    const float Cell = 0.5f;            // the grid's cell edge at the default bake settings
    const float Inset = 0.06f;
    /// <summary>The sampled square moves in steps of this many cells, so it is sampled again only now and then.</summary>
    const int Step = 4;

    static readonly Color CellColor = new(0.25f, 0.85f, 1f);
    static readonly Color PathColor = new(1f, 0.85f, 0.2f);
    static readonly Color SteerColor = new(1f, 0.45f, 0.15f);
    static readonly Color TargetColor = new(1f, 0.25f, 0.8f);

    DemoController owner = null!;
    PhysicsSystem physics = null!;
    // Corners of the walkable cells of the sampled square (x, z of the low corner; y of the ground).
    readonly Vector3[] cells = new Vector3[Span * Span];
    int cellCount;
    int sampledX = int.MinValue, sampledZ = int.MinValue;

    public int CellCount => cellCount;

    public void Init(DemoController c)
    {
        owner = c;
        physics = GameHost.Current!.GetSystem<PhysicsSystem>();
    }

    public void Draw()
    {
        physics.DrawDebug();
        DrawCells();
        DrawPaths();
    }

    void DrawCells()
    {
        var t = owner.cam.transform;
        Vector3 focus = Physics.Raycast(t.position, t.forward, out RaycastHit hit, 40f) ? hit.point : t.position + t.forward * 10f;
        int cx = (int)MathF.Floor(focus.X / (Cell * Step)) * Step, cz = (int)MathF.Floor(focus.Z / (Cell * Step)) * Step;
        if (cx != sampledX || cz != sampledZ) Sample(cx, cz);
        for (int i = 0; i < cellCount; i++)
        {
            Vector3 a = cells[i];
            float x0 = a.X + Inset, z0 = a.Z + Inset, x1 = a.X + Cell - Inset, z1 = a.Z + Cell - Inset;
            float y = a.Y + 0.04f;
            DebugDraw.DrawLine(new Vector3(x0, y, z0), new Vector3(x1, y, z0), CellColor);
            DebugDraw.DrawLine(new Vector3(x1, y, z0), new Vector3(x1, y, z1), CellColor);
            DebugDraw.DrawLine(new Vector3(x1, y, z1), new Vector3(x0, y, z1), CellColor);
            DebugDraw.DrawLine(new Vector3(x0, y, z1), new Vector3(x0, y, z0), CellColor);
        }
    }

    /// <summary>Which cells of the square are walkable, asked of the walkable surface at each cell's centre.</summary>
    void Sample(int cx, int cz)
    {
        sampledX = cx;
        sampledZ = cz;
        cellCount = 0;
        var terrain = owner.terrain;
        int half = Span / 2;
        for (int z = cz - half; z < cz + half; z++)
            for (int x = cx - half; x < cx + half; x++)
            {
                var centre = new Vector3((x + 0.5f) * Cell, 0f, (z + 0.5f) * Cell);
                centre.Y = terrain.SampleHeight(centre);
                // Only a cell whose own centre is on the surface: a neighbour's edge is further than this.
                if (!NavMesh.SamplePosition(centre, out NavMeshHit nh, 0.15f)) continue;
                cells[cellCount++] = new Vector3(x * Cell, nh.position.Y, z * Cell);
            }
    }

    void DrawPaths()
    {
        var walkers = owner.walkers;
        for (int w = 0; w < walkers.Length; w++)
        {
            var walker = walkers[w];
            int n = walker.cornerCount;
            if (n == 0) continue;
            var c = walker.corners;
            Vector3 lift = new(0f, 0.12f, 0f);
            for (int i = 0; i + 1 < n; i++) DebugDraw.DrawLine(c[i] + lift, c[i + 1] + lift, PathColor);
            var agent = walker.Agent;
            if (agent.hasPath) DebugDraw.DrawLine(agent.nextPosition + lift, agent.steeringTarget + lift, SteerColor);
            Cross(c[n - 1] + lift, 0.25f, PathColor);
        }
        if (owner.hasTarget) Cross(owner.target + new Vector3(0f, 0.1f, 0f), 0.6f, TargetColor);
    }

    static void Cross(Vector3 p, float r, Color col)
    {
        DebugDraw.DrawLine(p - new Vector3(r, 0f, 0f), p + new Vector3(r, 0f, 0f), col);
        DebugDraw.DrawLine(p - new Vector3(0f, 0f, r), p + new Vector3(0f, 0f, r), col);
        DebugDraw.DrawLine(p, p + new Vector3(0f, r * 2f, 0f), col);
    }
}
