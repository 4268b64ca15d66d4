// Collider — a shape of an object for contacts, triggers and queries.
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quorvale.Platform;

public abstract class Collider : Behaviour
{
    bool trigger;

    /// <summary>Reports OnTriggerEnter/Exit and pushes nothing.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            Changed();
        }
    }

    /// <summary>Ground that navigation may walk on (terrain always is).</summary>
    public bool walkable = true;

    /// <summary>The body this collider moves with: the nearest Rigidbody on itself or a parent.</summary>
    public Rigidbody? attachedRigidbody => body is not null ? body.rb : (destroyed ? null : GetComponentInParent<Rigidbody>());

    /// <summary>World-space box around the collider.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the point itself when inside).</summary>
    public virtual Vector3 ClosestPoint(Vector3 position) => bounds.ClosestPoint(position);

    // ---------- physics bookkeeping ----------

    internal PhysicsBody? body;
    internal readonly List<RigidBodyShape> shapes = new(1);
    /// <summary>The shapes' entries in the query tree (none for a terrain).</summary>
    internal readonly List<QueryProxy> queryProxies = new(1);
    internal int physicsId;
    internal Vector3 builtScale;
    internal Vector3 relPos;
    internal Quaternion relRot = Quaternion.Identity;
    internal int seenVersion;
    /// <summary>Each shape's geometry in the collider's own frame (none for triangles), so queries place it from the transform alone.</summary>
    internal readonly List<ShapePlacement> placements = new(1);
    /// <summary>Physics is told when this collider's transform moves.</summary>
    internal bool watched;
    /// <summary>Its place in the system's trigger list, or -1.</summary>
    internal int triggerSlot = -1;
    /// <summary>
    /// Switched off, this collider keeps what it built (shapes, placements, query entries, and its own static body)
    /// for the body it was on, so switching it on again (a pooled soldier) builds nothing.
    /// </summary>
    internal PhysicsBody? parkedOn;
    /// <summary>A setting that shapes it changed while it was parked: it is built anew when switched on.</summary>
    internal bool parkedStale;
    /// <summary>Its place in the system's list of parked colliders, or -1.</summary>
    internal int parkedSlot = -1;

    /// <summary>Primitives park when switched off; triangle colliders are rebuilt, as their source may change unseen.</summary>
    internal bool Parks => !StaticOnly;

    /// <summary>Triangle colliders never move with a body: they always form static ground.</summary>
    internal virtual bool StaticOnly => false;

    internal override void EngineEnable() => gameObject.world.host.GetSystem<PhysicsSystem>().AddCollider(this);

    internal override void EngineDisable() => gameObject.world.host.FindSystem<PhysicsSystem>()?.RemoveCollider(this);

    internal override void EngineDestroy()
    {
        if (parkedOn is not null) parkedOn.system.ReleaseParked(this);
    }

    private protected void Changed()
    {
        if (body is not null) body.system.RebuildCollider(this);
        else if (parkedOn is not null) parkedStale = true;
    }

    /// <summary>Appends this collider's shapes in the frame of its body (offset <paramref name="pos"/>, <paramref name="rot"/>).</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 pos, Quaternion rot, Vector3 scale);

    /// <summary>
    /// Adds <paramref name="shape"/> at <paramref name="local"/>, <paramref name="localRot"/> in the collider's frame, which sits at
    /// <paramref name="pos"/>, <paramref name="rot"/> in the body's frame; a shape that does not <paramref name="turns"/> keeps no rotation.
    /// </summary>
    private protected void AddPlaced(List<RigidBodyShape> into, RigidBodyShape shape, Vector3 pos, Quaternion rot, Vector3 local, Quaternion localRot, bool turns = true)
    {
        placements.Add(new ShapePlacement(shape, local, localRot, turns));
        Vector3 offset = pos + Vector3.Transform(local, rot);
        rot = turns ? rot * localRot : Quaternion.Identity;
        bool noRot = MathF.Abs(rot.W) > 0.999999f;
        if (offset.LengthSquared() < 1e-12f && noRot) { into.Add(shape); return; }
        // Only the outer shape goes into the tree; the inner one is its geometry.
        into.Add(new ColliderTransformedShape(this, shape, offset, JMatrix.CreateFromQuaternion(rot)));
    }

    /// <summary>
    /// Moves the shapes to a new place in the body's frame in place (a collider on an animated bone); false when
    /// one of them was added bare, with no offset to move, and must be rebuilt.
    /// </summary>
    internal bool MoveShapes(Vector3 pos, Quaternion rot)
    {
        if (placements.Count != shapes.Count) return false;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i] is not TransformedShape) return false;
        for (int i = 0; i < shapes.Count; i++)
        {
            var pl = placements[i];
            var ts = (TransformedShape)shapes[i];
            ts.Translation = pos + Vector3.Transform(pl.local, rot);
            ts.Transformation = JMatrix.CreateFromQuaternion(pl.turns ? rot * pl.localRot : Quaternion.Identity);
        }
        return true;
    }

    private protected static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

