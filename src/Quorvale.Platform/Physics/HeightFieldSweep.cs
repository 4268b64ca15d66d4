// HeightFieldSweep — sweeps and overlaps against a terrain's built triangles that visit only the cells the
// moving shape's box passes over, nearest first, so a long low sweep stops at the first ground it meets
// instead of wading through the whole field's triangles in the query tree.
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quorvale.Platform;

internal static class HeightFieldSweep
{
    const float Margin = 1e-3f;

    /// <summary>A test of one swept shape against one triangle; positions are relative to the terrain's corner.</summary>
    internal interface ITriangleSweep
    {
        bool Sweep(RigidBodyShape shape, Vector3 a, Vector3 b, Vector3 c, out float lambda, out Vector3 point, out Vector3 normal);
    }

    /// <summary>Any convex shape, through the engine's own sweep.</summary>
    internal struct SupportSweep<T>(T support, JQuaternion ori, Vector3 position, Vector3 dir, Vector3 corner) : ITriangleSweep where T : ISupportMappable
    {
        public bool Sweep(RigidBodyShape shape, Vector3 a, Vector3 b, Vector3 c, out float lambda, out Vector3 point, out Vector3 normal)
        {
            JVector pos = position, d = dir;
            bool hit = shape.Sweep(support, ori, pos, d, out _, out var pb, out var n, out lambda);
            point = (Vector3)pb - corner;
            normal = n;
            return hit;
        }
    }

    /// <summary>
    /// A sphere, solved exactly: the first touch of its centre's path with the triangle grown by the radius
    /// (the face's two offset planes, a cylinder round each edge, a ball round each corner).
    /// Like the engine's sweeps it meets faces from either side and reports a start inside as lambda 0 with a zero normal.
    /// </summary>
    internal struct SphereSweep(Vector3 origin, Vector3 dir, float radius) : ITriangleSweep
    {
        public bool Sweep(RigidBodyShape shape, Vector3 a, Vector3 b, Vector3 c, out float lambda, out Vector3 point, out Vector3 normal)
        {
            float r = radius, r2 = r * r;
            Vector3 o = origin, d = dir;
            normal = default;
            Vector3 closest = ClosestOnTriangle(o, a, b, c);
            if (Vector3.DistanceSquared(o, closest) <= r2)
            {
                lambda = 0f;
                point = closest;
                return true;
            }
            lambda = float.PositiveInfinity;
            point = default;
            Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            float sd = Vector3.Dot(o - a, n), dn = Vector3.Dot(d, n);
            if (sd * dn < 0f && MathF.Abs(sd) > r)
            {
                float side = sd > 0f ? 1f : -1f;
                float t = (sd - side * r) / -dn;
                Vector3 q = o + d * t - n * (side * r);
                if (InsideTriangle(q, a, b, c, n))
                {
                    lambda = t;
                    point = q;
                    normal = -n * side;
                    return true;
                }
            }
            // Not on the face: the first edge or corner reached.
            Edge(o, d, r2, a, b, ref lambda, ref point);
            Edge(o, d, r2, b, c, ref lambda, ref point);
            Edge(o, d, r2, c, a, ref lambda, ref point);
            Corner(o, d, r2, a, ref lambda, ref point);
            Corner(o, d, r2, b, ref lambda, ref point);
            Corner(o, d, r2, c, ref lambda, ref point);
            if (float.IsPositiveInfinity(lambda)) return false;
            normal = Vector3.Normalize(point - (o + d * lambda));
            return true;
        }

        static void Edge(Vector3 o, Vector3 d, float r2, Vector3 p, Vector3 q, ref float best, ref Vector3 point)
        {
            Vector3 e = q - p;
            float ee = Vector3.Dot(e, e);
            Vector3 m = o - p;
            float de = Vector3.Dot(d, e), me = Vector3.Dot(m, e);
            // Components across the edge.
            Vector3 dd = d - e * (de / ee), mm = m - e * (me / ee);
            float qa = Vector3.Dot(dd, dd);
            if (qa < 1e-12f) return;
            float qb = Vector3.Dot(mm, dd), qc = Vector3.Dot(mm, mm) - r2;
            float disc = qb * qb - qa * qc;
            if (disc < 0f) return;
            float t = (-qb - MathF.Sqrt(disc)) / qa;
            if (t < 0f || t >= best) return;
            float s = (me + t * de) / ee;
            if (s < 0f || s > 1f) return;
            best = t;
            point = p + e * s;
        }

