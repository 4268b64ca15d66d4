// NavPathFinder — A* over the baked grid, then string-pulled into corners by walk tests.
using System.Numerics;

namespace Quorvale.Platform;

internal sealed class NavPathFinder
{
    const float Sqrt2 = 1.41421356f;

    readonly NavGrid g;
    // Search state lives as long as the grid; a generation stamp stands in for clearing it.
    struct Node
    {
        public float g;
        public int parent;
        public int openGen;
        public int closedGen;
    }

    readonly Node[] nodes;   // one record per cell keeps a neighbour's state in one cache line
    int gen;
    int[] heapCell = new int[1024];
    float[] heapKey = new float[1024];
    int heapCount;
    int[] cellPath = new int[256];
    int cellCount;

    public NavPathFinder(NavGrid grid)
    {
        g = grid;
        int n = grid.CellCount;
        nodes = new Node[n];
    }

    /// <summary>How far off the walkable cells a path may start, horizontally.</summary>
    public float StartReach => MathF.Max(1f, 2f * g.cellSize);

    /// <summary>
    /// Plans from <paramref name="from"/> to <paramref name="to"/> into <paramref name="corners"/> (grown when short).
    /// A target that cannot be reached gives a partial path to the nearest reachable point.
    /// </summary>
    public NavMeshPathStatus Plan(Vector3 from, Vector3 to, ref Vector3[] corners, out int count)
    {
        count = 0;
        if (!StartPoint(from, out int start, out Vector3 sp)) return NavMeshPathStatus.PathInvalid;
        int region = g.region[start];
        var status = NavMeshPathStatus.PathComplete;
        int goal = g.WalkableCellAt(to.X, to.Z);
        Vector3 gp;
        if (goal >= 0 && g.region[goal] == region)
        {
            float x = to.X, z = to.Z;
            g.ClampToCell(goal, ref x, ref z);
            gp = new Vector3(x, g.GroundAt(goal, x, z), z);
        }
        else
        {
            if (!g.FindNearest(to, float.MaxValue, float.MaxValue, region, out goal, out gp)) return NavMeshPathStatus.PathInvalid;
            // A target just inside an obstacle's margin counts as reached from its edge.
            float dx = gp.X - to.X, dz = gp.Z - to.Z;
            float near = 2f * g.cellSize;
            if (goal < 0 || dx * dx + dz * dz > near * near) status = NavMeshPathStatus.PathPartial;
        }
        if (g.Walk(sp.X, sp.Z, gp.X, gp.Z))
        {
            // In plain view: no search needed.
            if (corners.Length < 2) corners = new Vector3[8];
            corners[0] = sp;
            corners[1] = gp;
            count = 2;
            return status;
        }
        if (!Search(start, goal)) return NavMeshPathStatus.PathInvalid;
        count = Smooth(sp, gp, ref corners);
        return status;
    }

    public bool StartPoint(Vector3 from, out int cell, out Vector3 point)
    {
        cell = g.WalkableCellAt(from.X, from.Z);
        if (cell >= 0)
        {
            float x = from.X, z = from.Z;
            g.ClampToCell(cell, ref x, ref z);
            float y = g.GroundAt(cell, x, z);
            if (MathF.Abs(y - from.Y) <= g.settings.agentHeight)
            {
                point = new Vector3(x, y, z);
                return true;
            }
        }
        return g.FindNearest(from, StartReach, g.settings.agentHeight, 0, out cell, out point);
    }

