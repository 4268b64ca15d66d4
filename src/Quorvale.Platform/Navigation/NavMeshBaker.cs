// NavMeshBaker — builds the walkable grid from the scene's static colliders and terrain.
using System.Numerics;

namespace Quorvale.Platform;

/// <summary>
/// A cell's ground is the lowest candidate surface (terrain, or the top of a walkable box or mesh)
/// that is not too steep and has head room above it at the cell centre; the cell is walkable when
/// no other static shape comes within the agent radius of its centre between step height and head height.
/// </summary>
internal static class NavMeshBaker
{
    /// <summary>
    /// Tables for tops are laid out as cell index * MaxTops + k. ColumnPass marks top k with bit 1
    /// + k of a byte, so no more than 7 tops would fit that mask.
    /// </summary>
    const int MaxTops = 3;
    const float HeadGap = 0.05f;        // a shape must rise this much above a surface to cover it
    /// <summary>
    /// Prepare enlarges the cells when its estimate passes this number, so a huge level gets a
    /// coarser grid instead of a failed bake.
    /// </summary>
    const int MaxCells = 16 * 1024 * 1024;

    enum Kind : byte { Box, TiltedBox, Sphere, Capsule, Triangle }

    /// <summary>
    /// One shape in world space, already scaled and rotated. Which fields are filled depends on the
    /// kind, but the bounds are set for every shape because Hits and CellRange start from them. A
    /// solid is known by its index in the list, which Top.solid and ownSolid store, so the list
    /// must not be reordered or thinned out once tops refer to it.
    /// </summary>
    struct Solid
    {
        public Kind kind;
        public Vector3 c, p1, p2;          // box/sphere centre, capsule ends (c, p1), triangle (c, p1, p2)
        public Vector3 ax, ay, az, he;     // tilted box axes and half extents
        /// <summary>
        /// Vector2.Y holds world Z here, as in all the seen-from-above tests below.
        /// </summary>
        public Vector2 u, v;               // upright box: horizontal axes
        public float hu, hv;               // upright box: half extents along u, v
        public float r;
        public float minX, maxX, minY, maxY, minZ, maxZ;
        public float clearance;            // shapes one may step onto block only above the climb height
    }

    /// <summary>
    /// A surface that may be stood on. Its solid index lets the later passes tell a surface from
    /// the shape it belongs to, which would otherwise count as an obstacle on itself.
    /// </summary>
    struct Top
    {
        public int solid;
        public bool triangle;
        /// <summary>
        /// Points of the face are fc + a * fu + b * fv with a and b between -1 and 1; TopHeight
        /// solves for a and b.
        /// </summary>
        public Vector3 fc, fu, fv;         // box face: centre and half-edge vectors
        public Vector3 a, b, c;            // triangle
        public Vector3 n;                  // upward normal
        public float minX, maxX, minZ, maxZ;
    }

    /// <summary>
    /// Does both halves of a bake on the calling thread. A null scene takes in the objects of every
    /// scene in the world.
    /// </summary>
    public static NavGrid Bake(World world, Scene? scene, NavMeshBuildSettings settings)
    {
        var job = Prepare(world, scene, settings);
        job.Run();
        return job.grid;
    }

    /// <summary>A bake whose shapes are gathered: <see cref="Run"/> fills its grid and touches nothing of the scene,
    /// so it may run on another thread while the scene goes on.</summary>
    internal sealed class Job
    {
        /// <summary>
        /// The grid exists as soon as the job does, but its cells hold the bake's results only once
        /// Run has returned.
        /// </summary>
        public readonly NavGrid grid;
        /// <summary>
        /// Null when there was nothing to stand on; Run then leaves the one-cell grid as it was
        /// made.
        /// </summary>
        readonly Action? fill;

        public Job(NavGrid grid, Action? fill) { this.grid = grid; this.fill = fill; }

        public void Run() => fill?.Invoke();
    }

    /// <summary>The lists a bake's reading fills, compiled by a call (any thread; see World.WarmCode).</summary>
    internal static void WarmCode()
    {
        World.WarmList(typeof(NavGrid.TerrainRef));
        World.WarmList(typeof(Solid));
        World.WarmList(typeof(Top));
    }

