// PhysicsSystem.Prepared — a level's terrain goes into a new world on a worker while the rest of its scene is built,
// or before its load when the level is known earlier.
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Quorvale.Platform;

/// <summary>A height field and where its terrain will stand, for physics made ahead of a load.</summary>
public sealed record TerrainPlacement(TerrainData data, Vector3 position, Quaternion rotation);

public sealed partial class PhysicsSystem
{
    /// <summary>A world made on a worker with one terrain's static body and triangles in it.</summary>
    sealed class PreparedWorld(JWorld world, RigidBody body, TerrainCollider terrain, Vector3 position, Quaternion rotation)
    {
        public readonly JWorld world = world;
        public readonly RigidBody body = body;
        public readonly TerrainCollider terrain = terrain;
        public readonly Vector3 position = position;
        public readonly Quaternion rotation = rotation;
    }

    /// <summary>A height field's triangles and a world holding them, made before the scene that uses the field.</summary>
    sealed class TerrainAhead(Task<Placed> where, ShapeOwner owner,
        Task<TerrainTriangles> triangles, Task<(JWorld world, RigidBody body)> made)
    {
        public readonly Task<Placed> where = where;
        public readonly ShapeOwner owner = owner;
        public readonly Task<TerrainTriangles> triangles = triangles;
        public readonly Task<(JWorld world, RigidBody body)> made = made;
    }

    // A class, not a tuple: a task of a struct is generic code the precompiled image lacks, compiled mid-load.
    sealed class Placed(TerrainPlacement at, int version)
    {
        public readonly TerrainPlacement at = at;
        public readonly int version = version;
    }

    Task<(JWorld world, RigidBody body)>? preparing;
    // What the world being made is for, set with it on the main thread.
    TerrainCollider? preparingFor;
    Vector3 preparingPosition;
    Quaternion preparingRotation;
    /// <summary>The terrain body of the world taken up, until its collider comes alive.</summary>
    PreparedWorld? readyTerrain;
    // Set from any thread, taken on the main thread.
    TerrainAhead? ahead;
    /// <summary>Terrain colliders that took up triangles and a world made before their scene's load.</summary>
    public int TerrainsTakenAhead { get; private set; }

    /// <summary>Only a world nothing lives in yet can be swapped unseen.</summary>
    bool WorldSwappable =>
        preparing is null && readyTerrain is null && !shutDown
        && statics.Count == 0 && moving.Count == 0 && liveJoints.Count == 0 && pendingJoints.Count == 0 && orphans.Count == 0
        && parkedColliders.Count == 0 && parkedBodies.Count == 0;

    /// <summary>
    /// Inserting a terrain's tens of thousands of triangles into the world's tree costs tens of milliseconds on
    /// the main thread. While a scene is being built nothing has touched its new world yet, so a fresh world
    /// holding the terrain is made on a worker and replaces the empty one at the world's first use.
    /// </summary>
    internal void PrepareTerrain(TerrainCollider terrain, Task<TerrainTriangles> triangles)
    {
        if (!WorldSwappable) return;
        var t = terrain.transform;
        Vector3 position = t.position;
        Quaternion rotation = t.rotation;
        Prepare(Task.Run(() => MakeTerrainWorld(triangles.Result.shapes, position, rotation)), terrain, position, rotation);
    }

    void Prepare(Task<(JWorld, RigidBody)> job, TerrainCollider terrain, Vector3 position, Quaternion rotation)
    {
        preparing = job;
        preparingFor = terrain;
        preparingPosition = position;
        preparingRotation = rotation;
    }

    (JWorld world, RigidBody body) MakeTerrainWorld(List<RigidBodyShape> shapes, Vector3 position, Quaternion rotation)
    {
        var fresh = CreateWorld();
        var body = NewStaticBody(fresh, position, rotation);
        if (shapes.Count > 0) body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        return (fresh, body);
    }

    /// <summary>
    /// Builds the collision of a height field, and a world holding it where it will stand, on workers now: for a level
    /// known before its load (chosen in a menu, named on the command line), whose scene then makes its terrain collider
    /// with this very field, unchanged, standing there. That collider takes both up and its load waits for neither.
    /// Any thread; the last call wins.
    /// </summary>
    public void PrepareTerrainAhead(TerrainData data, Vector3 position, Quaternion rotation)
    {
        // The field as it is now: one changed from here on is not taken up.
        int version = data.version;
        PrepareAhead(() => new Placed(new TerrainPlacement(data, position, rotation), version));
    }