    float Heuristic(int cx, int cz, int gx, int gz)
    {
        int dx = Math.Abs(cx - gx), dz = Math.Abs(cz - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        // Inflated by 5 %: paths stay within 5 % of the shortest (before smoothing) and open
        // about a third of the cells an exact search would on a cluttered level.
        return (hi + (Sqrt2 - 1f) * lo) * g.cellSize * 1.05f;
    }

    bool Search(int start, int goal)
    {
        if (++gen == int.MaxValue)
        {
            Array.Clear(nodes);
            gen = 1;
        }
        int w = g.width;
        int gx = goal % w, gz = goal / w;
        heapCount = 0;
        ref Node s0 = ref nodes[start];
        s0.g = 0f;
        s0.parent = -1;
        s0.openGen = gen;
        Push(start, Heuristic(start % w, start / w, gx, gz));
        float cs = g.cellSize, diag = g.cellSize * Sqrt2;
        var links = g.links;
        var dxs = NavGrid.DX;
        var dzs = NavGrid.DZ;
        bool found = false;
        while (heapCount > 0)
        {
            int c = Pop();
            ref Node cn = ref nodes[c];
            if (cn.closedGen == gen) continue;
            cn.closedGen = gen;
            if (c == goal) { found = true; break; }
            byte m = links[c];
            int cz = c / w, cx = c - cz * w;
            float gc = cn.g;
            for (int dir = 0; dir < 8; dir++)
            {
                if ((m & (1 << dir)) == 0) continue;
                int nx = cx + dxs[dir], nz = cz + dzs[dir];
                int nb = nz * w + nx;
                ref Node nn = ref nodes[nb];
                if (nn.closedGen == gen) continue;
                float ng = gc + (dir < 4 ? cs : diag);
                if (nn.openGen == gen && ng >= nn.g) continue;
                nn.openGen = gen;
                nn.g = ng;
                nn.parent = c;
                Push(nb, ng + Heuristic(nx, nz, gx, gz));
            }
        }
        if (!found) { cellCount = 0; return false; }
        int n = 0;
        for (int c = goal; c >= 0; c = nodes[c].parent) n++;
        if (cellPath.Length < n) cellPath = new int[Math.Max(n, cellPath.Length * 2)];
        cellCount = n;
        for (int c = goal, i = n - 1; c >= 0; c = nodes[c].parent, i--) cellPath[i] = c;
        return true;
    }

    /// <summary>Keeps only the corners the agent must turn at: each leg goes as far along the cells as a straight walk allows.</summary>
    int Smooth(Vector3 sp, Vector3 gp, ref Vector3[] corners)
    {
        int n = 0;
        Add(ref corners, ref n, sp);
        Vector3 anchor = sp;
        int ai = 0;
        while (true)
        {
            if (ai >= cellCount - 1 || g.Walk(anchor.X, anchor.Z, gp.X, gp.Z))
            {
                Add(ref corners, ref n, gp);
                return n;
            }
            // Gallop ahead while the straight walk holds, then close in on the last cell it reaches.
            int good = ai + 1, step = 1;
            while (true)
            {
                int probe = Math.Min(good + step, cellCount - 1);
                if (probe == good) break;
                Vector3 p = g.CellPoint(cellPath[probe]);
                if (!g.Walk(anchor.X, anchor.Z, p.X, p.Z)) break;
                good = probe;
                step *= 2;
            }
            int lo = good, hi = Math.Min(good + step, cellCount - 1);
            while (hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                Vector3 p = g.CellPoint(cellPath[mid]);
                if (g.Walk(anchor.X, anchor.Z, p.X, p.Z)) lo = mid;
                else hi = mid;
            }
            ai = lo;
            anchor = g.CellPoint(cellPath[ai]);
            Add(ref corners, ref n, anchor);
        }
    }

    static void Add(ref Vector3[] corners, ref int n, Vector3 p)
    {
        if (n == corners.Length) Array.Resize(ref corners, corners.Length * 2);
        corners[n++] = p;
    }

    void Push(int cell, float key)
    {
        if (heapCount == heapCell.Length)
        {
            Array.Resize(ref heapCell, heapCell.Length * 2);
            Array.Resize(ref heapKey, heapKey.Length * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKey[p] <= key) break;
            heapCell[i] = heapCell[p];
            heapKey[i] = heapKey[p];
            i = p;
        }
        heapCell[i] = cell;
        heapKey[i] = key;
    }

    int Pop()
    {
        int top = heapCell[0];
        int last = --heapCount;
        if (last == 0) return top;
        int cell = heapCell[last];
        float key = heapKey[last];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= last) break;
            int r = l + 1;
            int m = r < last && heapKey[r] < heapKey[l] ? r : l;
            if (heapKey[m] >= key) break;
            heapCell[i] = heapCell[m];
            heapKey[i] = heapKey[m];
            i = m;
        }
        heapCell[i] = cell;
        heapKey[i] = key;
        return top;
    }
}
