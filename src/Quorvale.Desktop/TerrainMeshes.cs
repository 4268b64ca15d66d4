// TerrainMeshes — a height field as indexed chunks of at most 65×65 vertices, coloured by height and slope.
using System.Numerics;
using Quorvale.Platform;
using static Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;
using RColor = Raylib_cs.Color;

namespace Quorvale.Desktop;

internal sealed class TerrainChunk
{
    public RMesh mesh;
    /// <summary>Bounds relative to the terrain's origin.</summary>
    public Vector3 min, max;
}

internal sealed class TerrainMesh
{
    public TerrainData? data;
    public int version;
    public Platform.Color low, high, steep;
    public TerrainChunk[] chunks = [];
}

internal sealed unsafe class TerrainMeshes : IDisposable
{
    /// <summary>Cells per chunk side: 33×33 vertices fit 16-bit indices and let the view frustum drop most of a large field.</summary>
    public const int ChunkCells = 32;

    readonly Dictionary<Terrain, TerrainMesh> byTerrain = new(ReferenceEqualityComparer.Instance);
    readonly List<Terrain> stale = new(4);

    public TerrainMesh? Get(Terrain t)
    {
        var d = t.terrainData;
        if (d is null) return null;
        if (!byTerrain.TryGetValue(t, out var m)) byTerrain.Add(t, m = new TerrainMesh());
        if (!ReferenceEquals(m.data, d) || m.version != d.version || m.low != t.lowColor || m.high != t.highColor || m.steep != t.steepColor)
        {
            Free(m);
            m.data = d;
            m.version = d.version;
            m.low = t.lowColor; m.high = t.highColor; m.steep = t.steepColor;
            m.chunks = Build(d, t.lowColor, t.highColor, t.steepColor);
        }
        return m;
    }

    /// <summary>Frees the chunks of terrains that are gone (after a scene load).</summary>
    public void DropMissing(IReadOnlyList<Terrain> live)
    {
        stale.Clear();
        foreach (var t in byTerrain.Keys)
        {
            bool found = false;
            for (int i = 0; i < live.Count; i++) if (ReferenceEquals(live[i], t)) { found = true; break; }
            if (!found) stale.Add(t);
        }
        foreach (var t in stale) { Free(byTerrain[t]); byTerrain.Remove(t); }
    }

    static void Free(TerrainMesh m)
    {
        foreach (var c in m.chunks) UnloadMesh(c.mesh);
        m.chunks = [];
    }

    static TerrainChunk[] Build(TerrainData d, Platform.Color low, Platform.Color high, Platform.Color steep)
    {
        int res = d.resolution;
        float minH = float.MaxValue, maxH = float.MinValue;
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
            {
                float h = d.GetWorldHeight(x, z);
                minH = MathF.Min(minH, h); maxH = MathF.Max(maxH, h);
            }
        float span = MathF.Max(maxH - minH, 1e-4f);
        float cx = d.cellSizeX, cz = d.cellSizeZ;

        var chunks = new List<TerrainChunk>();
        var tris = new List<int>(ChunkCells * ChunkCells * 6);
        for (int z0 = 0; z0 < res - 1; z0 += ChunkCells)
            for (int x0 = 0; x0 < res - 1; x0 += ChunkCells)
            {
                int x1 = Math.Min(x0 + ChunkCells, res - 1), z1 = Math.Min(z0 + ChunkCells, res - 1);
                int w = x1 - x0 + 1, l = z1 - z0 + 1;
                tris.Clear();
                d.AppendTriangles(tris, x0, z0, x1, z1, w, 0);
                var m = new RMesh(w * l, tris.Count / 3);
                m.AllocVertices();
                m.AllocNormals();
                m.AllocColors();
                m.AllocIndices();
                var pv = m.VerticesAs<Vector3>();
                var pn = m.NormalsAs<Vector3>();
                var pc = m.ColorsAs<RColor>();
                Vector3 mn = new(float.MaxValue), mx = new(float.MinValue);
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int i = (z - z0) * w + (x - x0);
                        var p = d.Vertex(x, z);
                        // Central differences; edges fall back to one side through GetHeight's clamping.
                        float dx = (d.GetWorldHeight(x + 1, z) - d.GetWorldHeight(x - 1, z)) / (2 * cx);
                        float dz = (d.GetWorldHeight(x, z + 1) - d.GetWorldHeight(x, z - 1)) / (2 * cz);
                        var n = Vector3.Normalize(new Vector3(-dx, 1f, -dz));
                        pv[i] = p;
                        pn[i] = n;
                        float slope = Smooth(0.10f, 0.30f, 1f - n.Y);
                        var c = Platform.Color.Lerp(Platform.Color.Lerp(low, high, (p.Y - minH) / span), steep, slope);
                        c.a = 1f;
                        pc[i] = RaylibConvert.ToRaylib(c);
                        mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p);
                    }
                var pi = m.IndicesAs<ushort>();
                for (int k = 0; k < tris.Count; k++) pi[k] = (ushort)tris[k];
                UploadMesh(ref m, false);
                chunks.Add(new TerrainChunk { mesh = m, min = mn, max = mx });
            }
        return chunks.ToArray();
    }

    static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    public void Dispose()
    {
        foreach (var m in byTerrain.Values) Free(m);
        byTerrain.Clear();
    }
}