public sealed class BoxCollider : Collider
{
    Vector3 c;
    Vector3 s = Vector3.One;

    public Vector3 center { get => c; set { if (c == value) return; c = value; Changed(); } }
    public Vector3 size { get => s; set { if (s == value) return; s = value; Changed(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 pos, Quaternion rot, Vector3 scale)
    {
        Vector3 sz = Vector3.Max(Abs(s * scale), new Vector3(1e-3f));
        AddPlaced(into, new ColliderBoxShape(this, sz), pos, rot, c * scale, Quaternion.Identity);
    }

    public override Bounds bounds
    {
        get
        {
            var t = transform;
            Vector3 h = s * 0.5f;
            var b = new Bounds(t.TransformPoint(c - h), Vector3.Zero);
            for (int i = 1; i < 8; i++)
                b.Encapsulate(t.TransformPoint(c + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z)));
            return b;
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var t = transform;
        Vector3 local = t.InverseTransformPoint(position) - c;
        Vector3 h = Abs(s) * 0.5f;
        return t.TransformPoint(c + Vector3.Clamp(local, -h, h));
    }
}

public sealed class SphereCollider : Collider
{
    Vector3 c;
    float r = 0.5f;

    public Vector3 center { get => c; set { if (c == value) return; c = value; Changed(); } }
    public float radius { get => r; set { if (r == value) return; r = value; Changed(); } }

    float WorldRadius => MathF.Max(1e-3f, r * MaxAbs(transform.lossyScale));

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 pos, Quaternion rot, Vector3 scale)
    {
        float wr = MathF.Max(1e-3f, r * MaxAbs(scale));
        // A sphere needs no rotation, only its offset.
        AddPlaced(into, new ColliderSphereShape(this, wr), pos, rot, c * scale, Quaternion.Identity, turns: false);
    }

    public override Bounds bounds => new(transform.TransformPoint(c), new Vector3(2f * WorldRadius));

    public override Vector3 ClosestPoint(Vector3 position)
    {
        Vector3 wc = transform.TransformPoint(c);
        Vector3 d = position - wc;
        float wr = WorldRadius;
        return d.LengthSquared() <= wr * wr ? position : wc + Vector3.Normalize(d) * wr;
    }
}

public sealed class CapsuleCollider : Collider
{
    Vector3 c;
    float r = 0.5f;
    float h = 2f;
    int dir = 1;

    public Vector3 center { get => c; set { if (c == value) return; c = value; Changed(); } }
    public float radius { get => r; set { if (r == value) return; r = value; Changed(); } }
    /// <summary>Overall height, caps included.</summary>
    public float height { get => h; set { if (h == value) return; h = value; Changed(); } }
    /// <summary>0 = X, 1 = Y, 2 = Z.</summary>
    public int direction { get => dir; set { int d = Math.Clamp(value, 0, 2); if (dir == d) return; dir = d; Changed(); } }

