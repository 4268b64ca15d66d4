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

    /// <summary>A cheaper stand-in, drawn instead when the mesh's bounding sphere covers fewer than
    /// <see cref="coarserBelowPixels"/> pixels of radius on screen.</summary>
    public Mesh? coarser;
    public float coarserBelowPixels;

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
    public static Mesh Sphere => sphere ??= Chain(0.5f,
        (MeshBuilder.Sphere(0.5f, 12, 16), 16), (MeshBuilder.Sphere(0.5f, 10, 12), 12), (MeshBuilder.Sphere(0.5f, 8, 10), 10), (MeshBuilder.Sphere(0.5f, 6, 8), 8), (MeshBuilder.Sphere(0.5f, 4, 6), 6));
    public static Mesh Cylinder => cylinder ??= Chain(0.5f,
        (MeshBuilder.Cylinder(0.5f, 2f, 16), 16), (MeshBuilder.Cylinder(0.5f, 2f, 10), 10), (MeshBuilder.Cylinder(0.5f, 2f, 6), 6));
    public static Mesh Capsule => capsule ??= Chain(0.5f,
        (MeshBuilder.Capsule(0.5f, 2f, 12), 24), (MeshBuilder.Capsule(0.5f, 2f, 6), 12), (MeshBuilder.Capsule(0.5f, 2f, 4), 8));
    public static Mesh Plane => plane ??= MeshBuilder.Plane(10f, 10f);
    public static Mesh Quad => quad ??= MeshBuilder.Quad(1f, 1f);
    public static Mesh Cone => cone ??= Chain(0.5f,
        (MeshBuilder.Cone(0.5f, 1f, 16), 16), (MeshBuilder.Cone(0.5f, 1f, 10), 10), (MeshBuilder.Cone(0.5f, 1f, 6), 6));

    /// <summary>Largest outline error, in pixels, that a coarser round primitive may show (the full sphere shows as much up close).</summary>
    public const float LodErrorPixels = 2f;

    /// <summary>
    /// Links round meshes of falling detail (each with the number of sides round its outline): each takes over
    /// once the one before's flat sides stray less than <see cref="LodErrorPixels"/> from the true circle.
    /// </summary>
    static Mesh Chain(float radius, params (Mesh mesh, int sides)[] levels)
    {
        for (int i = 0; i + 1 < levels.Length; i++)
        {
            var (m, _) = levels[i];
            var (next, sides) = levels[i + 1];
            // A polygon of n sides strays r(1 - cos(pi/n)) from its circle; the renderer measures the bounding sphere.
            float circlePixels = LodErrorPixels / (1f - MathF.Cos(MathF.PI / sides));
            m.coarser = next;
            m.coarserBelowPixels = circlePixels * m.boundsRadius / radius;
        }
        return levels[0].mesh;
    }
}