        static void Corner(Vector3 o, Vector3 d, float r2, Vector3 v, ref float best, ref Vector3 point)
        {
            Vector3 m = o - v;
            float b = Vector3.Dot(m, d), k = Vector3.Dot(m, m) - r2;
            if (b > 0f) return;
            float disc = b * b - k;
            if (disc < 0f) return;
            float t = -b - MathF.Sqrt(disc);
            if (t < 0f || t >= best) return;
            best = t;
            point = v;
        }

        static bool InsideTriangle(Vector3 q, Vector3 a, Vector3 b, Vector3 c, Vector3 n) =>
            Vector3.Dot(Vector3.Cross(b - a, q - a), n) >= 0f &&
            Vector3.Dot(Vector3.Cross(c - b, q - b), n) >= 0f &&
            Vector3.Dot(Vector3.Cross(a - c, q - c), n) >= 0f;

        static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
        {
            Vector3 ab = b - a, ac = c - a, ap = p - a;
            float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
            if (d1 <= 0f && d2 <= 0f) return a;
            Vector3 bp = p - b;
            float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
            if (d3 >= 0f && d4 <= d3) return b;
            float vc = d1 * d4 - d3 * d2;
            if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
            Vector3 cp = p - c;
            float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
            if (d6 >= 0f && d5 <= d6) return c;
            float vb = d5 * d2 - d1 * d6;
            if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
            float va = d3 * d6 - d5 * d4;
            if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
            float denom = 1f / (va + vb + vc);
            return a + ab * (vb * denom) + ac * (vc * denom);
        }
    }

    /// <summary>A sphere of <paramref name="radius"/> swept from <paramref name="position"/> along unit <paramref name="dir"/>.</summary>
    public static bool CastSphere(TerrainCollider t, float radius, Vector3 position, Vector3 dir, float max,
        out Vector3 point, out Vector3 normal, out float lambda)
    {
        point = normal = default;
        lambda = max;
        if (t.cellsX <= 0 || t.body is null) return false;
        Vector3 corner = t.body.body.Position;
        var test = new SphereSweep(position - corner, dir, radius);
        if (!Walk(t, ref test, position - corner, dir, new Vector3(radius), max, out point, out normal, out lambda)) return false;
        point += corner;
        return true;
    }

    /// <summary>Any convex shape swept from <paramref name="position"/> along unit <paramref name="dir"/>; <paramref name="halfExtents"/> bound it round its position.</summary>
    public static bool Cast<T>(TerrainCollider t, in T support, in JQuaternion ori, Vector3 position, Vector3 dir, Vector3 halfExtents,
        float max, out Vector3 point, out Vector3 normal, out float lambda) where T : ISupportMappable
    {
        point = normal = default;
        lambda = max;
        if (t.cellsX <= 0 || t.body is null) return false;
        Vector3 corner = t.body.body.Position;
        var test = new SupportSweep<T>(support, ori, position, dir, corner);
        if (!Walk(t, ref test, position - corner, dir, halfExtents, max, out point, out normal, out lambda)) return false;
        point += corner;
        return true;
    }