    static Vector3 Axis(int d) => d == 0 ? Vector3.UnitX : d == 2 ? Vector3.UnitZ : Vector3.UnitY;

    void Measure(Vector3 scale, out float wr, out float wh)
    {
        Vector3 a = Abs(scale);
        float along = dir == 0 ? a.X : dir == 2 ? a.Z : a.Y;
        float across = dir == 0 ? MathF.Max(a.Y, a.Z) : dir == 2 ? MathF.Max(a.X, a.Y) : MathF.Max(a.X, a.Z);
        wr = MathF.Max(1e-3f, r * across);
        wh = MathF.Max(2f * wr, h * along);
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 pos, Quaternion rot, Vector3 scale)
    {
        Measure(scale, out float wr, out float wh);
        // The engine's capsule lies along its local Y.
        Quaternion axisRot = dir == 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f)
            : dir == 2 ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f) : Quaternion.Identity;
        AddPlaced(into, new ColliderCapsuleShape(this, wr, MathF.Max(0f, wh - 2f * wr)), pos, rot, c * scale, axisRot);
    }

    /// <summary>World end points of the capsule's inner segment and its world radius.</summary>
    internal void Segment(out Vector3 a, out Vector3 b, out float wr)
    {
        var t = transform;
        Measure(t.lossyScale, out wr, out float wh);
        Vector3 wc = t.TransformPoint(c);
        Vector3 axis = Vec3.Normalized(t.TransformVector(Axis(dir)));
        float half = MathF.Max(0f, wh * 0.5f - wr);
        a = wc - axis * half;
        b = wc + axis * half;
    }

    public override Bounds bounds
    {
        get
        {
            Segment(out var a, out var b, out float wr);
            var box = Bounds.FromMinMax(Vector3.Min(a, b), Vector3.Max(a, b));
            box.Expand(2f * wr);
            return box;
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        Segment(out var a, out var b, out float wr);
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(position - a, ab) / len2, 0f, 1f);
        Vector3 onSeg = a + ab * t;
        Vector3 d = position - onSeg;
        return d.LengthSquared() <= wr * wr ? position : onSeg + Vector3.Normalize(d) * wr;
    }
}

/// <summary>A height field's collision triangles with the tables that find them by cell (two per cell, lower-right
/// then upper-left) and each cell's height range, relative to the field's corner.</summary>
internal sealed class TerrainTriangles(ShapeOwner owner, List<RigidBodyShape> shapes, int cells, float cellSizeX, float cellSizeZ)
{
    public readonly ShapeOwner owner = owner;
    public readonly List<RigidBodyShape> shapes = shapes;
    public readonly int cells = cells;
    public readonly float cellSizeX = cellSizeX, cellSizeZ = cellSizeZ;
    public readonly RigidBodyShape?[] cellShapes = new RigidBodyShape?[cells * cells * 2];
    public readonly float[] cellLow = new float[cells * cells], cellHigh = new float[cells * cells];
    public float[] vertexHeights = [];
    public float top, bottom;
}

/// <summary>The collider of a <see cref="Terrain"/>'s height field, built as triangles.</summary>
public sealed class TerrainCollider : Collider
{
    public TerrainData? terrainData;

    internal override bool StaticOnly => true;

    internal TerrainData? Data => terrainData ?? GetComponent<Terrain>()?.terrainData;

    /// <summary>Highest and lowest points of the field when it was built, relative to its corner.</summary>
    internal float top, bottom;

    // The built triangles by cell (two per cell, lower-right then upper-left), with each cell's height
    // range, so sweeps and overlaps look only at the cells they pass over.
    internal int cellsX, cellsZ;
    internal float cellSizeX, cellSizeZ;
    internal RigidBodyShape?[] cellShapes = [];
    /// <summary>Built vertex heights, row by row (x fastest), relative to the corner.</summary>
    internal float[] vertexHeights = [];
    internal float[] cellLow = [], cellHigh = [];

