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
    /// <summary>Half the samples each way, with a skirt: drawn when the chunk is far from the camera.</summary>
    public RMesh coarse;
    public bool hasCoarse;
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
    readonly List<Prepared> preparing = new(4);

    /// <summary>A terrain's chunks filled on a worker for one version of its data and colours, not yet on the device.</summary>
    sealed class Prepared(Terrain terrain, TerrainData data, int version, Platform.Color low, Platform.Color high, Platform.Color steep)
    {
        public readonly Terrain terrain = terrain;
        public readonly TerrainData data = data;
        public readonly int version = version;
        public readonly Platform.Color low = low, high = high, steep = steep;
        public Task<TerrainChunk[]>? chunks;

        public bool Matches(Terrain t) => ReferenceEquals(t.terrainData, data) && data.version == version
            && t.lowColor == low && t.highColor == high && t.steepColor == steep;
    }

    /// <summary>
    /// Starts filling the chunks of these terrains on workers (after a scene load), so the first frame that draws
    /// them only uploads. A terrain whose data or colours change before then is built afresh as before.
    /// </summary>
    public void BeginPreparing(IReadOnlyList<Terrain> terrains)
    {
        DropPrepared();
        for (int i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            var d = t.terrainData;
            if (d is null || byTerrain.TryGetValue(t, out var have) && IsCurrent(have, t)) continue;
            var p = new Prepared(t, d, d.version, t.lowColor, t.highColor, t.steepColor);
            p.chunks = Task.Run(() => Fill(p.data, p.low, p.high, p.steep));
            preparing.Add(p);
        }
    }

    public TerrainMesh? Get(Terrain t)
    {
        var d = t.terrainData;
        if (d is null) return null;
        if (!byTerrain.TryGetValue(t, out var m)) byTerrain.Add(t, m = new TerrainMesh());
        if (!IsCurrent(m, t))
        {
            Free(m);
            m.data = d;
            m.version = d.version;
            m.low = t.lowColor; m.high = t.highColor; m.steep = t.steepColor;
            m.chunks = TakePrepared(t) ?? Fill(d, t.lowColor, t.highColor, t.steepColor);
            Upload(m.chunks);
        }
        return m;
    }

    static bool IsCurrent(TerrainMesh m, Terrain t) => ReferenceEquals(m.data, t.terrainData) && m.version == t.terrainData!.version
        && m.low == t.lowColor && m.high == t.highColor && m.steep == t.steepColor;

    /// <summary>The chunks prepared for the terrain as it is now, waiting for the worker if need be; null when none fit.</summary>
    TerrainChunk[]? TakePrepared(Terrain t)
    {
        for (int i = 0; i < preparing.Count; i++)
        {
            var p = preparing[i];
            if (!ReferenceEquals(p.terrain, t)) continue;
            preparing.RemoveAt(i);
            var chunks = p.chunks!.GetAwaiter().GetResult();
            // Re-read after the wait: the data may have moved on while the worker read it.
            if (p.Matches(t)) return chunks;
            FreeUnsent(chunks);
            return null;
        }
        return null;
    }

    /// <summary>Frees what workers prepared and nobody took (scene left, terrain gone).</summary>
    void DropPrepared()
    {
        foreach (var p in preparing) FreeUnsent(p.chunks!.GetAwaiter().GetResult());
        preparing.Clear();
    }

    static void FreeUnsent(TerrainChunk[] chunks)
    {
        // Never uploaded: UnloadMesh frees the memory and deletes no buffers.
        foreach (var c in chunks)
        {
            UnloadMesh(c.mesh);
            if (c.hasCoarse) UnloadMesh(c.coarse);
        }
    }

    static void Upload(TerrainChunk[] chunks)
    {
        foreach (var c in chunks)
        {
            UploadMesh(ref c.mesh, false);
            if (c.hasCoarse) UploadMesh(ref c.coarse, false);
        }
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
        foreach (var c in m.chunks)
        {
            UnloadMesh(c.mesh);
            if (c.hasCoarse) UnloadMesh(c.coarse);
        }
        m.chunks = [];
    }

    /// <summary>Fills every chunk's vertices and indices in memory (any thread); <see cref="Upload"/> sends them.</summary>
    static TerrainChunk[] Fill(TerrainData d, Platform.Color low, Platform.Color high, Platform.Color steep)
    {
        int res = d.resolution;
        float minH = float.MaxValue, maxH = float.MinValue;
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
            {
                float h = d.GetWorldHeight(x, z);
                minH = MathF.Min(minH, h); maxH = MathF.Max(maxH, h);
            }
        var shade = new Shade(d, low, high, steep, minH, MathF.Max(maxH - minH, 1e-4f));

        var chunks = new List<TerrainChunk>();
        var xs = new List<int>(ChunkCells + 1);
        var zs = new List<int>(ChunkCells + 1);
        for (int z0 = 0; z0 < res - 1; z0 += ChunkCells)
            for (int x0 = 0; x0 < res - 1; x0 += ChunkCells)
            {
                int x1 = Math.Min(x0 + ChunkCells, res - 1), z1 = Math.Min(z0 + ChunkCells, res - 1);
                var chunk = new TerrainChunk();
                Samples(xs, x0, x1, 1); Samples(zs, z0, z1, 1);
                chunk.mesh = Grid(shade, xs, zs, 0f, out chunk.min, out chunk.max);
                if (x1 - x0 >= 4 && z1 - z0 >= 4)
                {
                    // Half the samples each way; the skirt hides the cracks where it meets a full chunk.
                    Samples(xs, x0, x1, 2); Samples(zs, z0, z1, 2);
                    float skirt = MathF.Max(maxH - minH, 1f) * 0.1f + MathF.Max(d.cellSizeX, d.cellSizeZ);
                    chunk.coarse = Grid(shade, xs, zs, skirt, out _, out _);
                    chunk.hasCoarse = true;
                }
                chunks.Add(chunk);
            }
        return chunks.ToArray();
    }

    /// <summary>Sample indices from a to b every <paramref name="step"/>, always ending on b.</summary>
    static void Samples(List<int> into, int a, int b, int step)
    {
        into.Clear();
        for (int v = a; v < b; v += step) into.Add(v);
        into.Add(b);
    }

    /// <summary>Colour by height and slope, and the smooth normal, of a height-field sample.</summary>
    readonly struct Shade(TerrainData d, Platform.Color low, Platform.Color high, Platform.Color steep, float minH, float span)
    {
        public void At(int x, int z, out Vector3 p, out Vector3 n, out RColor c)
        {
            p = d.Vertex(x, z);
            // Central differences; edges fall back to one side through GetHeight's clamping.
            float dx = (d.GetWorldHeight(x + 1, z) - d.GetWorldHeight(x - 1, z)) / (2 * d.cellSizeX);
            float dz = (d.GetWorldHeight(x, z + 1) - d.GetWorldHeight(x, z - 1)) / (2 * d.cellSizeZ);
            n = Vector3.Normalize(new Vector3(-dx, 1f, -dz));
            float slope = Smooth(0.10f, 0.30f, 1f - n.Y);
            var col = Platform.Color.Lerp(Platform.Color.Lerp(low, high, (p.Y - minH) / span), steep, slope);
            col.a = 1f;
            c = RaylibConvert.ToRaylib(col);
        }
    }

    /// <summary>The grid of samples xs × zs; with a skirt depth, also a curtain hanging from its four edges.</summary>
    static RMesh Grid(in Shade shade, List<int> xs, List<int> zs, float skirt, out Vector3 min, out Vector3 max)
    {
        int w = xs.Count, l = zs.Count;
        int edge = 2 * (w + l) - 4;
        int verts = w * l + (skirt > 0 ? edge * 2 : 0);
        var tris = new List<int>((w - 1) * (l - 1) * 6 + (skirt > 0 ? edge * 12 : 0));
        // Same split of each cell as drawn, sampled and collided elsewhere.
        for (int z = 0; z < l - 1; z++)
            for (int x = 0; x < w - 1; x++)
            {
                int a = z * w + x, b = a + 1, c = a + w, e = c + 1;
                tris.Add(a); tris.Add(e); tris.Add(b);
                tris.Add(a); tris.Add(c); tris.Add(e);
            }

        var m = new RMesh(verts, 0);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        var pv = m.VerticesAs<Vector3>();
        var pn = m.NormalsAs<Vector3>();
        var pc = m.ColorsAs<RColor>();
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int z = 0; z < l; z++)
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                shade.At(xs[x], zs[z], out pv[i], out pn[i], out pc[i]);
                min = Vector3.Min(min, pv[i]); max = Vector3.Max(max, pv[i]);
            }

        if (skirt > 0)
        {
            // Walk the border once round; each border sample gets a copy lowered by the skirt depth.
            var ring = new List<int>(edge);
            for (int x = 0; x < w; x++) ring.Add(x);
            for (int z = 1; z < l; z++) ring.Add(z * w + w - 1);
            for (int x = w - 2; x >= 0; x--) ring.Add((l - 1) * w + x);
            for (int z = l - 2; z >= 1; z--) ring.Add(z * w);
            int top = w * l;
            for (int k = 0; k < ring.Count; k++)
            {
                int g = ring[k], t = top + k * 2, lo = t + 1;
                pv[t] = pv[g]; pn[t] = pn[g]; pc[t] = pc[g];
                pv[lo] = pv[g] - new Vector3(0, skirt, 0); pn[lo] = pn[g]; pc[lo] = pc[g];
            }
            for (int k = 0; k < ring.Count; k++)
            {
                int t0 = top + k * 2, l0 = t0 + 1, t1 = top + (k + 1) % ring.Count * 2, l1 = t1 + 1;
                // Both windings: seen from either side, whichever way the camera looks through a crack.
                tris.Add(t0); tris.Add(l0); tris.Add(t1);
                tris.Add(t1); tris.Add(l0); tris.Add(l1);
                tris.Add(t0); tris.Add(t1); tris.Add(l0);
                tris.Add(t1); tris.Add(l1); tris.Add(l0);
            }
            min.Y -= skirt;
        }

        m.TriangleCount = tris.Count / 3;
        m.AllocIndices();
        var pi = m.IndicesAs<ushort>();
        for (int i = 0; i < tris.Count; i++) pi[i] = (ushort)tris[i];
        return m;
    }

    static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    public void Dispose()
    {
        DropPrepared();
        foreach (var m in byTerrain.Values) Free(m);
        byTerrain.Clear();
    }
}