    /// <summary>As above, with the field and its place made by <paramref name="where"/> on a worker (it may throw:
    /// nothing is then prepared).</summary>
    public void PrepareTerrainAhead(Func<TerrainPlacement> where) =>
        PrepareAhead(() => { var at = where(); return new Placed(at, at.data.version); });

    void PrepareAhead(Func<Placed> where)
    {
        if (shutDown) return;
        var owner = new ShapeOwner();
        var placed = Task.Run(where);
        var triangles = Task.Run(() => TerrainCollider.BuildTriangles(placed.Result.at.data, owner));
        var made = Task.Run(() =>
        {
            var at = placed.Result.at;
            return MakeTerrainWorld(triangles.Result.shapes, at.position, at.rotation);
        });
        DropAhead(Interlocked.Exchange(ref ahead, new TerrainAhead(placed, owner, triangles, made)));
    }

    /// <summary>The triangles made ahead for <paramref name="data"/>, with their world set to replace the empty one,
    /// or null (none, another field, changed since, a world that cannot be swapped, or a failure ahead): the collider
    /// then builds its own. Waits for the field's making if need be, which its scene's build needed anyway.</summary>
    internal Task<TerrainTriangles>? TakeTerrainAhead(TerrainCollider c, TerrainData data)
    {
        var a = Interlocked.Exchange(ref ahead, null);
        if (a is null) return null;
        var t = c.transform;
        TerrainPlacement? at = null;
        int version = 0;
        try
        {
            var placed = a.where.GetAwaiter().GetResult();
            (at, version) = (placed.at, placed.version);
        }
        catch (Exception) { } // nothing was made: the collider builds its own
        if (at is null || !ReferenceEquals(at.data, data) || version != data.version || !WorldSwappable
            || t.position != at.position || t.rotation != at.rotation)
        {
            // Its triangles belong to the world made ahead, so they cannot serve another.
            DropAhead(a);
            return null;
        }
        a.owner.collider = c;
        Prepare(a.made, c, at.position, at.rotation);
        TerrainsTakenAhead++;
        return a.triangles;
    }

    static void DropAhead(TerrainAhead? a) =>
        a?.made.ContinueWith(static job => { if (job.IsCompletedSuccessfully) job.Result.world.Dispose(); }, TaskScheduler.Default);

    void TakePreparedWorld()
    {
        var job = preparing!;
        preparing = null;
        var terrain = preparingFor!;
        preparingFor = null;
        (JWorld world, RigidBody body) made;
        try { made = job.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            // The terrain is then built on the main thread when its collider comes alive.
            Log.Write($"physics: the terrain could not be prepared ahead: {e.Message}");
            return;
        }
        jworld.Dispose();
        jworld = made.world;
        jworld.Gravity = appliedGravity;
        readyTerrain = new PreparedWorld(made.world, made.body, terrain, preparingPosition, preparingRotation);
    }

    /// <summary>The terrain's body made ahead, when this collider is the one it was made for and is unchanged since.</summary>
    PhysicsBody? PreparedBodyOf(TerrainCollider c)
    {
        _ = world;
        var made = readyTerrain;
        if (made is null || !ReferenceEquals(made.terrain, c)) return null;
        readyTerrain = null;
        var t = c.transform;
        if (!c.PreparedShapesFit || t.position != made.position || t.rotation != made.rotation)
        {
            world.Remove(made.body);
            return null;
        }
        return AdoptStatic(made.body, t);
    }

    /// <summary>A prepared terrain whose collider did not come alive with its scene leaves the world.</summary>
    void DropUnclaimedTerrain()
    {
        _ = world;
        if (readyTerrain is null) return;
        world.Remove(readyTerrain.body);
        readyTerrain = null;
    }

    void DropPreparedWorld()
    {
        var job = preparing;
        preparing = null;
        preparingFor = null;
        readyTerrain = null;
        if (job is null) return;
        try { job.GetAwaiter().GetResult().world.Dispose(); }
        catch (Exception) { } // it failed on its own; there is nothing to free
    }
}
