// HeightFieldRay — an exact ray test against a terrain's height field, walking the cells the ray crosses
// and stopping at the first; far cheaper than letting a long, low ray wade through thousands of triangles.
using System.Numerics;

namespace Quorvale.Platform;

internal static class HeightFieldRay
{
    /// <summary>The nearest front-face hit within <paramref name="maxDistance"/>; edges and corners count.</summary>
    public static bool Cast(TerrainCollider t, Vector3 corner, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        // The field as it was built into the collider, so rays see the ground that sweeps and contacts see.
        int n = t.cellsX;
        if (n <= 0 || t.cellsZ != n) return false;
        Vector3 o = origin - corner;
        float cx = t.cellSizeX, cz = t.cellSizeZ;
        float w = n * cx, l = n * cz, top = t.top;
        var heights = t.vertexHeights;
        var high = t.cellHigh;
        int row = n + 1;

        // Clip to the field's footprint.
        float t0 = 0f, t1 = maxDistance;
        if (!Slab(o.X, dir.X, 0f, w, ref t0, ref t1) || !Slab(o.Z, dir.Z, 0f, l, ref t0, ref t1)) return false;
        if (!Slab(o.Y, dir.Y, float.NegativeInfinity, top + 1e-3f, ref t0, ref t1)) return false;

        Vector3 p = o + dir * t0;
        int x = Math.Clamp((int)MathF.Floor(p.X / cx), 0, n - 1);
        int z = Math.Clamp((int)MathF.Floor(p.Z / cz), 0, n - 1);
        int stepX = dir.X > 0f ? 1 : -1, stepZ = dir.Z > 0f ? 1 : -1;
        float dtX = dir.X != 0f ? MathF.Abs(cx / dir.X) : float.PositiveInfinity;
        float dtZ = dir.Z != 0f ? MathF.Abs(cz / dir.Z) : float.PositiveInfinity;
        float nextX = dir.X != 0f ? ((x + (stepX > 0 ? 1 : 0)) * cx - o.X) / dir.X : float.PositiveInfinity;
        float nextZ = dir.Z != 0f ? ((z + (stepZ > 0 ? 1 : 0)) * cz - o.Z) / dir.Z : float.PositiveInfinity;

        float cellStart = t0;
        while (true)
        {
            float cellEnd = MathF.Min(MathF.Min(nextX, nextZ), t1);
            // Skip a cell the ray crosses wholly above its highest corner.
            float yLow = MathF.Min(o.Y + dir.Y * cellStart, o.Y + dir.Y * cellEnd);
            if (yLow <= high[z * n + x] + 1e-4f)
            {
                int v = z * row + x;
                float h00 = heights[v], h10 = heights[v + 1], h01 = heights[v + row], h11 = heights[v + row + 1];
                var a = new Vector3(x * cx, h00, z * cz);
                var b = new Vector3((x + 1) * cx, h10, z * cz);
                var c = new Vector3(x * cx, h01, (z + 1) * cz);
                var d = new Vector3((x + 1) * cx, h11, (z + 1) * cz);
                float best = float.PositiveInfinity;
                Vector3 bestN = default;
                // The same split as drawn and collided: (a, d, b) and (a, c, d).
                if (Triangle(o, dir, a, d, b, out float ta, out var na) && ta < best) { best = ta; bestN = na; }
                if (Triangle(o, dir, a, c, d, out float tb, out var nb) && tb < best) { best = tb; bestN = nb; }
                if (best <= t1 && best >= 0f)
                {
                    distance = best;
                    normal = bestN;
                    return true;
                }
            }
            if (cellEnd >= t1) return false;
            cellStart = cellEnd;
            if (nextX < nextZ) { x += stepX; nextX += dtX; if (x < 0 || x >= n) return false; }
            else { z += stepZ; nextZ += dtZ; if (z < 0 || z >= n) return false; }
        }
    }

    static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo - 1e-5f && o <= hi + 1e-5f;
        float ta = (lo - o) / d, tb = (hi - o) / d;
        if (ta > tb) (ta, tb) = (tb, ta);
        t0 = MathF.Max(t0, ta);
        t1 = MathF.Min(t1, tb);
        return t0 <= t1;
    }

    /// <summary>Front faces only, as the other ray tests: a ray from under the ground finds nothing.</summary>
    static bool Triangle(Vector3 o, Vector3 dir, Vector3 a, Vector3 b, Vector3 c, out float t, out Vector3 normal)
    {
        t = 0f;
        Vector3 e1 = b - a, e2 = c - a;
        normal = Vector3.Cross(e1, e2);
        if (Vector3.Dot(normal, dir) >= 0f) return false;
        Vector3 pv = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, pv);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        Vector3 tv = o - a;
        float u = Vector3.Dot(tv, pv) * inv;
        const float Eps = 1e-5f;
        if (u < -Eps || u > 1f + Eps) return false;
        Vector3 qv = Vector3.Cross(tv, e1);
        float v = Vector3.Dot(dir, qv) * inv;
        if (v < -Eps || u + v > 1f + Eps) return false;
        t = Vector3.Dot(e2, qv) * inv;
        if (t < 0f) return false;
        normal = Vector3.Normalize(normal);
        return true;
    }
}