    /// <summary>Reads the scene's static shapes and terrains into a bake that has not run yet.</summary>
    public static Job Prepare(World world, Scene? scene, NavMeshBuildSettings settings)
    {
        // Everything below, including the fill that runs later, reads this clone and not the
        // caller's object.
        var s = settings.Clone();
        // Slopes are compared through the upward part of a unit normal: a limit of 45 degrees
        // gives 0.707, and a surface passes when its normal.Y is at least that. The clamp at 89.9
        // degrees keeps the value above zero (about 0.0017), which GroundRow relies on when it
        // divides by a top's normal.Y.
        float cosSlope = MathF.Cos(Math.Clamp(s.agentSlope, 0f, 89.9f) * MathF.PI / 180f);
        var terrains = new List<NavGrid.TerrainRef>();
        var solids = new List<Solid>();
        var tops = new List<Top>();
        var terrainObjects = new HashSet<GameObject>();

        // Terrain colliders are gathered in a pass of their own, so that the second pass knows
        // which objects already gave their ground and does not list it twice. They also come first
        // in the list, and TerrainRow takes the first terrain that contains a cell.
        foreach (var go in world.Objects)
        {
            if (go.destroyed || !go.activeInHierarchy) continue;
            if (scene is not null && go.scene != scene) continue;
            foreach (var comp in go.components)
            {
                if (comp is TerrainCollider tc && tc.enabled && !tc.isTrigger && tc.terrainData is not null && IsStatic(tc))
                {
                    terrains.Add(new NavGrid.TerrainRef(tc.transform.position, tc.terrainData));
                    terrainObjects.Add(go);
                }
            }
        }
        foreach (var go in world.Objects)
        {
            if (go.destroyed || !go.activeInHierarchy) continue;
            if (scene is not null && go.scene != scene) continue;
            foreach (var comp in go.components)
            {
                // A terrain without a collider still is the ground its level designer drew.
                if (comp is Terrain t && t.enabled && t.terrainData is not null && !terrainObjects.Contains(go))
                    terrains.Add(new NavGrid.TerrainRef(t.transform.position, t.terrainData));
                if (comp is not Collider col || !col.enabled || col.isTrigger || col is TerrainCollider) continue;
                // One bit per layer: layer 3 is ignored when the bit of value 8 is set. Terrains
                // are added before this test and are not subject to it.
                if (((s.ignoredLayers >> go.layer) & 1) != 0) continue;
                if (!IsStatic(col)) continue;
                AddCollider(col, s, cosSlope, solids, tops);
            }
        }
        // Each cell stores its terrain's index in an sbyte, with -1 for none, so the list must
        // stay short enough for that type. Terrains past the first 127 are left out of the bake.
        if (terrains.Count > 127) terrains.RemoveRange(127, terrains.Count - 127);

        // Extent: everything one could stand on.
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        // Only terrains and tops widen the grid. A wall or sphere standing outside them adds no
        // cells, since there would be no ground there to block.
        foreach (var t in terrains)
        {
            minX = MathF.Min(minX, t.origin.X); minZ = MathF.Min(minZ, t.origin.Z);
            maxX = MathF.Max(maxX, t.origin.X + t.data.size.X); maxZ = MathF.Max(maxZ, t.origin.Z + t.data.size.Z);
        }
        foreach (var t in tops)
        {
            minX = MathF.Min(minX, t.minX); minZ = MathF.Min(minZ, t.minZ);
            maxX = MathF.Max(maxX, t.maxX); maxZ = MathF.Max(maxZ, t.maxZ);
        }
        float cs = MathF.Max(0.05f, s.cellSize);
        // minX is still infinite when no terrain and no top was found. The arithmetic below would
        // fail on it, so the job gets a single cell and nothing to run.
        if (float.IsInfinity(minX))
            return new Job(new NavGrid(s, cs, 0f, 0f, 1, 1, terrains.ToArray()), null);
        // Counted in long, because the product of the two sides can pass the range of int before
        // it is limited.
        long cells = (long)MathF.Ceiling((maxX - minX) / cs + 1) * (long)MathF.Ceiling((maxZ - minZ) / cs + 1);
        if (cells > MaxCells)
        {
            // The cell count falls with the square of the cell size, so the size grows by the root
            // of the excess. Four times too many cells at 0.25 m gives 0.25 * 2 * 1.01 = 0.505 m;
            // the extra hundredth leaves room for rounding up to whole rows and columns.
            cs *= MathF.Sqrt(cells / (float)MaxCells) * 1.01f;
            Log.Write($"navigation: level too large for {s.cellSize} m cells, baked with {cs:0.00} m");
        }
        // The origin is rounded down to a multiple of the cell size, so cell borders lie on the
        // same world lines however far the level reaches: a minX of 3.3 with 0.5 m cells starts
        // the grid at 3.0.
        float ox = MathF.Floor(minX / cs) * cs, oz = MathF.Floor(minZ / cs) * cs;
        int w = Math.Max(1, (int)MathF.Ceiling((maxX - ox) / cs)), d = Math.Max(1, (int)MathF.Ceiling((maxZ - oz) / cs));
        var grid = new NavGrid(s, cs, ox, oz, w, d, terrains.ToArray());
        // The rasteriser's tables are tens of megabytes on a large level: they are made where it runs.
        return new Job(grid, () => new Rasteriser(grid, s, cosSlope, solids, tops).Run());
    }

    /// <summary>
    /// A shape carried by a Rigidbody or an agent can move away after the bake, so it must neither
    /// leave a hole in the grid nor serve as ground.
    /// </summary>
    static bool IsStatic(Collider c) =>
        c.GetComponentInParent<Rigidbody>() is null && c.GetComponentInParent<NavMeshAgent>() is null;

    // ---------- gathering shapes ----------