    /// <summary>
    /// Visits the cells under the swept box chunk by chunk along the path and keeps the first touch within
    /// <paramref name="max"/>; <paramref name="o"/> is relative to the corner. A triangle the shape starts in
    /// (lambda 0, zero normal, as the tree's sweeps report it) does not count, as for every query.
    /// </summary>
    static bool Walk<TTest>(TerrainCollider t, ref TTest test, Vector3 o, Vector3 dir, Vector3 halfExtents, float max,
        out Vector3 point, out Vector3 normal, out float lambda) where TTest : struct, ITriangleSweep
    {
        point = normal = default;
        lambda = max;
        int nx = t.cellsX, nz = t.cellsZ;
        float cx = t.cellSizeX, cz = t.cellSizeZ;
        Vector3 e = halfExtents + new Vector3(Margin);

        float t0 = 0f, t1 = max;
        if (!Slab(o.X, dir.X, -e.X, nx * cx + e.X, ref t0, ref t1) || !Slab(o.Z, dir.Z, -e.Z, nz * cz + e.Z, ref t0, ref t1)
            || !Slab(o.Y, dir.Y, t.bottom - e.Y, t.top + e.Y, ref t0, ref t1))
            return false;

        var shapes = t.cellShapes;
        var low = t.cellLow;
        var high = t.cellHigh;
        var h = t.vertexHeights;
        int row = nx + 1;
        bool found = false;
        // Cells tested by the previous chunk (inside its rectangle and height range), skipped by the next one.
        int px0 = 0, px1 = -1, pz0 = 0, pz1 = -1;
        float pLow = 0f, pHigh = -1f;
        float step = MathF.Min(cx, cz);
        for (float ta = t0; ; ta += step)
        {
            float tb = MathF.Min(ta + step, t1);
            Vector3 pa = o + dir * ta, pb = o + dir * tb;
            Vector3 lo = Vector3.Min(pa, pb) - e, hi = Vector3.Max(pa, pb) + e;
            int x0 = Math.Max(0, (int)MathF.Floor(lo.X / cx)), x1 = Math.Min(nx - 1, (int)MathF.Floor(hi.X / cx));
            int z0 = Math.Max(0, (int)MathF.Floor(lo.Z / cz)), z1 = Math.Min(nz - 1, (int)MathF.Floor(hi.Z / cz));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int cell = z * nx + x;
                    if (high[cell] < lo.Y || low[cell] > hi.Y) continue;
                    if (x >= px0 && x <= px1 && z >= pz0 && z <= pz1 && high[cell] >= pLow && low[cell] <= pHigh) continue;
                    int v = z * row + x;
                    var a = new Vector3(x * cx, h[v], z * cz);
                    var b = new Vector3((x + 1) * cx, h[v + 1], z * cz);
                    var c = new Vector3(x * cx, h[v + row], (z + 1) * cz);
                    var d = new Vector3((x + 1) * cx, h[v + row + 1], (z + 1) * cz);
                    for (int k = 0; k < 2; k++)
                    {
                        var shape = shapes[cell * 2 + k];
                        if (shape is null) continue;
                        // The same split as built: (a, d, b) and (a, c, d).
                        bool hit = k == 0 ? test.Sweep(shape, a, d, b, out float l, out var q, out var n) : test.Sweep(shape, a, c, d, out l, out q, out n);
                        if (!hit || l > lambda) continue;
                        if (PhysicsSystem.StartsInside(n)) continue;
                        found = true;
                        lambda = l;
                        point = q;
                        normal = n;
                    }
                }
            px0 = x0; px1 = x1; pz0 = z0; pz1 = z1;
            pLow = lo.Y; pHigh = hi.Y;
            // Whatever this chunk's box misses cannot be touched before the chunk ends.
            if ((found && lambda <= tb) || tb >= t1) return found;
        }
    }

    /// <summary>Whether <paramref name="support"/> at <paramref name="position"/> (inside <paramref name="box"/>) touches any of the terrain's triangles.</summary>
    public static bool Overlaps<T>(TerrainCollider t, in T support, in JQuaternion ori, Vector3 position, in JBoundingBox box) where T : ISupportMappable
    {
        int nx = t.cellsX, nz = t.cellsZ;
        if (nx <= 0 || t.body is null) return false;
        var body = t.body.body;
        Vector3 corner = body.Position;
        Vector3 lo = (Vector3)box.Min - corner - new Vector3(Margin), hi = (Vector3)box.Max - corner + new Vector3(Margin);
        if (hi.Y < t.bottom || lo.Y > t.top) return false;
        int x0 = Math.Max(0, (int)MathF.Floor(lo.X / t.cellSizeX)), x1 = Math.Min(nx - 1, (int)MathF.Floor(hi.X / t.cellSizeX));
        int z0 = Math.Max(0, (int)MathF.Floor(lo.Z / t.cellSizeZ)), z1 = Math.Min(nz - 1, (int)MathF.Floor(hi.Z / t.cellSizeZ));
        JQuaternion bodyOri = body.Orientation;
        JVector bodyPos = body.Position, pos = position;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * nx + x;
                if (t.cellHigh[cell] < lo.Y || t.cellLow[cell] > hi.Y) continue;
                for (int k = 0; k < 2; k++)
                {
                    var shape = t.cellShapes[cell * 2 + k];
                    if (shape is not null && NarrowPhase.Overlap(support, shape, ori, bodyOri, pos, bodyPos)) return true;
                }
            }
        return false;
    }

    static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float ta = (lo - o) / d, tb = (hi - o) / d;
        if (ta > tb) (ta, tb) = (tb, ta);
        t0 = MathF.Max(t0, ta);
        t1 = MathF.Min(t1, tb);
        return t0 <= t1;
    }
}
