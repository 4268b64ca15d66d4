// GpuMeshCache — uploads each engine mesh once (again when its version moves) and frees meshes no longer drawn.
using System.Numerics;
using Quorvale.Platform;
using static Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;
using RColor = Raylib_cs.Color;

namespace Quorvale.Desktop;

/// <summary>A mesh on the GPU: one or more parts, since raylib indexes with 16 bits.</summary>
internal sealed class GpuMesh
{
    public int id;
    public int version;
    public RMesh[] parts = [];
    public long lastUsedFrame;
}

internal sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>raylib's index buffers are unsigned 16-bit.</summary>
    public const int MaxPartVertices = 65535;

    // Meshes not drawn for this many frames are freed (a scene's meshes die with the scene).
    const int EvictAfterFrames = 600;

    readonly Dictionary<int, GpuMesh> byId = new(512);
    readonly List<int> evict = new(64);
    long frame;

    public int Count => byId.Count;

    public GpuMesh Get(Platform.Mesh mesh)
    {
        if (!byId.TryGetValue(mesh.id, out var g))
        {
            g = new GpuMesh { id = mesh.id, version = mesh.version, parts = Upload(mesh) };
            byId.Add(mesh.id, g);
        }
        else if (g.version != mesh.version)
        {
            Unload(g);
            g.parts = Upload(mesh);
            g.version = mesh.version;
        }
        g.lastUsedFrame = frame;
        return g;
    }

    /// <summary>Whether the coming <see cref="EndFrame"/> frees meshes: touch the ones to keep first.</summary>
    public bool EvictionDue => (frame + 1) % EvictAfterFrames == 0;

    /// <summary>Counts a mesh already on the device as used this frame.</summary>
    public void Touch(Platform.Mesh mesh)
    {
        if (byId.TryGetValue(mesh.id, out var g)) g.lastUsedFrame = frame;
    }

    /// <summary>Called once a frame; now and then frees meshes that were not drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % EvictAfterFrames != 0) return;
        evict.Clear();
        foreach (var kv in byId)
            if (frame - kv.Value.lastUsedFrame > EvictAfterFrames) evict.Add(kv.Key);
        foreach (int id in evict)
        {
            Unload(byId[id]);
            byId.Remove(id);
        }
    }

    static void Unload(GpuMesh g)
    {
        foreach (var p in g.parts) UnloadMesh(p);
        g.parts = [];
    }

    /// <summary>Splits the triangle list into parts of at most <see cref="MaxPartVertices"/> vertices and uploads them.</summary>
    static RMesh[] Upload(Platform.Mesh mesh)
    {
        var verts = mesh.vertices;
        var tris = mesh.triangles;
        if (verts.Length == 0 || tris.Length < 3) return [];
        if (verts.Length <= MaxPartVertices) return [UploadPart(mesh, null, tris, 0, tris.Length - tris.Length % 3)];

        var split = Split(verts.Length, tris, MaxPartVertices);
        var parts = new RMesh[split.Count];
        for (int i = 0; i < parts.Length; i++) parts[i] = UploadPart(mesh, split[i].vertices, split[i].indices, 0, split[i].indices.Length);
        return parts;
    }

    /// <summary>
    /// Cuts a triangle list into parts of at most <paramref name="maxVertices"/> distinct vertices, in order:
    /// for each part, the mesh vertex behind each part vertex, and the part's own indices.
    /// </summary>
    internal static List<(List<int> vertices, int[] indices)> Split(int vertexCount, int[] tris, int maxVertices)
    {
        var parts = new List<(List<int>, int[])>();
        var remap = new int[vertexCount];
        Array.Fill(remap, -1);
        var local = new List<int>();
        var indices = new List<int>();
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            int fresh = (remap[a] < 0 ? 1 : 0) + (remap[b] < 0 && b != a ? 1 : 0) + (remap[c] < 0 && c != a && c != b ? 1 : 0);
            if (local.Count + fresh > maxVertices)
            {
                parts.Add((local, indices.ToArray()));
                foreach (int v in local) remap[v] = -1;
                local = new List<int>();
                indices.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = tris[t + k];
                if (remap[v] < 0) { remap[v] = local.Count; local.Add(v); }
                indices.Add(remap[v]);
            }
        }
        if (indices.Count > 0) parts.Add((local, indices.ToArray()));
        return parts;
    }

    /// <summary>Uploads vertices (all of the mesh's, or those listed in <paramref name="map"/>) with indices[start..start+count).</summary>
    static RMesh UploadPart(Platform.Mesh mesh, List<int>? map, int[] indices, int start, int count)
    {
        int n = map?.Count ?? mesh.vertices.Length;
        var src = mesh.vertices;
        var nrm = mesh.normals;
        bool hasNormals = nrm is not null && nrm.Length == src.Length;
        var col = mesh.colors;
        bool hasColors = col is not null && col.Length == src.Length;

        var m = new RMesh(n, count / 3);
        m.AllocVertices();
        m.AllocNormals();
        if (hasColors) m.AllocColors();
        m.AllocIndices();
        var pv = m.VerticesAs<Vector3>();
        var pn = m.NormalsAs<Vector3>();
        var pc = hasColors ? m.ColorsAs<RColor>() : default;
        for (int i = 0; i < n; i++)
        {
            int s = map is null ? i : map[i];
            pv[i] = src[s];
            pn[i] = hasNormals ? nrm![s] : Vector3.UnitY;
            if (hasColors) pc[i] = RaylibConvert.ToRaylib(col![s]);
        }
        var pi = m.IndicesAs<ushort>();
        for (int i = 0; i < count; i++) pi[i] = (ushort)indices[start + i];
        UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var g in byId.Values) Unload(g);
        byId.Clear();
    }
}