    static void AddCollider(Collider col, NavMeshBuildSettings s, float cosSlope, List<Solid> solids, List<Top> tops)
    {
        var tr = col.transform;
        // Absolute values, so that a mirrored object (negative scale) still gets positive half
        // extents and radii.
        Vector3 scale = Vector3.Abs(tr.lossyScale);
        Quaternion rot = tr.rotation;
        // A walkable box or mesh blocks its surroundings only above climb height, since the agent
        // can step onto it; one that is not walkable blocks from just above the ground.
        float stepClearance = col.walkable ? s.agentClimb : HeadGap;
        switch (col)
        {
            case BoxCollider box:
            {
                Vector3 c = tr.TransformPoint(box.center);
                Vector3 he = Vector3.Abs(box.size) * scale * 0.5f;
                Vector3 ax = Vector3.Transform(Vector3.UnitX, rot), ay = Vector3.Transform(Vector3.UnitY, rot), az = Vector3.Transform(Vector3.UnitZ, rot);
                AddBox(c, ax, ay, az, he, stepClearance, solids);
                // Relies on AddBox having just appended this box, which makes it the last solid.
                if (col.walkable) AddBoxTop(solids.Count - 1, c, ax, ay, az, he, cosSlope, tops);
                break;
            }
            case SphereCollider sph:
            {
                // A sphere stays a sphere under uneven scale and takes the largest factor: radius
                // 0.5 under scale (1, 2, 1) becomes 1. It is passed on as a capsule whose two ends
                // coincide.
                float r = sph.radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                AddCapsule(tr.TransformPoint(sph.center), tr.TransformPoint(sph.center), r, solids);
                break;
            }
            case CapsuleCollider cap:
            {
                Vector3 axisLocal = cap.direction == 0 ? Vector3.UnitX : cap.direction == 2 ? Vector3.UnitZ : Vector3.UnitY;
                float axisScale = cap.direction == 0 ? scale.X : cap.direction == 2 ? scale.Z : scale.Y;
                // The radius takes the larger scale of the two axes across the capsule; the scale
                // along it only affects the length.
                float radiusScale = cap.direction == 0 ? MathF.Max(scale.Y, scale.Z) : cap.direction == 2 ? MathF.Max(scale.X, scale.Y) : MathF.Max(scale.X, scale.Z);
                float r = cap.radius * radiusScale;
                // Distance from the centre to the centre of each end cap: height 2 and radius 0.5
                // give 0.5. A capsule shorter than its own diameter gives 0 and is stored as a
                // sphere.
                float half = MathF.Max(0f, cap.height * axisScale * 0.5f - r);
                Vector3 c = tr.TransformPoint(cap.center);
                Vector3 axis = Vector3.Transform(axisLocal, rot) * half;
                AddCapsule(c - axis, c + axis, r, solids);
                break;
            }
            case MeshCollider mc when mc.sharedMesh is not null:
            {
                var mesh = mc.sharedMesh;
                var m = tr.localToWorldMatrix;
                var tris = mesh.triangles;
                var verts = mesh.vertices;
                // Every triangle becomes a solid of its own, so a mesh is tested piece by piece
                // and its hollow inside is not filled. An incomplete group of indices at the end
                // is passed over.
                for (int i = 0; i + 2 < tris.Length; i += 3)
                {
                    Vector3 a = Vector3.Transform(verts[tris[i]], m), b = Vector3.Transform(verts[tris[i + 1]], m), c = Vector3.Transform(verts[tris[i + 2]], m);
                    Vector3 n = Vector3.Cross(b - a, c - a);
                    float len = n.Length();
                    // The length is twice the triangle's area. Slivers are dropped before the
                    // division that would blow up their normal.
                    if (len < 1e-9f) continue;
                    n /= len;
                    // Winding is disregarded: a face is judged by its slope alone, whichever side
                    // it was drawn from.
                    if (n.Y < 0) n = -n;
                    var sol = new Solid { kind = Kind.Triangle, c = a, p1 = b, p2 = c, clearance = stepClearance };
                    SetBounds(ref sol, Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)));
                    solids.Add(sol);
                    // Triangles that are too steep stay in the solids as obstacles but offer no
                    // ground.
                    if (col.walkable && n.Y >= cosSlope)
                        tops.Add(new Top
                        {
                            solid = solids.Count - 1, triangle = true, a = a, b = b, c = c, n = n,
                            minX = sol.minX, maxX = sol.maxX, minZ = sol.minZ, maxZ = sol.maxZ,
                        });
                }
                break;
            }
        }
    }

    static void SetBounds(ref Solid s, Vector3 min, Vector3 max)
    {
        s.minX = min.X; s.minY = min.Y; s.minZ = min.Z;
        s.maxX = max.X; s.maxY = max.Y; s.maxZ = max.Z;
    }

    static void AddBox(Vector3 c, Vector3 ax, Vector3 ay, Vector3 az, Vector3 he, float clearance, List<Solid> solids)
    {
        // Half size of the world-aligned box around the rotated one: each axis adds its absolute
        // components times its half extent.
        Vector3 ext = Vector3.Abs(ax) * he.X + Vector3.Abs(ay) * he.Y + Vector3.Abs(az) * he.Z;
        var s = new Solid { c = c, ax = ax, ay = ay, az = az, he = he, clearance = clearance };
        SetBounds(ref s, c - ext, c + ext);
        // Boxes that stand upright (one axis vertical) are tested as a rectangle and a height range.
        Vector3 vertical = default, h1 = default, h2 = default;
        float e1 = 0, e2 = 0;
        bool upright = true;
        // 0.9999 allows a lean of about 0.8 degrees. Any of the three axes may be the vertical
        // one, so a box lying on its side also gets the cheaper upright test.
        if (MathF.Abs(ay.Y) > 0.9999f) { vertical = ay; h1 = ax; e1 = he.X; h2 = az; e2 = he.Z; }
        else if (MathF.Abs(ax.Y) > 0.9999f) { vertical = ax; h1 = ay; e1 = he.Y; h2 = az; e2 = he.Z; }
        else if (MathF.Abs(az.Y) > 0.9999f) { vertical = az; h1 = ax; e1 = he.X; h2 = ay; e2 = he.Y; }
        else upright = false;
        if (upright)
        {
            s.kind = Kind.Box;
            // Dropping the small vertical part and normalising again gives unit directions on the
            // ground. The box's height range is not stored apart: Hits takes it from minY and
            // maxY.
            s.u = Vector2.Normalize(new Vector2(h1.X, h1.Z));
            s.v = Vector2.Normalize(new Vector2(h2.X, h2.Z));
            s.hu = e1;
            s.hv = e2;
        }
        else s.kind = Kind.TiltedBox;
        solids.Add(s);
    }

    static void AddBoxTop(int solid, Vector3 c, Vector3 ax, Vector3 ay, Vector3 az, Vector3 he, float cosSlope, List<Top> tops)
    {
        // The face looking most upwards is the one stood on.
        Vector3 n = ay, fu = ax * he.X, fv = az * he.Z;
        float hn = he.Y;
        // Strict comparisons, so on a tie the earlier axis stays. The half-edge vectors must
        // change along with the normal, as they always span the face across it.
        if (MathF.Abs(ax.Y) > MathF.Abs(n.Y)) { n = ax; hn = he.X; fu = ay * he.Y; fv = az * he.Z; }
        if (MathF.Abs(az.Y) > MathF.Abs(n.Y)) { n = az; hn = he.Z; fu = ax * he.X; fv = ay * he.Y; }
        // For an axis that points down the opposite face is on top; flipping the normal before fc
        // is computed moves the centre to that face.
        if (n.Y < 0) n = -n;
        if (n.Y < cosSlope) return;
        Vector3 fc = c + n * hn;
        Vector3 ext = Vector3.Abs(fu) + Vector3.Abs(fv);
        tops.Add(new Top
        {
            solid = solid, fc = fc, fu = fu, fv = fv, n = n,
            minX = fc.X - ext.X, maxX = fc.X + ext.X, minZ = fc.Z - ext.Z, maxZ = fc.Z + ext.Z,
        });
    }

    static void AddCapsule(Vector3 a, Vector3 b, float r, List<Solid> solids)
    {
        // Round shapes get no top and block from HeadGap upwards, whatever the collider's walkable
        // flag says.
        var s = new Solid { kind = Kind.Capsule, c = a, p1 = b, r = r, clearance = HeadGap };
        SetBounds(ref s, Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
        // Ends closer than 0.01 mm count as one point. Bounds and radius are the same for both
        // kinds, so only the kind changes.
        if (Vector3.DistanceSquared(a, b) < 1e-10f) s.kind = Kind.Sphere;
        solids.Add(s);
    }

    // ---------- shape tests ----------

    /// <summary>Whether a shape comes within <paramref name="r"/> (horizontally) of the vertical line at (x, z) between heights y0 and y1.</summary>
    static bool Hits(in Solid s, float x, float z, float y0, float y1, float r)
    {
        // Touching is not hitting: a crate whose top is exactly at y0, the climb height above the
        // ground, does not block. The kinds below may therefore assume that the bounds overlap the
        // height range.
        if (s.maxY <= y0 || s.minY >= y1) return false;
        switch (s.kind)
        {
            case Kind.Box:
            {
                float px = x - s.c.X, pz = z - s.c.Z;
                // du and dv are how far the point lies outside the rectangle along each of its
                // axes, 0 when within. With hu = 1, a point 1.3 along u and within v has du = 0.3,
                // which is a hit for a radius of 0.5.
                float du = MathF.Max(MathF.Abs(px * s.u.X + pz * s.u.Y) - s.hu, 0f);
                float dv = MathF.Max(MathF.Abs(px * s.v.X + pz * s.v.Y) - s.hv, 0f);
                return du * du + dv * dv <= r * r;
            }
            case Kind.Sphere:
            case Kind.Capsule when MathF.Abs(s.c.X - s.p1.X) + MathF.Abs(s.c.Z - s.p1.Z) < 1e-4f:
            {
                // Vertical capsule (or sphere): the gap in height shrinks its reach.
                float lo = MathF.Min(s.c.Y, s.p1.Y), hi = MathF.Max(s.c.Y, s.p1.Y);
                // Height gap between the capsule's core and the range, 0 where they overlap. With
                // a radius of 0.5 and a gap of 0.3, the widest slice inside the range has radius
                // sqrt(0.25 - 0.09) = 0.4, and that is what adds to r.
                float dy = hi < y0 ? y0 - hi : lo > y1 ? lo - y1 : 0f;
                if (dy >= s.r) return false;
                float reach = r + MathF.Sqrt(s.r * s.r - dy * dy);
                float dx = x - s.c.X, dz = z - s.c.Z;
                return dx * dx + dz * dz <= reach * reach;
            }
            case Kind.Capsule:
            {
                // A leaning capsule is measured from its core to the agent's vertical axis,
                // against the sum of both radii.
                float d2 = SegmentSegmentDistSq(new Vector3(x, y0, z), new Vector3(x, y1, z), s.c, s.p1);
                float reach = r + s.r;
                return d2 <= reach * reach;
            }
            case Kind.TiltedBox:
            {
                // ColumnPass asks with a radius of 0, where following a single line through the
                // box answers without building a hull.
                if (r <= 0f) return ColumnThroughBox(s, x, z, y0, y1);
                Span<Vector3> corners = stackalloc Vector3[8];
                // The bits of i choose the sign along each axis: i = 5 is +ax, -ay, +az.
                for (int i = 0; i < 8; i++)
                    corners[i] = s.c + s.ax * ((i & 1) != 0 ? s.he.X : -s.he.X) + s.ay * ((i & 2) != 0 ? s.he.Y : -s.he.Y) + s.az * ((i & 4) != 0 ? s.he.Z : -s.he.Z);
                // At most 8 corners and 12 edges with two crossings each, 32 points in all. The
                // triangle below yields at most 3 + 6 = 9.
                Span<Vector2> pts = stackalloc Vector2[40];
                int n = 0;
                for (int i = 0; i < 8; i++)
                {
                    ClipPoint(corners[i], y0, y1, pts, ref n);
                    // The box's edges join corners that differ in one axis.
                    for (int bit = 1; bit < 8; bit <<= 1)
                        if ((i & bit) == 0) ClipEdge(corners[i], corners[i | bit], y0, y1, pts, ref n);
                }
                return HullDistanceSq(pts[..n], x, z) <= r * r;
            }
            default:
            {
                if (r <= 0f) return ColumnThroughTriangle(s, x, z, y0, y1);
                Span<Vector2> pts = stackalloc Vector2[12];
                int n = 0;
                ClipPoint(s.c, y0, y1, pts, ref n); ClipPoint(s.p1, y0, y1, pts, ref n); ClipPoint(s.p2, y0, y1, pts, ref n);
                ClipEdge(s.c, s.p1, y0, y1, pts, ref n); ClipEdge(s.p1, s.p2, y0, y1, pts, ref n); ClipEdge(s.p2, s.c, y0, y1, pts, ref n);
                return HullDistanceSq(pts[..n], x, z) <= r * r;
            }
        }
    }

    // The part of a convex shape between two heights, seen from above, is the hull of its
    // corners inside that range and of its edges' crossings of the two levels.
    static void ClipPoint(Vector3 p, float y0, float y1, Span<Vector2> into, ref int n)
    {
        // Both ends are included, so a corner lying exactly on a level is added here; Cross leaves
        // such corners out and does not add them again.
        if (p.Y >= y0 && p.Y <= y1) into[n++] = new Vector2(p.X, p.Z);
    }

    static void ClipEdge(Vector3 a, Vector3 b, float y0, float y1, Span<Vector2> into, ref int n)
    {
        Cross(a, b, y0, into, ref n);
        Cross(a, b, y1, into, ref n);
    }

    static void Cross(Vector3 a, Vector3 b, float y, Span<Vector2> into, ref int n)
    {
        // Skips an edge whose ends lie on the same side of the level or on it. This also rules out
        // a level edge, for which the division below would be by zero.
        if ((a.Y - y) * (b.Y - y) >= 0f) return;
        float t = (y - a.Y) / (b.Y - a.Y);
        into[n++] = new Vector2(a.X + (b.X - a.X) * t, a.Z + (b.Z - a.Z) * t);
    }

    /// <summary>Squared distance from (x, z) to the convex hull of the points (0 inside; infinite for none).</summary>
    static float HullDistanceSq(Span<Vector2> pts, float x, float z)
    {
        int n = pts.Length;
        if (n == 0) return float.PositiveInfinity;
        var p = new Vector2(x, z);
        // An insertion sort by X, then Y, as the chains below need their points in that order. It
        // reorders the caller's span, which is scratch space in Hits.
        for (int i = 1; i < n; i++)
        {
            var v = pts[i];
            int j = i - 1;
            while (j >= 0 && (pts[j].X > v.X || (pts[j].X == v.X && pts[j].Y > v.Y))) { pts[j + 1] = pts[j]; j--; }
            pts[j + 1] = v;
        }
        Span<Vector2> hull = stackalloc Vector2[2 * n + 1];
        int k = 0;
        // Builds the lower side of the hull from left to right, dropping the previous point
        // whenever the turn is not to the left. Points on a straight line and duplicates go the
        // same way.
        for (int i = 0; i < n; i++)
        {
            while (k >= 2 && Cross2(hull[k - 2], hull[k - 1], pts[i]) <= 0f) k--;
            hull[k++] = pts[i];
        }
        // The upper side runs back from right to left. The bound in lower stops it from removing
        // points of the finished lower side.
        for (int i = n - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross2(hull[k - 2], hull[k - 1], pts[i]) <= 0f) k--;
            hull[k++] = pts[i];
        }
        if (k > 1) k--; // the last point repeats the first
        if (k == 1) return Vector2.DistanceSquared(p, hull[0]);
        // Fewer than three hull points enclose nothing: an upright triangle is a mere segment from
        // above, and only its distance counts. Otherwise the hull runs counter-clockwise, and a
        // point to the right of any edge is outside.
        bool inside = k >= 3;
        float best = float.PositiveInfinity;
        for (int i = 0; i < k; i++)
        {
            Vector2 a = hull[i], b = hull[(i + 1) % k];
            if (Cross2(a, b, p) < 0f) inside = false;
            Vector2 ab = b - a;
            // The lower limit on the divisor covers an edge whose two ends coincide, as happens
            // when all the points are the same.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + ab * t));
        }
        return inside ? 0f : best;
    }

    /// <summary>
    /// Twice the signed area of the triangle o, a, b: positive for a left turn, negative for a
    /// right turn, 0 on a line.
    /// </summary>
    static float Cross2(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    static bool ColumnThroughBox(in Solid s, float x, float z, float y0, float y1)
    {
        float lo = y0, hi = y1;
        // The line is followed by world height: at height y its point relative to the box centre
        // is rel + (0, y, 0). lo and hi can thus start as y0 and y1 and be narrowed by each pair
        // of faces in turn.
        Vector3 rel = new(x - s.c.X, -s.c.Y, z - s.c.Z);
        return Slab(rel, s.ax, s.he.X, ref lo, ref hi) && Slab(rel, s.ay, s.he.Y, ref lo, ref hi) && Slab(rel, s.az, s.he.Z, ref lo, ref hi) && lo < hi;
    }

    static bool Slab(Vector3 rel, Vector3 axis, float h, ref float lo, ref float hi)
    {
        // k is the position along the axis at height 0 and sl its change per metre of height. With
        // k = -1.6, sl = 0.8 and h = 0.4, the line is between the faces from height 1.5 to 2.5.
        float k = Vector3.Dot(rel, axis), sl = axis.Y;
        // A level axis never changes along a vertical line, so the line is between these faces at
        // every height or at none.
        if (MathF.Abs(sl) < 1e-7f) return MathF.Abs(k) <= h;
        float t0 = (-h - k) / sl, t1 = (h - k) / sl;
        if (t0 > t1) (t0, t1) = (t1, t0);
        lo = MathF.Max(lo, t0);
        hi = MathF.Min(hi, t1);
        return lo < hi;
    }

    /// <summary>
    /// Strict at both ends, so a triangle lying exactly at either height does not count as crossing
    /// the column.
    /// </summary>
    static bool ColumnThroughTriangle(in Solid s, float x, float z, float y0, float y1) =>
        TriangleHeight(s.c, s.p1, s.p2, x, z, out float y) && y > y0 && y < y1;

    /// <summary>Height of the triangle's plane where the vertical line at (x, z) crosses it, when it does inside the triangle.</summary>
    static bool TriangleHeight(Vector3 a, Vector3 b, Vector3 c, float x, float z, out float y)
    {
        y = 0;
        // Twice the signed area seen from above. Near zero the triangle stands on edge and has no
        // single height at a point.
        float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
        if (MathF.Abs(d) < 1e-9f) return false;
        float l1 = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
        float l2 = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
        float l3 = 1f - l1 - l2;
        // A little slack, so that a cell centre on the edge shared by two triangles is not lost by
        // both through rounding.
        const float e = -1e-5f;
        if (l1 < e || l2 < e || l3 < e) return false;
        y = l1 * a.Y + l2 * b.Y + l3 * c.Y;
        return true;
    }

    internal static float SegmentSegmentDistSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        // Segments shorter than about a millionth of a metre are treated as points, which keeps
        // the divisions by a and e finite.
        if (a <= 1e-12f && e <= 1e-12f) return Vector3.Dot(r, r);
        if (a <= 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                // Parallel segments have no single closest pair, so s starts at 0 and t is worked
                // out from there.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t has been cut to an end of the second segment, the s found before belongs
                // to another point; it is worked out anew as the closest point to that end.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        Vector3 diff = p1 + d1 * s - (p2 + d2 * t);
        return Vector3.Dot(diff, diff);
    }

    // ---------- rasterising ----------

    sealed class Rasteriser
    {
        readonly NavGrid g;
        readonly NavMeshBuildSettings s;
        readonly float cosSlope;
        readonly List<Solid> solids;
        readonly List<Top> tops;
        /// <summary>
        /// Holds a height only where terrainOf named a terrain in TerrainRow; elsewhere it must not
        /// be read as ground.
        /// </summary>
        readonly float[] terrainH;
        readonly bool[] terrainSteep;
        readonly float[] topH;
        readonly int[] topIndex;
        readonly byte[] topCount;
        readonly byte[] columnBlocked;   // bit 0 the terrain, bit 1 + k top k
        readonly int[] ownSolid;         // the solid the chosen ground belongs to, or -1
        readonly bool[] hasGround;

        public Rasteriser(NavGrid grid, NavMeshBuildSettings settings, float cosSlope, List<Solid> solids, List<Top> tops)
        {
            g = grid;
            s = settings;
            this.cosSlope = cosSlope;
            this.solids = solids;
            this.tops = tops;
            int n = grid.CellCount;
            terrainH = new float[n];
            terrainSteep = new bool[n];
            topH = new float[n * MaxTops];
            topIndex = new int[n * MaxTops];
            topCount = new byte[n];
            columnBlocked = new byte[n];
            ownSolid = new int[n];
            hasGround = new bool[n];
        }

        /// <summary>
        /// Cell i has its centre at origin + (i + 0.5) * size, hence the half subtracted below.
        /// With origin 0 and 0.5 m cells, the range 1.0 to 2.0 gives cells 2 and 3. A shape that
        /// falls between two centres gives an end below its start, and the callers' loops then do
        /// nothing.
        /// </summary>
        void CellRange(float minX, float maxX, float minZ, float maxZ, float pad, out int x0, out int x1, out int z0, out int z1)
        {
            // Cells whose centre lies within the range.
            x0 = Math.Max(0, (int)MathF.Ceiling((minX - pad - g.originX) / g.cellSize - 0.5f));
            x1 = Math.Min(g.width - 1, (int)MathF.Floor((maxX + pad - g.originX) / g.cellSize - 0.5f));
            z0 = Math.Max(0, (int)MathF.Ceiling((minZ - pad - g.originZ) / g.cellSize - 0.5f));
            z1 = Math.Min(g.depth - 1, (int)MathF.Floor((maxZ + pad - g.originZ) / g.cellSize - 0.5f));
        }

        /// <summary>
        /// The order matters: ColumnPass needs all heights from the first two steps, ChooseGround
        /// its blocked bits, ObstaclePass the chosen ground, Link the walkable flags, and Regions
        /// the links.
        /// </summary>
        public void Run()
        {
            RasteriseTerrain();
            for (int i = 0; i < tops.Count; i++) RasteriseTop(i);
            ColumnPass();
            ChooseGround();
            ObstaclePass();
            Link();
            Regions();
        }

        // Rows are independent: a large level's ground is sampled on every core.
        void RasteriseTerrain() => Parallel.For(0, g.depth, TerrainRow);

        void TerrainRow(int cz)
        {
            var terrains = g.terrains;
            for (int cx = 0; cx < g.width; cx++)
            {
                int c = g.Index(cx, cz);
                float x = g.CenterX(cx), z = g.CenterZ(cz);
                // Provisional: GroundRow sets it back to -1 where a top is chosen instead of the
                // terrain.
                g.terrainOf[c] = -1;
                for (int i = 0; i < terrains.Length; i++)
                {
                    if (!terrains[i].Contains(x, z)) continue;
                    var t = terrains[i];
                    g.terrainOf[c] = (sbyte)i;
                    terrainH[c] = t.Height(x, z);
                    terrainSteep[c] = t.data.SampleNormal(x - t.origin.X, z - t.origin.Z).Y < cosSlope;
                    break;
                }
            }
        }

        void RasteriseTop(int ti)
        {
            var t = tops[ti];
            CellRange(t.minX, t.maxX, t.minZ, t.maxZ, 0f, out int x0, out int x1, out int z0, out int z1);
            for (int cz = z0; cz <= z1; cz++)
                for (int cx = x0; cx <= x1; cx++)
                {
                    float x = g.CenterX(cx), z = g.CenterZ(cz);
                    if (!TopHeight(t, x, z, out float h)) continue;
                    int c = g.Index(cx, cz), basei = c * MaxTops, n = topCount[c];
                    // Slots fill in list order and are not sorted by height.
                    if (n < MaxTops) { topH[basei + n] = h; topIndex[basei + n] = ti; topCount[c]++; continue; }
                    // Full: keep the highest tops, so roofs are never lost.
                    int low = 0;
                    // With 0, 3 and 6 stored, a new top at 9 replaces the 0, while one at -1 is
                    // dropped.
                    for (int k = 1; k < MaxTops; k++) if (topH[basei + k] < topH[basei + low]) low = k;
                    if (topH[basei + low] < h) { topH[basei + low] = h; topIndex[basei + low] = ti; }
                }
        }

        static bool TopHeight(in Top t, float x, float z, out float h)
        {
            if (t.triangle) return TriangleHeight(t.a, t.b, t.c, x, z, out h);
            h = 0;
            // Solve (x, z) - centre = s * fu + t * fv in the ground plane.
            float det = t.fu.X * t.fv.Z - t.fu.Z * t.fv.X;
            // A face seen edge-on from above covers no area and has no height to give.
            if (MathF.Abs(det) < 1e-9f) return false;
            float px = x - t.fc.X, pz = z - t.fc.Z;
            float a = (px * t.fv.Z - pz * t.fv.X) / det;
            float b = (t.fu.X * pz - t.fu.Z * px) / det;
            if (MathF.Abs(a) > 1f + 1e-5f || MathF.Abs(b) > 1f + 1e-5f) return false;
            h = t.fc.Y + a * t.fu.Y + b * t.fv.Y;
            return true;
        }

        /// <summary>
        /// Finds surfaces without head room, testing only the line through the cell centre. Room
        /// for the agent's width is judged later by ObstaclePass, and only for the surface that was
        /// chosen.
        /// </summary>
        void ColumnPass()
        {
            float head = s.agentHeight;
            for (int si = 0; si < solids.Count; si++)
            {
                var sol = solids[si];
                CellRange(sol.minX, sol.maxX, sol.minZ, sol.maxZ, 0f, out int x0, out int x1, out int z0, out int z1);
                for (int cz = z0; cz <= z1; cz++)
                    for (int cx = x0; cx <= x1; cx++)
                    {
                        int c = g.Index(cx, cz);
                        float x = g.CenterX(cx), z = g.CenterZ(cz);
                        if (g.terrainOf[c] >= 0 && (columnBlocked[c] & 1) == 0)
                        {
                            float h = terrainH[c];
                            if (Hits(sol, x, z, h + HeadGap, h + head, 0f)) columnBlocked[c] |= 1;
                        }
                        int n = topCount[c];
                        for (int k = 0; k < n; k++)
                        {
                            // Top 0 uses the value 2, top 1 uses 4 and top 2 uses 8; the value 1
                            // belongs to the terrain.
                            int bit = 2 << k;
                            if ((columnBlocked[c] & bit) != 0) continue;
                            int ti = topIndex[c * MaxTops + k];
                            if (tops[ti].solid == si) continue;
                            float h = topH[c * MaxTops + k];
                            if (Hits(sol, x, z, h + HeadGap, h + head, 0f)) columnBlocked[c] |= (byte)bit;
                        }
                    }
            }
        }

        // Cell by cell, each on its own: rows run on every core.
        void ChooseGround() => Parallel.For(0, g.depth, GroundRow);

        void GroundRow(int cz)
        {
            for (int c = cz * g.width, end = c + g.width; c < end; c++)
            {
                float best = float.PositiveInfinity;
                // The lowest free surface wins, so a floor at 0 is preferred to a roof at 3. If a
                // table top at 0.8 leaves too little head room over that floor, the floor is out
                // and the table top becomes the ground when it is free itself.
                int choice = -2; // -1 terrain, k top k
                if (g.terrainOf[c] >= 0 && !terrainSteep[c] && (columnBlocked[c] & 1) == 0)
                {
                    best = terrainH[c];
                    choice = -1;
                }
                int n = topCount[c];
                // The terrain is solid below its surface: a top buried under it is no ground.
                float floor = g.terrainOf[c] >= 0 ? terrainH[c] - HeadGap : float.NegativeInfinity;
                for (int k = 0; k < n; k++)
                {
                    if ((columnBlocked[c] & (2 << k)) != 0) continue;
                    float h = topH[c * MaxTops + k];
                    // Strictly lower, so at equal height the terrain, or the earlier slot, keeps
                    // the cell.
                    if (h >= floor && h < best) { best = h; choice = k; }
                }
                // Must be written for every cell, because the array starts at 0 and 0 is a valid
                // solid index.
                ownSolid[c] = -1;
                if (choice == -2)
                {
                    g.height[c] = g.terrainOf[c] >= 0 ? terrainH[c] : 0f;
                    continue;
                }
                hasGround[c] = true;
                g.height[c] = best;
                if (choice >= 0)
                {
                    var t = tops[topIndex[c * MaxTops + choice]];
                    // From here on the cell's ground is a plane and not a terrain. LinkRow would
                    // otherwise take it for part of that terrain and skip the step check.
                    g.terrainOf[c] = -1;
                    // Slope of the plane from its normal: a normal of (-0.6, 0.8, 0) rises 0.75 m
                    // per metre along X.
                    g.gradX[c] = -t.n.X / t.n.Y;
                    g.gradZ[c] = -t.n.Z / t.n.Y;
                    ownSolid[c] = t.solid;
                }
            }
        }

        void ObstaclePass()
        {
            float r = MathF.Max(0f, s.agentRadius), head = s.agentHeight;
            var blocked = new bool[g.CellCount];
            for (int si = 0; si < solids.Count; si++)
            {
                var sol = solids[si];
                // Widened by the agent's radius, as a wall also blocks cells whose centres lie
                // beside it.
                CellRange(sol.minX, sol.maxX, sol.minZ, sol.maxZ, r, out int x0, out int x1, out int z0, out int z1);
                for (int cz = z0; cz <= z1; cz++)
                    for (int cx = x0; cx <= x1; cx++)
                    {
                        int c = g.Index(cx, cz);
                        if (!hasGround[c] || blocked[c] || ownSolid[c] == si) continue;
                        float h = g.height[c];
                        // With ground at 0, a climb of 0.4 and a height of 2, a walkable crate 0.3
                        // high is tested from 0.4 to 2 and does not block; one that is not
                        // walkable is tested from 0.05 and does.
                        if (Hits(sol, g.CenterX(cx), g.CenterZ(cz), h + sol.clearance, h + head, r)) blocked[c] = true;
                    }
            }
            int count = 0;
            for (int c = 0; c < g.CellCount; c++)
            {
                g.walkable[c] = hasGround[c] && !blocked[c];
                if (g.walkable[c]) count++;
            }
            // Regions sizes its stack by this count, so it has to be set before that step.
            g.walkableCount = count;
        }

        // Each row links only its own cells (reading the rest), so rows run on every core; diagonals need every
        // straight link first.
        void Link()
        {
            Parallel.For(0, g.depth, LinkRow);
            Parallel.For(0, g.depth, DiagonalRow);
        }

        void LinkRow(int cz)
        {
            float climb = s.agentClimb;
            for (int cx = 0; cx < g.width; cx++)
            {
                int c = g.Index(cx, cz);
                if (!g.walkable[c]) continue;
                byte m = 0;
                // Directions 0 to 3 are the straight ones and 4 to 7 the diagonals, one bit each.
                // Both cells of a pair make the same comparison, so a straight link always exists
                // in both directions.
                for (int dir = 0; dir < 4; dir++)
                {
                    int nx = cx + NavGrid.DX[dir], nz = cz + NavGrid.DZ[dir];
                    if (!g.InBounds(nx, nz)) continue;
                    int n = g.Index(nx, nz);
                    if (!g.walkable[n]) continue;
                    // Two cells of one terrain meet on the same surface: no step between them.
                    if (g.terrainOf[c] >= 0 && g.terrainOf[c] == g.terrainOf[n] && climb >= 0f) { m |= (byte)(1 << dir); continue; }
                    // Compare the two surfaces on their shared edge: slopes match there, steps do not.
                    float mx = (g.CenterX(cx) + g.CenterX(nx)) * 0.5f, mz = (g.CenterZ(cz) + g.CenterZ(nz)) * 0.5f;
                    // On a ramp rising 1 in 1 with 0.5 m cells the centres differ by 0.5 m, yet
                    // both planes agree on the shared edge. A kerb keeps its full height there and
                    // is held against the climb.
                    if (MathF.Abs(g.GroundAt(c, mx, mz) - g.GroundAt(n, mx, mz)) <= climb) m |= (byte)(1 << dir);
                }
                g.links[c] = m;
            }
        }

        // A diagonal needs both straight ways round it, so paths never cut a blocked corner.
        void DiagonalRow(int cz)
        {
            for (int cx = 0; cx < g.width; cx++)
            {
                int c = g.Index(cx, cz);
                if (!g.walkable[c]) continue;
                for (int dir = 4; dir < 8; dir++)
                {
                    int sx = NavGrid.DX[dir], sz = NavGrid.DZ[dir];
                    int nx = cx + sx, nz = cz + sz;
                    if (!g.InBounds(nx, nz)) continue;
                    // ax is the neighbour along X and az the one along Z. Both ways round, by ax
                    // and by az, must be linked all the way to the diagonal cell.
                    int ax = g.Index(nx, cz), az = g.Index(cx, nz);
                    int dX = NavGrid.Direction(sx, 0), dZ = NavGrid.Direction(0, sz);
                    if ((g.links[c] & (1 << dX)) == 0 || (g.links[c] & (1 << dZ)) == 0) continue;
                    if ((g.links[ax] & (1 << dZ)) == 0 || (g.links[az] & (1 << dX)) == 0) continue;
                    // Adds only bits 4 to 7 of its own cell, so the straight bits that other rows
                    // read meanwhile keep their values.
                    g.links[c] |= (byte)(1 << dir);
                }
            }
        }

        void Regions()
        {
            // Region numbers start at 1, with 0 for cells not yet reached, so the region array
            // must be all zero at the start. Cells that are not walkable keep 0.
            int n = g.CellCount, w = g.width, next = 0;
            var walkable = g.walkable;
            var region = g.region;
            var links = g.links;
            // A straight link always leads inside the grid, so its neighbour is one index step away.
            Span<int> step = [NavGrid.DX[0] + NavGrid.DZ[0] * w, NavGrid.DX[1] + NavGrid.DZ[1] * w,
                NavGrid.DX[2] + NavGrid.DZ[2] * w, NavGrid.DX[3] + NavGrid.DZ[3] * w];
            // A cell is numbered when it is pushed, not when it is popped, so it goes on the stack
            // only once and walkableCount entries are enough.
            var stack = new int[Math.Max(16, g.walkableCount)];
            for (int start = 0; start < n; start++)
            {
                if (!walkable[start] || region[start] != 0) continue;
                int id = ++next, sp = 0;
                region[start] = id;
                stack[sp++] = start;
                while (sp > 0)
                {
                    int c = stack[--sp];
                    byte m = links[c];
                    // Straight links suffice: a diagonal exists only where both straight ways
                    // round it do, so it never joins cells that are otherwise apart.
                    for (int dir = 0; dir < 4; dir++)
                    {
                        if ((m & (1 << dir)) == 0) continue;
                        int nb = c + step[dir];
                        if (region[nb] != 0) continue;
                        region[nb] = id;
                        stack[sp++] = nb;
                    }
                }
            }
            g.regionCount = next;
        }
    }
}
