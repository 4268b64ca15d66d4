// River — the jungle's river: its channel cut into the ground, the water a shot sees, and the deep stretches no one walks into.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Levels;

namespace Quorvale.Game.Scenes;

/// <summary>
/// A river along a polyline. The bed lies <see cref="DeepBed"/> under the surface, <see cref="FordBed"/> at the fords;
/// the deep stretches are closed by invisible blocks (so walkers stop at the bank and the navigation grid marks them
/// blocked), and the surface is a collider tagged "Water" on its own layer that only rays meet.
/// </summary>
public sealed class River
{
    public const float DeepBed = 2.5f, FordBed = 0.4f;
    /// <summary>Water deeper than this, away from a ford, is closed off.</summary>
    public const float WadeDepth = 0.5f;
    /// <summary>Samples of the surface and of the water's outline, metres apart along the river.</summary>
    const float Step = 2f;
    /// <summary>How far the ground beside the river is shaped into its banks.</summary>
    const float BankReach = 30f;

    readonly Vector2[] points;
    readonly float[] along;
    readonly float[] fordAlong;
    public readonly float width, fordWidth;
    float[] surface = [];

    public River(MissionLevelFile.RiverData data)
    {
        points = data.points.ToArray();
        width = data.width;
        fordWidth = data.fordWidth;
        along = new float[points.Length];
        for (int i = 1; i < points.Length; i++) along[i] = along[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        fordAlong = new float[data.fords.Count];
        for (int i = 0; i < fordAlong.Length; i++) Distance(data.fords[i], out fordAlong[i]);
    }

    public float Length => along[^1];
    float Half => width * 0.5f;
    /// <summary>Half the width of the closed-off deep water: the rest is a shelf one may wade.</summary>
    public float DeepHalfWidth => MathF.Max(Half - 1.5f, Half * 0.5f);

    /// <summary>Distance from the centre line, and how far along the river the nearest centre point lies.</summary>
    public float Distance(Vector2 p, out float s)
    {
        float best = float.MaxValue;
        s = 0f;
        for (int i = 1; i < points.Length; i++)
        {
            Vector2 a = points[i - 1], ab = points[i] - a;
            float len = along[i] - along[i - 1];
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / (len * len), 0f, 1f);
            float d = Vector2.Distance(p, a + ab * t);
            if (d < best) { best = d; s = along[i - 1] + t * len; }
        }
        return best;
    }

    /// <summary>Whether a point (x, z) lies on the water, or within <paramref name="margin"/> of its edge.</summary>
    public bool InWater(Vector2 p, float margin = 0f) => Distance(p, out _) < Half + margin;

    /// <summary>Whether a point (x, z) lies in the closed-off deep water.</summary>
    public bool IsDeep(Vector2 p) => Distance(p, out float s) < DeepHalfWidth && !AtFord(s);

    /// <summary>Whether a place along the river is within a ford's crossing.</summary>
    public bool AtFord(float s) => FordDistance(s) < fordWidth * 0.5f;

    float FordDistance(float s)
    {
        float best = float.MaxValue;
        foreach (var f in fordAlong) best = MathF.Min(best, MathF.Abs(s - f));
        return best;
    }

    /// <summary>Depth of the bed under the centre line: shallow across a ford, deep away from it.</summary>
    public float CentreDepth(float s)
    {
        float f = FordDistance(s) - fordWidth * 0.5f;
        return f <= 0.5f ? FordBed : Mathf.Lerp(FordBed, DeepBed, (f - 0.5f) / 5.5f);
    }

    /// <summary>World height of the water surface a distance <paramref name="s"/> along the river.</summary>
    public float SurfaceAt(float s)
    {
        if (surface.Length == 0) return 0f;
        float f = Math.Clamp(s / Step, 0f, surface.Length - 1.001f);
        int i = (int)f;
        return Mathf.Lerp(surface[i], surface[i + 1], f - i);
    }

    /// <summary>Height of the shaped ground (bed, shelf, bank) at distance <paramref name="d"/> from the centre line.</summary>
    float GroundAt(float d, float s)
    {
        float top = SurfaceAt(s), deep = CentreDepth(s);
        float inner = MathF.Max(Half - 4f, 0f), shelf = MathF.Max(Half - 1.5f, inner + 0.01f), lip = Half + 1f;
        if (d <= inner) return top - deep;
        if (d <= shelf) return top - Mathf.Lerp(deep, WadeDepth, (d - inner) / (shelf - inner));
        if (d <= lip) return top - Mathf.Lerp(WadeDepth, -0.3f, (d - shelf) / (lip - shelf));
        return top + 0.3f + (d - lip) * 0.5f;
    }

