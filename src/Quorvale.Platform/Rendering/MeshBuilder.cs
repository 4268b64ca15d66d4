// MeshBuilder — generators of the primitive shapes everything in the game is built from.
using System.Numerics;

namespace Quorvale.Platform;

/// <summary>
/// Builds primitive shapes by filling vertex, normal and index lists and handing them to a new
/// Mesh, whose constructor then computes the bounds. No state is kept between calls, so each call
/// returns separate geometry. A shape first lays down its vertices with outward normals, then joins
/// them by index. Box orders its own triangles; the others go through AddTri, directly or by way of
/// AddQuad and Cap, which compares each triangle with an outward direction. Triangles are therefore
/// appended only after the vertices they index.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A box of the given full size, centred on the origin, flat-shaded.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>(24);
        var norms = new List<Vector3>(24);
        var uvs = new List<Vector2>(24);
        var tris = new List<int>(36);
        // The vectors n, u and v must be unit vectors along three different axes, since the dot
        // products below pick one half extent each. For size (2, 4, 6) and n = -X, h is (1, 2, 3)
        // and the face centre lands at (-1, 0, 0). Each face gets four vertices of its own, 24 in
        // all, because a shared corner could carry only one normal and would lose the flat
        // shading.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Corners c ± u ± v; wound so cross(b-a, c-a) = n.
            Vector3 c = n * Vector3.Dot(h, Abs(n));
            Vector3 hu = u * Vector3.Dot(h, Abs(u)), hv = v * Vector3.Dot(h, Abs(v));
            int b0 = verts.Count;
            verts.Add(c - hu - hv); verts.Add(c - hu + hv); verts.Add(c + hu + hv); verts.Add(c + hu - hv);
            for (int i = 0; i < 4; i++) norms.Add(n);
            uvs.Add(new(0, 0)); uvs.Add(new(0, 1)); uvs.Add(new(1, 1)); uvs.Add(new(1, 0));
            // The corner order yields v × u, which points along n for +X, +Y and -Z but against it
            // for their opposites, so the second and third indices are swapped for those.
            var a = verts[b0]; var b = verts[b0 + 1]; var cc = verts[b0 + 2];
            if (Vector3.Dot(Vector3.Cross(b - a, cc - a), n) > 0) { tris.AddRange([b0, b0 + 1, b0 + 2, b0, b0 + 2, b0 + 3]); }
            else { tris.AddRange([b0, b0 + 2, b0 + 1, b0, b0 + 3, b0 + 2]); }
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return new Mesh("Box", verts.ToArray(), norms.ToArray(), tris.ToArray(), uvs.ToArray());
    }

    /// <summary>
    /// Drops the sign of a face direction, so that opposite faces both read a positive half extent.
    /// </summary>
    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>
    /// Rows run from the +Y pole down to the -Y pole, and normals point straight out from the
    /// centre for smooth shading. Both counts are divisors and must be at least 1. Sphere(0.5, 4,
    /// 6) gives 5 × 7 = 35 vertices and 24 quads.
    /// </summary>
    public static Mesh Sphere(float radius, int rings, int slices)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var tris = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // The last column repeats the first at a full turn, so the quad loop can use s + 1
            // without wrapping round.
            for (int s = 0; s <= slices; s++)
            {
                float th = 2 * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                verts.Add(n * radius);
                norms.Add(n);
            }
        }
        int row = slices + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                // In the first row a and d meet at the pole, in the last b and c do, so one
                // triangle of each such quad has practically no area; AddTri still keeps it.
                int a = r * row + s, b = a + row, c = b + 1, d = a + 1;
                AddQuad(tris, verts, a, b, c, d, norms);
            }
        return new Mesh("Sphere", verts.ToArray(), norms.ToArray(), tris.ToArray());
    }

    /// <summary>A cylinder along Y, centred on the origin, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int slices)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var tris = new List<int>();
        float hy = height * 0.5f;
        for (int s = 0; s <= slices; s++)
        {
            float th = 2 * MathF.PI * s / slices;
            var n = new Vector3(MathF.Sin(th), 0, MathF.Cos(th));
            verts.Add(n * radius + new Vector3(0, -hy, 0)); norms.Add(n);
            verts.Add(n * radius + new Vector3(0, hy, 0)); norms.Add(n);
        }
        for (int s = 0; s < slices; s++)
        {
            // Side vertices alternate bottom, top, so even indices are bottom ones. Slice 0 joins
            // 0, 1, 3 and 2, which goes round the quad's edge as AddQuad needs.
            int a = s * 2, b = a + 1, c = a + 3, d = a + 2;
            AddQuad(tris, verts, a, b, c, d, norms);
        }
        // Caps add their own rim vertices, as the side's normals point outwards and a cap's along
        // Y. With 6 slices that makes 14 side and 2 × 8 cap vertices.
        Cap(verts, norms, tris, radius, hy, slices, 1);
        Cap(verts, norms, tris, radius, -hy, slices, -1);
        return new Mesh("Cylinder", verts.ToArray(), norms.ToArray(), tris.ToArray());
    }

    /// <summary>A cone along Y with its base at y = 0 and its tip at y = height.</summary>
    public static Mesh Cone(float radius, float height, int slices)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var tris = new List<int>();
        // Upward part of the side normal against a horizontal part of length 1: radius 0.5 and
        // height 1 give 0.5. The height must not be zero.
        float slope = radius / height;
        for (int s = 0; s < slices; s++)
        {
            float t0 = 2 * MathF.PI * s / slices, t1 = 2 * MathF.PI * (s + 1) / slices, tm = (t0 + t1) * 0.5f;
            var p0 = new Vector3(MathF.Sin(t0) * radius, 0, MathF.Cos(t0) * radius);
            var p1 = new Vector3(MathF.Sin(t1) * radius, 0, MathF.Cos(t1) * radius);
            var tip = new Vector3(0, height, 0);
            // One normal, taken at the slice's middle angle, serves all three corners, so slices
            // look flat and each needs its own copy of the tip.
            var n = Vector3.Normalize(new Vector3(MathF.Sin(tm), slope, MathF.Cos(tm)));
            int b = verts.Count;
            verts.Add(p0); verts.Add(p1); verts.Add(tip);
            norms.Add(n); norms.Add(n); norms.Add(n);
            AddTri(tris, verts, b, b + 1, b + 2, n);
        }
        Cap(verts, norms, tris, radius, 0, slices, -1);
        return new Mesh("Cone", verts.ToArray(), norms.ToArray(), tris.ToArray());
    }

    /// <summary>
    /// Adds a disc as a fan round a centre vertex. The sign of dir sets the normal, and through
    /// AddTri the winding too, so the same loop serves top and bottom.
    /// </summary>
    static void Cap(List<Vector3> verts, List<Vector3> norms, List<int> tris, float radius, float y, int slices, int dir)
    {
        var n = new Vector3(0, dir, 0);
        int centre = verts.Count;
        verts.Add(new Vector3(0, y, 0)); norms.Add(n);
        for (int s = 0; s <= slices; s++)
        {
            float th = 2 * MathF.PI * s / slices;
            verts.Add(new Vector3(MathF.Sin(th) * radius, y, MathF.Cos(th) * radius)); norms.Add(n);
        }
        for (int s = 0; s < slices; s++) AddTri(tris, verts, centre, centre + 1 + s, centre + 2 + s, n);
    }

    /// <summary>A capsule along Y, centred on the origin, <paramref name="height"/> tall overall.</summary>
    public static Mesh Capsule(float radius, float height, int segments)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var tris = new List<int>();
        // Half the length of the straight middle. When height is under twice the radius this stays
        // 0 and the result is a sphere, taller than the height asked for.
        float half = MathF.Max(0f, height * 0.5f - radius);
        int rings = segments; // per hemisphere, even split
        int slices = segments * 2;
        int row = slices + 1;
        for (int r = 0; r <= rings * 2 + 1; r++)
        {
            // Upper hemisphere rings 0..rings, lower rings+1..2rings+1.
            bool upper = r <= rings;
            // Rows rings and rings + 1 both lie at the equator, one raised and one lowered by
            // half, so the quads between them form the straight wall. With 4 segments, rows 4 and
            // 5 both have phi = π/2, and there are 10 rows of 9 vertices.
            float phi = upper ? MathF.PI * 0.5f * r / rings : MathF.PI * 0.5f + MathF.PI * 0.5f * (r - rings - 1) / rings;
            float yOff = upper ? half : -half;
            for (int s = 0; s <= slices; s++)
            {
                float th = 2 * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                verts.Add(n * radius + new Vector3(0, yOff, 0));
                norms.Add(n);
            }
        }
        for (int r = 0; r < rings * 2 + 1; r++)
            for (int s = 0; s < slices; s++)
            {
                int a = r * row + s, b = a + row, c = b + 1, d = a + 1;
                AddQuad(tris, verts, a, b, c, d, norms);
            }
        return new Mesh("Capsule", verts.ToArray(), norms.ToArray(), tris.ToArray());
    }

    /// <summary>A flat plane on y = 0 facing up, centred on the origin.</summary>
    public static Mesh Plane(float width, float length, int cellsX = 10, int cellsZ = 10)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
            {
                // The casts keep the division from truncating to whole numbers; both cell counts
                // must be at least 1. The default 10 × 10 cells give 121 vertices, and the texture
                // coordinates run 0..1 once over the whole plane.
                verts.Add(new Vector3(width * (x / (float)cellsX - 0.5f), 0, length * (z / (float)cellsZ - 0.5f)));
                norms.Add(Vector3.UnitY);
                uvs.Add(new Vector2(x / (float)cellsX, z / (float)cellsZ));
            }
        int row = cellsX + 1;
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int a = z * row + x, b = a + row, c = b + 1, d = a + 1;
                AddQuad(tris, verts, a, b, c, d, norms);
            }
        return new Mesh("Plane", verts.ToArray(), norms.ToArray(), tris.ToArray(), uvs.ToArray());
    }

    /// <summary>A 1×1 quad in the XY plane facing −Z (towards a camera that looks along +Z).</summary>
    public static Mesh Quad(float w, float h)
    {
        var v = new[] { new Vector3(-w / 2, -h / 2, 0), new Vector3(-w / 2, h / 2, 0), new Vector3(w / 2, h / 2, 0), new Vector3(w / 2, -h / 2, 0) };
        var n = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        var tris = new List<int>();
        // The lists are throwaway copies to suit AddQuad, which only reads them; the mesh takes
        // the arrays themselves.
        AddQuad(tris, v.ToList(), 0, 1, 2, 3, n.ToList());
        return new Mesh("Quad", v, n, tris.ToArray(), [new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
    }

    /// <summary>Adds quad a-b-c-d as two triangles, wound to face along the corner normals.</summary>
    internal static void AddQuad(List<int> tris, List<Vector3> verts, int a, int b, int c, int d, List<Vector3> norms)
    {
        // Only the direction of the sum matters, so it is not normalised. The corners must follow
        // the quad's edge, as the split runs along a-c.
        var n = norms[a] + norms[b] + norms[c] + norms[d];
        AddTri(tris, verts, a, b, c, n);
        AddTri(tris, verts, a, c, d, n);
    }

    internal static void AddTri(List<int> tris, List<Vector3> verts, int a, int b, int c, Vector3 outward)
    {
        // The cross product is twice the triangle's area long and points out of the face for the
        // order a, b, c.
        var fn = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
        // Equals a length below 1e-7, where the direction is too uncertain to choose a winding by.
        // Keeping the triangle holds the index count at six per quad.
        if (fn.LengthSquared() < 1e-14f)
        {
            // Degenerate at a pole: keep it, any order.
            tris.Add(a); tris.Add(b); tris.Add(c);
            return;
        }
        // Swapping b and c turns the face round without touching the vertices.
        if (Vector3.Dot(fn, outward) >= 0) { tris.Add(a); tris.Add(b); tris.Add(c); }
        else { tris.Add(a); tris.Add(c); tris.Add(b); }
    }
}