    Task<TerrainTriangles>? prepared;
    TerrainData? preparedData;
    int preparedVersion;

    /// <summary>
    /// Builds the collision triangles on a worker thread now, while the rest of the scene is built; the collider's
    /// activation then only adds them to the world. A field filled again afterwards is built anew then. Triangles
    /// the physics built ahead for this very field (<see cref="PhysicsSystem.PrepareTerrainAhead"/>) are taken up instead.
    /// </summary>
    public void PrepareShapes()
    {
        var data = Data;
        if (data is null || prepared is not null) return;
        preparedData = data;
        preparedVersion = data.version;
        var physics = gameObject.world.host.GetSystem<PhysicsSystem>();
        prepared = physics.TakeTerrainAhead(this, data);
        if (prepared is not null) return;
        var owner = new ShapeOwner { collider = this };
        prepared = Task.Run(() => BuildTriangles(data, owner));
        physics.PrepareTerrain(this, prepared);
    }

    /// <summary>Whether triangles built ahead are waiting, finished, for the collider to come alive.</summary>
    internal bool ShapesReady => prepared?.IsCompleted == true;

    /// <summary>Whether triangles built ahead still match the field (the same data, not filled again since).</summary>
    internal bool PreparedShapesFit
    {
        get
        {
            var data = Data;
            return prepared is not null && data is not null && ReferenceEquals(data, preparedData) && data.version == preparedVersion;
        }
    }


    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 pos, Quaternion rot, Vector3 scale)
    {
        var data = Data;
        if (prepared is { } p)
        {
            prepared = null;
            if (ReferenceEquals(data, preparedData) && data!.version == preparedVersion)
            {
                Take(p.Result, into);
                return;
            }
        }
        if (data is null) return;
        Take(BuildTriangles(data, new ShapeOwner { collider = this }), into);
    }

    void Take(TerrainTriangles built, List<RigidBodyShape> into)
    {
        built.owner.collider = this;
        cellsX = cellsZ = built.cells;
        cellSizeX = built.cellSizeX;
        cellSizeZ = built.cellSizeZ;
        cellShapes = built.cellShapes;
        cellLow = built.cellLow;
        cellHigh = built.cellHigh;
        vertexHeights = built.vertexHeights;
        top = built.top;
        bottom = built.bottom;
        into.AddRange(built.shapes);
    }

    /// <summary>A height field's triangles and the tables that find them by cell; made on any thread, for the collider
    /// its <paramref name="owner"/> names (now or later).</summary>
    internal static TerrainTriangles BuildTriangles(TerrainData data, ShapeOwner owner)
    {
        int n = data.resolution;
        var verts = new JVector[n * n];
        float top = float.MinValue;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                verts[z * n + x] = data.Vertex(x, z);
                top = MathF.Max(top, verts[z * n + x].Y);
            }
        var idx = new List<int>((n - 1) * (n - 1) * 6);
        // Cells go in by halving the field, so neighbours enter the query tree together and it stays shallow.
        AppendHalving(data, idx, 0, 0, n - 1, n - 1);
        var mesh = new TriangleMesh(verts, idx.ToArray(), true);
        int count = mesh.Indices.Length;
        int cells = n - 1;
        var b = new TerrainTriangles(owner, new List<RigidBodyShape>(count), cells, data.cellSizeX, data.cellSizeZ)
        {
            top = top,
            bottom = float.MaxValue,
            vertexHeights = new float[n * n],
        };
        for (int i = 0; i < verts.Length; i++) b.vertexHeights[i] = verts[i].Y;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                float h00 = verts[z * n + x].Y, h10 = verts[z * n + x + 1].Y, h01 = verts[(z + 1) * n + x].Y, h11 = verts[(z + 1) * n + x + 1].Y;
                b.cellLow[z * cells + x] = MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11));
                b.cellHigh[z * cells + x] = MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11));
                b.bottom = MathF.Min(b.bottom, b.cellLow[z * cells + x]);
            }
        var mv = mesh.Vertices;
        for (int i = 0; i < count; i++)
        {
            var shape = new OwnedTriangleShape(owner, mesh, i);
            b.shapes.Add(shape);
            // The cell from the centroid; which half from the side of the diagonal it lies on.
            var tri = mesh.Indices[i];
            JVector g = (mv[tri.IndexA] + mv[tri.IndexB] + mv[tri.IndexC]) * (1f / 3f);
            float fx = g.X / b.cellSizeX, fz = g.Z / b.cellSizeZ;
            int cx = Math.Clamp((int)fx, 0, cells - 1), cz = Math.Clamp((int)fz, 0, cells - 1);
            int half = fx - cx > fz - cz ? 0 : 1;
            b.cellShapes[(cz * cells + cx) * 2 + half] = shape;
        }
        return b;
    }

    static void AppendHalving(TerrainData data, List<int> idx, int x0, int z0, int x1, int z1)
    {
        if ((x1 - x0) * (z1 - z0) <= 4)
        {
            for (int z = z0; z < z1; z++)
                for (int x = x0; x < x1; x++)
                    data.AppendTriangles(idx, x, z, x + 1, z + 1, data.resolution, z * data.resolution + x);
            return;
        }
        if (x1 - x0 >= z1 - z0)
        {
            int xm = (x0 + x1) / 2;
            AppendHalving(data, idx, x0, z0, xm, z1);
            AppendHalving(data, idx, xm, z0, x1, z1);
        }
        else
        {
            int zm = (z0 + z1) / 2;
            AppendHalving(data, idx, x0, z0, x1, zm);
            AppendHalving(data, idx, x0, zm, x1, z1);
        }
    }

    public override Bounds bounds
    {
        get
        {
            var data = Data;
            Vector3 o = transform.position;
            if (data is null) return new Bounds(o, Vector3.Zero);
            float lo = float.MaxValue, hi = float.MinValue;
            for (int z = 0; z < data.resolution; z++)
                for (int x = 0; x < data.resolution; x++)
                {
                    float y = data.GetWorldHeight(x, z);
                    lo = MathF.Min(lo, y); hi = MathF.Max(hi, y);
                }
            return Bounds.FromMinMax(o + new Vector3(0f, lo, 0f), o + new Vector3(data.size.X, hi, data.size.Z));
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var data = Data;
        if (data is null) return position;
        Vector3 o = transform.position;
        float x = Math.Clamp(position.X - o.X, 0f, data.size.X), z = Math.Clamp(position.Z - o.Z, 0f, data.size.Z);
        return new Vector3(o.X + x, o.Y + data.SampleHeight(x, z), o.Z + z);
    }
}

