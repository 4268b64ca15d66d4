// Mesh — triangle geometry as data; the desktop uploads each mesh once and keeps it.
// Triangles wind so that cross(b - a, c - a) points out of the front face.
using System.Numerics;

namespace Quorvale.Platform;

public sealed class Mesh
{
    static int nextId;

    public string name;
    public Vector3[] vertices;
    public Vector3[] normals;
    public Vector2[]? uv;
    public Color[]? colors;
    public int[] triangles;
    public readonly int id = Interlocked.Increment(ref nextId);

    /// <summary>Bumped when the geometry changes, so the renderer uploads it again.</summary>
    public int version;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] triangles, Vector2[]? uv = null, Color[]? colors = null)
    {
        this.name = name;
        this.vertices = vertices;
        this.normals = normals;
        this.triangles = triangles;
        this.uv = uv;
        this.colors = colors;
        RecalculateBounds();
    }

    public Vector3 boundsMin { get; private set; }
    public Vector3 boundsMax { get; private set; }
    public Vector3 boundsCenter => (boundsMin + boundsMax) * 0.5f;
    public float boundsRadius => (boundsMax - boundsMin).Length() * 0.5f;

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { boundsMin = boundsMax = Vector3.Zero; return; }
        Vector3 mn = vertices[0], mx = vertices[0];
        foreach (var v in vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
        boundsMin = mn; boundsMax = mx;
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var fn = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = Vec3.Normalized(n[i]);
        normals = n;
        version++;
    }

    // ---------- primitives (sizes as a scene editor's primitives: unit cube, unit-diameter sphere, 2 m tall cylinder and capsule) ----------

    static Mesh? cube, sphere, cylinder, capsule, plane, quad, cone;
    public static Mesh Cube => cube ??= MeshBuilder.Box(Vector3.One);
    public static Mesh Sphere => sphere ??= MeshBuilder.Sphere(0.5f, 12, 16);
    public static Mesh Cylinder => cylinder ??= MeshBuilder.Cylinder(0.5f, 2f, 16);
    public static Mesh Capsule => capsule ??= MeshBuilder.Capsule(0.5f, 2f, 12);
    public static Mesh Plane => plane ??= MeshBuilder.Plane(10f, 10f);
    public static Mesh Quad => quad ??= MeshBuilder.Quad(1f, 1f);
    public static Mesh Cone => cone ??= MeshBuilder.Cone(0.5f, 1f, 16);
}
