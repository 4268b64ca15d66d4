// NavGrid — the baked walkable grid: ground height per cell, links to neighbours, connected regions.
using System.Numerics;

namespace Quorvale.Platform;

internal sealed class NavGrid
{
    // Neighbour directions: 0..3 straight (+X, +Z, -X, -Z), 4..7 diagonal.
    internal static readonly int[] DX = [1, 0, -1, 0, 1, -1, -1, 1];
    internal static readonly int[] DZ = [0, 1, 0, -1, 1, 1, -1, -1];

    internal readonly struct TerrainRef
    {
        public readonly Vector3 origin;
        public readonly TerrainData data;
        public TerrainRef(Vector3 origin, TerrainData data) { this.origin = origin; this.data = data; }
        public float Height(float x, float z) => origin.Y + data.SampleHeight(x - origin.X, z - origin.Z);
        public bool Contains(float x, float z) =>
            x >= origin.X && z >= origin.Z && x <= origin.X + data.size.X && z <= origin.Z + data.size.Z;
    }

    public readonly NavMeshBuildSettings settings;
    public readonly float cellSize;
    public readonly float originX, originZ;
    public readonly int width, depth;
    public readonly float[] height;
    public readonly float[] gradX, gradZ;
    public readonly sbyte[] terrainOf;   // the terrain the cell stands on, or -1 for a collider top
    public readonly bool[] walkable;
    public readonly byte[] links;
    public readonly int[] region;        // 0 = not walkable
    public readonly TerrainRef[] terrains;
    public int walkableCount;
    public int regionCount;

    public NavGrid(NavMeshBuildSettings settings, float cellSize, float originX, float originZ, int width, int depth, TerrainRef[] terrains)
    {
        this.settings = settings;
        this.cellSize = cellSize;
        this.originX = originX;
        this.originZ = originZ;
        this.width = width;
        this.depth = depth;
        this.terrains = terrains;
        int n = width * depth;
        height = new float[n];
        gradX = new float[n];
        gradZ = new float[n];
        terrainOf = new sbyte[n];
        walkable = new bool[n];
        links = new byte[n];
        region = new int[n];
    }

    public int CellCount => width * depth;

    public int CellX(float x) => (int)MathF.Floor((x - originX) / cellSize);
    public int CellZ(float z) => (int)MathF.Floor((z - originZ) / cellSize);
    public bool InBounds(int cx, int cz) => (uint)cx < (uint)width && (uint)cz < (uint)depth;
    public int Index(int cx, int cz) => cz * width + cx;
    public float CenterX(int cx) => originX + (cx + 0.5f) * cellSize;
    public float CenterZ(int cz) => originZ + (cz + 0.5f) * cellSize;

    /// <summary>The walkable cell under a point, or -1.</summary>
    public int WalkableCellAt(float x, float z)
    {
        int cx = CellX(x), cz = CellZ(z);
        if (!InBounds(cx, cz)) return -1;
        int c = Index(cx, cz);
        return walkable[c] ? c : -1;
    }

    /// <summary>Ground height of a cell's surface at a point near it: the terrain itself, or the collider top's plane.</summary>
    public float GroundAt(int cell, float x, float z)
    {
        int t = terrainOf[cell];
        if (t >= 0) return terrains[t].Height(x, z);
        int cx = cell % width, cz = cell / width;
        return height[cell] + gradX[cell] * (x - CenterX(cx)) + gradZ[cell] * (z - CenterZ(cz));
    }

    public Vector3 CellPoint(int cell)
    {
        int cx = cell % width, cz = cell / width;
        float x = CenterX(cx), z = CenterZ(cz);
        return new Vector3(x, GroundAt(cell, x, z), z);
    }

    /// <summary>
    /// Keeps a point inside its cell, and no nearer a side without a link than the centre is:
    /// cell centres keep the agent radius from obstacles, so a body stopped there never enters one.
    /// </summary>
    public void ClampToCell(int cell, ref float x, ref float z)
    {
        int cx = cell % width, cz = cell / width;
        float ccx = CenterX(cx), ccz = CenterZ(cz), half = cellSize * 0.5f - 1e-4f;
        byte m = links[cell];
        x = Math.Clamp(x, (m & 4) != 0 ? ccx - half : ccx, (m & 1) != 0 ? ccx + half : ccx);
        z = Math.Clamp(z, (m & 8) != 0 ? ccz - half : ccz, (m & 2) != 0 ? ccz + half : ccz);
    }

    public static int Direction(int sx, int sz) => (sx, sz) switch
    {
        (1, 0) => 0, (0, 1) => 1, (-1, 0) => 2, (0, -1) => 3,
        (1, 1) => 4, (-1, 1) => 5, (-1, -1) => 6, _ => 7,
    };