/// <summary>A static collider of a mesh's triangles.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? sharedMesh;

    internal override bool StaticOnly => true;

    internal Mesh? MeshOf => sharedMesh ?? GetComponent<MeshRenderer>()?.mesh;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 pos, Quaternion rot, Vector3 scale)
    {
        var m = MeshOf;
        if (m is null || m.triangles.Length < 3) return;
        var verts = new JVector[m.vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = m.vertices[i] * scale;
        TriangleMesh mesh;
        try { mesh = new TriangleMesh(verts, m.triangles, true); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Write($"mesh collider on '{name}' has no usable triangles");
            return;
        }
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new ColliderTriangleShape(this, mesh, i));
    }

    public override Bounds bounds
    {
        get
        {
            var m = MeshOf;
            var t = transform;
            if (m is null) return new Bounds(t.position, Vector3.Zero);
            Vector3 mn = m.boundsMin, mx = m.boundsMax;
            var b = new Bounds(t.TransformPoint(mn), Vector3.Zero);
            for (int i = 1; i < 8; i++)
                b.Encapsulate(t.TransformPoint(new Vector3((i & 1) != 0 ? mx.X : mn.X, (i & 2) != 0 ? mx.Y : mn.Y, (i & 4) != 0 ? mx.Z : mn.Z)));
            return b;
        }
    }
}