    /// <summary>
    /// Sets the water level from the ground along the river (under its lowest bank) and cuts the channel and its banks
    /// into the height field of a terrain whose corner stands at <paramref name="origin"/>.
    /// </summary>
    public void Carve(TerrainData data, Vector3 origin)
    {
        int n = (int)MathF.Ceiling(Length / Step) + 1;
        var raw = new float[n];
        for (int j = 0; j < n; j++)
        {
            float s = MathF.Min(j * Step, Length);
            var c = PointAt(s, out var side);
            float low = float.MaxValue;
            for (float k = -Half - 3f; k <= Half + 3f; k += 2f)
            {
                var p = c + side * k;
                low = MathF.Min(low, data.SampleHeight(p.X - origin.X, p.Y - origin.Z) + origin.Y);
            }
            raw[j] = low - 0.5f;
        }
        // The lowest level over 10 m either way, so the water never stands above a dip in its banks.
        surface = new float[n];
        for (int j = 0; j < n; j++)
        {
            float m = float.MaxValue;
            for (int k = Math.Max(0, j - 5); k <= Math.Min(n - 1, j + 5); k++) m = MathF.Min(m, raw[k]);
            surface[j] = m;
        }

        for (int z = 0; z < data.resolution; z++)
            for (int x = 0; x < data.resolution; x++)
            {
                var v = data.Vertex(x, z);
                var p = new Vector2(v.X + origin.X, v.Z + origin.Z);
                float d = Distance(p, out float s);
                if (d >= Half + BankReach) continue;
                float old = v.Y + origin.Y;
                float cut = MathF.Min(old, GroundAt(d, s));
                float h = Mathf.Lerp(cut, old, Mathf.SmoothStep(0f, 1f, Mathf.InverseLerp(Half + BankReach * 0.5f, Half + BankReach, d)));
                data.SetHeight(x, z, (h - origin.Y) / data.size.Y);
            }
        data.version++;
    }

    /// <summary>The centre point a distance along the river, and the unit vector across it there (eased round the bends).</summary>
    public Vector2 PointAt(float s, out Vector2 side)
    {
        s = Math.Clamp(s, 0f, Length);
        int i = 1;
        while (i < points.Length - 1 && along[i] < s) i++;
        Vector2 a = points[i - 1], b = points[i];
        float t = (s - along[i - 1]) / (along[i] - along[i - 1]);
        side = Across(i - 1);
        // Near a bend the outline turns from one segment's direction to the next.
        const float ease = 6f;
        if (i < points.Length - 1 && along[i] - s < ease)
            side = Vector2.Normalize(Vector2.Lerp(side, Across(i), 0.5f * (1f - (along[i] - s) / ease)));
        else if (i > 1 && s - along[i - 1] < ease)
            side = Vector2.Normalize(Vector2.Lerp(side, Across(i - 2), 0.5f * (1f - (s - along[i - 1]) / ease)));
        return Vector2.Lerp(a, b, t);
    }

    Vector2 Across(int segment)
    {
        var d = Vector2.Normalize(points[segment + 1] - points[segment]);
        return new Vector2(-d.Y, d.X);
    }

    /// <summary>Builds the water surface and the deep-water blocks under <paramref name="parent"/>.</summary>
    public GameObject Build(Transform parent)
    {
        // Rays only: nothing stands on, bumps into or bakes a path over the water itself.
        for (int l = 0; l < 32; l++) Physics.IgnoreLayerCollision(Layers.Water, l);
        if (GameHost.Current is { } host) host.GetSystem<NavigationSystem>().settings.ignoredLayers |= 1 << Layers.Water;

        var root = new GameObject("River");
        root.transform.SetParent(parent, false);
        var water = new GameObject("Water") { tag = Tags.Water, layer = Layers.Water };
        water.transform.SetParent(root.transform, false);
        var mesh = SurfaceMesh();
        var look = water.AddComponent<MeshRenderer>();
        look.mesh = mesh;
        look.material = new Material(new Color(0.16f, 0.30f, 0.30f), SurfacePattern.Noise, 0.4f) { blend = BlendMode.Alpha, emission = 0.05f };
        look.colorOverride = new Color(0.16f, 0.30f, 0.30f, 0.78f);
        water.AddComponent<MeshCollider>().sharedMesh = mesh;

        var deep = new GameObject("Deep Water");
        deep.transform.SetParent(root.transform, false);
        for (int i = 1; i < points.Length; i++) AddBlocks(deep.transform, i - 1);
        return root;
    }