    /// <summary>
    /// Whether an agent's centre can go in a straight line from a to b: every cell crossed is
    /// walkable and each crossing is a link (through a corner, the diagonal link, which needs both sides).
    /// </summary>
    public bool Walk(float ax, float az, float bx, float bz) => WalkUntil(ax, az, bx, bz, out _) >= 1f;

    /// <summary>Walks from a towards b; returns the fraction reached (1 when the whole line is walkable, 0 when a is off the grid).</summary>
    public float WalkUntil(float ax, float az, float bx, float bz, out int lastCell)
    {
        int cx = CellX(ax), cz = CellZ(az);
        lastCell = -1;
        if (!InBounds(cx, cz)) return 0f;
        int c = Index(cx, cz);
        if (!walkable[c]) return 0f;
        lastCell = c;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tDeltaX = sx != 0 ? cellSize / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? cellSize / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = sx != 0 ? (originX + (cx + (sx > 0 ? 1 : 0)) * cellSize - ax) / dx : float.PositiveInfinity;
        float tMaxZ = sz != 0 ? (originZ + (cz + (sz > 0 ? 1 : 0)) * cellSize - az) / dz : float.PositiveInfinity;
        int guard = Math.Abs(CellX(bx) - cx) + Math.Abs(CellZ(bz) - cz) + 4;
        while (guard-- > 0)
        {
            float t = MathF.Min(tMaxX, tMaxZ);
            if (t > 1f) return 1f;
            int dir;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                dir = Direction(sx, sz);
                if ((links[c] & (1 << dir)) == 0) return t;
                cx += sx; cz += sz;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                dir = Direction(sx, 0);
                if ((links[c] & (1 << dir)) == 0) return t;
                cx += sx;
                tMaxX += tDeltaX;
            }
            else
            {
                dir = Direction(0, sz);
                if ((links[c] & (1 << dir)) == 0) return t;
                cz += sz;
                tMaxZ += tDeltaZ;
            }
            c = Index(cx, cz);
            lastCell = c;
        }
        return 1f;
    }

    /// <summary>
    /// The nearest point on walkable cells to <paramref name="p"/> (of one region when <paramref name="inRegion"/> is not 0),
    /// no further than the given horizontal and vertical reach. Searches rings of cells outwards.
    /// </summary>
    public bool FindNearest(Vector3 p, float maxHorizontal, float maxVertical, int inRegion, out int bestCell, out Vector3 bestPoint)
    {
        bestCell = -1;
        bestPoint = default;
        if (walkableCount == 0) return false;
        int pcx = Math.Clamp(CellX(p.X), 0, width - 1), pcz = Math.Clamp(CellZ(p.Z), 0, depth - 1);
        float offX = p.X - CenterX(pcx), offZ = p.Z - CenterZ(pcz);
        float offset = MathF.Sqrt(offX * offX + offZ * offZ);
        int maxRing = Math.Max(width, depth);
        if (maxHorizontal < float.MaxValue)
            maxRing = Math.Min(maxRing, (int)MathF.Ceiling((maxHorizontal + offset) / cellSize) + 1);
        float best = float.PositiveInfinity;
        float maxH2 = maxHorizontal * maxHorizontal;
        for (int k = 0; k <= maxRing; k++)
        {
            float lower = (k - 1) * cellSize - offset;
            if (lower > 0 && lower * lower > best) break;
            int z0 = pcz - k, z1 = pcz + k;
            for (int cz = z0; cz <= z1; cz++)
            {
                if ((uint)cz >= (uint)depth) continue;
                bool edgeRow = cz == z0 || cz == z1;
                int step = edgeRow ? 1 : 2 * k;
                for (int cx = pcx - k; cx <= pcx + k; cx += Math.Max(1, step))
                {
                    if ((uint)cx >= (uint)width) continue;
                    int c = Index(cx, cz);
                    if (!walkable[c] || (inRegion != 0 && region[c] != inRegion)) continue;
                    float qx = p.X, qz = p.Z;
                    ClampToCell(c, ref qx, ref qz);
                    float h2 = (p.X - qx) * (p.X - qx) + (p.Z - qz) * (p.Z - qz);
                    if (h2 > maxH2) continue;
                    float y = GroundAt(c, qx, qz);
                    float dv = MathF.Abs(p.Y - y);
                    if (dv > maxVertical) continue;
                    float d2 = h2 + dv * dv;
                    if (d2 < best)
                    {
                        best = d2;
                        bestCell = c;
                        bestPoint = new Vector3(qx, y, qz);
                    }
                }
            }
        }
        return bestCell >= 0;
    }
}