    Mesh SurfaceMesh()
    {
        int n = (int)MathF.Ceiling(Length / Step) + 1;
        var verts = new Vector3[n * 2];
        var normals = new Vector3[n * 2];
        var tris = new int[(n - 1) * 6];
        // A little wider than the river: the edge tucks under the banks.
        float reach = Half + 1f;
        for (int j = 0; j < n; j++)
        {
            float s = MathF.Min(j * Step, Length);
            var c = PointAt(s, out var side);
            float y = SurfaceAt(s);
            verts[2 * j] = new Vector3(c.X + side.X * reach, y, c.Y + side.Y * reach);
            verts[2 * j + 1] = new Vector3(c.X - side.X * reach, y, c.Y - side.Y * reach);
            normals[2 * j] = normals[2 * j + 1] = Vector3.UnitY;
        }
        for (int j = 0; j < n - 1; j++)
        {
            int a = 2 * j, b = a + 1, c = a + 2, d = a + 3;
            tris[6 * j] = a; tris[6 * j + 1] = b; tris[6 * j + 2] = c;
            tris[6 * j + 3] = b; tris[6 * j + 4] = d; tris[6 * j + 5] = c;
        }
        // Front faces up.
        if (Vector3.Cross(verts[tris[1]] - verts[tris[0]], verts[tris[2]] - verts[tris[0]]).Y < 0f)
            for (int t = 0; t < tris.Length; t += 3) (tris[t + 1], tris[t + 2]) = (tris[t + 2], tris[t + 1]);
        return new Mesh("River Water", verts, normals, tris);
    }

    /// <summary>Blocks over one segment's deep water, leaving the fords open; they overlap at the bends so no gap opens there.</summary>
    void AddBlocks(Transform parent, int segment)
    {
        float s0 = along[segment], s1 = along[segment + 1];
        var dir = Vector2.Normalize(points[segment + 1] - points[segment]);
        // Pieces of the segment between the ford openings.
        float from = s0;
        bool fromCut = false;
        var sorted = (float[])fordAlong.Clone();
        Array.Sort(sorted);
        foreach (var f in sorted)
        {
            float a = f - fordWidth * 0.5f, b = f + fordWidth * 0.5f;
            if (b <= from || a >= s1) continue;
            if (a > from) AddBlock(parent, segment, dir, from, a, fromCut, true);
            from = b;
            fromCut = true;
        }
        if (from < s1) AddBlock(parent, segment, dir, from, s1, fromCut, false);
    }

    void AddBlock(Transform parent, int segment, Vector2 dir, float a, float b, bool aCut, bool bCut)
    {
        if (b - a < 0.2f) return;
        float half = DeepHalfWidth;
        // At an uncut bend the outer corner would leave a wedge open: reach past it by half the turn.
        float Reach(int vertex) => vertex <= 0 || vertex >= points.Length - 1 ? 0f
            : half * MathF.Tan(0.5f * MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(points[vertex] - points[vertex - 1]),
                Vector2.Normalize(points[vertex + 1] - points[vertex])), -1f, 1f))) + 0.3f;
        float ea = aCut ? 0f : Reach(segment), eb = bCut ? 0f : Reach(segment + 1);
        float low = float.MaxValue, high = float.MinValue;
        for (float s = a; s <= b + 0.01f; s += Step)
        {
            low = MathF.Min(low, SurfaceAt(s) - DeepBed);
            high = MathF.Max(high, SurfaceAt(s));
        }
        low -= 1f;
        // High enough above the water that a jump from the bank does not clear it.
        high += 2.2f;
        var mid = points[segment] + dir * ((a + b) * 0.5f - along[segment] + (eb - ea) * 0.5f);
        var go = new GameObject("Deep Water Block") { layer = Layers.IgnoreRaycast };
        go.transform.SetParent(parent, false);
        go.transform.position = new Vector3(mid.X, (low + high) * 0.5f, mid.Y);
        go.transform.rotation = Quat.Euler(0f, MathF.Atan2(dir.X, dir.Y) * Mathf.Rad2Deg, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(half * 2f, high - low, b - a + ea + eb);
    }
}
